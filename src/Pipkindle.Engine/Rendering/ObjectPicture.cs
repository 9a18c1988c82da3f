namespace Pipkindle.Engine;

/// <summary>
/// A picture of some objects of the scene as they are drawn now: the world renderers below the
/// given roots (active and visible ones, sorted as the frame sorts them) drawn by the backend into
/// a texture fitted to what they cover, on a transparent ground. The app keeps a child's creation
/// this way, after the scene that made it is gone.
/// </summary>
public static class ObjectPicture
{
    /// <summary>
    /// Renders the roots' drawing at a number of texture pixels per world unit, made smaller when
    /// the longer side would pass maxSide; a margin of transparent pixels around. Null when nothing
    /// below the roots is drawn.
    /// </summary>
    public static Texture2D? Render(EngineHost host, IEnumerable<SceneObject?> roots, float pixelsPerUnit = 1f, int maxSide = 1024, int margin = 4)
        => Render(host, roots, out _, pixelsPerUnit, maxSide, margin);

    /// <summary>The same, also giving the transform from world points to the picture's pixels (x right, y up from its bottom row).</summary>
    public static Texture2D? Render(EngineHost host, IEnumerable<SceneObject?> roots, out Affine2 worldToPixel, float pixelsPerUnit = 1f, int maxSide = 1024, int margin = 4)
    {
        worldToPixel = Affine2.Identity;
        var items = new DrawOrder();
        var seen = new HashSet<SceneObject>();
        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy || !seen.Add(o)) return;
            foreach (var c in o.Components)
            {
                if (c is not IRenderable r || !c.Enabled || c.IsDestroyed) continue;
                if (c is Canvas { Mode: CanvasMode.Overlay } || !r.IsVisible) continue;
                items.Add(r.SortingOrder, o.HierarchyIndex, r);
            }
            foreach (var ch in o.Children) Collect(ch);
        }
        foreach (var root in roots) if (root != null && !root.IsDestroyed) Collect(root);
        if (items.Count == 0) return null;
        items.Sort();

        var list = new DrawList { ClearColor = new Rgba(0, 0, 0, 0) };
        var ctx = new DrawContext { List = list, Renderer = host.Renderer };
        // first in world units (y down) to find the extent, then again into the picture's pixels
        Emit(items, ctx, new Affine2(1, 0, 0, -1, 0, 0), host.Log);
        if (!Extent(list, out var box)) return null;
        float ppu = pixelsPerUnit;
        float longest = MathF.Max(box.width, box.height) * ppu;
        if (longest > maxSide - 2 * margin) ppu *= (maxSide - 2 * margin) / longest;
        int w = Math.Max(1, (int)MathF.Ceiling(box.width * ppu) + 2 * margin), h = Math.Max(1, (int)MathF.Ceiling(box.height * ppu) + 2 * margin);
        list.Clear();
        list.Width = w; list.Height = h;
        Emit(items, ctx, new Affine2(ppu, 0, 0, -ppu, margin - box.x * ppu, margin - box.y * ppu), host.Log);
        worldToPixel = new Affine2(ppu, 0, 0, ppu, margin - box.x * ppu, h - margin + box.y * ppu);
        var picture = host.Renderer.RenderToTexture(list);
        picture.Name = "picture";
        return picture;
    }

    static void Emit(DrawOrder items, DrawContext ctx, Affine2 toPicture, Log log)
    {
        ctx.ToScreen = toPicture;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            try { r.Emit(ctx); }
            catch (Exception e) { log.Error($"exception while drawing '{((Component)r).Obj.Name}' into a picture: {e.Message}"); }
        }
    }

    /// <summary>The box around every drawn corner and vertex (top-left origin).</summary>
    static bool Extent(DrawList list, out RectF box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Vec2 p)
        {
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y)) return;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        foreach (ref readonly var it in list.Items)
        {
            if (it.Kind == DrawKind.Quad) { Add(it.P0); Add(it.P1); Add(it.P2); Add(it.P3); }
            else if (it.Kind == DrawKind.Mesh && it.Mesh != null)
                for (int i = 0; i < it.Mesh.Count; i++) Add(it.Mesh.Positions[i]);
        }
        box = x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
        return x1 > x0 && y1 > y0;
    }
}
