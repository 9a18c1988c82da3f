namespace Pipkindle.Engine;

/// <summary>
/// Draws the shape of its object's sprite in one colour around the sprite, a few units wide and
/// beneath it, so that a dark or half-transparent shape stays visible on any ground; a second ring
/// of another colour may run around the first.
/// </summary>
public sealed class SpriteOutline : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Width of the ring in world units.</summary>
    public float Width { get; set; } = 5;
    /// <summary>A second ring around the first (none when its alpha is 0), for grounds of both kinds under one shape.</summary>
    public Rgba OuterColor { get; set; } = new(0, 0, 0, 0);
    public float OuterWidth { get; set; } = 3;

    Texture2D? _shape, _of;
    int _ofVersion;

    /// <summary>The sprite's texture with every pixel white, keeping its alpha (made once per texture).</summary>
    internal Texture2D ShapeOf(Texture2D t)
    {
        if (_shape != null && _of == t && _ofVersion == t.Version) return _shape;
        var s = new Texture2D(t.Width, t.Height) { Name = t.Name + " shape", FilterMode = t.FilterMode };
        for (int i = 0; i < t.Pixels.Length; i++) s.Pixels[i] = new Rgba32(255, 255, 255, t.Pixels[i].a);
        s.Apply();
        _shape = s; _of = t; _ofVersion = t.Version;
        return s;
    }

    protected internal override void OnCloned() { _shape = null; _of = null; }
}
