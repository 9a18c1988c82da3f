using Glyphwander;
using Pipkindle.Engine;
using Xunit.Abstractions;

namespace Pipkindle.Game.Tests.Letters;

/// <summary>
/// The tracker against every letter of the alphabet: a child tracing each stroke along its guide
/// with a wobbly hand finishes every letter; colouring the box in, circling and sweeping straight
/// lines across the board finish none. Presses are fed as the scene feeds them: a point every
/// 0.02 of the box, as a finger moves.
/// </summary>
public class TracingRulesTests(ITestOutputHelper output)
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    const int Seeds = 20;
    static readonly Dictionary<char, LetterGuide> Guides = Alphabet.ToDictionary(c => c,
        c => LetterGuide.Parse(File.ReadAllText(Path.Combine(GameHost.RepoAssets, LetterGuide.FileOf(c))), c));

    /// <summary>Feeds presses (each a polyline in box units) until the letter is done; true if it was.</summary>
    static bool Finishes(LetterGuide guide, IEnumerable<IReadOnlyList<Vec2>> presses)
    {
        var t = new StrokeTracker(guide, StrokeTracker.DefaultTolerance);
        foreach (var press in presses)
        {
            t.Press(press[0]);
            for (int i = 1; i < press.Count; i++)
            {
                var a = press[i - 1]; var b = press[i];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vec2.Distance(a, b) / 0.02f));
                for (int k = 1; k <= steps; k++) t.Move(Vec2.Lerp(a, b, (float)k / steps));
            }
            t.Lift(press[^1]);
            if (t.IsDone) return true;
        }
        return t.IsDone;
    }

    /// <summary>A stroke's centre line with a smooth wobble of at most 0.06 on each axis.</summary>
    static List<Vec2> Wobbly(GuideStroke s, Random rng)
    {
        var pts = new List<Vec2>();
        double p1 = rng.NextDouble() * 7, p2 = rng.NextDouble() * 7, p3 = rng.NextDouble() * 7, p4 = rng.NextDouble() * 7;
        float walked = 0;
        for (int i = 0; i < s.Path.Count; i++)
        {
            if (i > 0) walked += Vec2.Distance(s.Path[i - 1], s.Path[i]);
            float w = walked;
            var off = new Vec2((float)(0.04 * Math.Sin(w / 0.09 + p1) + 0.02 * Math.Sin(w / 0.035 + p2)),
                               (float)(0.04 * Math.Sin(w / 0.08 + p3) + 0.02 * Math.Sin(w / 0.03 + p4)));
            pts.Add(s.Path[i] + off);
        }
        return pts;
    }

    // ----- what a child does that is not tracing -----

    /// <summary>Colouring the box in: one press sweeping to and fro, row after row, down and back up (or across, column by column).</summary>
    static List<Vec2> ZigZag(float spacing, bool across)
    {
        var pts = new List<Vec2>();
        var rows = new List<float>();
        for (float v = 1f; v >= -1e-4f; v -= spacing) rows.Add(v);
        rows.AddRange(Enumerable.Reverse(rows).Skip(1));
        for (int i = 0; i < rows.Count; i++)
        {
            float a = i % 2 == 0 ? 0 : 1, b = 1 - a;
            pts.Add(across ? new Vec2(rows[i], a) : new Vec2(a, rows[i]));
            pts.Add(across ? new Vec2(rows[i], b) : new Vec2(b, rows[i]));
        }
        return pts;
    }

    static List<Vec2> Circle(Vec2 c, float r, int turns, bool clockwise, float startDeg)
    {
        var pts = new List<Vec2>();
        int n = 48 * turns;
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + (clockwise ? -1 : 1) * 360f * i / 48) * MathF.PI / 180;
            pts.Add(c + new Vec2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    /// <summary>Loops marching across the box, row by row: the scribble of a child who "draws circles".</summary>
    static List<Vec2> Loops(float r, bool clockwise)
    {
        var pts = new List<Vec2>();
        for (float y = 0.9f; y >= 0.1f; y -= 0.2f)
            for (int i = 0; i <= 40; i++)
            {
                float t = i / 40f, a = (clockwise ? -1 : 1) * t * 6 * MathF.PI;
                pts.Add(new Vec2(0.1f + 0.8f * t + r * MathF.Cos(a), y + r * MathF.Sin(a)));
            }
        return pts;
    }

    /// <summary>Straight lines from one edge of the board to the other (the board reaches well beyond the letter's box).</summary>
    static IEnumerable<(string name, List<Vec2> line)> Lines()
    {
        for (float v = 0.1f; v < 0.95f; v += 0.05f)
        {
            yield return ($"across at {v:0.00}", new List<Vec2> { new(-0.6f, v), new(1.6f, v) });
            yield return ($"back across at {v:0.00}", new List<Vec2> { new(1.6f, v), new(-0.6f, v) });
            yield return ($"down at {v:0.00}", new List<Vec2> { new(v, 1.3f), new(v, -0.3f) });
            yield return ($"up at {v:0.00}", new List<Vec2> { new(v, -0.3f), new(v, 1.3f) });
        }
        foreach (var (a, b) in new[] { (new Vec2(-0.3f, 1.3f), new Vec2(1.3f, -0.3f)), (new Vec2(-0.3f, -0.3f), new Vec2(1.3f, 1.3f)) })
        {
            yield return ("diagonal", new List<Vec2> { a, b });
            yield return ("diagonal back", new List<Vec2> { b, a });
        }
    }

    static IEnumerable<(string kind, string name, List<Vec2> press)> NotTracing()
    {
        foreach (var sp in new[] { 0.04f, 0.07f, 0.1f, 0.15f })
            foreach (var across in new[] { false, true })
                yield return ("zig-zag", $"{(across ? "columns" : "rows")} {sp}", ZigZag(sp, across));
        foreach (var r in new[] { 0.15f, 0.25f, 0.35f, 0.45f })
            foreach (var cw in new[] { false, true })
                foreach (var start in new[] { 90f, 180f })
                    yield return ("circles", $"r {r} {(cw ? "cw" : "ccw")} from {start}", Circle(new Vec2(0.5f, 0.5f), r, 3, cw, start));
        foreach (var r in new[] { 0.06f, 0.1f, 0.15f })
            foreach (var cw in new[] { false, true })
                yield return ("circles", $"loops r {r} {(cw ? "cw" : "ccw")}", Loops(r, cw));
        foreach (var (name, line) in Lines()) yield return ("lines", name, line);
        // one press down and up the board, again and again, moving along
        foreach (var step in new[] { 0.1f, 0.2f })
        {
            var pts = new List<Vec2>();
            for (float x = 0.1f, k = 0; x <= 0.9f; x += step, k++) { pts.Add(new Vec2(x, k % 2 == 0 ? 1.1f : 0.1f)); pts.Add(new Vec2(x + step / 2, k % 2 == 0 ? 0.1f : 1.1f)); }
            yield return ("zig-zag", $"down and up, {step} apart", pts);
        }
    }

    [Fact]
    public void Tracing_each_stroke_with_a_wobble_finishes_every_letter()
    {
        var failed = new List<string>();
        foreach (var c in Alphabet)
            for (int seed = 0; seed < Seeds; seed++)
            {
                var rng = new Random(seed * 100 + c);
                var guide = Guides[c];
                if (!Finishes(guide, guide.Strokes.Select(s => (IReadOnlyList<Vec2>)Wobbly(s, rng)).ToList())) failed.Add($"{c} (seed {seed})");
            }
        output.WriteLine($"52 letters x {Seeds} wobbly tracings: {52 * Seeds - failed.Count} finished");
        Assert.Empty(failed);
    }

    [Fact]
    public void Colouring_in_circling_and_straight_lines_finish_no_letter()
    {
        var finished = new List<string>();
        var table = new Dictionary<string, (int tried, int done)>();
        void Count(string kind, string what, bool done)
        {
            var (tried, d) = table.GetValueOrDefault(kind);
            table[kind] = (tried + 1, d + (done ? 1 : 0));
            if (done) finished.Add(what);
        }
        foreach (var (kind, name, press) in NotTracing())
            foreach (var c in Alphabet)
            {
                // the same scribble again and again, once more than the letter has strokes
                var guide = Guides[c];
                var again = Enumerable.Repeat((IReadOnlyList<Vec2>)press, guide.Strokes.Count + 1).ToList();
                Count(kind, $"{c} by {kind} {name}", Finishes(guide, again));
                // the first stroke traced properly, then the scribble for the rest (a neat small
                // circle starting on a short last stroke, such as the bar of a t, is a fair trace of
                // it within the tolerance, so the circles here are the big ones)
                if (guide.Strokes.Count > 1 && !name.StartsWith("r 0.15") && !name.StartsWith("r 0.25"))
                    Count(kind + " after a traced first stroke", $"{c} by its first stroke and {kind} {name}", Finishes(guide, again.Prepend(guide.Strokes[0].Path)));
            }
        foreach (var (kind, (tried, done)) in table) output.WriteLine($"{kind}: {tried} letter-and-scribble pairs, {done} letters finished");
        Assert.Empty(finished);
    }
}
