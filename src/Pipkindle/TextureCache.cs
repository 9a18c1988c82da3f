using Pipkindle.Engine;
using Raylib_cs;
using EngineTexture = Pipkindle.Engine.Texture2D;

namespace Pipkindle;

/// <summary>What the texture cache asks of the GPU (raylib's rlgl in the app, a fake in tests).</summary>
interface IGpuTextures
{
    /// <summary>Uploads RGBA pixels, first row first; 0 when it fails.</summary>
    uint Load(ReadOnlySpan<Rgba32> pixels, int width, int height);
    void Update(uint id, ReadOnlySpan<Rgba32> pixels, int width, int height);
    void Parameters(uint id, FilterMode filter, WrapMode wrap);
    void Unload(uint id);
}

/// <summary>rlgl's textures.</summary>
sealed unsafe class RlglTextures : IGpuTextures
{
    const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    const int Nearest = 0x2600, Linear = 0x2601, Repeat = 0x2901, ClampToEdge = 0x812F;

    public uint Load(ReadOnlySpan<Rgba32> pixels, int width, int height)
    {
        fixed (Rgba32* p = pixels) return Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    public void Update(uint id, ReadOnlySpan<Rgba32> pixels, int width, int height)
    {
        fixed (Rgba32* p = pixels) Rlgl.UpdateTexture(id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Parameters(uint id, FilterMode filter, WrapMode wrap)
    {
        int f = filter == FilterMode.Point ? Nearest : Linear;
        int w = wrap == WrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(id, MagFilter, f);
        Rlgl.TextureParameters(id, MinFilter, f);
        Rlgl.TextureParameters(id, WrapS, w);
        Rlgl.TextureParameters(id, WrapT, w);
    }

    public void Unload(uint id) => Rlgl.UnloadTexture(id);
}
/// <summary>
/// The engine's textures on the GPU, by texture id: uploaded as stored (rows bottom-up, so v = 0 is
/// the first row, which is what the draw list's texture coordinates expect), re-uploaded when the
/// version changes, filter and wrap applied, and freed once unused for a while or collected.
/// <para>
/// A picture drawn smaller than it is stored (art made for the 1920x1080 reference in a smaller
/// window, a thumbnail) gets a smaller GPU copy once the size it is drawn at has held still for
/// <see cref="StillFrames"/> frames: averaged on a worker down to the largest size it was drawn at
/// (rounded up), and swapped in between frames. The GPU driver keeps every texture in the process's
/// memory, so this is memory the process gives back. A picture drawn larger than its copy for
/// <see cref="StillFrames"/> frames in a row (a grown window, a zoom that stays) gets its whole
/// picture back the same way, and keeps it; one that changes, or is drawn where its size is not
/// known (a mesh), or is filtered by points or repeated, is always whole on the GPU.
/// </para>
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a picture's drawn size holds still (or stays too large for its copy) before its GPU copy is changed.</summary>
    public const int StillFrames = 10;
    /// <summary>A smaller copy is made only when it saves at least this share of the pixels.</summary>
    const float WorthSaving = 0.2f;
    /// <summary>Pictures of fewer pixels stay as they are (64x64).</summary>
    const int SmallestReduced = 64 * 64;
    /// <summary>Drawn this much larger than its copy (window pixels per copy pixel) counts as too large.</summary>
    const float Tolerance = 1.02f;
    const int MaxJobs = 3, SwapsPerFrame = 2;

    sealed class Entry
    {
        public required WeakReference<EngineTexture> Texture;
        public uint GlId;
        public int Version;
        public FilterMode Filter;
        public WrapMode Wrap;
        public long LastUsed;
        // the copy on the GPU (smaller than the picture once reduced)
        public int GpuWidth, GpuHeight;
        // window pixels per picture pixel it is drawn at: the largest this frame, the largest ever
        public float Need, MaxNeed;
        public long NeedFrame = -1;
        // frames drawn since MaxNeed last grew; frames in a row drawn larger than the copy
        public int Still, Over;
        // made smaller once, or found not worth it, or back to whole: not made smaller again
        public bool Decided;
        public Job? Pending;
    }

    /// <summary>A new GPU copy being made on a worker.</summary>
    sealed class Job
    {
        public required Entry Entry;
        public required int Version, Width, Height;
        public Task<Copy?> Work = Task.FromResult<Copy?>(null);
        /// <summary>A reduced copy's memory, taken and freed on the main thread (freed on a worker, it stays in that thread's C heap arena).</summary>
        public Copy? Buffer;
    }

    /// <summary>Pixels for the GPU: native memory (a reduced copy, freed once uploaded) or a picture's own array.</summary>
    sealed class Copy
    {
        public Rgba32* Native;
        public Rgba32[]? Managed;
        /// <summary>The pixels were decoded again for this copy (their array is left to the collector).</summary>
        public bool Decoded;
        public void Free() { if (Native != null) { System.Runtime.InteropServices.NativeMemory.Free(Native); Native = null; } }
    }

    readonly Dictionary<int, Entry> _entries = new();
    readonly List<Entry> _drawn = new();
    readonly List<Job> _jobs = new();
    readonly Log _log;
    readonly IGpuTextures _gpu;
    readonly bool _onWorkers;
    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>Bytes the smaller GPU copies save against whole pictures, now.</summary>
    public long BytesSaved
    {
        get
        {
            long b = 0;
            foreach (var e in _entries.Values)
                if (e.GlId != 0 && e.Texture.TryGetTarget(out var t)) b += 4L * ((long)t.Width * t.Height - (long)e.GpuWidth * e.GpuHeight);
            return b;
        }
    }

    /// <param name="onWorkers">Whether copies are made on worker threads (the window); off, in the calling thread (tests).</param>
    public TextureCache(Log log, IGpuTextures? gpu = null, bool onWorkers = true)
    {
        _log = log; _gpu = gpu ?? new RlglTextures(); _onWorkers = onWorkers;
    }

    /// <summary>The GPU id to draw a texture with (0 when it could not be uploaded: the caller draws white).</summary>
    public uint Get(EngineTexture t, long frame)
    {
        if (!_entries.TryGetValue(t.Id, out var e))
        {
            // a picture that let its pixels go before it was first shown is decoded for the GPU only
            var px = t.HasPixels ? null : t.PixelsToCopy();
            if (px != null) _decodedSinceAsked = true;
            uint id = _gpu.Load(px ?? t.Pixels, t.Width, t.Height);
            Uploads++;
            if (id == 0) _log.Warning($"texture '{t.Name}' ({t.Width}x{t.Height}) could not be uploaded");
            e = new Entry { Texture = new WeakReference<EngineTexture>(t), GlId = id, Version = t.Version, Filter = t.FilterMode, Wrap = t.WrapMode, GpuWidth = t.Width, GpuHeight = t.Height };
            _entries[t.Id] = e;
            if (id != 0) _gpu.Parameters(id, e.Filter, e.Wrap);
        }
        else if (e.GlId != 0)
        {
            if (e.Version != t.Version)
            {
                // a picture that changes is whole on the GPU from now on
                e.Decided = true;
                if (e.GpuWidth == t.Width && e.GpuHeight == t.Height) _gpu.Update(e.GlId, t.Pixels, t.Width, t.Height);
                else Replace(e, t, t.Pixels, t.Width, t.Height);
                Uploads++;
                e.Version = t.Version;
            }
            if (e.Filter != t.FilterMode || e.Wrap != t.WrapMode)
            {
                e.Filter = t.FilterMode; e.Wrap = t.WrapMode;
                _gpu.Parameters(e.GlId, e.Filter, e.Wrap);
            }
        }
        e.LastUsed = frame;
        return e.GlId;
    }

    /// <summary>
    /// Notes the size a texture is drawn at this frame, in window pixels per picture pixel
    /// (infinity: not known); call for every draw of the window's frame, after <see cref="Get"/>.
    /// </summary>
    public void Drawn(EngineTexture t, float scale, long frame)
    {
        if (!_entries.TryGetValue(t.Id, out var e)) return;
        if (e.NeedFrame != frame) { e.NeedFrame = frame; e.Need = 0; _drawn.Add(e); }
        if (!(scale <= e.Need)) e.Need = scale;
    }

    /// <summary>
    /// Window pixels per picture pixel of a quad (the larger of its two directions): its corners are
    /// in window pixels, its texture coordinates in [0, 1] of a picture of that size. 0 when it is
    /// empty, infinity when its texture coordinates do not span an area.
    /// </summary>
    public static float QuadScale(in DrawItem q, int width, int height)
    {
        // picture pixels to window pixels is affine over the quad: solve it from three corners
        float au = (q.Uv1.x - q.Uv0.x) * width, av = (q.Uv1.y - q.Uv0.y) * height;
        float bu = (q.Uv3.x - q.Uv0.x) * width, bv = (q.Uv3.y - q.Uv0.y) * height;
        float det = au * bv - bu * av;
        if (MathF.Abs(det) < 1e-6f) return float.PositiveInfinity;
        float ax = q.P1.x - q.P0.x, ay = q.P1.y - q.P0.y, bx = q.P3.x - q.P0.x, by = q.P3.y - q.P0.y;
        // columns of [a b] · inverse([au bu; av bv]): how far one picture pixel along u, and along v, goes
        float ux = (ax * bv - bx * av) / det, uy = (ay * bv - by * av) / det;
        float vx = (bx * au - ax * bu) / det, vy = (by * au - ay * bu) / det;
        return MathF.Max(MathF.Sqrt(ux * ux + uy * uy), MathF.Sqrt(vx * vx + vy * vy));
    }

    /// <summary>True while a GPU copy is being made or waits to be made (the memory settle waits for them).</summary>
    public bool Adjusting
    {
        get
        {
            if (_jobs.Count > 0) return true;
            // a picture drawn in the last frame whose copy is to be made smaller once its size holds still
            foreach (var e in _entries.Values) if (e.NeedFrame >= _frame && Reducible(e, out _)) return true;
            return false;
        }
    }

    bool _decodedSinceAsked;
    long _frame = -1;

    /// <summary>True once after a copy decoded its picture again (its pixels wait for a collection).</summary>
    public bool TakeDecoded() { bool d = _decodedSinceAsked; _decodedSinceAsked = false; return d; }

    /// <summary>
    /// Once a frame, after <see cref="Drawn"/> (outside drawing): swaps in the copies made since, and
    /// starts the ones this frame's sizes ask for.
    /// </summary>
    public void Adjust(long frame)
    {
        _frame = frame;
        int swaps = 0;
        for (int i = 0; i < _jobs.Count; i++)
        {
            var job = _jobs[i];
            if (!job.Work.IsCompleted || swaps >= SwapsPerFrame) continue;
            _jobs.RemoveAt(i--);
            job.Entry.Pending = null;
            Copy? copy = null;
            try { copy = job.Work.Result; }
            catch (Exception ex) { _log.Warning($"a GPU copy of a picture could not be made: {ex.GetBaseException().Message}"); }
            if (copy == null) { job.Buffer?.Free(); continue; }
            try
            {
                if (copy.Decoded) _decodedSinceAsked = true;
                var e = job.Entry;
                if (e.GlId == 0 || !e.Texture.TryGetTarget(out var t) || t.Version != job.Version || e.Version != job.Version
                    || !_entries.TryGetValue(t.Id, out var now) || now != e) continue;
                var px = copy.Managed != null ? new ReadOnlySpan<Rgba32>(copy.Managed) : new ReadOnlySpan<Rgba32>(copy.Native, job.Width * job.Height);
                Replace(e, t, px, job.Width, job.Height);
                swaps++;
            }
            finally { copy.Free(); job.Buffer?.Free(); }
        }
        foreach (var e in _drawn)
        {
            if (!e.Texture.TryGetTarget(out var t)) continue;
            if (!Plain(e, t)) e.Need = float.PositiveInfinity;
            if (e.Need > e.MaxNeed) { e.MaxNeed = e.Need; e.Still = 0; }
            else e.Still++;
            bool tooLarge = (e.GpuWidth < t.Width || e.GpuHeight < t.Height) && e.Need > Tolerance * MathF.Min((float)e.GpuWidth / t.Width, (float)e.GpuHeight / t.Height);
            e.Over = tooLarge ? e.Over + 1 : 0;
            if (e.Pending != null || e.GlId == 0 || _jobs.Count >= MaxJobs) continue;
            if (e.Over >= StillFrames)
            {
                // drawn larger than its copy and staying so: the whole picture again, for good
                e.Decided = true;
                Start(e, t, t.Width, t.Height);
            }
            else if (e.Still >= StillFrames && !e.Decided)
            {
                bool reduce = Reducible(e, out var size);
                e.Decided = true;
                if (reduce) Start(e, t, size.w, size.h);
            }
        }
        _drawn.Clear();
    }

    // drawn as a plain picture: filtered, not repeated, as uploaded
    static bool Plain(Entry e, EngineTexture t) => e.Filter == FilterMode.Bilinear && e.Wrap == WrapMode.Clamp && e.Version == t.Version;

    /// <summary>Whether the entry is still to be made smaller, and to what size.</summary>
    static bool Reducible(Entry e, out (int w, int h) size)
    {
        size = default;
        if (e.Decided || e.GlId == 0 || e.MaxNeed <= 0 || !(e.MaxNeed < 1) || e.Pending != null) return false;
        if (!e.Texture.TryGetTarget(out var t) || !Plain(e, t) || t.Width * t.Height < SmallestReduced) return false;
        size = PictureScale.SizeFor(t.Width, t.Height, e.MaxNeed);
        return size.w * (long)size.h <= (1 - WorthSaving) * e.GpuWidth * e.GpuHeight;
    }

    void Start(Entry e, EngineTexture t, int w, int h)
    {
        var job = new Job { Entry = e, Version = t.Version, Width = w, Height = h };
        // the pixels are taken here, on the main thread, when they are in memory: the copy holds them
        // even if the picture lets them go meanwhile
        var held = t.HasPixels ? t.Pixels : null;
        bool whole = w == t.Width && h == t.Height;
        var buffer = whole ? null : new Copy { Native = (Rgba32*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)w * (nuint)h, (nuint)sizeof(Rgba32)) };
        job.Buffer = buffer;
        Copy? Make()
        {
            bool decoded = held == null;
            var px = held ?? t.PixelsToCopy();
            if (px == null) return null;
            if (buffer == null) return new Copy { Managed = px, Decoded = decoded };
            PictureScale.Reduce(px, t.Width, t.Height, new Span<Rgba32>(buffer.Native, w * h), w, h);
            buffer.Decoded = decoded;
            return buffer;
        }
        if (_onWorkers) job.Work = Task.Run(Make);
        else
        {
            try { job.Work = Task.FromResult(Make()); }
            catch (Exception ex) { job.Work = Task.FromException<Copy?>(ex); }
        }
        e.Pending = job;
        _jobs.Add(job);
    }

    /// <summary>Puts a new copy of the picture on the GPU in place of the entry's.</summary>
    void Replace(Entry e, EngineTexture t, ReadOnlySpan<Rgba32> pixels, int w, int h)
    {
        uint id = _gpu.Load(pixels, w, h);
        Uploads++;
        if (id == 0) { _log.Warning($"texture '{t.Name}' ({w}x{h}) could not be uploaded again; the copy before stays"); return; }
        _gpu.Parameters(id, e.Filter, e.Wrap);
        _gpu.Unload(e.GlId);
        e.GlId = id; e.GpuWidth = w; e.GpuHeight = h;
    }

    /// <summary>The size of a texture's GPU copy (for tests), or null when it has none.</summary>
    public (int width, int height)? GpuSize(EngineTexture t) => _entries.TryGetValue(t.Id, out var e) && e.GlId != 0 ? (e.GpuWidth, e.GpuHeight) : null;

    /// <summary>
    /// Frees textures not drawn for some frames, or whose engine texture is gone (call outside drawing).
    /// A picture that let its pixels go keeps its GPU copy while it lives: that copy is all there is.
    /// </summary>
    /// <returns>How many were freed.</returns>
    public int Trim(long frame, long unusedFrames)
    {
        List<int>? drop = null;
        foreach (var (k, e) in _entries)
        {
            bool alive = e.Texture.TryGetTarget(out var t);
            if (!alive || (frame - e.LastUsed > unusedFrames && (t!.HasPixels || e.GlId == 0))) (drop ??= new()).Add(k);
        }
        if (drop == null) return 0;
        foreach (var k in drop)
        {
            if (_entries[k].GlId != 0) _gpu.Unload(_entries[k].GlId);
            _entries.Remove(k);
        }
        return drop.Count;
    }

    /// <summary>
    /// Lets go of the CPU pixels of every picture the GPU holds as it is and that can read them again
    /// from its file (see <see cref="EngineTexture.ReleasePixels"/>): otherwise each one is in memory twice.
    /// </summary>
    /// <returns>The bytes let go.</returns>
    public long ReleasePixels()
    {
        long bytes = 0;
        foreach (var e in _entries.Values)
            if (e.GlId != 0 && e.Texture.TryGetTarget(out var t) && e.Version == t.Version && t.ReleasePixels())
                bytes += (long)t.Width * t.Height * 4;
        return bytes;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.GlId != 0) _gpu.Unload(e.GlId);
        _entries.Clear();
        // copies still being made free their memory when done
        foreach (var job in _jobs) { var b = job.Buffer; job.Work.ContinueWith(w => b?.Free()); }
        _jobs.Clear();
    }
}
