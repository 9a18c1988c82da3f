namespace Pipkindle.Engine;

/// <summary>A region of a texture with a pivot; 100 pixels make one world unit unless set otherwise.</summary>
public sealed class Sprite
{
    public Texture2D Texture { get; }
    /// <summary>Region in texture pixels (origin bottom-left).</summary>
    public RectF Rect { get; }
    /// <summary>Pivot as a fraction of the region (0.5, 0.5 is the centre).</summary>
    public Vec2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    public Sprite(Texture2D texture, RectF rect, Vec2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Name = texture.Name;
    }

    public static Sprite Create(Texture2D texture, RectF rect, Vec2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 100f) => new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vec2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in local units.</summary>
    public Vec2 Size => new(Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);
    /// <summary>Local-space rectangle (x, y = bottom-left corner).</summary>
    public RectF LocalBounds => new(-Pivot.x * Rect.width / PixelsPerUnit, -Pivot.y * Rect.height / PixelsPerUnit, Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);
}

/// <summary>A named shader with a main texture and colour (line renderers use it).</summary>
public sealed class Material
{
    public string ShaderName { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public string Name { get; set; } = "";
    public Material(string shaderName, Texture2D? mainTexture = null) { ShaderName = shaderName; MainTexture = mainTexture; }
    public Material(Material other) { ShaderName = other.ShaderName; MainTexture = other.MainTexture; Color = other.Color; Name = other.Name; }
}
