namespace Pipkindle.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger: id, screen position in pixels (origin bottom-left) and phase.</summary>
public struct Touch
{
    public int fingerId;
    public Vec2 position;
    public Vec2 deltaPosition;
    public TouchPhase phase;
    /// <summary>The touch is the mouse's left button (desktop windows report the mouse as finger 0).</summary>
    public bool fromMouse;
    public Touch(int id, Vec2 pos, TouchPhase phase, Vec2 delta = default, bool fromMouse = false) { fingerId = id; position = pos; this.phase = phase; deltaPosition = delta; this.fromMouse = fromMouse; }
}

/// <summary>Keys the app reads; the desktop backend maps its key codes to these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon, Apostrophe, Comma, Period, Slash, Minus, Equals, LeftBracket, RightBracket,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, F11, LeftShift, RightShift,
}
