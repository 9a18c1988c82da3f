using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>One mesh's copy on the GPU: a vertex array over three buffers with room for Capacity vertices.</summary>
sealed class GpuMesh
{
    public uint Vao, Positions, Uvs, Colors;
    public int Capacity;
}

/// <summary>What the mesh cache asks of the GPU (raylib's rlgl in the app, a fake in tests).</summary>
interface IGpuMeshes
{
    /// <summary>Buffers with room for capacity vertices, nothing in them yet; null when they cannot be made.</summary>
    GpuMesh? Load(int capacity);
    /// <summary>Sends vertices [from, to) of the mesh into the buffers, the first of them at vertex at.</summary>
    void Update(GpuMesh gpu, MeshBuffer mesh, int from, int to, int at);
    void Unload(GpuMesh gpu);
}

/// <summary>rlgl's vertex arrays, laid out for raylib's default shader (positions as x, y; colours as bytes).</summary>
sealed unsafe class RlglMeshes : IGpuMeshes
{
    const int Float = 0x1406, UnsignedByte = 0x1401;

    public GpuMesh? Load(int capacity)
    {
        uint vao = Rlgl.LoadVertexArray();
        if (vao == 0) return null;
        Rlgl.EnableVertexArray(vao);
        int* locs = Rlgl.GetShaderLocsDefault();
        var g = new GpuMesh { Vao = vao, Capacity = capacity };
        g.Positions = Buffer(capacity * 8, locs[(int)ShaderLocationIndex.VertexPosition], 2, Float, false);
        g.Uvs = Buffer(capacity * 8, locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Float, false);
        g.Colors = Buffer(capacity * 4, locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByte, true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return g;
    }

    static uint Buffer(int bytes, int location, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    public void Update(GpuMesh gpu, MeshBuffer mesh, int from, int to, int at)
    {
        int n = to - from;
        if (n <= 0) return;
        fixed (Vec2* p = &mesh.Positions[from]) Rlgl.UpdateVertexBuffer(gpu.Positions, p, n * 8, at * 8);
        fixed (Vec2* p = &mesh.Uvs[from]) Rlgl.UpdateVertexBuffer(gpu.Uvs, p, n * 8, at * 8);
        fixed (Rgba32* p = &mesh.Colors[from]) Rlgl.UpdateVertexBuffer(gpu.Colors, p, n * 4, at * 4);
        Rlgl.DisableVertexBuffer();
    }

    public void Unload(GpuMesh gpu)
    {
        Rlgl.UnloadVertexArray(gpu.Vao);
        Rlgl.UnloadVertexBuffer(gpu.Positions);
        Rlgl.UnloadVertexBuffer(gpu.Uvs);
        Rlgl.UnloadVertexBuffer(gpu.Colors);
    }
}

/// <summary>
/// The engine's larger meshes (strokes) kept on the GPU by mesh id, so a frame sends only what changed:
/// a finished mark is uploaded once and then drawn from its copy with the camera's transform, and a
/// stroke being drawn sends only the vertices after its mesh's unchanged part.
///
/// When a copy is sent again or dropped:
/// - the mesh changed (any change bumps its version: new points, colour, width, caps, texture mode):
///   only the changed tail when the copy holds the version just before, the whole mesh otherwise,
///   into new buffers of twice the size when it has outgrown them;
/// - the mark is destroyed (trash, undo followed by a new mark, leaving the page) or hidden by undo:
///   it is no longer drawn, and a copy not drawn for <see cref="UnusedFrames"/> frames, or whose mesh
///   has been collected, is freed (a mark brought back by redo is uploaded again);
/// - the window is resized, zoomed or panned: nothing is sent, the transform is the draw call's own;
/// - the GL context goes (the window closes): the renderer that owns this cache goes with it, so a
///   new window starts with an empty cache; raylib's desktop context is not lost while the window lives.
/// </summary>
sealed class MeshCache : IDisposable
{
    public const long UnusedFrames = 600;

    sealed class Entry
    {
        public required WeakReference<MeshBuffer> Mesh;
        public required GpuMesh Gpu;
        public int Version;
        public int Count;
        public long LastUsed;
    }

    readonly Dictionary<int, Entry> _entries = new();
    readonly IGpuMeshes _gpu;
    readonly Log _log;
    bool _failed;
    public int Count => _entries.Count;
    /// <summary>Vertices sent to the GPU so far (for tests and measurements).</summary>
    public long VerticesSent { get; private set; }

    public MeshCache(Log log, IGpuMeshes? gpu = null) { _log = log; _gpu = gpu ?? new RlglMeshes(); }

    /// <summary>The mesh's up-to-date copy (sending what changed), or null when it cannot be made: the caller draws it itself.</summary>
    public GpuMesh? Get(MeshBuffer m, long frame)
    {
        if (!_entries.TryGetValue(m.Id, out var e))
        {
            var g = _gpu.Load(Math.Max(64, m.Count));
            if (g == null)
            {
                if (!_failed) _log.Warning("a mesh could not be kept on the GPU; meshes are drawn without a copy");
                _failed = true;
                return null;
            }
            e = new Entry { Mesh = new WeakReference<MeshBuffer>(m), Gpu = g, Version = m.Version - 1, Count = 0 };
            _entries[m.Id] = e;
            Send(e, m, 0);
        }
        else if (e.Version != m.Version)
        {
            if (m.Count > e.Gpu.Capacity)
            {
                _gpu.Unload(e.Gpu);
                var g = _gpu.Load(Math.Max(m.Count, e.Gpu.Capacity * 2));
                if (g == null) { _entries.Remove(m.Id); return null; }
                e.Gpu = g;
                Send(e, m, 0);
            }
            else Send(e, m, e.Version == m.Version - 1 ? Math.Min(m.StableCount, e.Count) : 0);
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    void Send(Entry e, MeshBuffer m, int from)
    {
        _gpu.Update(e.Gpu, m, from, m.Count, from);
        VerticesSent += m.Count - from;
        e.Version = m.Version;
        e.Count = m.Count;
    }

    /// <summary>Frees copies not drawn for some frames, or whose mesh is gone (call outside drawing).</summary>
    public void Trim(long frame, long unusedFrames = UnusedFrames)
    {
        List<int>? drop = null;
        foreach (var (k, e) in _entries)
            if (frame - e.LastUsed > unusedFrames || !e.Mesh.TryGetTarget(out _)) (drop ??= new()).Add(k);
        if (drop == null) return;
        foreach (var k in drop)
        {
            _gpu.Unload(_entries[k].Gpu);
            _entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) _gpu.Unload(e.Gpu);
        _entries.Clear();
    }
}
