/*
 * Tests the geometry of a stroke: which points a Line keeps, how BezierPath smooths them, and how
 * PaintLine drips run down from it. NewStroke starts a small scene that holds one Line, and the
 * tests then feed it through AddPoint and read the positions from its LineRenderer. The sampling
 * tests use BezierPath directly and need no host. Random points come from fixed seeds, so a
 * failure repeats on the next run.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>Strokes on their own, without a drawing page around them (as the letter tracing uses them).</summary>
public class StrokeTests
{
    static (HeadlessHost host, Line line) NewStroke(bool useBezier = true, bool drips = false)
    {
        var host = new HeadlessHost();
        // Assigned inside the scene callback, which runs when the host builds the scene, so it is
        // set by the time the tuple is returned.
        Line line = null!;
        host.Scenes.Register("ink", h =>
        {
            var drip = h.CreateTemplate("PaintLine");
            drip.Add<LineRenderer>();
            drip.Add<PaintLine>();
            var o = h.CreateObject("Line0");
            o.Add<LineRenderer>();
            line = o.Add<Line>(l => { l.useBezier = useBezier; l.createPaintLines = drips; l.paintLinePrefab = drip; });
        });
        host.Start("ink");
        host.Step();
        return (host, line);
    }

    static Vec3 P(float x, float y) => new(x, y, 0);

    /// <summary>
    /// A piece of length 1 gets its midpoint, so 0 and 1 become 0, 0.5 and 1. The piece of 0.05 is
    /// too short and is shown with its two ends alone.
    /// </summary>
    public static TheoryData<float[], float[]> Shown => new()
    {
        // stored points (x along a line) -> positions shown on the renderer
        { new[] { 0f, 1f }, new[] { 0f, 0.5f, 1f } },
        { new[] { 0f, 0.05f }, new[] { 0f, 0.05f } },
        { new[] { 0f, 1f, 2f }, new[] { 0f, 0.5f, 1f, 1.5f, 2f } },
    };

    [Theory, MemberData(nameof(Shown))]
    public void Straight_strokes_are_shown_as_their_points_and_the_midpoints_of_long_pieces(float[] stored, float[] shown)
    {
        var (_, line) = NewStroke();
        foreach (var x in stored) line.AddPoint(P(x, 0));
        var positions = line.lineRenderer!.Positions;
        Assert.Equal(shown.Length, positions.Count);
        for (int i = 0; i < shown.Length; i++)
        {
            Assert.Equal(shown[i], positions[i].x, 4);
            Assert.Equal(0, positions[i].y, 4);
        }
    }

    [Theory]
    [InlineData(0f, 10, 2)]      // a pointer that does not move: the first two, then nothing
    [InlineData(0.04f, 11, 6)]   // 0.04 a frame: the first two, then every second position (0.08 apart)
    [InlineData(0.1f, 5, 5)]     // beyond the spacing: every position
    public void Points_closer_than_the_spacing_to_the_last_kept_point_are_refused(float step, int frames, int kept)
    {
        var (_, line) = NewStroke();
        // For a step of 0.04 the kept positions are 0, 0.04, 0.12, 0.20, 0.28 and 0.36. The second
        // point is taken although it is close; after that 0.08 is refused for being only 0.04 from
        // the last kept one, and 0.40 is refused at the end.
        for (int i = 0; i < frames; i++) line.AddPoint(P(i * step, 0));
        Assert.Equal(kept, line.GetPointsCount());
    }

    [Fact]
    public void Without_smoothing_the_renderer_shows_the_stored_points()
    {
        var (_, line) = NewStroke(useBezier: false);
        var pts = new[] { P(0, 0), P(1, 1), P(2, 0) };
        foreach (var p in pts) line.AddPoint(p);
        Assert.Equal(pts, line.lineRenderer!.Positions);
    }

    [Fact]
    public void A_curved_stroke_passes_through_its_points_and_bends_smoothly_between_them()
    {
        var (_, line) = NewStroke();
        var pts = new[] { P(0, 0), P(1, 1), P(2, 0), P(3, 1) };
        foreach (var p in pts) line.AddPoint(p);
        var shown = line.lineRenderer!.Positions;
        // Compared within a small distance, because the curve's points are computed and need not
        // match to the last bit.
        foreach (var p in pts) Assert.Contains(shown, s => (s - p).Length < 1e-4f);
        Assert.True(shown.Count > 10);
        // no corner: successive directions turn by less than 40 degrees
        for (int i = 1; i + 1 < shown.Count; i++)
        {
            // Both directions have length 1, so their dot product is the cosine of the turn. The
            // cosine of 40 degrees is about 0.766, which puts the limit of 0.76 just past it.
            var d0 = (shown[i] - shown[i - 1]).Normalized; var d1 = (shown[i + 1] - shown[i]).Normalized;
            Assert.True(Vec2.Dot(d0.XY, d1.XY) > 0.76f, $"corner at {shown[i]}");
        }
    }

    /// <summary>
    /// Repeated points and points 0.001 apart are thinned down to a single curve between the two
    /// ends, while 0, 1 and 2 are far enough apart to give two.
    /// </summary>
    public static TheoryData<float[], int> Short => new()
    {
        // x of the source points (y 0) -> curves fitted
        { new float[0], 0 },
        { new[] { 1f }, 0 },
        { new[] { 0f, 1f }, 1 },
        { new[] { 2f, 2f }, 1 },
        { new[] { 2f, 2f, 2f }, 1 },
        { new[] { 0f, 0.001f, 0.002f, 0.003f }, 1 },
        { new[] { 0f, 1f, 2f }, 2 },
    };

    [Theory, MemberData(nameof(Short))]
    public void Sampling_takes_any_number_of_points_and_repeated_ones(float[] xs, int curves)
    {
        var path = new BezierPath();
        path.Interpolate(new List<Vec3> { P(5, 5), P(6, 6), P(7, 5) }, 0.3f); // stale curves must go
        path.SamplePoints(xs.Select(x => P(x, 0)).ToList(), 0.01f, 0.25f, 0.3f);
        // For no points or one, the test asks only that SamplePoints returns without throwing.
        if (xs.Length < 2) return; // nothing to thin: nothing happens
        Assert.Equal(curves, path.curveCount);
        var drawn = new List<Vec3>();
        path.AppendDrawingPoints(drawn);
        // Repeated points give pieces of length zero, where a division by the length would produce
        // NaN or infinity.
        Assert.All(drawn, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y)));
        // Thinning may drop points in between, but the first and the last must be drawn exactly
        // where they were given.
        Assert.Contains(P(xs[^1], 0), drawn);
        Assert.Contains(P(xs[0], 0), drawn);
    }

    [Fact]
    public void The_in_order_sampling_gives_exactly_the_points_of_the_inserting_one()
    {
        var rng = new Random(7);
        var pts = Enumerable.Range(0, 300).Select(i => P(i * 0.07f, (float)rng.NextDouble() * 0.4f)).ToList();
        var path = new BezierPath();
        path.Interpolate(pts, 0.3f);
        var appended = new List<Vec3>();
        path.AppendDrawingPoints(appended);
        // Compared without a tolerance: both ways of sampling have to give the same values in the
        // same order.
        Assert.Equal(path.GetDrawingPoints2(), appended);
    }

    [Fact]
    public void A_growing_stroke_shows_at_every_point_exactly_what_fitting_it_whole_shows()
    {
        var (_, line) = NewStroke();
        var rng = new Random(11);
        var p = P(0, 0);
        for (int i = 0; i < 120; i++)
        {
            // Each step goes from -0.1 to 0.2 in x and from -0.15 to 0.15 in y, so the stroke also
            // turns back, and some points may be too close to be kept.
            p += P((float)rng.NextDouble() * 0.3f - 0.1f, (float)rng.NextDouble() * 0.3f - 0.15f);
            line.AddPoint(p);
            // The last stored point is taken out and another one added, so the display has to
            // follow a changed list and not just one that grows.
            if (i == 60) { line.points.RemoveAt(line.points.Count - 1); line.AddPoint(p + P(0.2f, 0.2f)); }
            var whole = new BezierPath();
            whole.Interpolate(line.points, 0.3f);
            // The comparison fits line.points and not the points passed in, since refused ones are
            // not stored. With fewer than two stored points the renderer must show nothing.
            Assert.Equal(line.points.Count < 2 ? new List<Vec3>() : whole.GetDrawingPoints2(), line.lineRenderer!.Positions.ToList());
        }
    }

    [Fact]
    public void Paint_drips_come_at_most_every_0_15_s_and_slide_down_narrowing()
    {
        var (host, line) = NewStroke(drips: true);
        line.SetWidth(0.4f, 0.4f);
        for (int frame = 0; frame < 60; frame++)
        {
            line.AddPoint(P(frame * 0.1f, 0));
            host.Step();
        }
        var drips = line.Obj.Children.Select(c => c.GetComponent<PaintLine>()!).ToList();
        Assert.InRange(drips.Count, 5, 6);
        host.StepSeconds(3);
        foreach (var d in drips)
        {
            var lr = d.GetLineRenderer()!;
            // Point 0 is the top of the drip and point 1 its tip. The tip must have sunk by more
            // than 0.19 at an unchanged x, with the lower end narrower than the upper.
            Assert.True(lr.GetPosition(1).y < lr.GetPosition(0).y - 0.19f);
            Assert.Equal(lr.GetPosition(0).x, lr.GetPosition(1).x, 4);
            Assert.True(lr.EndWidth < lr.StartWidth);
        }
    }

    [Fact]
    public void Paint_drips_come_to_rest_where_they_are_kept_and_then_stay_as_they_are()
    {
        var (host, line) = NewStroke(drips: true);
        line.SetWidth(0.4f, 0.4f);
        for (int frame = 0; frame < 60; frame++)
        {
            line.AddPoint(P(frame * 0.1f, 0));
            host.Step();
        }
        host.StepSeconds(120); // the slowest drip eases for more than a minute
        foreach (var d in line.Obj.Children.Select(c => c.GetComponent<PaintLine>()!))
        {
            var lr = d.GetLineRenderer()!;
            Assert.False(d.isLerping);
            // Exact equality, so the easing must finish on its target and not just come near it.
            Assert.Equal(d.targetPoint, lr.GetPosition(1));
            Assert.Equal(d.targetWidth, lr.EndWidth);
            int version = lr.Mesh.Version;
            host.Step(5);
            // An unchanged mesh version over five more frames shows that a resting drip no longer
            // touches its renderer.
            Assert.Equal(version, lr.Mesh.Version);
        }
    }
}

