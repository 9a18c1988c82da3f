using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// Meshes that stay as they are (a page's finished marks), kept on the GPU together: the meshes of a
/// batch lie one after another in one set of buffers, in drawing order, so that a run of them costs
/// one draw call instead of one each (a draw call costs some 40-100 us in a software GL, a page holds
/// a thousand marks). A batch holds only vertices in the meshes' own space; a draw covers any run of
/// consecutive members that share the frame's transform and texture, so zoom and pan change nothing
/// here, and a member whose transform or texture differs from its neighbour's is drawn on its own.
///
/// Each frame the draw list is read as it comes (<see cref="Plan"/>): the items are walked in order
/// and each run of batchable meshes (a mesh drawn untinted that has stayed as it is) is matched
/// against the batch starting with its first mesh, member by member (mesh id, version, vertex count).
/// When a batch is changed or dropped:
/// - a member no longer where the batch has it (the mark hidden by undo or destroyed, trash, a picture
///   put between two marks) or no longer as it was (recoloured, new points, another width or caps):
///   the batch ends before it, at no cost (its first vertices are what they were); the items from
///   there on are batched afresh, a changed one only once it has stayed as it is again for
///   <see cref="SettledFrames"/> frames (a stroke being drawn is drawn from its own copy meanwhile);
/// - its first member is not what it was: the batch is freed and made again from the items there;
/// - a batchable mesh after a batch's last member (a mark just finished, or brought back by redo)
///   is added to the batch's end when there is room, otherwise it starts a new batch;
/// - a batch not drawn for <see cref="MeshCache.UnusedFrames"/> frames is freed;
/// - the window is resized, zoomed or panned: nothing, the transform is the draw's own;
/// - the GL context goes with the window: the renderer that owns the batches goes with it.
/// A mesh seen for the first time counts as having stayed as it is (a kept page's marks are batched
/// in their first frame); if it changes in the next frame, its batch just ends before it.
/// </summary>
sealed class MeshBatches : IDisposable
{
    /// <summary>Vertices a batch holds at most (5 MB of buffers), unless one mesh alone is larger.</summary>
    public const int MaxVertices = 1 << 18;
    /// <summary>Least room a new batch is made with, so marks finished later fit into it.</summary>
    public const int MinCapacity = 1 << 14;
    /// <summary>Frames a mesh that changed must stay as it is before it is batched.</summary>
    public const int SettledFrames = 30;
    /// <summary>Fewer vertices than this in a run are drawn as they are (a draw call costs more).</summary>
    public const int MinRunVertices = 256;

    sealed class Batch
    {
        public required GpuMesh Gpu;
        public int Count;
        public int[] Ids = new int[32], Versions = new int[32], Counts = new int[32];
        // where each member's vertices start; Starts[Count] is the end of the last
        public int[] Starts = new int[33];
        public long LastUsed;
        public int Vertices => Starts[Count];

        public void Add(MeshBuffer m, int drawn)
        {
            if (Count + 1 >= Ids.Length)
            {
                int cap = Ids.Length * 2;
                Array.Resize(ref Ids, cap); Array.Resize(ref Versions, cap); Array.Resize(ref Counts, cap); Array.Resize(ref Starts, cap + 1);
            }
            Ids[Count] = m.Id; Versions[Count] = m.Version; Counts[Count] = m.Count;
            Starts[Count + 1] = Starts[Count] + drawn;
            Count++;
        }

        public bool Holds(int k, MeshBuffer m) => Ids[k] == m.Id && Versions[k] == m.Version && Counts[k] == m.Count;
    }

    // a class: a dictionary of a struct of this assembly's would be compiled on the spot in the first
    // frame of a full page (its code cannot be precompiled), some milliseconds
    sealed class Seen { public int Version, Count; public long Since, Last; }

    readonly Dictionary<int, Batch> _byFirst = new();
    readonly Dictionary<int, Seen> _seen = new();
    readonly IGpuMeshes _gpu;
    readonly Log _log;
    bool _failed;
    long _frame;
    // the planned list: each item's batch and member (null: drawn as it is)
    Batch?[] _of = new Batch?[256];
    int[] _member = new int[256];
    int _planned;

    public int Count => _byFirst.Count;
    /// <summary>Vertices sent to the GPU so far (for tests and measurements).</summary>
    public long VerticesSent { get; private set; }

    public MeshBatches(Log log, IGpuMeshes? gpu = null) { _log = log; _gpu = gpu ?? new RlglMeshes(); }

    /// <summary>Vertices of a mesh that are drawn (whole triangles).</summary>
    public static int Drawn(MeshBuffer m) => m.Count - m.Count % 3;

    /// <summary>A mesh drawn with its own colours (the batch has no tint) and something to draw.</summary>
    public static bool Batchable(in DrawItem it)
    {
        var c = it.Color;
        return it.Kind == DrawKind.Mesh && it.Mesh != null && it.Mesh.Count >= 3 && c.r >= 1 && c.g >= 1 && c.b >= 1 && c.a >= 1;
    }

    /// <summary>
    /// Matches the list's meshes with the batches, making and sending what is missing (call outside
    /// drawing); items [undrawnFrom, undrawnTo) are not drawn this frame and are left as they are.
    /// </summary>
    public void Plan(ReadOnlySpan<DrawItem> items, long frame, int undrawnFrom = 0, int undrawnTo = 0)
    {
        _frame = frame;
        int n = _planned = items.Length;
        if (_of.Length < n) { _of = new Batch?[Math.Max(n, _of.Length * 2)]; _member = new int[_of.Length]; }
        Array.Clear(_of, 0, n);
        for (int i = 0; i < n; i++)
            if (items[i].Kind == DrawKind.Mesh && items[i].Mesh is { } m) Look(m);
        if (_failed) return;
        int at = 0;
        while (at < n)
        {
            if (at >= undrawnFrom && at < undrawnTo) { at = undrawnTo; continue; }
            if (!Ready(items[at])) { at++; continue; }
            int end = at;
            long vertices = 0;
            while (end < n && (end < undrawnFrom || end >= undrawnTo) && Ready(items[end])) vertices += Drawn(items[end++].Mesh!);
            if (vertices >= MinRunVertices) Cover(items, at, end);
            at = end;
        }
    }

    /// <summary>Whether the planned list's item is drawn from a batch.</summary>
    public bool Holds(int item) => item < _planned && _of[item] != null;

    /// <summary>
    /// The draw for the planned list's batched item i: it and the items after it (before to) that are
    /// the next members of its batch and have its transform and texture; end is the first item not in it.
    /// </summary>
    public bool Run(ReadOnlySpan<DrawItem> items, int i, int to, out int end, out GpuMesh gpu, out int first, out int vertices)
    {
        var b = i < _planned ? _of[i] : null;
        end = i + 1; gpu = null!; first = vertices = 0;
        if (b == null) return false;
        ref readonly var it = ref items[i];
        int k = _member[i];
        while (end < to && end < _planned && _of[end] == b && _member[end] == k + (end - i)
            && ReferenceEquals(items[end].Texture, it.Texture) && Same(items[end].Transform, it.Transform)) end++;
        gpu = b.Gpu;
        first = b.Starts[k];
        vertices = b.Starts[k + end - i] - first;
        return true;
    }

    static bool Same(in Affine2 x, in Affine2 y) => x.a == y.a && x.b == y.b && x.c == y.c && x.d == y.d && x.tx == y.tx && x.ty == y.ty;

    void Look(MeshBuffer m)
    {
        if (_seen.TryGetValue(m.Id, out var s))
        {
            if (s.Version != m.Version || s.Count != m.Count) { s.Version = m.Version; s.Count = m.Count; s.Since = _frame; }
        }
        else _seen[m.Id] = s = new Seen { Version = m.Version, Count = m.Count, Since = long.MinValue / 2 };
        s.Last = _frame;
    }

    bool Ready(in DrawItem it) =>
        Batchable(it) && _seen.TryGetValue(it.Mesh!.Id, out var s) && _frame - s.Since >= SettledFrames;

    // covers items [from, end), all ready, with batches
    void Cover(ReadOnlySpan<DrawItem> items, int from, int end)
    {
        int i = from;
        while (i < end)
        {
            if (_byFirst.TryGetValue(items[i].Mesh!.Id, out var b))
            {
                int matched = 0;
                while (matched < b.Count && i + matched < end && b.Holds(matched, items[i + matched].Mesh!)) matched++;
                if (matched > 0)
                {
                    // what follows in the batch is no longer drawn after these: the batch ends here
                    b.Count = matched;
                    Assign(b, i, 0, matched);
                    i += matched;
                    i = Append(b, items, i, end);
                    continue;
                }
                Free(b);
            }
            var made = Make(items, i, end);
            if (made == null) return;
            i += made.Count;
        }
    }

    void Assign(Batch b, int item, int member, int count)
    {
        for (int j = 0; j < count; j++) { _of[item + j] = b; _member[item + j] = member + j; }
        b.LastUsed = _frame;
    }

    // adds the items from i on to the end of the batch while there is room; returns the first not added
    int Append(Batch b, ReadOnlySpan<DrawItem> items, int i, int end)
    {
        while (i < end)
        {
            var m = items[i].Mesh!;
            int drawn = Drawn(m);
            if (_byFirst.ContainsKey(m.Id) || b.Vertices + drawn > b.Gpu.Capacity) break;
            Send(b, m, drawn);
            Assign(b, i, b.Count - 1, 1);
            i++;
        }
        return i;
    }

    Batch? Make(ReadOnlySpan<DrawItem> items, int i, int end)
    {
        int k = i;
        long total = 0;
        while (k < end && (k == i || !_byFirst.ContainsKey(items[k].Mesh!.Id)))
        {
            int drawn = Drawn(items[k].Mesh!);
            if (k > i && total + drawn > MaxVertices) break;
            total += drawn;
            k++;
        }
        int capacity = (int)Math.Max(total, Math.Min(MaxVertices, Math.Max(MinCapacity, total * 2)));
        var gpu = _gpu.Load(capacity);
        if (gpu == null)
        {
            _log.Warning("marks could not be kept together on the GPU; each is drawn on its own");
            _failed = true;
            return null;
        }
        var b = new Batch { Gpu = gpu };
        _byFirst[items[i].Mesh!.Id] = b;
        for (int j = i; j < k; j++) Send(b, items[j].Mesh!, Drawn(items[j].Mesh!));
        Assign(b, i, 0, k - i);
        return b;
    }

    void Send(Batch b, MeshBuffer m, int drawn)
    {
        _gpu.Update(b.Gpu, m, 0, drawn, b.Vertices);
        VerticesSent += drawn;
        b.Add(m, drawn);
    }

    void Free(Batch b)
    {
        _gpu.Unload(b.Gpu);
        _byFirst.Remove(b.Ids[0]);
    }

    /// <summary>Frees batches not drawn for some frames and forgets meshes not seen for as long (call outside drawing).</summary>
    public void Trim(long frame, long unusedFrames = MeshCache.UnusedFrames)
    {
        List<Batch>? drop = null;
        foreach (var b in _byFirst.Values) if (frame - b.LastUsed > unusedFrames) (drop ??= new()).Add(b);
        if (drop != null) foreach (var b in drop) Free(b);
        List<int>? gone = null;
        foreach (var (id, s) in _seen) if (frame - s.Last > unusedFrames) (gone ??= new()).Add(id);
        if (gone != null) foreach (var id in gone) _seen.Remove(id);
        _planned = 0;
    }

    public void Dispose()
    {
        foreach (var b in _byFirst.Values) _gpu.Unload(b.Gpu);
        _byFirst.Clear();
        _planned = 0;
    }
}
