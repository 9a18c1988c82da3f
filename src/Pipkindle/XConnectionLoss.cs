using System.Runtime.InteropServices;
using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// When the X server goes away (a session ending before its clients), the X library ends the process
/// from inside the frame that noticed, with no signal and no return to the main loop. Its I/O error
/// handler is the last call on that path: there the drawing page and the settings are written (on
/// the main thread, which is where the error comes), and then the library ends the process as before.
/// </summary>
static unsafe class XConnectionLoss
{
    static Action? _lastWords;
    static Log? _log;

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    public static void OnLoss(Action lastWords, Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _lastWords = lastWords;
        _log = log;
        try { XSetIOErrorHandler(&Lost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"the X library is not there to watch the display's connection ({e.Message})");
        }
    }

    [UnmanagedCallersOnly]
    static int Lost(IntPtr display)
    {
        try
        {
            _log?.Warning("the connection to the display was lost: the app ends");
            var words = _lastWords;
            _lastWords = null;
            words?.Invoke();
        }
        catch (Exception e) { _log?.Error($"ending after the display was lost: {e.Message}"); }
        return 0;
    }
}
