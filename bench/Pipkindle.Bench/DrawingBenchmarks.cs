using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Bench;

/// <summary>
/// The cost of one more point on a long stroke: every stored point re-fits and re-samples the whole
/// stroke and hands all positions to the line renderer; the mesh is then built for the frame's drawing.
/// </summary>
[MemoryDiagnoser]
public class DrawingBenchmarks
{
    HeadlessHost _host = null!;
    Line _line = null!;
    Vec3 _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Scenes.Register("ink", h =>
        {
            var o = h.CreateObject("Line0");
            o.Add<LineRenderer>(l => l.NumCapVertices = 8);
            _line = o.Add<Line>(l => l.useBezier = false);
        });
        _host.Start("ink");
        _host.Step();
        // a wavy scribble of 2,000 stored points, 0.06 apart
        for (int i = 0; i < 2000; i++) _line.AddPoint(Wave(i));
        _line.useBezier = true;
        _next = Wave(2000);
    }

    static Vec3 Wave(int i) => new(-8 + (i % 400) * 0.04f, MathF.Sin(i * 0.15f) * 1.5f + (i / 400) * 0.5f, 0);

    /// <summary>Takes the last point off again so every run adds the 2,001st point.</summary>
    void AddOne()
    {
        _line.points.RemoveAt(_line.points.Count - 1);
        _line.AddPoint(_next);
    }

    [Benchmark(Description = "add a point to a 2000-point stroke (fit, sample, positions)")]
    public int AddPoint()
    {
        AddOne();
        return _line.lineRenderer!.PositionCount;
    }

    [Benchmark(Description = "add a point to a 2000-point stroke and build its mesh")]
    public int AddPointAndMesh()
    {
        AddOne();
        return _line.lineRenderer!.Mesh.Count;
    }
}
