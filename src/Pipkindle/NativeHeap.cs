using System.Runtime.InteropServices;

namespace Pipkindle;

/// <summary>
/// Gives the C heap's free memory back to the system (glibc keeps what the GL driver freed, per
/// thread arena, and the process would stay as large as its largest scene). Elsewhere nothing.
/// </summary>
static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static int _running;
    static bool _unavailable;

    /// <summary>Trims on a worker (it takes a few milliseconds); a trim already running is enough.</summary>
    public static void TrimSoon()
    {
        if (_unavailable || !OperatingSystem.IsLinux() || Interlocked.Exchange(ref _running, 1) == 1) return;
        Task.Run(() =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
            finally { Volatile.Write(ref _running, 0); }
        });
    }
}
