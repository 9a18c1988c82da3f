/*
 * Represents one node of a scene or template tree and caches two values that depend on its
 * ancestors: the effective active flag and the world matrix. RefreshActive pushes activity down
 * the tree at once and hands behaviours to World.OnActiveChanged, while transform setters just
 * mark the matrices dirty and the next read recomputes them. Changes of parent, order, activity or
 * components also reach World.HierarchyChanged, so that the ordered lists are rebuilt. The
 * extension methods at the end let scene builders chain placement calls and set up a component
 * before its Awake.
 */
namespace Pipkindle.Engine;

/// <summary>
/// An object of a scene (or of a template): name, active flag, parent, ordered children,
/// a transform and components. World values are derived from the parent chain.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new();
    SceneObject? _parent;
    bool _activeSelf = true;
    /// <summary>
    /// Cached by RefreshActive, which must run after a change to the own flag, the parent or the
    /// destroyed state.
    /// </summary>
    bool _activeInHierarchy;
    Vec3 _localPosition;
    Vec3 _localEuler;
    Vec3 _localScale = Vec3.One;
    Affine2 _world = Affine2.Identity;
    Affine2 _worldInverse = Affine2.Identity;
    /// <summary>
    /// A dirty object has no clean descendants: reading a child's matrix first cleans its
    /// ancestors, and MarkDirty relies on this to stop early.
    /// </summary>
    bool _worldDirty = true, _inverseDirty = true;

    public string Name { get; set; }
    public EngineHost Host { get; }
    /// <summary>True for objects of a template tree: never found, updated or drawn.</summary>
    public bool IsTemplate { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept across scene loads (roots only).</summary>
    public bool IsPersistent { get; internal set; }
    /// <summary>
    /// Set when a destroy without delay is queued; the object itself lives on until
    /// World.ApplyDestroys.
    /// </summary>
    internal bool DestroyRequested;
    /// <summary>Place in the depth-first order of active objects (valid after the order was built).</summary>
    public int HierarchyIndex { get; internal set; }
    /// <summary>Free tag for scene content (not used by the engine).</summary>
    public string Tag { get; set; } = "";

    internal SceneObject(EngineHost host, string name, bool template)
    {
        Host = host;
        Name = name;
        IsTemplate = template;
        _activeInHierarchy = !template;
    }

    // ----- hierarchy -----
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public SceneObject Root { get { var o = this; while (o._parent != null) o = o._parent; return o; } }

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : Host.World.Roots.IndexOf(this);
        set
        {
            var list = _parent != null ? _parent._children : Host.World.Roots;
            list.Remove(this);
            // The index counts places after this object is taken out. With three siblings and
            // int.MaxValue, two remain, the value clamps to 2 and the object goes last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Host.World.HierarchyChanged();
        }
    }
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under a new parent (null: a root), keeping its world values or its local values.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Checked before anything is changed, so a rejected parent leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        // These getters go through _parent, so the world values must be read before it is
        // replaced.
        Vec3 wp = Position, we = EulerAngles, ws = LossyScale;
        if (_parent != null) _parent._children.Remove(this);
        else Host.World.Roots.Remove(this);
        _parent = parent;
        // A template detached from its parent joins no root list, which keeps it out of the
        // World's walk.
        if (parent != null) { parent._children.Add(this); IsTemplate = parent.IsTemplate; }
        else if (!IsTemplate) Host.World.Roots.Add(this);
        if (parent != null) IsPersistent = false;
        MarkDirty();
        if (worldPositionStays)
        {
            Position = wp;
            EulerAngles = we;
            var ps = parent?.LossyScale ?? Vec3.One;
            // World scale 2 under a parent scale of 4 gives a local scale of 0.5. An axis where
            // the parent's scale is 0 can't be divided, so it takes the world value as it is.
            LocalScale = new Vec3(ps.x != 0 ? ws.x / ps.x : ws.x, ps.y != 0 ? ws.y / ps.y : ws.y, ps.z != 0 ? ws.z / ps.z : ws.z);
        }
        Host.World.HierarchyChanged();
        // This can run Awake, OnEnable or OnDisable, so it comes after the parent and transform
        // are final.
        RefreshActive();
    }

    /// <summary>A child chain by path ("Page1/Button2"), inactive children included.</summary>
    public SceneObject? FindChild(string path)
    {
        // The first live child with a matching name is followed, with no return to a later sibling
        // of the same name if the rest of the path fails there. A path without parts, such as "/",
        // gives this object.
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in o._children) if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Depth-first descendant with this name, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // This object isn't tested itself, and a match deep below the first child wins over a
        // direct second child.
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    // ----- active -----
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Callbacks run in here and may read the ordered lists halfway through the change; marking
        // the hierarchy changed afterwards forces a rebuild from the final state.
        RefreshActive();
        Host.World.HierarchyChanged();
    }

    internal void RefreshActive()
    {
        // This reads the parent's cached flag, so a parent must be refreshed before its children.
        bool now = !IsTemplate && !IsDestroyed && _activeSelf && (_parent == null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            // children may still differ (after a re-parent)
            foreach (var c in _children.ToArray()) c.RefreshActive();
            return;
        }
        // Stored before the callbacks, because Awaken checks ActiveInHierarchy to decide on
        // OnEnable. The loops below run over array copies, since a callback may add or remove
        // components and children.
        _activeInHierarchy = now;
        foreach (var comp in _components.ToArray())
            if (comp is Behaviour b) Host.World.OnActiveChanged(b, now);
        foreach (var c in _children.ToArray()) c.RefreshActive();
    }

    // ----- transform -----
    public Vec3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vec3 LocalEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }
    public Vec3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>World position (z carried as the sum of local z values).</summary>
    public Vec3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vec3(m.tx, m.ty, WorldZ);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // With a parent at x 10 and scale 2, unrotated, world x 14 becomes local x 2. The z
            // value isn't scaled: world z 5 under a parent at z 1 gives 4.
            var p = _parent.LocalToWorld.Inverse().Apply(value.x, value.y);
            LocalPosition = new Vec3(p.x, p.y, value.z - _parent.WorldZ);
        }
    }

    float WorldZ => _localPosition.z + (_parent?.WorldZ ?? 0);

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vec3 EulerAngles
    {
        get
        {
            var e = _localEuler;
            // Angles are added axis by axis, not composed as 3D rotations: 20 under a parent at
            // 350 gives 370, returned as 10. The setter reverses this: 10 - 350 = -340, stored as
            // 20.
            for (var p = _parent; p != null; p = p._parent) e += p._localEuler;
            return new Vec3(Norm360(e.x), Norm360(e.y), Norm360(e.z));
        }
        set
        {
            var pe = _parent?.EulerAngles ?? Vec3.Zero;
            LocalEulerAngles = new Vec3(Norm360(value.x - pe.x), Norm360(value.y - pe.y), Norm360(value.z - pe.z));
        }
    }

    public Vec3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s = Vec3.Scale(s, p._localScale);
            return s;
        }
    }

    static float Norm360(float a)
    {
        // The remainder keeps the sign, so -90 becomes 270 after the addition. A tiny negative
        // angle plus 360 can round to exactly 360, which the last check turns into 0.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>The world transform in x and y (rotation about z, scale in x and y).</summary>
    public Affine2 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // A half turn about y is shown as a mirrored x axis, within 0.01 degrees; other y
                // angles, and rotation about x, don't affect the matrix.
                float yFlip = MathF.Abs(Norm360(_localEuler.y) - 180f) < 0.01f ? -1f : 1f;
                var local = Affine2.TRS(_localPosition.x, _localPosition.y, _localEuler.z, _localScale.x * yFlip, _localScale.y);
                _world = _parent != null ? _parent.LocalToWorld * local : local;
                _worldDirty = false;
                _inverseDirty = true;
            }
            return _world;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, cached with it.</summary>
    public Affine2 WorldToLocal
    {
        get
        {
            // Must come before the test below, because a recomputed world matrix sets
            // _inverseDirty.
            var w = LocalToWorld;
            if (_inverseDirty) { _worldInverse = w.Inverse(); _inverseDirty = false; }
            return _worldInverse;
        }
    }

    public Vec2 TransformPoint(Vec2 local) => LocalToWorld.Apply(local);
    public Vec2 InverseTransformPoint(Vec2 world) => WorldToLocal.Apply(world);

    internal void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    // ----- components -----
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // Attach may run Awake before the caller gets the component, so fields set afterwards come
        // too late for it; the Add extension avoids this with its initialiser.
        Attach(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        var c = (Component)Activator.CreateInstance(t)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // ComponentAdded reads c.Obj and may run Awake, so the owner and the list entry must be in
        // place first.
        c.Obj = this;
        _components.Add(c);
        Host.World.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface; the earliest attached match wins. Components of a destroyed
        // object stay in the list, and the IsDestroyed test hides them.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of a type on this object or below, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, even where a child's own flag is on.
        if (!includeInactive && !ActiveOrTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below, in depth-first order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveOrTemplate) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object and takes inactive ancestors into account.
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Inside a template "active" means the own flags of the chain.
    bool ActiveOrTemplate => IsTemplate ? ActiveInTemplate : _activeInHierarchy;
    /// <summary>
    /// _activeInHierarchy is false throughout a template, so the answer has to come from the own
    /// flags.
    /// </summary>
    bool ActiveInTemplate { get { for (var o = this; o != null; o = o._parent) if (!o._activeSelf) return false; return true; } }

    /// <summary>
    /// Leaves the caches and the World's order alone; DestroyNow refreshes both right after the
    /// call.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Host.World.Roots.Remove(this);
        _parent = null;
    }

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;

    /// <summary>Adds a component and lets a builder set its fields before its Awake runs.</summary>
    public static T Add<T>(this SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        // Awake waits for the initialiser, so it sees the fields the builder sets
        o.Host.World.BeginDeferAwake();
        // Inside an outer deferral, such as a scene build, the finally just lowers the count and
        // Awake waits for the outer block's end.
        try
        {
            var c = o.AddComponent<T>();
            init?.Invoke(c);
            return c;
        }
        finally { o.Host.World.EndDeferAwake(); }
    }

    public static SceneObject At(this SceneObject o, float x, float y, float z = 0) { o.LocalPosition = new Vec3(x, y, z); return o; }
    public static SceneObject Scaled(this SceneObject o, float s) { o.LocalScale = new Vec3(s, s, 1); return o; }
    public static SceneObject Scaled(this SceneObject o, float sx, float sy) { o.LocalScale = new Vec3(sx, sy, 1); return o; }
    /// <summary>
    /// Replaces all three angles, so a half turn about y set earlier is lost.
    /// </summary>
    public static SceneObject Rotated(this SceneObject o, float degrees) { o.LocalEulerAngles = new Vec3(0, 0, degrees); return o; }
    /// <summary>
    /// Outside a deferral, a component added before this call has already had its Awake; one added
    /// after it waits for activation.
    /// </summary>
    public static SceneObject Inactive(this SceneObject o) { o.SetActive(false); return o; }
}
