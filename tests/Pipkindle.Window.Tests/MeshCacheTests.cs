/*
 * Checks what MeshCache sends to the GPU and when it frees its copies, by comparing the calls that
 * a recording fake receives. Line builds a curved line whose mesh goes to cache.Get with a rising
 * frame number, and the test then reads the fake's Calls or Live. Expected strings are put
 * together from the mesh's own counts, so they depend on how the line is cut into segments and
 * caps.
 */
using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

public class MeshCacheTests
{
    sealed class FakeGpu : IGpuMeshes
    {
        uint _next = 1;
        public readonly List<string> Calls = new();
        public readonly HashSet<uint> Live = new();
        /// <summary>
        /// Ids count up from 1 and are not reused after Unload, so "send 2" in a test means the
        /// second set of buffers made.
        /// </summary>
        public GpuMesh? Load(int capacity)
        {
            Calls.Add($"load {capacity}");
            Live.Add(_next);
            return new GpuMesh { Vao = _next++, Capacity = capacity };
        }
        /// <summary>
        /// The target offset is written only when it differs from the source offset, so an expected
        /// string without "at" also checks that the two are equal.
        /// </summary>
        public void Update(GpuMesh gpu, MeshBuffer mesh, int from, int to, int at) => Calls.Add($"send {gpu.Vao} {from}-{to}" + (at != from ? $" at {at}" : ""));
        public void Unload(GpuMesh gpu) { Calls.Add($"unload {gpu.Vao}"); Live.Remove(gpu.Vao); }
    }

    static (HeadlessHost, LineRenderer) Line(int points)
    {
        var h = new HeadlessHost();
        var lr = h.CreateObject("l").Add<LineRenderer>(l => { l.StartWidth = l.EndWidth = 0.2f; l.NumCapVertices = 4; l.TextureMode = LineTextureMode.Tile; });
        lr.SetPositions(Enumerable.Range(0, points).Select(i => new Vec3(i * 0.1f, MathF.Sin(i * 0.3f))).ToList());
        return (h, lr);
    }

    [Fact]
    public void A_finished_mark_is_sent_once_a_growing_one_only_its_new_tail_and_an_outgrown_one_into_bigger_buffers()
    {
        var gpu = new FakeGpu();
        var cache = new MeshCache(new Log { ToStderr = false }, gpu);
        var (_, lr) = Line(40);
        var mesh = lr.Mesh;
        int first = mesh.Count; // 39 segments of 6 and two caps of 5 triangles
        var g = cache.Get(mesh, 1)!;
        for (long f = 2; f < 10; f++) Assert.Same(g, cache.Get(lr.Mesh, f)); // drawn again: nothing sent
        Assert.Equal(new[] { $"load {first}", $"send 1 0-{first}" }, gpu.Calls);

        gpu.Calls.Clear();
        // 41 points make 40 segments: 40 * 6 + 30 = 270 vertices, more than the 264 the first
        // buffers were made for.
        lr.SetPositions(lr.Positions.Append(new Vec3(4, 0)).ToList(), 40);
        mesh = lr.Mesh;
        cache.Get(mesh, 10);
        // the segment before the new point changes with it, and the caps come after the segments;
        // the buffers made for the first mesh have no room for more, so new ones are made twice as big
        Assert.Equal(new[] { "unload 1", $"load {first * 2}", $"send 2 0-{mesh.Count}" }, gpu.Calls);

        gpu.Calls.Clear();
        lr.SetPositions(lr.Positions.Append(new Vec3(4.1f, 0.1f)).ToList(), 41);
        mesh = lr.Mesh;
        // Of the 40 earlier segments the last is reshaped by the new point, which leaves 39
        // unchanged. The new total of 276 fits the doubled capacity of 528, so a tail is enough.
        int stable = mesh.StableCount;
        Assert.Equal(6 * 39, stable);
        cache.Get(mesh, 11);
        Assert.Equal(new[] { $"send 2 {stable}-{mesh.Count}" }, gpu.Calls);

        // a colour change touches every vertex
        gpu.Calls.Clear();
        lr.ColorGradient = ColorGradient.Solid(Rgba.Blue);
        cache.Get(lr.Mesh, 12);
        Assert.Equal(new[] { $"send 2 0-{mesh.Count}" }, gpu.Calls);
    }

    [Fact]
    public void Copies_of_marks_not_drawn_for_a_while_or_gone_are_freed()
    {
        var gpu = new FakeGpu();
        var cache = new MeshCache(new Log { ToStderr = false }, gpu);
        var (_, kept) = Line(30);
        var (_, hidden) = Line(30);
        cache.Get(kept.Mesh, 1);
        cache.Get(hidden.Mesh, 1);
        AddGone(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The 130 extra frames are more than one trim interval of 120, so at least one Trim runs
        // more than UnusedFrames after frame 1, when the hidden mesh was last drawn.
        for (long f = 2; f <= MeshCache.UnusedFrames + 130; f++)
        {
            cache.Get(kept.Mesh, f);
            if (f % 120 == 0) cache.Trim(f);
        }
        Assert.Equal(1, cache.Count);
        Assert.Single(gpu.Live);
        cache.Dispose();
        Assert.Empty(gpu.Live);
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the line when the
    /// collection runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void AddGone(MeshCache cache)
    {
        var (_, gone) = Line(30);
        cache.Get(gone.Mesh, 1);
    }
}
