namespace Pipkindle.Engine;

/// <summary>
/// Point queries over the active, enabled colliders. When several overlap, the first is the one
/// drawn on top: the highest sorting order of a sprite renderer on the collider's object (0 without
/// one), and among equal orders the one later in hierarchy order.
/// </summary>
public sealed class Physics2D
{
    readonly EngineHost _host;
    internal Physics2D(EngineHost host) { _host = host; }

    public Collider2D? OverlapPoint(Vec2 world)
    {
        Collider2D? best = null;
        int bestOrder = int.MinValue, bestIndex = -1;
        foreach (var c in _host.World.Colliders)
        {
            if (!c.Enabled || c.IsDestroyed || !c.Obj.ActiveInHierarchy) continue;
            if (!c.OverlapPoint(world)) continue;
            int order = OrderOf(c);
            int idx = c.Obj.HierarchyIndex;
            if (order > bestOrder || (order == bestOrder && idx > bestIndex)) { best = c; bestOrder = order; bestIndex = idx; }
        }
        return best;
    }

    public Collider2D? OverlapPoint(Vec3 world) => OverlapPoint(new Vec2(world.x, world.y));

    /// <summary>Every collider at a point, topmost first.</summary>
    public List<Collider2D> OverlapPointAll(Vec2 world)
    {
        var hits = new List<Collider2D>();
        foreach (var c in _host.World.Colliders)
            if (c.Enabled && !c.IsDestroyed && c.Obj.ActiveInHierarchy && c.OverlapPoint(world)) hits.Add(c);
        hits.Sort((a, b) =>
        {
            int oa = OrderOf(a), ob = OrderOf(b);
            if (oa != ob) return ob.CompareTo(oa);
            return b.Obj.HierarchyIndex.CompareTo(a.Obj.HierarchyIndex);
        });
        return hits;
    }

    static int OrderOf(Collider2D c)
    {
        foreach (var comp in c.Obj._components)
            if (comp is SpriteRenderer sr) return sr.SortingOrder;
        return 0;
    }
}
