namespace Pipkindle.Engine;

/// <summary>What the backend read for one frame. Filled in place every frame (no allocation).</summary>
public sealed class InputSnapshot
{
    public readonly List<Touch> Touches = new();
    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vec2 MousePosition;
    public readonly bool[] MouseHeld = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public float Wheel;
    public bool BackHeld, BackPressed;
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysPressed = new();
    public readonly HashSet<Key> KeysReleased = new();
    public int ScreenWidth = 1920, ScreenHeight = 1080;
    public bool IsMobile;
    /// <summary>Set by the desktop backend when the app must end now (a terminate signal).</summary>
    public bool QuitRequested;
    /// <summary>The window's close button was pressed this frame.</summary>
    public bool CloseRequested;

    public void ClearFrame()
    {
        Touches.Clear();
        Array.Clear(MousePressed); Array.Clear(MouseReleased);
        Wheel = 0;
        BackPressed = false;
        CloseRequested = false;
        KeysPressed.Clear(); KeysReleased.Clear();
    }
}

