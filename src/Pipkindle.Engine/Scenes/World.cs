/*
 * Runs the lifecycle of behaviours and keeps the host's root list, queues and cached hierarchy
 * order. Attaching a component or activating its object leads to Awaken, which runs Awake and
 * OnEnable and queues the behaviour for RunStarts; the update and GUI passes skip it until it has
 * started. Structural changes just set a dirty flag, and EnsureOrder rebuilds the lists on the
 * next read. Destroy requests normally wait in a queue for ApplyDestroys, while DestroyScene works
 * at once. Exceptions from behaviour callbacks are logged, so one failing behaviour doesn't stop
 * the others.
 */
namespace Pipkindle.Engine;

/// <summary>
/// The objects of a host: root list, behaviour bookkeeping (Awake, Start queue, update order),
/// and destroys. Hierarchy-ordered lists are cached and rebuilt only after a structural change.
/// </summary>
public sealed class World
{
    readonly EngineHost _host;
    internal readonly List<SceneObject> Roots = new();
    readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// Separate from the queue because a Start may queue more behaviours while the batch is being
    /// iterated.
    /// </summary>
    readonly List<Behaviour> _startBatch = new();
    /// <summary>
    /// An entry has either obj or comp set; at is its due time on the ExactTime clock.
    /// </summary>
    readonly List<(SceneObject? obj, Component? comp, double at)> _destroys = new();
    readonly List<Behaviour> _pendingAwake = new();
    int _creationCounter;
    /// <summary>
    /// Nesting depth of the open deferrals; pending Awakes run when it returns to 0.
    /// </summary>
    int _deferAwake;

    // Cached depth-first order of active objects, rebuilt when the hierarchy changes.
    readonly List<SceneObject> _ordered = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Component> _renderables = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<RectLayout> _rects = new();
    readonly List<GridLayout> _grids = new();
    /// <summary>
    /// Snapshot shared by RunUpdates and RunGui, so neither may be called from inside the other's
    /// loop.
    /// </summary>
    readonly List<Behaviour> _iterate = new();
    bool _orderDirty = true;
    public int Version { get; private set; }

    internal World(EngineHost host) { _host = host; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void HierarchyChanged() { _orderDirty = true; Version++; }

    void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _ordered.Clear(); _behaviours.Clear(); _renderables.Clear(); _colliders.Clear(); _rects.Clear(); _grids.Clear();
        foreach (var r in Roots) Walk(r);
    }

    void Walk(SceneObject o)
    {
        // Descendants of an inactive object are inactive too, so the whole branch can be left out.
        // Skipped objects keep their old HierarchyIndex.
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        o.HierarchyIndex = _ordered.Count;
        _ordered.Add(o);
        foreach (var c in o._components)
        {
            // One component can enter several lists, for example a behaviour that is also
            // IRenderable. Disabled components are listed as well, so users of the lists must
            // check Enabled themselves.
            if (c is Behaviour b) _behaviours.Add(b);
            if (c is Collider2D col) _colliders.Add(col);
            if (c is IRenderable) _renderables.Add(c);
            if (c is RectLayout rl) _rects.Add(rl);
            else if (c is GridLayout gl) _grids.Add(gl);
        }
        foreach (var ch in o._children) Walk(ch);
    }

    /// <summary>Active objects in depth-first order.</summary>
    public IReadOnlyList<SceneObject> OrderedObjects { get { EnsureOrder(); return _ordered; } }
    /// <summary>
    /// These getters hand out the cached lists themselves. A read after a structural change clears
    /// and refills them, so a loop that may change the hierarchy needs a copy.
    /// </summary>
    internal List<Component> Renderables { get { EnsureOrder(); return _renderables; } }
    internal List<Collider2D> Colliders { get { EnsureOrder(); return _colliders; } }
    internal List<RectLayout> RectLayouts { get { EnsureOrder(); return _rects; } }
    internal List<GridLayout> GridLayouts { get { EnsureOrder(); return _grids; } }
    internal List<Behaviour> Behaviours { get { EnsureOrder(); return _behaviours; } }

    // ----- creation -----
    internal SceneObject Create(string name, SceneObject? parent, bool template)
    {
        var o = new SceneObject(_host, name, template || (parent?.IsTemplate ?? false));
        // Passing false keeps the default local values, which puts the new object at its parent's
        // origin instead of the world's.
        if (parent != null) o.SetParent(parent, false);
        else if (!o.IsTemplate) Roots.Add(o);
        o.RefreshActive();
        HierarchyChanged();
        return o;
    }

    internal void ComponentAdded(Component c)
    {
        HierarchyChanged();
        if (c is not Behaviour b) return;
        b._creationIndex = _creationCounter++;
        // Behaviours in a template get no Awake here; their live copies do. On an inactive object,
        // Awake waits for OnActiveChanged.
        if (c.Obj.IsTemplate) return;
        if (c.Obj.ActiveInHierarchy) Awaken(b);
    }

    /// <summary>While building a scene or copying a tree, Awake waits until the whole tree exists.</summary>
    internal void BeginDeferAwake() => _deferAwake++;
    internal void EndDeferAwake()
    {
        if (--_deferAwake > 0) return;
        // Taken out before the loop, because an Awake may open a deferral of its own and fill the
        // list again. A behaviour that has become inactive meanwhile is dropped here and comes
        // back through OnActiveChanged.
        var list = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var b in list)
            if (!b.IsDestroyed && b.Obj.ActiveInHierarchy) Awaken(b);
    }

    void Awaken(Behaviour b)
    {
        // An awoken behaviour may still lack its Start, if it was inactive when RunStarts reached
        // it.
        if (b._awoken) { if (b.Enabled) QueueStart(b); return; }
        if (_deferAwake > 0) { if (!_pendingAwake.Contains(b)) _pendingAwake.Add(b); return; }
        // Set before the call, so that activity changes made inside Awake don't run it a second
        // time. Awake can also switch the behaviour or its object off, hence the new checks before
        // OnEnable.
        b._awoken = true;
        SafeCall(b, "Awake", b.Awake);
        if (b.IsDestroyed) return;
        if (b.Enabled && b.Obj.ActiveInHierarchy) SafeCall(b, "OnEnable", b.OnEnable);
        QueueStart(b);
    }

    internal void OnActiveChanged(Behaviour b, bool active)
    {
        if (active) Awaken(b);
        else
        {
            // Deactivating the object ends its routines. Setting Enabled to false takes another
            // path, OnEnabledChanged, which doesn't stop them.
            _host.Routines.StopAll(b);
            if (b._awoken && b.Enabled) SafeCall(b, "OnDisable", b.OnDisable);
        }
    }

    internal void QueueStart(Behaviour b)
    {
        if (b._started || b._startQueued || !b._awoken) return;
        b._startQueued = true;
        _startQueue.Add(b);
    }

    /// <summary>Step 4: Start for every enabled behaviour not yet started, in creation order.</summary>
    internal void RunStarts()
    {
        // Starts may create objects whose Start must also run before their first Update.
        for (int guard = 0; guard < 16 && _startQueue.Count > 0; guard++)
        {
            // Behaviours queued by a Start run in the next round. After 16 rounds the rest stays
            // queued for the next call, so Starts that keep creating objects can't hang the frame.
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort((a, b) => a._creationIndex.CompareTo(b._creationIndex));
            foreach (var b in _startBatch)
            {
                // Cleared before the checks, or a behaviour dropped here for being disabled could
                // not be queued again.
                b._startQueued = false;
                if (b._started || b.IsDestroyed) continue;
                if (!b.Enabled || !b.Obj.ActiveInHierarchy) continue; // queued again when enabled
                // Set before the call, so a Start that throws isn't tried again.
                b._started = true;
                SafeCall(b, "Start", b.Start);
            }
        }
    }

    /// <summary>Step 5 (and 8): Update or LateUpdate on active, enabled, started behaviours in hierarchy order.</summary>
    internal void RunUpdates(bool late)
    {
        EnsureOrder();
        _iterate.Clear();
        _iterate.AddRange(_behaviours);
        foreach (var b in _iterate)
        {
            // Tested per behaviour inside the loop, because an earlier Update in the same pass may
            // have disabled, deactivated or destroyed this one.
            if (!b._started || !b.Enabled || b.IsDestroyed || !b.Obj.ActiveInHierarchy) continue;
            Step(b, late ? LifeStep.LateUpdate : LifeStep.Update);
        }
    }

    internal void RunGui()
    {
        EnsureOrder();
        _iterate.Clear();
        _iterate.AddRange(_behaviours);
        foreach (var b in _iterate)
        {
            if (!b._started || !b.Enabled || b.IsDestroyed || !b.Obj.ActiveInHierarchy) continue;
            Step(b, LifeStep.OnGUI);
        }
    }

    internal enum LifeStep { Update, LateUpdate, OnGUI }

    // The per-frame steps call the behaviour directly: a delegate per call would allocate every frame.
    void Step(Behaviour b, LifeStep step)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Update: b.Update(); break;
                case LifeStep.LateUpdate: b.LateUpdate(); break;
                default: b.OnGUI(); break;
            }
        }
        catch (Exception e)
        {
            string name = b.IsDestroyed ? "(destroyed)" : b.Obj.Name;
            _host.Log.Error($"exception in {step} of '{name}' ({b.GetType().Name}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Runs one step of a behaviour; an exception is logged with the object's name and the frame goes on.</summary>
    internal void SafeCall(Behaviour b, string step, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            string name = b.IsDestroyed ? "(destroyed)" : b.Obj.Name;
            _host.Log.Error($"exception in {step} of '{name}' ({b.GetType().Name}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    // ----- destroy -----
    internal void RequestDestroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        // A template without a delay skips the queue and is gone when this returns.
        if (o.IsTemplate && delay <= 0) { DestroyNow(o); return; }
        if (delay <= 0) o.DestroyRequested = true;
        _destroys.Add((o, null, _host.Time.ExactTime + delay));
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        _destroys.Add((null, c, _host.Time.ExactTime));
    }

    /// <summary>Step 9: applies destroys that are due.</summary>
    internal void ApplyDestroys()
    {
        if (_destroys.Count == 0) return;
        // The small margin lets a due time that lies a rounding error past the clock count as due
        // in this frame.
        double now = _host.Time.ExactTime + 1e-6;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            if (d.at > now) continue;
            // Stepping back keeps the entry that slides into this place from being skipped.
            // Requests made by an OnDestroy are appended and, when due, handled in this same loop.
            _destroys.RemoveAt(i--);
            if (d.obj != null) DestroyNow(d.obj);
            else if (d.comp != null) DestroyComponentNow(d.comp);
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children go first, and their parent is still attached and not marked destroyed while
        // their callbacks run. The array copy is needed because a destroyed child removes itself
        // from the list.
        foreach (var ch in o._children.ToArray()) DestroyNow(ch);
        foreach (var c in o._components.ToArray()) DestroyComponentNow(c, detach: false);
        o.IsDestroyed = true;
        o.DetachFromParentForDestroy();
        o.RefreshActive();
        HierarchyChanged();
    }

    void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            _host.Routines.StopAll(b);
            // A behaviour that had no Awake gets no OnDestroy either. The callbacks run before
            // IsDestroyed is set, so GetComponent still finds the behaviour during them.
            if (b._awoken)
            {
                if (b.Enabled && b.Obj.ActiveInHierarchy) SafeCall(b, "OnDisable", b.OnDisable);
                SafeCall(b, "OnDestroy", b.OnDestroy);
            }
        }
        // a destroyed player's sounds end with it (a scene's sounds don't ring on into the next)
        if (c is AudioPlayer player) player.ReleaseVoice();
        c.IsDestroyed = true;
        if (detach) c.Obj._components.Remove(c);
        _host.Tweens.KillComponent(c);
        HierarchyChanged();
    }

    /// <summary>Destroys every non-persistent root (a scene load).</summary>
    internal void DestroyScene()
    {
        foreach (var r in Roots.ToArray())
            if (!r.IsPersistent) DestroyNow(r);
        // Drops requests whose target went with the scene; delayed destroys of persistent objects
        // stay queued.
        _destroys.RemoveAll(d => d.obj?.IsDestroyed == true || d.comp?.IsDestroyed == true);
    }
}
