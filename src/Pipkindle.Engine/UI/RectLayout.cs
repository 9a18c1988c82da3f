namespace Pipkindle.Engine;

/// <summary>
/// A layout rectangle: size, pivot and a position anchored to the parent's rectangle.
/// Anchors given as fractions of the parent (0.5, 0.5: its centre); when the parent's rectangle
/// changes (a wider window) the element keeps its anchored position.
/// </summary>
public sealed class RectLayout : Component
{
    Vec2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);
    Vec2 _lastRef;
    bool _hasRef;

    public Vec2 AnchorMin { get => _anchorMin; set { var ap = AnchoredPosition; _anchorMin = value; AnchoredPosition = ap; } }
    public Vec2 AnchorMax { get => _anchorMax; set { var ap = AnchoredPosition; _anchorMax = value; AnchoredPosition = ap; } }
    /// <summary>Both anchors at one point of the parent.</summary>
    public Vec2 Anchor { set { var ap = AnchoredPosition; _anchorMin = value; _anchorMax = value; AnchoredPosition = ap; } }
    public Vec2 Pivot { get => _pivot; set { _pivot = value; } }
    /// <summary>Size beyond the anchors' span (the size itself when both anchors coincide).</summary>
    public Vec2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vec2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vec2(pr.width * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x, pr.height * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
    }

    /// <summary>The rectangle in the object's local space (x, y = bottom-left).</summary>
    public RectF Rect
    {
        get { var s = Size; return new RectF(-_pivot.x * s.x, -_pivot.y * s.y, s.x, s.y); }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vec2 AnchoredPosition
    {
        get { var r = Reference(); var lp = Obj.LocalPosition; return new Vec2(lp.x - r.x, lp.y - r.y); }
        set
        {
            var r = Reference();
            _lastRef = r; _hasRef = true;
            Obj.LocalPosition = new Vec3(r.x + value.x, r.y + value.y, Obj.LocalPosition.z);
        }
    }

    internal RectF ParentRect
    {
        get
        {
            var p = Obj.Parent;
            if (p == null) return new RectF(0, 0, 0, 0);
            var canvas = p.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootRect;
            var pl = p.GetComponent<RectLayout>();
            return pl?.Rect ?? new RectF(0, 0, 0, 0);
        }
    }

    Vec2 Reference()
    {
        var pr = ParentRect;
        float ax = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        float ay = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vec2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    /// <summary>Called by the layout pass: follows a moved reference point.</summary>
    internal void Follow()
    {
        var r = Reference();
        if (!_hasRef) { _lastRef = r; _hasRef = true; return; }
        if (r == _lastRef) return;
        var lp = Obj.LocalPosition;
        Obj.LocalPosition = new Vec3(lp.x + r.x - _lastRef.x, lp.y + r.y - _lastRef.y, lp.z);
        _lastRef = r;
    }

    /// <summary>Whether a window point (top-left origin) falls inside this rectangle.</summary>
    public bool ContainsWindowPoint(Vec2 window)
    {
        var canvas = Obj.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        var local = canvas.ElementToWindow(Obj).Inverse().Apply(window);
        return Rect.Contains(local);
    }
}

/// <summary>Arranges the active children in a grid of cells from the top left.</summary>
public sealed class GridLayout : Component
{
    public Vec2 CellSize { get; set; } = new(100, 100);
    public Vec2 Spacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the rectangle's width allows.</summary>
    public int Columns { get; set; }
    /// <summary>Centres the block of cells in the rectangle (else it starts at the top left).</summary>
    public bool Centered { get; set; } = true;
    public Vec2 Padding { get; set; }

    internal void Arrange()
    {
        var rl = Obj.GetComponent<RectLayout>();
        var rect = rl?.Rect ?? new RectF(0, 0, 0, 0);
        int count = 0;
        foreach (var c in Obj.Children) if (c.ActiveSelf && !c.IsDestroyed) count++;
        if (count == 0) return;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((rect.width - 2 * Padding.x + Spacing.x) / (CellSize.x + Spacing.x)));
        cols = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        float blockW = cols * CellSize.x + (cols - 1) * Spacing.x;
        float blockH = rows * CellSize.y + (rows - 1) * Spacing.y;
        float left = Centered ? rect.x + (rect.width - blockW) / 2 : rect.x + Padding.x;
        float top = Centered ? rect.yMax - (rect.height - blockH) / 2 : rect.yMax - Padding.y;
        int i = 0;
        foreach (var c in Obj.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            int col = i % cols, row = i / cols;
            float cx = left + col * (CellSize.x + Spacing.x) + CellSize.x / 2;
            float cy = top - row * (CellSize.y + Spacing.y) - CellSize.y / 2;
            var crl = c.GetComponent<RectLayout>();
            if (crl != null)
            {
                crl.SizeDelta = CellSize;
                var p = crl.Pivot;
                cx += (p.x - 0.5f) * CellSize.x; cy += (p.y - 0.5f) * CellSize.y;
            }
            var want = new Vec3(cx, cy, c.LocalPosition.z);
            if (c.LocalPosition != want) c.LocalPosition = want;
            i++;
        }
    }
}
