namespace Pipkindle.Engine;

/// <summary>
/// Something a canvas draws in its element's rectangle. Outside any canvas a graphic draws in the
/// world at its object's transform, sorted like a sprite (the rectangle then is in local units).
/// </summary>
public abstract class UIGraphic : Component, IRenderable
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Receives pointer events (a hit on it goes to the nearest button or pointer area above it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Order among world renderers when not under a canvas.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Size used when the object has no RectLayout.</summary>
    public Vec2 Size { get; set; } = new(100, 100);
    internal float Tint = 1f;

    Canvas? _canvas;
    int _canvasVersion = -1;

    public Canvas? Canvas
    {
        get
        {
            var v = Host.World.Version;
            if (_canvasVersion != v) { _canvasVersion = v; _canvas = Obj.GetComponentInParent<Canvas>(); }
            return _canvas;
        }
    }

    bool IRenderable.IsVisible => Enabled && Color.a > 0 && Canvas == null;
    void IRenderable.Emit(DrawContext ctx) => EmitUI(ctx, ctx.ToScreen * Obj.LocalToWorld);

    /// <summary>The element's rectangle in its local space.</summary>
    public RectF LocalRect
    {
        get
        {
            var rl = Obj.GetComponent<RectLayout>();
            if (rl != null) return rl.Rect;
            return new RectF(-Size.x / 2, -Size.y / 2, Size.x, Size.y);
        }
    }

    internal Rgba DrawColor => Tint == 1f ? Color : new Rgba(Color.r * Tint, Color.g * Tint, Color.b * Tint, Color.a);

    /// <summary>Adds the graphic's items, with a drop shadow first when the object has one.</summary>
    internal void EmitUI(DrawContext ctx, Affine2 toWindow)
    {
        var shadow = Obj.GetComponent<DropShadow>();
        if (shadow != null && shadow.Enabled)
        {
            var off = toWindow.ApplyVector(shadow.Distance);
            var shifted = new Affine2(toWindow.a, toWindow.b, toWindow.c, toWindow.d, toWindow.tx + off.x, toWindow.ty + off.y);
            Draw(ctx, shifted, shadow.ShadowColor.WithAlpha(shadow.ShadowColor.a * Color.a), shadow);
        }
        Draw(ctx, toWindow, DrawColor, this);
    }

    protected abstract void Draw(DrawContext ctx, Affine2 toWindow, Rgba color, object source);

    /// <summary>Whether a window point (top-left origin) falls inside the element's rectangle.</summary>
    public bool HitTest(Vec2 window, Affine2 toWindow) => LocalRect.Contains(toWindow.Inverse().Apply(window));
}

/// <summary>A picture (or a plain coloured rectangle without one) filling the element's rectangle.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Portion drawn from the left (1: all), for progress bars.</summary>
    public float FillAmount { get; set; } = 1f;

    protected override void Draw(DrawContext ctx, Affine2 m, Rgba color, object source)
    {
        var r = LocalRect;
        if (PreserveAspect && Sprite != null && Sprite.Rect.height > 0 && r.height > 0)
        {
            float sa = Sprite.Rect.width / Sprite.Rect.height, ra = r.width / r.height;
            if (sa > ra) { float h = r.width / sa; r = new RectF(r.x, r.y + (r.height - h) / 2, r.width, h); }
            else { float w = r.height * sa; r = new RectF(r.x + (r.width - w) / 2, r.y, w, r.height); }
        }
        float fill = Mathf.Clamp01(FillAmount);
        if (fill <= 0) return;
        float x1 = r.x + r.width * fill;
        Texture2D? tex = Sprite?.Texture;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (Sprite != null)
        {
            var sr = Sprite.Rect;
            u0 = sr.x / tex!.Width; u1 = (sr.x + sr.width * fill) / tex.Width; v0 = sr.y / tex.Height; v1 = sr.yMax / tex.Height;
        }
        ctx.List.AddQuad(tex, m.Apply(r.x, r.yMax), m.Apply(x1, r.yMax), m.Apply(x1, r.y), m.Apply(r.x, r.y),
            new Vec2(u0, v1), new Vec2(u1, v1), new Vec2(u1, v0), new Vec2(u0, v0), color, source, SortingOrder);
    }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the element's rectangle; lines split at '\n'.</summary>
public sealed class TextLabel : UIGraphic
{
    public string Text { get; set; } = "";
    /// <summary>Size in canvas (or local) units.</summary>
    public float FontSize { get; set; } = 40;
    public bool Bold { get; set; } = true;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public TextLabel() { Color = Rgba.Black; RaycastTarget = false; }

    protected override void Draw(DrawContext ctx, Affine2 m, Rgba color, object source)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var r = LocalRect;
        float scale = MathF.Abs(m.ScaleY);
        float px = FontSize * scale;
        if (px < 1) return;
        var lines = Text.Split('\n');
        float lineH = px * 1.15f;
        float blockH = lineH * lines.Length;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        // rectangle corners in window space (no rotation for text)
        var tl = m.Apply(r.x, r.yMax); var br = m.Apply(r.xMax, r.y);
        float left = MathF.Min(tl.x, br.x), right = MathF.Max(tl.x, br.x), top = MathF.Min(tl.y, br.y), bottom = MathF.Max(tl.y, br.y);
        float y = row switch { 0 => top, 1 => (top + bottom - blockH) / 2, _ => bottom - blockH };
        foreach (var line in lines)
        {
            var size = ctx.Renderer.MeasureText(line, px, Bold);
            float x = col switch { 0 => left, 1 => (left + right - size.x) / 2, _ => right - size.x };
            ctx.List.AddText(line, new Vec2(x, y + (lineH - px) / 2), px, color, Bold, source, SortingOrder);
            y += lineH;
        }
    }
}

/// <summary>Draws a darker copy of the object's sprite or graphic, offset, beneath it.</summary>
public sealed class DropShadow : Component
{
    /// <summary>Offset in the object's parent units (world units for sprites, canvas units for UI).</summary>
    public Vec2 Distance { get; set; } = new(6, -6);
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 0.35f);
}
