using Pipkindle.Engine;

namespace Glyphwander;

public enum TraceResult { Nothing, Advanced, StrokeDone, LetterDone, Strayed }

/// <summary>
/// Follows the ink over a letter's strokes in writing order. A checkpoint of the current stroke counts
/// when a piece of ink passes within the tolerance of it, the checkpoints before it already counted,
/// and the ink moves the stroke's way there (less than a right angle off), so tracing a stroke
/// backwards or tracing a later stroke first counts nothing. The ink must also keep to a corridor
/// around the stroke (<see cref="Corridor"/> either side of its centre line): a press whose ink runs
/// outside it for more than <see cref="StrayAllowance"/> at a stretch cancels the stroke in progress
/// and counts nothing more until the finger lifts, so scribbling, colouring the box in or sweeping
/// lines across it never finishes a letter. Progress is kept when the finger lifts, so a small hand
/// may pause and carry on.
/// </summary>
public sealed class StrokeTracker
{
    public LetterGuide Guide { get; }
    /// <summary>Distance in box units within which ink reaches a checkpoint.</summary>
    public float Tolerance { get; }
    /// <summary>Index of the stroke being traced; equals the stroke count once the letter is done.</summary>
    public int CurrentStroke { get; private set; }
    /// <summary>Checkpoints of the current stroke reached so far.</summary>
    public int Reached { get; private set; }
    public bool IsDone => CurrentStroke >= Guide.Strokes.Count;
    /// <summary>How near ink must pass a checkpoint, in box units: a wobbly hand's reach, not a scribble's.</summary>
    public const float DefaultTolerance = 0.085f;
    /// <summary>How far from a stroke's centre line ink may go, in box units.</summary>
    public const float Corridor = 0.12f;
    /// <summary>How much ink in a row may run outside the corridor before the stroke is cancelled.</summary>
    public const float StrayAllowance = 0.1f;
    /// <summary>The pieces of ink shorter than this are not fed: tiny wobbles carry no direction.</summary>
    public const float MinStep = 0.012f;
    bool _spoiled;
    float _outside;
    Vec2 _last;

    /// <summary>Whether this press strayed: it counts nothing more until the next one.</summary>
    public bool PressSpoiled => _spoiled;

    public StrokeTracker(LetterGuide guide, float tolerance)
    {
        Guide = guide;
        Tolerance = tolerance;
    }

    /// <summary>A press begins at a point of the box.</summary>
    public TraceResult Press(Vec2 at)
    {
        _spoiled = false;
        _outside = 0;
        _last = at;
        return Feed(at, at);
    }

    /// <summary>The pressed pointer is now at a point of the box; pieces shorter than <see cref="MinStep"/> wait.</summary>
    public TraceResult Move(Vec2 to)
    {
        if (Vec2.Distance(to, _last) < MinStep) return TraceResult.Nothing;
        var from = _last;
        _last = to;
        return Feed(from, to);
    }

    /// <summary>The press ends where the pointer is now: a dot is finished by a press that lifts on it without having strayed.</summary>
    public TraceResult Lift(Vec2 at)
    {
        if (IsDone || _spoiled || !IsDot(Guide.Strokes[CurrentStroke])) return TraceResult.Nothing;
        // the last piece still counts towards straying
        if (Move(at) == TraceResult.Strayed) return TraceResult.Strayed;
        if (Vec2.Distance(at, Guide.Strokes[CurrentStroke].Start) > Tolerance) return TraceResult.Nothing;
        CurrentStroke++;
        Reached = 0;
        return IsDone ? TraceResult.LetterDone : TraceResult.StrokeDone;
    }

    /// <summary>A stroke too short to have a direction: a dot, as on i and j.</summary>
    public static bool IsDot(GuideStroke s) => s.Length < 0.05f;

    /// <summary>Where the ink of this press was last fed.</summary>
    public Vec2 LastPoint => _last;

    /// <summary>Offers a piece of ink from one point to the next (the same point twice where a press begins).</summary>
    public TraceResult Feed(Vec2 from, Vec2 to)
    {
        if (IsDone || _spoiled) return TraceResult.Nothing;
        var stroke = Guide.Strokes[CurrentStroke];
        if (DistanceToPath(stroke.Path, to, Window(stroke)) > Corridor)
        {
            _outside += Vec2.Distance(from, to);
            if (_outside > StrayAllowance)
            {
                _spoiled = true;
                Reached = 0;
                return TraceResult.Strayed;
            }
        }
        else _outside = 0;
        var move = to - from;
        bool moved = move.SqrLength > 1e-10f;
        // a dot is tapped, not brushed past: it counts where a press lifts (see Lift)
        if (IsDot(stroke)) return TraceResult.Nothing;
        var dir = move.Normalized;
        bool advanced = false;
        while (Reached < stroke.Checkpoints.Count)
        {
            if (DistanceToSegment(stroke.Checkpoints[Reached], from, to) > Tolerance) break;
            var want = stroke.Directions[Reached];
            if (moved && want != Vec2.Zero && Vec2.Dot(dir, want) < 0) break;
            Reached++;
            advanced = true;
        }
        if (Reached < stroke.Checkpoints.Count) return advanced ? TraceResult.Advanced : TraceResult.Nothing;
        CurrentStroke++;
        Reached = 0;
        _outside = 0;
        return IsDone ? TraceResult.LetterDone : TraceResult.StrokeDone;
    }

    /// <summary>
    /// The part of the stroke the ink should be near now, as a range of distances along it: a little
    /// behind the last checkpoint reached and a stretch ahead of it. Elsewhere on the same stroke is
    /// still off the track (circling a loop-shaped stroke while its first part is due strays).
    /// </summary>
    (float from, float to) Window(GuideStroke stroke)
    {
        int n = stroke.Checkpoints.Count;
        float at = Reached == 0 ? 0 : stroke.Length * (Reached - 1) / (n - 1);
        return (at - Behind, at + Ahead);
    }

    /// <summary>How much of the stroke behind and ahead of the last checkpoint reached the corridor covers.</summary>
    public const float Behind = 0.1f, Ahead = 0.25f;

    /// <summary>Distance from a point to the part of a polyline between two distances along it.</summary>
    public static float DistanceToPath(IReadOnlyList<Vec2> path, Vec2 p, (float from, float to) span)
    {
        if (path.Count == 1) return Vec2.Distance(p, path[0]);
        float best = float.MaxValue, walked = 0;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            float len = Vec2.Distance(a, b), s0 = walked, s1 = walked + len;
            walked = s1;
            if (s1 < span.from || s0 > span.to) continue;
            if (len > 1e-9f && (s0 < span.from || s1 > span.to))
            {
                // only the part of this piece inside the span
                var ca = Vec2.Lerp(a, b, Math.Clamp((span.from - s0) / len, 0, 1));
                var cb = Vec2.Lerp(a, b, Math.Clamp((span.to - s0) / len, 0, 1));
                a = ca; b = cb;
            }
            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }
        return best;
    }

    public static float DistanceToSegment(Vec2 p, Vec2 a, Vec2 b)
    {
        var ab = b - a;
        float len2 = ab.SqrLength;
        if (len2 < 1e-12f) return Vec2.Distance(p, a);
        float t = Math.Clamp(Vec2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vec2.Distance(p, a + ab * t);
    }
}
