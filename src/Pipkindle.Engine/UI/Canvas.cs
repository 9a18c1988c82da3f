namespace Pipkindle.Engine;

public enum CanvasMode { Overlay, World }

/// <summary>
/// The root of a piece of UI. An overlay canvas lays its children out on a reference of 1080 units
/// high (the width follows the window) and draws above the world; a world canvas draws through the
/// camera and sorts with sprites at its sorting order. Inside one canvas UI draws in hierarchy order.
/// </summary>
public sealed class Canvas : Component, IRenderable
{
    public const float ReferenceHeight = 1080f;
    public CanvasMode Mode { get; set; } = CanvasMode.Overlay;
    public int SortingOrder { get; set; }
    /// <summary>Size of a world canvas's root rectangle in its local units (when it has no RectLayout).</summary>
    public Vec2 WorldSize { get; set; } = new(1920, 1080);
    public bool IsVisible => Enabled;

    readonly List<UIGraphic> _graphics = new();
    int _graphicsVersion = -1;

    /// <summary>The root rectangle in canvas units, centred on the canvas origin.</summary>
    public RectF RootRect
    {
        get
        {
            if (Mode == CanvasMode.Overlay)
            {
                float w = ReferenceHeight * Host.Screen.Aspect;
                return new RectF(-w / 2, -ReferenceHeight / 2, w, ReferenceHeight);
            }
            var rl = Obj.GetComponent<RectLayout>();
            var size = rl != null ? rl.SizeDelta : WorldSize;
            return new RectF(-size.x / 2, -size.y / 2, size.x, size.y);
        }
    }

    /// <summary>Canvas units per window pixel inverse: window pixels per canvas unit (overlay).</summary>
    public float Scale => Host.Screen.Height / ReferenceHeight;

    /// <summary>Transform from an element's local space to window pixels (top-left origin).</summary>
    public Affine2 ElementToWindow(SceneObject element)
    {
        if (Mode == CanvasMode.World)
        {
            var cam = Host.Cameras.Main;
            var w = cam?.WorldToWindow ?? Affine2.Identity;
            return w * element.LocalToWorld;
        }
        float s = Scale;
        var toWindow = new Affine2(s, 0, 0, -s, Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        return toWindow * (Obj.WorldToLocal * element.LocalToWorld);
    }

    /// <summary>Active graphics below this canvas in hierarchy order.</summary>
    internal List<UIGraphic> Graphics
    {
        get
        {
            var wv = Host.World.Version;
            if (_graphicsVersion != wv)
            {
                _graphicsVersion = wv;
                _graphics.Clear();
                Collect(Obj);
            }
            return _graphics;
        }
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o._components) if (c is UIGraphic g) _graphics.Add(g);
        foreach (var ch in o._children)
        {
            if (ch.GetComponent<Canvas>() != null) continue; // a nested canvas draws itself
            Collect(ch);
        }
    }

    readonly Dictionary<SceneObject, Affine2> _pressScales = new();

    public void Emit(DrawContext ctx)
    {
        // buttons in their press-and-spring are drawn with everything below them scaled about their middle
        _pressScales.Clear();
        foreach (var b in Host.UIEvents.Springing)
        {
            if (b.DrawScale == 1f || b.IsDestroyed || !b.Obj.ActiveInHierarchy) continue;
            var r = b.Obj.GetComponent<UIGraphic>()?.LocalRect ?? b.Obj.GetComponent<RectLayout>()?.Rect;
            if (r == null) continue;
            var c = ElementToWindow(b.Obj).Apply(r.Value.Center);
            float k = b.DrawScale;
            _pressScales[b.Obj] = new Affine2(k, 0, 0, k, c.x * (1 - k), c.y * (1 - k));
        }
        foreach (var g in Graphics)
        {
            if (!g.Enabled || g.IsDestroyed || g.Color.a <= 0) continue;
            var m = ElementToWindow(g.Obj);
            if (_pressScales.Count > 0)
                for (var o = g.Obj; o != null && o != Obj; o = o.Parent)
                    if (_pressScales.TryGetValue(o, out var press)) { m = press * m; break; }
            g.EmitUI(ctx, m);
        }
    }
}
