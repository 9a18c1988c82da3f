using Pipkindle.Engine;

namespace Glyphwander;

public enum TraceResult { Nothing, Advanced, StrokeDone, LetterDone }

/// <summary>
/// Follows the ink over a letter's strokes in writing order. A checkpoint of the current stroke counts
/// when a piece of ink passes within the tolerance of it, the checkpoints before it already counted,
/// and the ink moves the stroke's way there (less than a right angle off), so tracing a stroke
/// backwards or tracing a later stroke first counts nothing. Ink that strays is simply not counted;
/// progress is kept when the finger lifts, so a small hand may pause and carry on.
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

    public StrokeTracker(LetterGuide guide, float tolerance)
    {
        Guide = guide;
        Tolerance = tolerance;
    }

    /// <summary>Offers a piece of ink from one point to the next (the same point twice where a press begins).</summary>
    public TraceResult Feed(Vec2 from, Vec2 to)
    {
        if (IsDone) return TraceResult.Nothing;
        var stroke = Guide.Strokes[CurrentStroke];
        var move = to - from;
        bool moved = move.SqrLength > 1e-10f;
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
        return IsDone ? TraceResult.LetterDone : TraceResult.StrokeDone;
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
