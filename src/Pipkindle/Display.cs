using System.Runtime.InteropServices;

namespace Pipkindle;

/// <summary>
/// Whether a window can be opened at all. raylib (GLFW) aborts the process inside InitWindow when
/// no X display answers, so the app asks libX11 itself first and exits cleanly instead. The
/// connection that asked is kept open past the window's opening (the quick-click reader listens on
/// it for the rest of the run): closing it just before the window opens would leave a server whose
/// only client the app is (a kiosk's session, a virtual display) without clients for a moment, and
/// the server resets then, which kept the window's own connection waiting some 15-20 ms.
/// </summary>
sealed partial class Display : IDisposable
{
    public const string NoDisplayMessage = "error: no display; set DISPLAY or run under xvfb-run";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The open X connection; zero off Linux, where the check does not apply.</summary>
    public IntPtr Connection { get; private set; }

    Display(IntPtr connection) { Connection = connection; }

    /// <summary>The display named by $DISPLAY, open; null when none answers (always one off Linux).</summary>
    public static Display? Open()
    {
        if (!OperatingSystem.IsLinux()) return new Display(IntPtr.Zero);
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new Display(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no libX11: no X display either
        }
    }

    /// <summary>Closes the connection; called after the window has closed.</summary>
    public void Dispose()
    {
        if (Connection == IntPtr.Zero) return;
        XCloseDisplay(Connection);
        Connection = IntPtr.Zero;
    }
}
