using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Bench;

/// <summary>
/// The cost of one more point on a long stroke: the last curves are fitted and sampled again, the new
/// samples handed to the line renderer, and its mesh built again from there for the frame's drawing.
/// It should not grow with the stroke's length.
/// </summary>
[MemoryDiagnoser]
public class DrawingBenchmarks
{
    HeadlessHost _host = null!;
    Line _line = null!;

    const int Invocations = 64;

    [Params(2000, 50000)]
    public int Points;

    readonly DrawContext _ctx = new() { List = new DrawList(), ToScreen = Affine2.Identity };

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Scenes.Register("ink", h =>
        {
            var o = h.CreateObject("Line0");
            o.Add<LineRenderer>(l => l.NumCapVertices = 8);
            _line = o.Add<Line>();
        });
        _host.Start("ink");
        _host.Step();
    }

    /// <summary>A wavy scribble of stored points, 0.06 apart, drawn point by point.</summary>
    [IterationSetup]
    public void NewStroke()
    {
        _line.points.Clear();
        _line.BezierInterpolate();
        for (_next = 0; _next < Points; _next++) _line.AddPoint(Wave(_next));
        Frame();
    }

    int Frame()
    {
        _ctx.List.Clear();
        _line.lineRenderer!.Emit(_ctx);
        return _ctx.List[0].Mesh!.Count;
    }

    static Vec3 Wave(int i) => new(-8 + (i % 250) * 0.06f, MathF.Sin(i * 0.15f) * 1.5f + (i / 250) * 0.5f, 0);

    int _next;

    [Benchmark(Description = "add a point (fit, sample, positions)")]
    [InvocationCount(Invocations)]
    public int AddPoint()
    {
        _line.AddPoint(Wave(_next++));
        return _line.lineRenderer!.PositionCount;
    }

    [Benchmark(Description = "add a point and update the mesh the frame draws")]
    [InvocationCount(Invocations)]
    public int AddPointAndMesh()
    {
        _line.AddPoint(Wave(_next++));
        return Frame();
    }

    /// <summary>The same point with the whole stroke fitted and sampled afresh, as before the samples were kept.</summary>
    [Benchmark(Description = "add a point, whole stroke sampled afresh")]
    [InvocationCount(Invocations)]
    public int AddPointWhole()
    {
        _line.points.Add(Wave(_next++));
        var path = new BezierPath();
        path.Interpolate(_line.points, 0.3f);
        var samples = new List<Vec3>();
        path.AppendDrawingPoints(samples);
        _line.lineRenderer!.SetPositions(samples);
        return samples.Count;
    }
}
