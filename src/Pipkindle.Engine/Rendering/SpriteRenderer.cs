/*
 * Turns a sprite and its object's transform into textured quads in the draw context's list. Emit
 * layers the optional shadow and outline rings beneath the sprite, and each layer goes through
 * EmitQuad, which maps local corners to world, adds an offset, then maps to the screen. Bounds are
 * computed separately from the sprite's rectangle alone, so shadow and rings are not included.
 */
namespace Pipkindle.Engine;

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Component, IRenderable
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>
    /// Emit needs this to hold first, as it uses Sprite without a null check.
    /// </summary>
    public bool IsVisible => Enabled && Sprite != null && Color.a > 0;

    /// <summary>World-space axis-aligned bounds of the drawn sprite.</summary>
    public RectF Bounds
    {
        get
        {
            if (Sprite == null) { var p = Obj.Position; return new RectF(p.x, p.y, 0, 0); }
            return Geometry.Bounds(Obj.LocalToWorld, Sprite.LocalBounds);
        }
    }

    /// <summary>
    /// Diagonals use 0.7071 (about 1/√2) so that all eight offsets have length 1 and the ring is
    /// equally wide.
    /// </summary>
    static readonly Vec2[] Ring = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f) };

    public void Emit(DrawContext ctx)
    {
        var s = Sprite!;
        var world = Obj.LocalToWorld;
        var shadow = Obj.GetComponent<DropShadow>();
        if (shadow != null && shadow.Enabled)
            EmitQuad(ctx, s, world, shadow.ShadowColor.WithAlpha(shadow.ShadowColor.a * Color.a), shadow.Distance, shadow);
        var outline = Obj.GetComponent<SpriteOutline>();
        if (outline != null && outline.Enabled && outline.Width > 0)
        {
            var shape = outline.ShapeOf(s.Texture);
            // The outer ring goes first so the inner one covers it: widths 5 and 3 put its copies
            // 8 units out.
            if (outline.OuterColor.a > 0 && outline.OuterWidth > 0)
                foreach (var dir in Ring) EmitQuad(ctx, s, world, outline.OuterColor, dir * (outline.Width + outline.OuterWidth), outline, shape);
            foreach (var dir in Ring) EmitQuad(ctx, s, world, outline.Color, dir * outline.Width, outline, shape);
        }
        EmitQuad(ctx, s, world, Color, Vec2.Zero, this);
    }

    void EmitQuad(DrawContext ctx, Sprite s, Affine2 world, Rgba c, Vec2 worldOffset, object source, Texture2D? texture = null)
    {
        var lb = s.LocalBounds;
        var toS = ctx.ToScreen;
        float x0 = lb.x, y0 = lb.y, x1 = lb.xMax, y1 = lb.yMax;
        var tex = texture ?? s.Texture;
        float u0 = s.Rect.x / tex.Width, u1 = s.Rect.xMax / tex.Width, v0 = s.Rect.y / tex.Height, v1 = s.Rect.yMax / tex.Height;
        // Swapping texture coordinates mirrors the picture within its rectangle; the corners, and
        // so Bounds, stay put.
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        // The offset is added after the object's transform, so rotation and scale leave it
        // unchanged.
        Vec2 W(float x, float y) => toS.Apply(world.Apply(x, y) + worldOffset);
        ctx.List.AddQuad(tex, W(x0, y1), W(x1, y1), W(x1, y0), W(x0, y0),
            new Vec2(u0, v1), new Vec2(u1, v1), new Vec2(u1, v0), new Vec2(u0, v0), c, source, SortingOrder);
    }
}

internal static class Geometry
{
    public static RectF Bounds(Affine2 m, RectF lb)
    {
        // All four corners are needed under rotation: a unit square turned 45° is about 1.414
        // wide.
        Vec2 a = m.Apply(lb.x, lb.y), b = m.Apply(lb.xMax, lb.y), c = m.Apply(lb.xMax, lb.yMax), d = m.Apply(lb.x, lb.yMax);
        float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
