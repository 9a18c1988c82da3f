using System.Runtime.InteropServices;
using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// One mouse button as the game sees it, frame by frame. raylib keeps only whether a button is down
/// at each frame, so a press and release that both happen between two frames (a touchpad tap, a
/// quick click) would never show. The presses the system reported since the last frame are counted
/// too: a press raylib never showed is made up as a button that goes down in one frame and up in
/// the next. A press the system reports just before raylib sees it is given one frame to show up
/// first, so no click counts twice.
/// </summary>
sealed class QuickPresses
{
    bool _lastHeld, _releaseNext;
    int _owed, _age;

    /// <param name="held">Whether raylib reads the button as down now.</param>
    /// <param name="systemPresses">Presses the system reported since the last frame.</param>
    /// <param name="trusted">Whether those presses were meant for this window (it has the pointer and the focus).</param>
    public (bool held, bool pressed, bool released) Next(bool held, int systemPresses, bool trusted)
    {
        if (_releaseNext)
        {
            // the made-up press ends now; a real press that began meanwhile shows in the next frame
            _releaseNext = false;
            _lastHeld = false;
            if (trusted) _owed += systemPresses;
            return (false, false, true);
        }
        if (!trusted) _owed = 0;
        else _owed += systemPresses;
        bool pressed = held && !_lastHeld, released = !held && _lastHeld;
        if (pressed && _owed > 0) _owed--;
        _lastHeld = held;
        if (held || _owed == 0) { _age = 0; return (held, pressed, released); }
        if (_age < 1) { _age++; return (false, false, released); }
        _owed--;
        _age = 0;
        _releaseNext = true;
        return (true, true, released);
    }
}

/// <summary>
/// Counts the mouse button presses the X server reports (XInput 2 raw events, which every client may
/// ask for), on a connection of its own or on the display check's (which it then leaves open). Null
/// where there is no X server or no XInput 2: then only what raylib reads counts.
/// </summary>
sealed unsafe partial class X11ButtonPresses : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;
    IntPtr _display;
    readonly int _opcode;
    readonly bool _owned;
    /// <summary>Presses of the left, right and middle buttons since the last <see cref="Drain"/>.</summary>
    public readonly int[] Presses = new int[3];

    X11ButtonPresses(IntPtr display, int opcode, bool owned) { _display = display; _opcode = opcode; _owned = owned; }

    /// <param name="log">Where a missing XInput 2.1 is said.</param>
    /// <param name="shared">An open connection to listen on (left open here), or zero for one of its own.</param>
    public static X11ButtonPresses? TryOpen(Log log, IntPtr shared = default)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            bool owned = shared == IntPtr.Zero;
            var d = owned ? XOpenDisplay(IntPtr.Zero) : shared;
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                if (owned) XCloseDisplay(d);
                log.Info("quick clicks: the X server has no XInput 2.1; a click shorter than a frame may be missed");
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11ButtonPresses(d, opcode, owned);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"quick clicks: {e.Message}; a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call into <see cref="Presses"/>.</summary>
    public void Drain()
    {
        Array.Clear(Presses);
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                byte* data = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) at 56
                if (*(int*)(ev + 36) == XI_RawButtonPress && data != null)
                {
                    int button = *(int*)(data + 56);
                    int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (index >= 0) Presses[index]++;
                }
            }
            finally { XFreeEventData(_display, ev); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        if (_owned) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
