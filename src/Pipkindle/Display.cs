using System.Runtime.InteropServices;

namespace Pipkindle;

/// <summary>
/// Whether a window can be opened at all. raylib (GLFW) aborts the process inside InitWindow when
/// no X display answers, so the app asks libX11 itself first and exits cleanly instead.
/// </summary>
static partial class Display
{
    public const string NoDisplayMessage = "error: no display; set DISPLAY or run under xvfb-run";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a display can be opened (always true off Linux, where the check does not apply).</summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            // the display named by $DISPLAY
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no libX11: no X display either
        }
    }
}
