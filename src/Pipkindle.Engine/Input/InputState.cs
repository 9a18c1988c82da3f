namespace Pipkindle.Engine;

/// <summary>The controllers' view of this frame's input.</summary>
public sealed class InputState
{
    internal readonly InputSnapshot Snap = new();

    public int TouchCount => Snap.Touches.Count;
    public Touch GetTouch(int index) => Snap.Touches[index];
    public IReadOnlyList<Touch> Touches => Snap.Touches;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vec3 MousePosition => new(Snap.MousePosition.x, Snap.MousePosition.y, 0);
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && Snap.MouseHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && Snap.MousePressed[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && Snap.MouseReleased[button];
    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float MouseWheel => Snap.Wheel;
    /// <summary>The back key (Esc on the desktop) is held.</summary>
    public bool BackKey => Snap.BackHeld;
    /// <summary>The back key went down this frame.</summary>
    public bool BackKeyDown => Snap.BackPressed;
    public bool GetKey(Key k) => Snap.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => Snap.KeysPressed.Contains(k);
    public bool GetKeyUp(Key k) => Snap.KeysReleased.Contains(k);
    public IReadOnlyCollection<Key> KeysHeld => Snap.KeysHeld;
    public bool IsMobile => Snap.IsMobile;
    public bool QuitRequested => Snap.QuitRequested;
    public bool CloseRequested => Snap.CloseRequested;
}

/// <summary>Window size in pixels.</summary>
public sealed class ScreenInfo
{
    internal InputSnapshot Snap = null!;
    public int Width => Snap.ScreenWidth;
    public int Height => Snap.ScreenHeight;
    public float Aspect => Snap.ScreenHeight > 0 ? (float)Snap.ScreenWidth / Snap.ScreenHeight : 1f;
}
