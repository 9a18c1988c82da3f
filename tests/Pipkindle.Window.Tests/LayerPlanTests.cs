using System.Numerics;
using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

/// <summary>When the page layer is drawn afresh, added to, moved or dropped, from the draw lists of successive frames.</summary>
public class LayerPlanTests
{
    const int W = 1280, H = 720;

    /// <summary>A page: the sheet (a quad), then strokes (meshes of 600 vertices), then the cursor and a label.</summary>
    sealed class Page
    {
        public readonly List<MeshBuffer> Strokes = new();
        public Vector2 Pan;
        public float Zoom = 72;
        public Vec2 Cursor = new(600, 300);
        /// <summary>The sheet is under the page camera too (it zooms with the marks, about the window's centre).</summary>
        public bool SheetZooms;
        /// <summary>Each stroke has a sorting order of its own (as marks have on the drawing page), the last one a drip beside it.</summary>
        public bool Marks;
        public readonly MeshBuffer Drip = Stroke(grown: false);
        public Page(int strokes) { for (int i = 0; i < strokes; i++) Strokes.Add(Stroke(grown: false)); }

        public static MeshBuffer Stroke(bool grown)
        {
            var m = new MeshBuffer();
            m.Ensure(600);
            m.Count = 600;
            m.Changed(grown ? 300 : 0);
            return m;
        }

        public DrawList List()
        {
            var list = new DrawList { Width = W, Height = H, ClearColor = Rgba.White };
            var o = new Vec2(Pan.X, Pan.Y);
            var c = new Vec2(640, 360);
            float k = SheetZooms ? Zoom / 72 : 1;
            Vec2 At(float x, float y) => c + (new Vec2(x, y) - c) * k + o;
            list.AddQuad(null, At(100, 100), At(1100, 100), At(1100, 650), At(100, 650),
                new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), Rgba.White, null, -1);
            var t = new Affine2(Zoom, 0, 0, -Zoom, 640 + Pan.X, 360 + Pan.Y);
            for (int i = 0; i < Strokes.Count; i++) list.AddMesh(Strokes[i], t, null, Rgba.White, null, Marks ? i + 1 : 1);
            if (Marks && Strokes.Count > 0) list.AddMesh(Drip, t, null, Rgba.White, null, Strokes.Count);
            list.AddQuad(null, Cursor, Cursor + new Vec2(40, 0), Cursor + new Vec2(40, 40), Cursor + new Vec2(0, 40),
                new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), Rgba.White, null, 32001);
            list.AddText("Oh no!", new Vec2(10, 10), 40, Rgba.Black, true, null, -1);
            return list;
        }
    }

    static (LayerStep step, int count, Vector2 shift) Frame(LayerPlan plan, Page page)
    {
        var list = page.List();
        var step = plan.Decide(list.Items, list.Width, list.Height, list.ClearColor, out int count, out var shift);
        return (step, count, shift);
    }

    [Fact]
    public void A_settled_full_page_is_drawn_once_then_copied_and_new_marks_are_added_on_top()
    {
        var plan = new LayerPlan();
        var page = new Page(40);
        for (int f = 0; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.None, Frame(plan, page).step);
        // the sheet and the strokes: the cursor above them (still, so far) and the text are never in the layer
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
        for (int f = 0; f < 10; f++)
        {
            page.Cursor += new Vec2(5, 1);
            Assert.Equal((LayerStep.Keep, 41, Vector2.Zero), Frame(plan, page));
        }

        // a stroke being drawn stays out while it grows, and for a second after it stops
        var drawn = Page.Stroke(grown: true);
        page.Strokes.Add(drawn);
        for (int f = 0; f < 30; f++) { drawn.Count = 600; drawn.Changed(300); Assert.Equal(LayerStep.Keep, Frame(plan, page).step); }
        for (int f = 1; f < LayerPlan.SettledGrowingFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal((LayerStep.Extend, 42, Vector2.Zero), Frame(plan, page));
        Assert.Equal((LayerStep.Keep, 42, Vector2.Zero), Frame(plan, page));
    }

    [Fact]
    public void A_pan_moves_the_layer_by_whole_pixels_and_it_is_drawn_exactly_once_the_page_stands_still()
    {
        var plan = new LayerPlan();
        var page = new Page(40);
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        Assert.Equal(41, plan.Cached);
        page.Pan = new Vector2(10.4f, -3.6f);
        Assert.Equal((LayerStep.Keep, 41, new Vector2(10, -4)), Frame(plan, page));
        page.Pan = new Vector2(30.2f, -3.6f);
        Assert.Equal((LayerStep.Keep, 41, new Vector2(30, -4)), Frame(plan, page));
        for (int f = 1; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
        // a whole-pixel pan needs nothing more; one beyond the margin draws the layer again at once
        page.Pan += new Vector2(-7, 2);
        Assert.Equal((LayerStep.Keep, 41, new Vector2(-7, 2)), Frame(plan, page));
        page.Pan += new Vector2(LayerPlan.MarginFor(W, H) + 20, 0);
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
    }

    [Fact]
    public void Undo_a_zoom_or_another_window_size_drops_the_layer_until_the_page_settles_again()
    {
        var plan = new LayerPlan();
        var page = new Page(60);
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        Assert.Equal(61, plan.Cached);
        // undo hides a mark in the middle: what is under it has not changed, so the layer is made of that
        // at once, and the marks above it join once they have stayed where they now are
        page.Strokes.RemoveAt(45);
        Assert.Equal((LayerStep.Remake, 46, Vector2.Zero), Frame(plan, page));
        for (int f = 1; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal((LayerStep.Extend, 60, Vector2.Zero), Frame(plan, page));
        // a zoom changes every mark
        page.Zoom = 80;
        for (int f = 0; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.None, Frame(plan, page).step);
        Assert.Equal(LayerStep.Remake, Frame(plan, page).step);
        // a layer made for another window size is not used
        var list = page.List();
        Assert.Equal(LayerStep.Remake, plan.Decide(list.Items, W - 100, H, list.ClearColor, out _, out _));
        Assert.Equal(W - 100 + 2 * LayerPlan.MarginFor(W - 100, H), plan.Width);
    }

    [Fact]
    public void A_light_page_has_no_layer()
    {
        var plan = new LayerPlan();
        var page = new Page(LayerPlan.LayerVertices / 600 - 1);
        for (int f = 0; f < 20; f++) Assert.Equal(LayerStep.None, Frame(plan, page).step);
    }

    [Fact]
    public void While_the_camera_zooms_the_layer_is_copied_scaled_and_it_is_drawn_exactly_once_the_zoom_rests()
    {
        var plan = new LayerPlan();
        var page = new Page(40) { SheetZooms = true };
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        Assert.Equal(41, plan.Cached);
        foreach (float zoom in new[] { 76f, 83f, 90f })
        {
            page.Zoom = zoom;
            var (step, count, shift) = Frame(plan, page);
            float s = zoom / 72;
            Assert.Equal((LayerStep.Keep, 41), (step, count));
            Assert.Equal(s, plan.Scale, 4);
            // scaled about the window's centre: the layer's origin goes where the centre's scaling takes it
            Assert.Equal(640 * (1 - s), shift.X, 2);
            Assert.Equal(360 * (1 - s), shift.Y, 2);
        }
        for (int f = 1; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
        Assert.Equal(1, plan.Scale);
        Assert.Equal((LayerStep.Keep, 41, Vector2.Zero), Frame(plan, page));

        // zoomed out so far that the scaled picture would leave the window's edges bare: drawn afresh at once
        page.Zoom = 40;
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
        page.Zoom = 38;
        Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal(38f / 40, plan.Scale, 4);

        // a zoom that comes with another change (a mark gone) is not a zoom: the layer is dropped
        page.Zoom = 45;
        page.Strokes.RemoveAt(10);
        Assert.Equal(LayerStep.None, Frame(plan, page).step);
        Assert.Equal(0, plan.Cached);
    }

    [Fact]
    public void The_last_marks_stay_above_the_layer_so_undoing_them_draws_nothing_again()
    {
        var plan = new LayerPlan { TopMarks = 2 };
        var page = new Page(40) { Marks = true };
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        // the sheet and the strokes but the last two (the last one with its drip)
        Assert.Equal(39, plan.Cached);
        var undone = new Stack<MeshBuffer>();
        for (int k = 0; k < 2; k++)
        {
            undone.Push(page.Strokes[^1]);
            page.Strokes.RemoveAt(page.Strokes.Count - 1);
            for (int f = 0; f <= LayerPlan.SettledFrames; f++) Assert.Equal((LayerStep.Keep, 39), (Frame(plan, page).step, plan.Cached));
        }
        // redo: the marks come back above the layer
        page.Strokes.Add(undone.Pop());
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Assert.Equal((LayerStep.Keep, 39), (Frame(plan, page).step, plan.Cached));
        page.Strokes.Add(undone.Pop());
        for (int f = 0; f < LayerPlan.SettledFrames; f++) Assert.Equal((LayerStep.Keep, 39), (Frame(plan, page).step, plan.Cached));
        // a new mark lets the one two below it into the layer
        page.Strokes.Add(Page.Stroke(grown: false));
        for (int f = 0; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal((LayerStep.Extend, 40, Vector2.Zero), Frame(plan, page));
        // undoing more than that reaches into the layer: it is drawn again without the mark
        for (int k = 0; k < 3; k++) page.Strokes.RemoveAt(page.Strokes.Count - 1);
        Assert.Equal((LayerStep.Remake, 37, Vector2.Zero), Frame(plan, page));
    }

    [Fact]
    public void A_page_that_opens_full_is_drawn_into_the_layer_in_its_first_frame_and_so_is_a_page_where_nothing_was_as_it_had_been()
    {
        var plan = new LayerPlan { DrawsNewPagesAtOnce = true };
        var page = new Page(40) { SheetZooms = true };
        Assert.Equal((LayerStep.Remake, 41, Vector2.Zero), Frame(plan, page));
        Assert.Equal((LayerStep.Keep, 41, Vector2.Zero), Frame(plan, page));
        // a zoom that comes with another change (a mark gone): nothing is as it was, so the page goes
        // into a layer afresh in that frame
        page.Zoom = 80;
        page.Strokes.RemoveAt(10);
        Assert.Equal((LayerStep.Remake, 40, Vector2.Zero), Frame(plan, page));
        Assert.Equal((LayerStep.Keep, 40, Vector2.Zero), Frame(plan, page));
        Assert.Equal(1, plan.Scale);
        page.Zoom = 85;
        Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        Assert.Equal(85f / 80, plan.Scale, 4);
        // a light page still has none
        var light = new LayerPlan { DrawsNewPagesAtOnce = true };
        for (int f = 0; f < 3; f++) Assert.Equal(LayerStep.None, Frame(light, new Page(LayerPlan.LayerVertices / 600 - 1)).step);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_page_that_opens_as_a_stored_picture_shows_it_then_draws_the_whole_layer_in_parts_and_a_pan_before_that_drops_it(bool pan)
    {
        // the last two marks stay above the layer: the stored picture shows the sheet and the 398 below them
        var page = new Page(400) { Marks = true };
        int asked = 0;
        var plan = new LayerPlan { DrawsNewPagesAtOnce = true, TopMarks = 2, Stored = (items, w, h, clear) => { asked++; return items.Length >= 399 ? 399 : 0; } };
        // the first frame: the stored picture is the layer, with no margin, and none of its marks is drawn
        Assert.Equal((LayerStep.Stored, 399, Vector2.Zero), Frame(plan, page));
        Assert.True(plan.Partial);
        Assert.Equal((0, W, H), (plan.Margin, plan.Width, plan.Height));
        Assert.False(plan.Whole);
        if (pan)
        {
            // it has no margins to move into: the page goes into a layer of its own, as one opened without a picture
            page.Pan = new Vector2(3, 0);
            Assert.Equal((LayerStep.Remake, 399, Vector2.Zero), Frame(plan, page));
            Assert.False(plan.Partial);
            Assert.Equal(LayerPlan.MarginFor(W, H), plan.Margin);
            return;
        }
        // a new mark on top stays above it, drawn as it comes, until the layer is whole
        page.Strokes.Add(Page.Stroke(grown: false));
        int parts = 0;
        for (int f = 0; f < 30 && !plan.NextDone; f++)
        {
            var (step, count, shift) = Frame(plan, page);
            Assert.Equal((LayerStep.Keep, 399, Vector2.Zero), (step, count, shift));
            if (plan.NextTo > plan.NextFrom) parts++;
        }
        Assert.True(plan.NextDone);
        Assert.True(parts > 1, "the full layer is drawn over several frames");
        Assert.False(plan.Partial);
        Assert.Equal(LayerPlan.MarginFor(W, H), plan.Margin);
        Assert.Equal(W + 2 * plan.Margin, plan.Width);
        // then the page goes on as any layer: the new mark joins it, and a whole layer can be kept
        for (int f = 0; f < 5; f++) Frame(plan, page);
        Assert.Equal(400, plan.Cached);
        Assert.True(plan.Whole);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_long_pan_draws_the_next_layer_a_part_a_frame_and_moves_over_to_it_before_the_margin_runs_out()
    {
        var plan = new LayerPlan();
        var page = new Page(400);
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        Assert.Equal(401, plan.Cached);
        int margin = LayerPlan.MarginFor(W, H), drawn = 0, swaps = 0;
        Vector2 began = default;
        for (int f = 1; f <= 30; f++)
        {
            page.Pan = new Vector2(25.25f * f, 0);
            var (step, count, shift) = Frame(plan, page);
            Assert.Equal((LayerStep.Keep, 401), (step, count));
            Assert.InRange(MathF.Abs(shift.X), 0, margin);
            if (plan.NextStarts)
            {
                // the frame that begins it only makes its picture; the parts come in the frames after
                Assert.Equal(plan.NextFrom, plan.NextTo);
                began = page.Pan;
            }
            if (plan.NextTo > plan.NextFrom)
            {
                // the parts follow one another, each moved back to where the page was when it began
                Assert.Equal(drawn, plan.NextFrom);
                drawn = plan.NextTo;
                Assert.Equal(began.X - page.Pan.X, plan.NextShift.X, 3);
                Assert.True(plan.NextTo - plan.NextFrom < 401, "the next layer is drawn over several frames");
            }
            if (plan.NextDone)
            {
                swaps++;
                Assert.Equal(401, drawn);
                drawn = 0;
                // from now on the layer is the one made where the page was when its first part was drawn
                Assert.Equal(MathF.Round(page.Pan.X - began.X), shift.X);
            }
        }
        Assert.True(swaps >= 2, $"{swaps} moves to a next layer over a pan of {25.25f * 30} pixels");
    }

    [Fact]
    public void A_large_layer_left_a_fraction_of_a_pixel_off_by_a_pan_is_drawn_again_in_parts_once_the_page_stands_still()
    {
        var plan = new LayerPlan();
        var page = new Page(400);
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        page.Pan = new Vector2(10.4f, -3.6f);
        Assert.Equal((LayerStep.Keep, 401, new Vector2(10, -4)), Frame(plan, page));
        for (int f = 1; f < LayerPlan.SettledFrames; f++) Assert.Equal(401, Frame(plan, page).count);
        int parts = 0;
        for (int f = 0; f < 20 && !plan.NextDone; f++)
        {
            var (step, count, _) = Frame(plan, page);
            Assert.Equal((LayerStep.Keep, 401), (step, count));
            Assert.Equal(Vector2.Zero, plan.NextShift);
            parts++;
        }
        Assert.True(plan.NextDone);
        Assert.True(parts > 1, "drawn over several frames");
        // from then on the layer is where the page is
        Assert.Equal((LayerStep.Keep, 401, Vector2.Zero), Frame(plan, page));
        Assert.Equal(0, plan.NextTo);
    }

    [Fact]
    public void A_large_layer_is_drawn_again_in_parts_at_the_zoom_it_comes_to_rest_at_the_scaled_picture_shown_meanwhile()
    {
        var plan = new LayerPlan();
        var page = new Page(400) { SheetZooms = true };
        for (int f = 0; f <= LayerPlan.SettledFrames; f++) Frame(plan, page);
        page.Zoom = 80;
        for (int f = 0; f < LayerPlan.SettledFrames; f++) Assert.Equal(LayerStep.Keep, Frame(plan, page).step);
        int parts = 0;
        while (!plan.NextDone && parts < 20)
        {
            var (step, count, _) = Frame(plan, page);
            Assert.Equal((LayerStep.Keep, 401), (step, count));
            if (!plan.NextDone) Assert.Equal(80f / 72, plan.Scale, 4);
            parts++;
        }
        Assert.True(plan.NextDone);
        Assert.True(parts > 1, "drawn over several frames");
        Assert.Equal(1, plan.Scale);
        Assert.Equal((LayerStep.Keep, 401, Vector2.Zero), Frame(plan, page));
        Assert.Equal(1, plan.Scale);
    }
}
