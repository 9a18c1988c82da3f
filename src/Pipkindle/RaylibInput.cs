using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// Reads raylib's mouse, wheel and keyboard into the engine's snapshot. Positions go to the engine
/// with the origin at the bottom left; the left mouse button also drives touch 0, since raylib's
/// desktop build reports no touches and touch-only activities must work with a mouse.
/// </summary>
sealed class RaylibInput : IInputSource, IDisposable
{
    static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    readonly QuickPresses[] _buttons = { new(), new(), new() };
    readonly MouseTouch _touch = new();
    readonly Log _log;
    X11ButtonPresses? _system;
    bool _systemTried, _polled;
    readonly KeyTracker _keys = new();
    readonly HashSet<KeyboardKey> _queued = new();
    bool _lastBack;

    public RaylibInput(Log log) { _log = log; }

    /// <summary>
    /// Opens the system's own count of presses, for quick clicks, on <paramref name="connection"/> (the
    /// display check's, left open) or else a second X connection (some milliseconds): the start-up
    /// thread calls this while the window opens, else the first poll does.
    /// </summary>
    public void OpenQuickPresses(IntPtr connection = default)
    {
        if (_systemTried) return;
        _systemTried = true;
        _system = X11ButtonPresses.TryOpen(_log, connection);
    }

    /// <summary>Whether the system's count of presses is being read (a server without XInput 2.1 has none).</summary>
    public bool QuickPressesOpen => _system != null;

    public void Dispose() => _system?.Dispose();

    public void Poll(InputSnapshot s)
    {
        s.ClearFrame();
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        s.ScreenWidth = w; s.ScreenHeight = h;
        s.IsMobile = false;
        var m = Raylib.GetMousePosition();
        var pos = ScreenSpace.FromWindow(m.X, m.Y, h);
        s.MousePosition = pos;
        bool first = !_polled;
        _polled = true;
        OpenQuickPresses();
        _system?.Drain();
        // presses counted while the window was still opening were not made on it
        if (first && _system != null) Array.Clear(_system.Presses);
        bool over = Raylib.IsCursorOnScreen();
        for (int b = 0; b < 3; b++)
        {
            var (held, pressed, released) = _buttons[b].Next(Raylib.IsMouseButtonDown(Buttons[b]), _system?.Presses[b] ?? 0, over);
            s.MouseHeld[b] = held;
            s.MousePressed[b] = pressed;
            s.MouseReleased[b] = released;
        }
        if (_touch.Next(s.MouseHeld[0], pos) is { } t) s.Touches.Add(t);
        s.Wheel = Raylib.GetMouseWheelMove();
        // raylib queues every key press of the frame, also one already released again
        _queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        _keys.Poll(k => Raylib.IsKeyDown(k), _queued, s);
        bool back = s.KeysHeld.Contains(Key.Escape);
        s.BackHeld = back;
        s.BackPressed = back && !_lastBack;
        _lastBack = back;
        // raylib reports the close button once per press
        if (Raylib.WindowShouldClose()) s.CloseRequested = true;
    }
}

/// <summary>Window pixels (origin top-left, y down) to the engine's screen space (origin bottom-left, y up).</summary>
static class ScreenSpace
{
    public static Vec2 FromWindow(float x, float yDown, int windowHeight) => new(x, windowHeight - yDown);
}

/// <summary>Turns the left mouse button into finger 0: began on press, moved or stationary while held, ended on release.</summary>
sealed class MouseTouch
{
    bool _down;
    Vec2 _last;

    public Touch? Next(bool held, Vec2 pos)
    {
        if (held)
        {
            if (!_down) { _down = true; _last = pos; return new Touch(0, pos, TouchPhase.Began, fromMouse: true); }
            var delta = pos - _last;
            _last = pos;
            return new Touch(0, pos, delta.SqrLength > 0 ? TouchPhase.Moved : TouchPhase.Stationary, delta, fromMouse: true);
        }
        if (!_down) return null;
        _down = false;
        var d = pos - _last;
        _last = pos;
        return new Touch(0, pos, TouchPhase.Ended, d, fromMouse: true);
    }
}

/// <summary>
/// The keys the app reads, mapped to raylib's key codes, with presses and releases derived per frame.
/// A key pressed and released between two frames (raylib queues its press) is down in one frame and
/// up in the next.
/// </summary>
sealed class KeyTracker
{
    public static readonly (Key key, KeyboardKey code)[] Map = BuildMap();
    readonly bool[] _last = new bool[Map.Length];
    readonly bool[] _releaseNext = new bool[Map.Length];

    static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        // the number pad types the same digits (the grown-up gate's answer)
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Kp0 + i));
        list.Add((Key.Enter, KeyboardKey.KpEnter));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.F11, KeyboardKey.F11), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        });
        return list.ToArray();
    }

    public void Poll(Func<KeyboardKey, bool> isDown, IReadOnlySet<KeyboardKey> pressedThisFrame, InputSnapshot s)
    {
        s.KeysHeld.Clear();
        for (int i = 0; i < Map.Length; i++)
        {
            bool down = isDown(Map[i].code);
            if (_releaseNext[i])
            {
                // the quick press ends; one that began meanwhile shows in the next frame
                _releaseNext[i] = false;
                s.KeysReleased.Add(Map[i].key);
                _last[i] = false;
                continue;
            }
            if (!down && !_last[i] && pressedThisFrame.Contains(Map[i].code))
            {
                down = true;
                _releaseNext[i] = true;
            }
            if (down) s.KeysHeld.Add(Map[i].key);
            if (down && !_last[i]) s.KeysPressed.Add(Map[i].key);
            if (!down && _last[i]) s.KeysReleased.Add(Map[i].key);
            _last[i] = down;
        }
    }
}
