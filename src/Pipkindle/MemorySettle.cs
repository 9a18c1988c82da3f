using System.Diagnostics;
using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// Gives back what a scene change left behind, once the new scene stands still: the CPU pixels of
/// the pictures the GPU holds (a picture from a file reads them again if ever asked), then a full
/// collection that compacts the large-object heap, where pixels live, and returns its free memory
/// to the system, then the GPU textures of the pictures it collected and the C heap's free blocks.
/// Without it the managed heap kept 70-99 MB committed for 30-45 MB of live objects, every picture
/// was in memory twice, and the previous scene's pictures stayed on the GPU until a later collection.
/// It runs some frames after the load, not in the load's frame: by then the last frame of the old
/// scene has been drawn over (its draw list held the old pictures), the new scene's pictures are
/// uploaded and its build has read what it reads. A scene loaded meanwhile starts the count again.
/// The collection takes 3-19 ms (most of it returning memory), in a frame where nothing changes.
/// </summary>
sealed class MemorySettle
{
    /// <summary>Frames after a load (at 60 fps a quarter of a second).</summary>
    public const int FramesAfterLoad = 15;

    readonly Log _log;
    readonly RaylibRenderer _renderer;
    int _countdown = -1;

    public MemorySettle(Log log, RaylibRenderer renderer) { _log = log; _renderer = renderer; }

    public void SceneLoaded() => _countdown = FramesAfterLoad;

    /// <summary>Called after each frame's drawing.</summary>
    public void AfterFrame()
    {
        if (_countdown < 0 || --_countdown > 0) return;
        _countdown = -1;
        long start = Stopwatch.GetTimestamp();
        long released = _renderer.Textures.ReleasePixels();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _renderer.TrimSoon();
        _log.Info($"memory settled in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms: {released / 1048576.0:0.0} MB of pixels the GPU holds let go, managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed");
    }
}
