namespace Pipkindle.Engine;

/// <summary>A component drawn in the world pass, sorted by its sorting order.</summary>
public interface IRenderable
{
    int SortingOrder { get; }
    bool IsVisible { get; }
    /// <summary>Adds this component's items through a world-to-screen transform.</summary>
    void Emit(DrawContext ctx);
}

/// <summary>What a renderer needs to add its items: the list and the world-to-window transform.</summary>
public sealed class DrawContext
{
    public DrawList List = null!;
    /// <summary>World (or canvas) units to window pixels, top-left origin.</summary>
    public Affine2 ToScreen;
    public IRenderer Renderer = null!;
    public int Order;
}
