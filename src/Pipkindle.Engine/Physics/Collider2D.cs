namespace Pipkindle.Engine;

/// <summary>A 2D shape on an object, hit by point queries while enabled and active.</summary>
public abstract class Collider2D : Component
{
    public Vec2 Offset { get; set; }
    /// <summary>Whether a point in the object's local space lies inside the shape.</summary>
    public abstract bool ContainsLocal(Vec2 local);
    /// <summary>Local-space bounds, for a quick reject.</summary>
    public abstract RectF LocalBounds { get; }

    public bool OverlapPoint(Vec2 world)
    {
        var local = Obj.WorldToLocal.Apply(world) - Offset;
        var b = LocalBounds;
        if (local.x < b.x || local.y < b.y || local.x > b.xMax || local.y > b.yMax) return false;
        return ContainsLocal(local);
    }
}

/// <summary>A rectangle centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vec2 Size { get; set; } = Vec2.One;
    public override RectF LocalBounds => new(-Size.x / 2, -Size.y / 2, Size.x, Size.y);
    public override bool ContainsLocal(Vec2 p) => MathF.Abs(p.x) <= Size.x / 2 && MathF.Abs(p.y) <= Size.y / 2;

    /// <summary>Sizes the box to a sprite's rectangle (local units).</summary>
    public void FitTo(Sprite s)
    {
        var b = s.LocalBounds;
        Size = new Vec2(b.width, b.height);
        Offset = new Vec2(b.x + b.width / 2, b.y + b.height / 2);
    }
}

/// <summary>
/// A polygon in local units (even-odd rule over all paths). It can instead be shaped from a sprite's
/// opaque pixels: the shape is then exactly the set of pixels whose alpha passes the threshold.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    List<Vec2[]> _paths = new();
    RectF _bounds;
    // pixel shape
    bool[]? _mask;
    int _mw, _mh;
    RectF _maskRect; // local units covered by the mask

    public IReadOnlyList<Vec2[]> Paths => _paths;

    public void SetPath(params Vec2[] points) { _paths = new List<Vec2[]> { points }; _mask = null; Recalc(); }
    public void AddPath(Vec2[] points) { _paths.Add(points); Recalc(); }

    void Recalc()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var path in _paths)
            foreach (var p in path) { minX = MathF.Min(minX, p.x); minY = MathF.Min(minY, p.y); maxX = MathF.Max(maxX, p.x); maxY = MathF.Max(maxY, p.y); }
        _bounds = _paths.Count == 0 || minX > maxX ? default : new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Shapes the collider from the pixels of a sprite whose alpha is at least the threshold.</summary>
    public void ShapeFromSprite(Sprite s, float alphaThreshold = 0.5f)
    {
        int w = (int)s.Rect.width, h = (int)s.Rect.height, x0 = (int)s.Rect.x, y0 = (int)s.Rect.y;
        _mw = w; _mh = h;
        _mask = new bool[w * h];
        byte th = (byte)Math.Clamp((int)(alphaThreshold * 255), 1, 255);
        var px = s.Texture.Pixels; int tw = s.Texture.Width;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _mask[y * w + x] = px[(y0 + y) * tw + x0 + x].a >= th;
        _maskRect = s.LocalBounds;
        _paths.Clear();
        _bounds = _maskRect;
    }

    public override RectF LocalBounds => _bounds;

    public override bool ContainsLocal(Vec2 p)
    {
        if (_mask != null)
        {
            int x = (int)MathF.Floor((p.x - _maskRect.x) / _maskRect.width * _mw);
            int y = (int)MathF.Floor((p.y - _maskRect.y) / _maskRect.height * _mh);
            if (x < 0 || y < 0 || x >= _mw || y >= _mh) return false;
            return _mask[y * _mw + x];
        }
        bool inside = false;
        foreach (var path in _paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i]; var b = path[j];
                if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x) inside = !inside;
            }
        }
        return inside;
    }
}
