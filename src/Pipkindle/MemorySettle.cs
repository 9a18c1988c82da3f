using System.Diagnostics;
using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// Gives back what a scene change left behind, once the new scene stands still: the CPU pixels of
/// the pictures the GPU holds (a picture from a file reads them again if ever asked) and of those
/// from files not shown yet (decoded for the GPU when first drawn), then a full
/// collection that compacts the large-object heap, where pixels live, and returns its free memory
/// to the system, then the GPU textures of the pictures it collected and the C heap's free blocks.
/// Without it the managed heap kept 70-99 MB committed for 30-45 MB of live objects, every picture
/// was in memory twice, and the previous scene's pictures stayed on the GPU until a later collection.
/// It runs some frames after the load, not in the load's frame: by then the last frame of the old
/// scene has been drawn over (its draw list held the old pictures), the new scene's pictures are
/// uploaded and its build has read what it reads. A scene loaded meanwhile starts the count again.
/// The collection takes 3-19 ms (most of it returning memory), in a frame where nothing changes.
/// It also waits (a second at most) for the smaller GPU copies of the new scene's pictures, which
/// are made from their pixels, and runs again after a GPU copy had to decode a picture's file anew.
/// </summary>
sealed class MemorySettle
{
    /// <summary>Frames after a load (at 60 fps a quarter of a second).</summary>
    public const int FramesAfterLoad = 15;
    /// <summary>Frames it waits at most, beyond those, for the textures' GPU copies to be made.</summary>
    public const int MaxWaitForCopies = 60;

    readonly Log _log;
    readonly RaylibRenderer _renderer;
    readonly AssetStore? _assets;
    int _countdown = -1, _waited;

    public MemorySettle(Log log, RaylibRenderer renderer, AssetStore? assets = null) { _log = log; _renderer = renderer; _assets = assets; }

    public void SceneLoaded() { _countdown = FramesAfterLoad; _waited = 0; }

    /// <summary>Called after each frame's drawing.</summary>
    public void AfterFrame()
    {
        if (_countdown < 0 && _renderer.Textures.TakeDecoded()) SceneLoaded();
        if (_countdown < 0 || --_countdown > 0) return;
        if (_renderer.Textures.Adjusting && ++_waited <= MaxWaitForCopies) { _countdown = 1; return; }
        _countdown = -1;
        long start = Stopwatch.GetTimestamp();
        long released = _renderer.Textures.ReleasePixels() + (_assets?.LetPixelsGo() ?? 0);
        _renderer.Textures.TakeDecoded(); // what a copy decoded is collected now
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _renderer.TrimSoon();
        _log.Info($"memory settled in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms: {released / 1048576.0:0.0} MB of pixels let go, GPU copies {_renderer.Textures.BytesSaved / 1048576.0:0.0} MB smaller than the pictures, managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed");
    }
}
