/*
 * Checks that MeshBatches draws the same vertices in the same order as drawing each mark by
 * itself, while sending few of them to the GPU. Page builds a draw list, Frame plans it and walks
 * it as a renderer would, and AssertDrawn compares the outcome with Expected, which reads the
 * meshes directly. MemoryGpu stands in for the graphics side, so buffer contents and leaks can be
 * inspected. Frame numbers must rise from call to call, because settling and freeing are counted
 * in frames.
 */
using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

/// <summary>Finished marks drawn together from shared GPU buffers: what is drawn, in what order, and what is sent.</summary>
public class MeshBatchesTests
{
    /// <summary>Buffers held in memory, so a test can read what a draw would take from them.</summary>
    sealed class MemoryGpu : IGpuMeshes
    {
        /// <summary>
        /// Serves as both the Vao and the dictionary key; counting up without reuse keeps a freed
        /// buffer from being mistaken for a new one.
        /// </summary>
        uint _next = 1;
        public readonly Dictionary<uint, Vec2[]> Buffers = new();
        public GpuMesh? Load(int capacity)
        {
            Buffers[_next] = new Vec2[capacity];
            return new GpuMesh { Vao = _next++, Capacity = capacity };
        }
        /// <summary>
        /// Copies the mesh's vertices [from, to) to position at in the buffer, so several marks can
        /// lie behind one another in it. The check catches a batch that outgrows its capacity.
        /// </summary>
        public void Update(GpuMesh gpu, MeshBuffer mesh, int from, int to, int at)
        {
            Assert.True(at + (to - from) <= gpu.Capacity, "sent beyond the buffers' room");
            Array.Copy(mesh.Positions, from, Buffers[gpu.Vao], at, to - from);
        }
        /// <summary>
        /// Remove returns false for an unknown key, so freeing a buffer twice fails the test.
        /// </summary>
        public void Unload(GpuMesh gpu) => Assert.True(Buffers.Remove(gpu.Vao));
    }

    /// <summary>
    /// Shared by all tests in the class and only ever raised, so no two marks get the same number.
    /// </summary>
    static int _seed;

    /// <summary>A mark's mesh: whole triangles, every vertex different from every other mark's.</summary>
    static MeshBuffer Mark(int vertices)
    {
        int seed = ++_seed;
        var m = new MeshBuffer();
        m.Ensure(vertices);
        // The mark's number and the vertex's index make a misplaced vertex traceable: (7, 3) is
        // vertex 3 of mark 7.
        for (int i = 0; i < vertices; i++) m.Positions[i] = new Vec2(seed, i);
        m.Count = vertices;
        m.Changed(0);
        return m;
    }

    /// <summary>
    /// Imitates a stroke being drawn: the last six vertices are rewritten and new ones follow.
    /// Growing 300 by 12 keeps 0 to 293, writes 294 to 311 and reports 294 as the first change. The
    /// mesh must already hold at least six vertices.
    /// </summary>
    static void Grow(MeshBuffer m, int by)
    {
        int stable = m.Count - 6;
        m.Ensure(m.Count + by);
        // Version is part of the value so that a rewritten tail differs from what was sent
        // earlier; a batch that missed the update then shows stale numbers.
        for (int i = stable; i < m.Count + by; i++) m.Positions[i] = new Vec2(m.Positions[0].x, i + 0.5f * m.Version);
        m.Count += by;
        m.Changed(stable);
    }

    /// <summary>A page: the sheet, marks (meshes, or stamps where null) in drawing order, and the cursor.</summary>
    sealed class Page
    {
        public readonly List<MeshBuffer?> Marks = new();
        public float Zoom = 72;
        public Rgba Tint = Rgba.White;

        public DrawList List()
        {
            var list = new DrawList { Width = 1280, Height = 720, ClearColor = Rgba.White };
            Quad(list);
            foreach (var m in Marks)
                if (m == null) Quad(list);
                else list.AddMesh(m, new Affine2(Zoom, 0, 0, -Zoom, 640, 360), null, Tint, null, 1);
            Quad(list);
            return list;
        }

        static void Quad(DrawList list) => list.AddQuad(null, new Vec2(0, 0), new Vec2(10, 0), new Vec2(10, 10), new Vec2(0, 10),
            new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), Rgba.White, null, 1);
    }

    /// <summary>
    /// Marks a quad's place in the vertex sequence. No mark has NaN positions, so a stamp that
    /// changes places with a mesh is noticed.
    /// </summary>
    static readonly Vec2 QuadMark = new(float.NaN, float.NaN);

    /// <summary>Plans a frame and walks it as the renderer draws: the vertices in drawing order, and the batch draws made.</summary>
    static (List<Vec2> drawn, int draws) Frame(MeshBatches batches, MemoryGpu gpu, DrawList list, long frame)
    {
        var items = list.Items;
        // Planning comes before any Run call for the frame, since Run hands out what the plan put
        // into batches.
        batches.Plan(items, frame);
        var drawn = new List<Vec2>();
        int draws = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == DrawKind.Quad) { drawn.Add(QuadMark); continue; }
            if (batches.Run(items, i, items.Length, out int end, out var g, out int first, out int vertices))
            {
                draws++;
                drawn.AddRange(gpu.Buffers[g.Vao].AsSpan(first, vertices).ToArray());
                // The end is exclusive and the loop adds one itself, so stepping to end - 1
                // continues with the first item after the run.
                i = end - 1;
            }
            else drawn.AddRange(items[i].Mesh!.Positions.AsSpan(0, MeshBatches.Drawn(items[i].Mesh!)).ToArray());
        }
        return (drawn, draws);
    }

    static List<Vec2> Expected(DrawList list)
    {
        var e = new List<Vec2>();
        foreach (var it in list.Items)
            if (it.Kind == DrawKind.Quad) e.Add(QuadMark);
            else e.AddRange(it.Mesh!.Positions.AsSpan(0, MeshBatches.Drawn(it.Mesh!)).ToArray());
        return e;
    }

    static void AssertDrawn(List<Vec2> expected, List<Vec2> drawn)
    {
        Assert.Equal(expected.Count, drawn.Count);
        // NaN does not equal itself under ==, so two quad placeholders are matched by an explicit
        // test instead of relying on how Vec2 compares.
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i].Equals(drawn[i]) || (float.IsNaN(expected[i].x) && float.IsNaN(drawn[i].x)), $"vertex {i}: {drawn[i]} instead of {expected[i]}");
    }

    [Fact]
    public void A_restored_page_is_drawn_in_a_few_draws_exactly_as_its_marks_are_and_stamps_keep_their_place()
    {
        var gpu = new MemoryGpu();
        var batches = new MeshBatches(new Log { ToStderr = false }, gpu);
        var page = new Page();
        // Stamps fall at 249 and 499, leaving 598 marks in runs of 249, 249 and 100.
        for (int i = 0; i < 600; i++) page.Marks.Add(i % 250 == 249 ? null : Mark(1206));
        var (drawn, draws) = Frame(batches, gpu, page.List(), 1);
        AssertDrawn(Expected(page.List()), drawn);
        // three runs of marks between the stamps, each in as few batches as their size needs
        long vertices = 598L * 1206;
        // A stamp must be drawn between its neighbours, so no batch draw may span one: three is
        // the least possible. The upper bound adds the draws that the vertex limit of a batch can
        // force.
        Assert.InRange(draws, 3, 3 + vertices / MeshBatches.MaxVertices + 1);
        Assert.Equal(vertices, batches.VerticesSent);

        // drawn again, zoomed: nothing sent
        page.Zoom = 150;
        (drawn, _) = Frame(batches, gpu, page.List(), 2);
        AssertDrawn(Expected(page.List()), drawn);
        Assert.Equal(vertices, batches.VerticesSent);
    }

    [Fact]
    public void Marks_a_stored_picture_shows_are_sent_only_as_the_layer_draws_them_a_part_at_a_time_and_each_only_once()
    {
        var gpu = new MemoryGpu();
        var batches = new MeshBatches(new Log { ToStderr = false }, gpu);
        var page = new Page();
        for (int i = 0; i < 300; i++) page.Marks.Add(Mark(1206));
        var list = page.List();
        // The list has 302 items: the sheet, 300 marks and the cursor. With top at 299, the items
        // from there on are the last two marks and the cursor.
        int n = list.Items.Length, top = n - 3;
        // the first frame draws only the last two marks and the cursor: nothing else is sent
        batches.Plan(list.Items, 1, 0, top);
        Assert.Equal(2L * 1206, batches.VerticesSent);
        // the layer is then drawn in parts: items [0, part end) are drawn, the rest still only shown
        for (int end = 100, f = 2; end <= top; end += 100, f++)
        {
            batches.Plan(list.Items, f, end, top);
            // Item 0 is the sheet, so an end of 100 covers 99 marks; with the two on top, 101 have
            // been sent in total. The loop runs for 100 and 200, and the full frame below sends
            // the remaining 99.
            Assert.Equal((end - 1 + 2L) * 1206, batches.VerticesSent);
        }
        // whole: everything is drawn from the batches made on the way, nothing sent again
        var (drawn, _) = Frame(batches, gpu, list, 10);
        AssertDrawn(Expected(list), drawn);
        Assert.Equal(300L * 1206, batches.VerticesSent);
    }

    /// <summary>What happens to the page in each step (frames of one step run one after another).</summary>
    public static TheoryData<string> Steps => new() { "undo", "undo twice then redo", "recolour", "draw", "pause while drawing", "stamp between", "trash", "tinted", "small marks" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_frame_draws_exactly_the_page_s_marks_in_order_whatever_happens_to_them(string step)
    {
        var gpu = new MemoryGpu();
        var batches = new MeshBatches(new Log { ToStderr = false }, gpu);
        var page = new Page();
        // Sizes differ from mark to mark, so a wrong offset into a batch cannot go unnoticed by
        // landing on another mark's start. The stamp at 20 splits the page into two runs.
        for (int i = 0; i < 40; i++) page.Marks.Add(i == 20 ? null : Mark(600 + 6 * i));
        long frame = 0;
        // Builds the list anew and moves the frame number on, so each call counts as one frame of
        // the running app.
        void Check()
        {
            var list = page.List();
            var (drawn, _) = Frame(batches, gpu, list, ++frame);
            AssertDrawn(Expected(list), drawn);
        }
        Check();
        var undone = new Stack<MeshBuffer?>();
        switch (step)
        {
            case "undo":
                undone.Push(page.Marks[^1]); page.Marks.RemoveAt(page.Marks.Count - 1);
                long sent = batches.VerticesSent;
                Check();
                Assert.Equal(sent, batches.VerticesSent); // the batch ends before it: nothing sent
                break;
            case "undo twice then redo":
                for (int k = 0; k < 2; k++) { undone.Push(page.Marks[^1]); page.Marks.RemoveAt(page.Marks.Count - 1); Check(); }
                sent = batches.VerticesSent;
                page.Marks.Add(undone.Pop());
                Check();
                Assert.Equal(sent + page.Marks[^1]!.Count, batches.VerticesSent); // only the mark brought back
                break;
            case "recolour":
                var m = page.Marks[5]!;
                // The vertex count stays the same, so Changed is the one sign that the batched
                // copy is out of date. The frames that follow run past the settling time, to cover
                // the mark's return to a batch.
                m.Positions[0] = new Vec2(-1, -1);
                m.Changed(0);
                for (int f = 0; f < MeshBatches.SettledFrames + 2; f++) Check();
                break;
            case "draw":
                var stroke = Mark(30);
                page.Marks.Add(stroke);
                // Eighty steps of six take the stroke from 30 to 510 vertices, with the drawing
                // checked at each step.
                for (int f = 0; f < 80; f++) { Grow(stroke, 6); Check(); }
                for (int f = 0; f < MeshBatches.SettledFrames + 2; f++) Check();
                page.Marks.Add(Mark(900));
                Check();
                break;
            case "pause while drawing":
                stroke = Mark(300);
                page.Marks.Add(stroke);
                // Grows for 20 frames and rests for 20, over and over, so the stroke resumes after
                // pauses of that length.
                for (int f = 0; f < 3 * MeshBatches.SettledFrames; f++) { if (f % 40 < 20) Grow(stroke, 12); Check(); }
                break;
            case "stamp between":
                page.Marks.Insert(30, null);
                Check(); Check();
                break;
            case "trash":
                page.Marks.Clear();
                Check();
                for (int i = 0; i < 5; i++) { page.Marks.Add(Mark(600)); Check(); }
                break;
            case "tinted":
                page.Tint = new Rgba(1, 1, 1, 0.5f);
                Check();
                page.Tint = Rgba.White;
                Check();
                break;
            case "small marks":
                for (int i = 0; i < 10; i++) { page.Marks.Add(Mark(30)); Check(); }
                break;
        }
        // Nothing changes in these frames, so any regrouping done late must still leave the
        // picture as it was.
        for (int f = 0; f < 3; f++) Check();
    }

    [Fact]
    public void Batches_not_drawn_for_a_while_are_freed_and_marks_drawn_again_are_batched_anew()
    {
        var gpu = new MemoryGpu();
        var batches = new MeshBatches(new Log { ToStderr = false }, gpu);
        var page = new Page();
        for (int i = 0; i < 50; i++) page.Marks.Add(Mark(600));
        var full = page.List();
        Frame(batches, gpu, full, 1);
        Assert.NotEmpty(gpu.Buffers);
        var empty = new Page().List();
        // The marks were last drawn in frame 1, so by the end of this loop they have gone unused
        // for one frame more than UnusedFrames.
        for (long f = 2; f <= MeshCache.UnusedFrames + 2; f++) Frame(batches, gpu, empty, f);
        batches.Trim(MeshCache.UnusedFrames + 2);
        Assert.Empty(gpu.Buffers);
        // The same draw list comes back with its meshes unchanged; the plan must notice that their
        // buffers are gone and send them again.
        var (drawn, _) = Frame(batches, gpu, full, MeshCache.UnusedFrames + 3);
        AssertDrawn(Expected(full), drawn);
        batches.Dispose();
        Assert.Empty(gpu.Buffers);
    }
}
