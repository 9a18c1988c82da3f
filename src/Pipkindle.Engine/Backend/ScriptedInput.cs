/*
 * Turns held state, set by plain calls, into the events of a frame. The setters only record what
 * is down and where; Poll copies that into the snapshot and compares it with what the previous
 * poll saw (the _last fields) to find phases, presses and releases. A key or button pressed and
 * let go between two polls yields neither event, so a script needs a Poll in between. Close
 * requests and wheel movement are instead kept until a poll hands them over.
 */
namespace Pipkindle.Engine;

/// <summary>
/// The headless input source: tests and scripts set what is held; phases, presses and releases
/// are derived frame by frame. Fingers, mouse, wheel and keys can be combined.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<int, Vec2> _fingers = new();
    readonly Dictionary<int, (Vec2 pos, bool existed)> _lastFingers = new();
    readonly HashSet<int> _endedNow = new();
    readonly Dictionary<int, Vec2> _endedPos = new();
    readonly List<int> _order = new();
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _lastMouse = new bool[3];
    readonly HashSet<Key> _keys = new();
    readonly HashSet<Key> _lastKeys = new();
    readonly List<Action> _queued = new();
    bool _back, _lastBack;
    float _wheel;

    public Vec2 Mouse;
    public int Width = 1920, Height = 1080;
    public bool Mobile;
    /// <summary>The left mouse button also drives finger 0, marked as the mouse's, as a desktop window reports it.</summary>
    public bool MouseAsFinger;
    bool _mouseFinger;
    Vec2 _mouseFingerLast;

    public void SetScreen(int w, int h) { Width = w; Height = h; }

    /// <summary>
    /// An id enters _order once, so touches are reported in the order the fingers went down; a
    /// second call for a held id just moves it.
    /// </summary>
    public void TouchDown(int id, Vec2 pos) { _fingers[id] = pos; if (!_order.Contains(id)) _order.Add(id); }
    public void TouchMove(int id, Vec2 pos) { if (_fingers.ContainsKey(id)) _fingers[id] = pos; }
    public void TouchUp(int id)
    {
        // The id leaves _fingers here, so its last position is set aside for the Ended touch of
        // the next poll. An id that isn't down is ignored.
        if (_fingers.Remove(id, out var pos)) { _endedNow.Add(id); _endedPos[id] = pos; }
    }
    public bool IsTouching(int id) => _fingers.ContainsKey(id);

    public void MouseDown(int button = 0) => _mouse[button] = true;
    public void MouseUp(int button = 0) => _mouse[button] = false;
    public void MoveMouse(Vec2 pos) => Mouse = pos;
    public void Scroll(float delta) => _wheel += delta;
    public void KeyDown(Key k) { _keys.Add(k); if (k == Key.Escape) _back = true; }
    public void KeyUp(Key k) { _keys.Remove(k); if (k == Key.Escape) _back = false; }
    public void BackDown() => KeyDown(Key.Escape);
    public void BackUp() => KeyUp(Key.Escape);
    bool _close;
    /// <summary>Presses the window's close button once (seen in the next frame).</summary>
    public void PressClose() => _close = true;

    /// <summary>Runs an action at the start of the next poll (for scripts built ahead of time).</summary>
    public void Queue(Action a) => _queued.Add(a);

    public void Poll(InputSnapshot s)
    {
        // Runs before any state is read, so the actions' changes show in this frame. The list is
        // copied and cleared first: an action may queue another, which waits for the next poll.
        if (_queued.Count > 0) { var q = _queued.ToArray(); _queued.Clear(); foreach (var a in q) a(); }
        s.ClearFrame();
        s.ScreenWidth = Width; s.ScreenHeight = Height; s.IsMobile = Mobile;
        for (int oi = 0; oi < _order.Count; oi++)
        {
            int id = _order[oi];
            if (_fingers.TryGetValue(id, out var pos))
            {
                TouchPhase ph;
                Vec2 delta = default;
                // A finger the last poll didn't see has Began and no delta; one going from (10,
                // 10) to (13, 14) gets delta (3, 4) and Moved.
                if (!_lastFingers.TryGetValue(id, out var last)) ph = TouchPhase.Began;
                else { delta = pos - last.pos; ph = delta.SqrLength > 0 ? TouchPhase.Moved : TouchPhase.Stationary; }
                s.Touches.Add(new Touch(id, pos, ph, delta));
                _lastFingers[id] = (pos, true);
            }
            else if (_endedNow.Contains(id))
            {
                s.Touches.Add(new Touch(id, _endedPos[id], TouchPhase.Ended));
                _lastFingers.Remove(id);
                // Stepping back keeps the loop from skipping a finger: with ids 3, 7, 9 and 7
                // ended at index 1, 9 slides to index 1 and is read next.
                _order.RemoveAt(oi--);
            }
        }
        _endedNow.Clear();
        // _mouseFinger still tells the last poll's state, so the poll after the button goes up
        // comes in once more to report Ended. It and _mouseFingerLast are updated only after phase
        // and delta are taken from them.
        if (MouseAsFinger && (_mouse[0] || _mouseFinger))
        {
            var ph = !_mouse[0] ? TouchPhase.Ended : !_mouseFinger ? TouchPhase.Began : (Mouse - _mouseFingerLast).SqrLength > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            s.Touches.Add(new Touch(0, Mouse, ph, _mouseFinger ? Mouse - _mouseFingerLast : default, fromMouse: true));
            _mouseFinger = _mouse[0];
            _mouseFingerLast = Mouse;
        }
        s.MousePosition = Mouse;
        for (int b = 0; b < 3; b++)
        {
            s.MouseHeld[b] = _mouse[b];
            s.MousePressed[b] = _mouse[b] && !_lastMouse[b];
            s.MouseReleased[b] = !_mouse[b] && _lastMouse[b];
            _lastMouse[b] = _mouse[b];
        }
        s.Wheel = _wheel; _wheel = 0;
        s.KeysHeld.Clear();
        foreach (var k in _keys) { s.KeysHeld.Add(k); if (!_lastKeys.Contains(k)) s.KeysPressed.Add(k); }
        foreach (var k in _lastKeys) if (!_keys.Contains(k)) s.KeysReleased.Add(k);
        // Copies the keys, not the reference: with one shared set no press or release could be
        // found.
        _lastKeys.Clear(); foreach (var k in _keys) _lastKeys.Add(k);
        s.CloseRequested = _close; _close = false;
        s.BackHeld = _back;
        s.BackPressed = _back && !_lastBack;
        _lastBack = _back;
    }
}
