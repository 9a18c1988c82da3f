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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    const int ArenaMax = -8, MmapThreshold = -3; // glibc's M_ARENA_MAX and M_MMAP_THRESHOLD

    static int _running;
    static bool _unavailable;

    /// <summary>
    /// Keeps the C heap from holding on to freed pictures. The GL driver keeps a copy of every texture
    /// (a full-screen picture is 8 MB); glibc maps blocks that large on their own and unmaps them when
    /// freed, but after the first such free it raises that threshold (up to 32 MB), and from then on
    /// every copy lands in a heap arena, where freed ones stay as holes the next scene rarely fits.
    /// A fixed threshold and at most two arenas (not eight per core, for the driver's render threads):
    /// after every scene once the process held 250-276 MB instead of 310-357 MB. Called before the window
    /// opens; a value set in the environment (MALLOC_ARENA_MAX, MALLOC_MMAP_THRESHOLD_) is left alone.
    /// </summary>
    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) MallOpt(ArenaMax, 2);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) MallOpt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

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
