namespace Pipkindle.Engine;

/// <summary>Draws a frame's draw list and measures text (the window backend, or nothing when headless).</summary>
public interface IRenderer
{
    void Render(DrawList list);
    /// <summary>Size in pixels of a line of text at a font size.</summary>
    Vec2 MeasureText(string text, float size, bool bold);
}

/// <summary>Renders nothing; measures text with a fixed average glyph width.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int Frames { get; private set; }
    public void Render(DrawList list) => Frames++;
    public Vec2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.55f, size);
}
