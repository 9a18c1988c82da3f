namespace Pipkindle.Engine;

/// <summary>
/// Lays UI out and dispatches pointer events before any Update (step 3 of the frame): enter and exit
/// on pointer areas, down and up on the nearest button or pointer area above the topmost hit, and
/// clicks on release over the pressed button. Fingers are the pointers while any touch is reported;
/// otherwise the mouse is.
/// </summary>
public sealed class UIEventSystem
{
    readonly EngineHost _host;
    readonly Dictionary<int, Pointer> _pointers = new();
    readonly List<Canvas> _canvases = new();
    readonly List<int> _seen = new();
    readonly List<int> _gone = new();
    readonly List<Button> _springing = new();

    /// <summary>A button with press feedback went down (the app plays its click here).</summary>
    public event Action<Button>? Pressed;
    /// <summary>That press ended, after its click if it was one.</summary>
    public event Action<Button>? Released;

    /// <summary>Buttons drawn at a press scale other than 1 just now.</summary>
    internal IReadOnlyList<Button> Springing => _springing;

    /// <summary>How deep a press pushes a button in, and how long the push and the spring back take.</summary>
    public const float PressDepth = 0.1f, PushSeconds = 0.05f, SpringSeconds = 0.4f;

    sealed class Pointer
    {
        public readonly List<PointerArea> Inside = new();
        public readonly List<PointerArea> Now = new();
        public Component? PressTarget;
    }

    internal UIEventSystem(EngineHost host) { _host = host; }

    internal void Layout()
    {
        var world = _host.World;
        foreach (var rl in world.RectLayouts) if (!rl.IsDestroyed) rl.Follow();
        foreach (var g in world.GridLayouts) if (g.Enabled && !g.IsDestroyed) g.Arrange();
    }

    internal void Dispatch()
    {
        Spring();
        var input = _host.Input;
        int h = _host.Screen.Height;
        _seen.Clear();
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                var win = new Vec2(t.position.x, h - t.position.y);
                bool down = t.phase == TouchPhase.Began;
                bool up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                Handle(t.fingerId, t.position, win, down, up, hover: !up);
                _seen.Add(t.fingerId);
            }
        }
        else
        {
            var mp = input.MousePosition;
            var sp = new Vec2(mp.x, mp.y);
            Handle(-1, sp, new Vec2(mp.x, h - mp.y), input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), hover: true);
            _seen.Add(-1);
        }
        _gone.Clear();
        foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var p = _pointers[id];
            foreach (var a in p.Inside) if (!a.IsDestroyed) a.OnPointerExit.Invoke(new PointerData(id, Vec2.Zero), _host.Log);
            if (p.PressTarget is Button b) { if (!b.IsDestroyed) b.SetPressed(false); EndPress(b); }
            _pointers.Remove(id);
        }
    }

    void Handle(int id, Vec2 screen, Vec2 window, bool down, bool up, bool hover)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new Pointer();
        var hit = Raycast(window);
        var data = new PointerData(id, screen);

        // enter and exit for every pointer area on the hit's chain
        var now = p.Now;
        now.Clear();
        if (hover || down)
            for (var o = hit; o != null; o = o.Parent)
            {
                var a = o.GetComponent<PointerArea>();
                if (a != null && a.Enabled) now.Add(a);
            }
        if (p.Inside.Count > 0 || now.Count > 0)
        {
            var before = p.Inside.ToArray();
            var after = now.ToArray();
            p.Inside.Clear(); p.Inside.AddRange(after);
            foreach (var a in before)
                if (Array.IndexOf(after, a) < 0 && !a.IsDestroyed) a.OnPointerExit.Invoke(data, _host.Log);
            foreach (var a in after)
                if (Array.IndexOf(before, a) < 0) a.OnPointerEnter.Invoke(data, _host.Log);
        }

        if (down)
        {
            var target = Handler(hit);
            p.PressTarget = target;
            if (target is Button b)
            {
                b.SetPressed(true);
                if (b.PressFeedback)
                {
                    b.PressedAt = _host.Time.UnscaledTime;
                    b.ReleasedAt = double.NaN;
                    if (!_springing.Contains(b)) _springing.Add(b);
                    Notify(Pressed, b);
                }
                b.OnPress.Invoke(_host.Log);
            }
            else if (target is PointerArea pa) pa.OnPointerDown.Invoke(data, _host.Log);
        }
        if (up)
        {
            var target = p.PressTarget;
            p.PressTarget = null;
            if (target is Button b)
            {
                if (!b.IsDestroyed)
                {
                    b.SetPressed(false);
                    b.OnRelease.Invoke(_host.Log);
                    if (Handler(hit) == b && b.Interactable && b.Enabled && b.Obj.ActiveInHierarchy) b.OnClick.Invoke(_host.Log);
                }
                // a button gone with its scene still ends its press
                EndPress(b);
            }
            else if (target is PointerArea pa && !pa.IsDestroyed) pa.OnPointerUp.Invoke(data, _host.Log);
            if (id >= 0)
            {
                foreach (var a in p.Inside) if (!a.IsDestroyed) a.OnPointerExit.Invoke(data, _host.Log);
                p.Inside.Clear();
            }
        }
    }

    void EndPress(Button b)
    {
        if (!b.PressFeedback || double.IsNaN(b.PressedAt) || !double.IsNaN(b.ReleasedAt)) return;
        b.ReleasedAt = _host.Time.UnscaledTime;
        b.ReleasedFrom = b.DrawScale;
        Notify(Released, b);
    }

    void Notify(Action<Button>? e, Button b)
    {
        try { e?.Invoke(b); }
        catch (Exception ex) { _host.Log.Error($"exception in a button's press feedback: {ex.Message}"); }
    }

    /// <summary>
    /// Pressed buttons sink to 1 − <see cref="PressDepth"/> of their size in <see cref="PushSeconds"/>;
    /// released ones spring back past their size and settle within <see cref="SpringSeconds"/>.
    /// </summary>
    void Spring()
    {
        double now = _host.Time.UnscaledTime;
        for (int i = _springing.Count - 1; i >= 0; i--)
        {
            var b = _springing[i];
            if (b.IsDestroyed) { _springing.RemoveAt(i); continue; }
            if (double.IsNaN(b.ReleasedAt))
            {
                float t = (float)(now - b.PressedAt);
                b.DrawScale = 1 - PressDepth * Mathf.Clamp01(t / PushSeconds);
                continue;
            }
            float r = (float)(now - b.ReleasedAt);
            if (r >= SpringSeconds) { b.DrawScale = 1; _springing.RemoveAt(i); continue; }
            b.DrawScale = 1 - (1 - b.ReleasedFrom) * MathF.Exp(-r * 12) * MathF.Cos(r * 26);
        }
    }

    static Component? Handler(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            foreach (var c in o._components)
            {
                if (c is Button b && b.Enabled && b.Interactable) return b;
                if (c is PointerArea a && a.Enabled) return a;
            }
        }
        return null;
    }

    /// <summary>The topmost UI object under a window point (top-left origin), or null.</summary>
    public SceneObject? Raycast(Vec2 window)
    {
        _canvases.Clear();
        foreach (var r in _host.World.Renderables)
            if (r is Canvas c && c.Enabled) _canvases.Add(c);
        // topmost first: overlays above world canvases, higher sorting order above lower, later above earlier
        _canvases.Sort((a, b) =>
        {
            if (a.Mode != b.Mode) return a.Mode == CanvasMode.Overlay ? -1 : 1;
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            return b.Obj.HierarchyIndex.CompareTo(a.Obj.HierarchyIndex);
        });
        foreach (var c in _canvases)
        {
            var gs = c.Graphics;
            for (int i = gs.Count - 1; i >= 0; i--)
            {
                var g = gs[i];
                if (!g.RaycastTarget || !g.Enabled || g.IsDestroyed || !g.Obj.ActiveInHierarchy) continue;
                if (g.HitTest(window, c.ElementToWindow(g.Obj))) return g.Obj;
            }
        }
        return null;
    }
}
