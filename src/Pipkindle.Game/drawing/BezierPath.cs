using Pipkindle.Engine;

/// <summary>
/// A chain of cubic Bezier curves through a list of points (curve i runs from point i to point i + 1)
/// and its adaptive sampling: a curve piece is split until it is nearly straight or short.
/// </summary>
public class BezierPath
{
    public const int SEGMENTS_PER_CURVE = 10;
    public const float MINIMUM_SQR_DISTANCE = 0.01f;
    public const float DIVISION_THRESHOLD = -0.99f;

    public List<Vec3> controlPoints = new();
    public int curveCount;

    public void SetControlPoints(List<Vec3> newControlPoints)
    {
        controlPoints = new List<Vec3>(newControlPoints);
        curveCount = (controlPoints.Count - 1) / 3;
    }

    public List<Vec3> GetControlPoints() => controlPoints;

    /// <summary>Fits curves through the points; scale sets how far the inner control points reach.</summary>
    public void Interpolate(List<Vec3> segmentPoints, float scale) => Interpolate(segmentPoints, scale, 0);

    /// <summary>
    /// The same fit, when the first <paramref name="unchanged"/> points are those of the last fit (with
    /// the same scale): a point's control points depend on its neighbours only, so those of the points
    /// before the last unchanged one are kept and the rest fitted again.
    /// </summary>
    public void Interpolate(List<Vec3> segmentPoints, float scale, int unchanged)
    {
        int n = segmentPoints.Count;
        // point 0 has two control points, inner point i three (from 3i - 1), the last two; the points
        // before the last unchanged one keep theirs (the last fit had one point more than those at least)
        int keep = unchanged >= 3 && unchanged <= n && controlPoints.Count >= 3 * unchanged - 2 ? unchanged - 1 : 0;
        if (keep == 0) controlPoints.Clear();
        else controlPoints.RemoveRange(3 * keep - 1, controlPoints.Count - (3 * keep - 1));
        if (n < 2) { curveCount = 0; return; }
        if (controlPoints.Capacity < 3 * n) controlPoints.Capacity = Math.Max(3 * n, controlPoints.Capacity * 2);
        for (int i = keep; i < n; i++)
        {
            var p = segmentPoints[i];
            if (i == 0)
            {
                controlPoints.Add(p);
                controlPoints.Add(p + scale * (segmentPoints[1] - p));
            }
            else if (i == n - 1)
            {
                controlPoints.Add(p - scale * (p - segmentPoints[i - 1]));
                controlPoints.Add(p);
            }
            else
            {
                var prev = segmentPoints[i - 1];
                var next = segmentPoints[i + 1];
                var tangent = (next - prev).Normalized;
                controlPoints.Add(p - scale * (p - prev).Length * tangent);
                controlPoints.Add(p);
                controlPoints.Add(p + scale * (next - p).Length * tangent);
            }
        }
        curveCount = (controlPoints.Count - 1) / 3;
    }

    /// <summary>Thins a point list (neither too close to the last kept point nor to the next) and fits curves to the rest.</summary>
    public void SamplePoints(List<Vec3> sourcePoints, float minSqrDistance, float maxSqrDistance, float scale)
    {
        if (sourcePoints.Count < 2) return;
        var stack = new Stack<Vec3>();
        stack.Push(sourcePoints[0]);
        var candidate = sourcePoints[1];
        for (int i = 2; i < sourcePoints.Count; i++)
        {
            var p = sourcePoints[i];
            if ((candidate - p).SqrLength > minSqrDistance && (stack.Peek() - p).SqrLength > maxSqrDistance)
                stack.Push(candidate);
            candidate = p;
        }
        // two points, or every later one on or near the first: the curve joins the first and the last,
        // listed from the top as below
        if (stack.Count < 2) { stack.Push(candidate); Interpolate(new List<Vec3>(stack), scale); return; }
        var p1 = stack.Pop();
        var p0 = stack.Peek();
        var tangent = (p0 - candidate).Normalized;
        float d2 = (candidate - p1).Length;
        float d1 = (p1 - p0).Length;
        p1 += tangent * ((d1 - d2) / 2);
        stack.Push(p1);
        stack.Push(candidate);
        Interpolate(new List<Vec3>(stack), scale);
    }

    public Vec3 CalculateBezierPoint(int curveIndex, float t)
    {
        int i = curveIndex * 3;
        return CalculateBezierPoint(t, controlPoints[i], controlPoints[i + 1], controlPoints[i + 2], controlPoints[i + 3]);
    }

    /// <summary>Fixed-step sampling: ten steps per curve.</summary>
    public List<Vec3> GetDrawingPoints0()
    {
        var pts = new List<Vec3>();
        for (int c = 0; c < curveCount; c++)
        {
            if (c == 0) pts.Add(CalculateBezierPoint(c, 0));
            for (int k = 1; k <= SEGMENTS_PER_CURVE; k++) pts.Add(CalculateBezierPoint(c, k / (float)SEGMENTS_PER_CURVE));
        }
        return pts;
    }

    /// <summary>The same as GetDrawingPoints0, walking the control points in steps of three.</summary>
    public List<Vec3> GetDrawingPoints1()
    {
        var pts = new List<Vec3>();
        for (int i = 0; i + 3 < controlPoints.Count; i += 3)
        {
            var (p0, p1, p2, p3) = (controlPoints[i], controlPoints[i + 1], controlPoints[i + 2], controlPoints[i + 3]);
            if (i == 0) pts.Add(CalculateBezierPoint(0, p0, p1, p2, p3));
            for (int k = 1; k <= SEGMENTS_PER_CURVE; k++) pts.Add(CalculateBezierPoint(k / (float)SEGMENTS_PER_CURVE, p0, p1, p2, p3));
        }
        return pts;
    }

    /// <summary>Adaptive sampling of every curve, joined end to end.</summary>
    public List<Vec3> GetDrawingPoints2()
    {
        var pts = new List<Vec3>();
        for (int c = 0; c < curveCount; c++)
        {
            var curve = FindDrawingPoints(c);
            if (c != 0) curve.RemoveAt(0);
            pts.AddRange(curve);
        }
        return pts;
    }

    /// <summary>
    /// The same points as GetDrawingPoints2, appended to a list the caller keeps: each piece's ends are
    /// handed down instead of evaluated again, and points are appended in order instead of inserted.
    /// </summary>
    public void AppendDrawingPoints(List<Vec3> output) => AppendDrawingPoints(output, 0, null);

    /// <summary>
    /// Appends the points of the curves from firstCurve on (the first curve's start point only when
    /// firstCurve is 0), noting in curveStarts where each curve's points begin in output.
    /// </summary>
    public void AppendDrawingPoints(List<Vec3> output, int firstCurve, List<int>? curveStarts)
    {
        for (int c = firstCurve; c < curveCount; c++)
        {
            curveStarts?.Add(output.Count);
            int i = c * 3;
            Vec3 p0 = controlPoints[i], p1 = controlPoints[i + 1], p2 = controlPoints[i + 2], p3 = controlPoints[i + 3];
            var start = CalculateBezierPoint(0, p0, p1, p2, p3);
            var end = CalculateBezierPoint(1, p0, p1, p2, p3);
            if (c == 0) output.Add(start);
            AppendPiece(p0, p1, p2, p3, 0, 1, start, end, output);
            output.Add(end);
        }
    }

    void AppendPiece(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t0, float t1, Vec3 left, Vec3 right, List<Vec3> output)
    {
        if ((left - right).SqrLength < MINIMUM_SQR_DISTANCE) return;
        float tMid = (t0 + t1) * 0.5f;
        var mid = CalculateBezierPoint(tMid, p0, p1, p2, p3);
        var leftDirection = (left - mid).Normalized;
        var rightDirection = (right - mid).Normalized;
        float dot = leftDirection.x * rightDirection.x + leftDirection.y * rightDirection.y + leftDirection.z * rightDirection.z;
        if (dot > DIVISION_THRESHOLD || MathF.Abs(tMid - 0.5f) < 0.0001f)
        {
            AppendPiece(p0, p1, p2, p3, t0, tMid, left, mid, output);
            output.Add(mid);
            AppendPiece(p0, p1, p2, p3, tMid, t1, mid, right, output);
        }
    }

    public List<Vec3> FindDrawingPoints(int curveIndex)
    {
        var list = new List<Vec3> { CalculateBezierPoint(curveIndex, 0), CalculateBezierPoint(curveIndex, 1) };
        FindDrawingPoints(curveIndex, 0, 1, list, 1);
        return list;
    }

    /// <summary>Splits the piece [t0, t1] while it bends; returns how many points it inserted.</summary>
    public int FindDrawingPoints(int curveIndex, float t0, float t1, List<Vec3> pointList, int insertionIndex)
    {
        var left = CalculateBezierPoint(curveIndex, t0);
        var right = CalculateBezierPoint(curveIndex, t1);
        if ((left - right).SqrLength < MINIMUM_SQR_DISTANCE) return 0;
        float tMid = (t0 + t1) * 0.5f;
        var mid = CalculateBezierPoint(curveIndex, tMid);
        var leftDirection = (left - mid).Normalized;
        var rightDirection = (right - mid).Normalized;
        float dot = leftDirection.x * rightDirection.x + leftDirection.y * rightDirection.y + leftDirection.z * rightDirection.z;
        if (dot > DIVISION_THRESHOLD || MathF.Abs(tMid - 0.5f) < 0.0001f)
        {
            int added = FindDrawingPoints(curveIndex, t0, tMid, pointList, insertionIndex);
            pointList.Insert(insertionIndex + added, mid);
            added++;
            added += FindDrawingPoints(curveIndex, tMid, t1, pointList, insertionIndex + added);
            return added;
        }
        return 0;
    }

    public Vec3 CalculateBezierPoint(float t, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3)
    {
        float u = 1 - t;
        float tt = t * t, uu = u * u;
        float uuu = uu * u, ttt = tt * t;
        return uuu * p0 + 3 * uu * t * p1 + 3 * u * tt * p2 + ttt * p3;
    }
}
