namespace Pipkindle.Engine;

/// <summary>Draws a frame's draw list and measures text (the window backend, or nothing when headless).</summary>
public interface IRenderer
{
    void Render(DrawList list);
    /// <summary>Size in pixels of a line of text at a font size.</summary>
    Vec2 MeasureText(string text, float size, bool bold);
    /// <summary>
    /// Draws a draw list (in its own Width × Height pixels, origin top left) into a new texture
    /// instead of the window, starting from the list's clear colour; rows bottom-up as every texture.
    /// </summary>
    Texture2D RenderToTexture(DrawList list);
    /// <summary>Makes a texture ready to draw ahead of its first frame (the GPU upload); nothing when headless.</summary>
    void Preload(Texture2D texture) { }
}

/// <summary>Renders no frames; measures text with a fixed average glyph width; draws pictures on the CPU.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int Frames { get; private set; }
    public void Render(DrawList list) => Frames++;
    public Vec2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.55f, size);

    public Texture2D RenderToTexture(DrawList list)
    {
        var t = new Texture2D(Math.Max(1, list.Width), Math.Max(1, list.Height)) { Name = "rendered" };
        SoftwareRaster.Draw(list, t);
        return t;
    }
}
