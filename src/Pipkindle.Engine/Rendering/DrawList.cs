namespace Pipkindle.Engine;

public enum DrawKind { Quad, Mesh, Text }

/// <summary>
/// One thing to draw, in window pixels with the origin at the top left (y down), already sorted
/// (meshes in their own space, with the transform to those pixels).
/// Quads give four corners (top-left, top-right, bottom-right, bottom-left as seen) with texture
/// coordinates where v runs in the texture's row order (v = 0 is its bottom row).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Vec2 P0, P1, P2, P3;
    public Vec2 Uv0, Uv1, Uv2, Uv3;
    public Rgba Color;
    public MeshBuffer? Mesh;
    /// <summary>A mesh's own space (world or local units) to window pixels.</summary>
    public Affine2 Transform;
    public string? Text;
    public float FontSize;
    public bool Bold;
    /// <summary>Where the item came from (for tests and debugging).</summary>
    public object? Source;
    /// <summary>Sorting order it was drawn at (world items) or -1 for overlay and GUI items.</summary>
    public int SortingOrder;
}

/// <summary>
/// Triangles in their own space, three vertices each, with colours and texture coordinates; drawn
/// through the draw item's transform. A mesh keeps its id for life and counts its versions, so a
/// backend may keep a copy (on the GPU) and send again only what changed: after a change, vertices
/// [0, StableCount) are the same as in the version before.
/// </summary>
public class MeshBuffer
{
    static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public Vec2[] Positions = new Vec2[64];
    public Vec2[] Uvs = new Vec2[64];
    public Rgba32[] Colors = new Rgba32[64];
    public int Count;
    public int Version { get; private set; } = 1;
    public int StableCount { get; private set; }

    public void Clear() => Count = 0;

    sealed class HashOf(int version, int count, Hash128 hash)
    {
        public readonly int Version = version, Count = count;
        public readonly Hash128 Hash = hash;
    }
    HashOf? _hash;

    /// <summary>
    /// The triangles by content (count, positions, texture coordinates, colours), worked out once for
    /// each version: meshes with the same value draw the same. Any thread may ask (a worker that built
    /// the mesh, ahead of the frame that needs it).
    /// </summary>
    public Hash128 ContentHash()
    {
        var known = _hash;
        if (known != null && known.Version == Version && known.Count == Count) return known.Hash;
        var h = new ContentHash();
        Span<byte> count = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(count, Count);
        h.Append(count);
        h.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Positions.AsSpan(0, Count)));
        h.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Uvs.AsSpan(0, Count)));
        h.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Colors.AsSpan(0, Count)));
        _hash = new HashOf(Version, Count, h.Value);
        return _hash.Hash;
    }

    /// <summary>Call after changing the triangles: those before stableCount are as they were.</summary>
    public void Changed(int stableCount)
    {
        StableCount = Math.Clamp(stableCount, 0, Count);
        Version++;
    }

    public void Ensure(int n)
    {
        if (Positions.Length >= n) return;
        int cap = Math.Max(n, Positions.Length * 2);
        Array.Resize(ref Positions, cap); Array.Resize(ref Uvs, cap); Array.Resize(ref Colors, cap);
    }

    public void Add(Vec2 p, Vec2 uv, Rgba32 c)
    {
        if (Count == Positions.Length) Ensure(Count + 1);
        Positions[Count] = p; Uvs[Count] = uv; Colors[Count] = c; Count++;
    }
}

/// <summary>The frame's drawing, in drawing order; what both backends consume.</summary>
public sealed class DrawList
{
    DrawItem[] _items = new DrawItem[256];
    public int Count { get; private set; }
    public Rgba ClearColor = new(0.2f, 0.2f, 0.25f, 1);
    public int Width, Height;

    public ref DrawItem this[int i] => ref _items[i];
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>
    /// The window area the list's quads cover, in whole windows (2.5: as many pixels as two and a
    /// half full-window pictures), each quad by its box clipped to the window: the overdraw a frame asks for.
    /// </summary>
    public float CoveredWindows()
    {
        if (Width <= 0 || Height <= 0) return 0;
        double area = 0;
        foreach (ref readonly var it in Items)
        {
            if (it.Kind != DrawKind.Quad || it.Color.a <= 0) continue;
            float x0 = MathF.Min(MathF.Min(it.P0.x, it.P1.x), MathF.Min(it.P2.x, it.P3.x)), x1 = MathF.Max(MathF.Max(it.P0.x, it.P1.x), MathF.Max(it.P2.x, it.P3.x));
            float y0 = MathF.Min(MathF.Min(it.P0.y, it.P1.y), MathF.Min(it.P2.y, it.P3.y)), y1 = MathF.Max(MathF.Max(it.P0.y, it.P1.y), MathF.Max(it.P2.y, it.P3.y));
            float w = Math.Clamp(x1, 0, Width) - Math.Clamp(x0, 0, Width), h = Math.Clamp(y1, 0, Height) - Math.Clamp(y0, 0, Height);
            if (w > 0 && h > 0) area += (double)w * h;
        }
        return (float)(area / ((double)Width * Height));
    }

    /// <summary>Empties the list; the last frame's items are wiped, so they keep no texture or mesh of a finished scene alive.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return ref _items[Count++];
    }

    public void AddQuad(Texture2D? tex, Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, Vec2 uv0, Vec2 uv1, Vec2 uv2, Vec2 uv3, Rgba color, object? source, int order)
    {
        ref var d = ref Add();
        d.Kind = DrawKind.Quad; d.Texture = tex;
        d.P0 = p0; d.P1 = p1; d.P2 = p2; d.P3 = p3;
        d.Uv0 = uv0; d.Uv1 = uv1; d.Uv2 = uv2; d.Uv3 = uv3;
        d.Color = color; d.Source = source; d.SortingOrder = order;
    }

    /// <summary>An axis-aligned rectangle in window pixels (top-left origin), whole texture or solid colour.</summary>
    public void AddRect(RectF r, Texture2D? tex, Rgba color, object? source = null)
    {
        AddQuad(tex, new Vec2(r.x, r.y), new Vec2(r.xMax, r.y), new Vec2(r.xMax, r.yMax), new Vec2(r.x, r.yMax),
            new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), color, source, -1);
    }

    public void AddText(string text, Vec2 topLeft, float size, Rgba color, bool bold, object? source, int order)
    {
        ref var d = ref Add();
        d.Kind = DrawKind.Text; d.Text = text; d.P0 = topLeft; d.FontSize = size; d.Color = color; d.Bold = bold; d.Source = source; d.SortingOrder = order;
    }

    public void AddMesh(MeshBuffer mesh, Affine2 transform, Texture2D? tex, Rgba color, object? source, int order)
    {
        ref var d = ref Add();
        d.Kind = DrawKind.Mesh; d.Mesh = mesh; d.Transform = transform; d.Texture = tex; d.Color = color; d.Source = source; d.SortingOrder = order;
    }

    /// <summary>Index of the first item drawn for a source, or -1.</summary>
    public int IndexOf(object source)
    {
        for (int i = 0; i < Count; i++) if (ReferenceEquals(_items[i].Source, source)) return i;
        return -1;
    }
}

