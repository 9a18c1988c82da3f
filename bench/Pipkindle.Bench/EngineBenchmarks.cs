/*
 * Times three engine costs, each on a headless host of its own, so the objects of one scene add
 * nothing to another's figure. Setup registers and starts the three scenes and steps them a few
 * frames before anything is measured. The benchmarks then step the frame and draw hosts again,
 * while the point query only asks the physics of a host that has already been stepped.
 */
using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;

namespace Pipkindle.Bench;

/// <summary>Frame, point query and draw list costs of the engine core.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    HeadlessHost _frameHost = null!;
    HeadlessHost _queryHost = null!;
    HeadlessHost _drawHost = null!;
    Vec2[] _points = null!;
    int _pi;

    sealed class Spinner : Behaviour
    {
        float _a;
        public override void Update() { _a += Time.DeltaTime * 30; Obj.LocalEulerAngles = new Vec3(0, 0, _a); }
    }

    [GlobalSetup]
    public void Setup()
    {
        var tex = new Texture2D(32, 32); tex.Fill(new Rgba32(200, 100, 50)); tex.Apply();
        var sprite = Sprite.FromTexture(tex);

        // 2,000 objects, 500 behaviours
        _frameHost = new HeadlessHost();
        _frameHost.Scenes.Register("bench", h =>
        {
            h.CreateObject("cam").Add<Camera>(c => c.OrthographicSize = 540);
            for (int g = 0; g < 500; g++)
            {
                // Lays the groups out in rows of 40, evaluated left to right: g = 41 gives x = 1 *
                // 40 - 800 = -760 and y = 1 * 40 - 400 = -360.
                var root = h.CreateObject("group" + g).At(g % 40 * 40 - 800, g / 40 * 40 - 400);
                root.Add<Spinner>();
                for (int k = 0; k < 3; k++) h.CreateObject("child" + k, root).At(k * 5, 0);
            }
        });
        _frameHost.Start("bench");
        _frameHost.Step(10);

        // 200 colliders
        _queryHost = new HeadlessHost();
        _queryHost.Scenes.Register("q", h =>
        {
            h.CreateObject("cam").Add<Camera>(c => c.OrthographicSize = 540);
            for (int i = 0; i < 200; i++)
            {
                var o = h.CreateObject("c" + i).At(i % 20 * 90 - 900, i / 20 * 90 - 450).Rotated(i * 7);
                if (i % 2 == 0) o.Add<BoxCollider2D>(b => b.Size = new Vec2(80, 60));
                else o.Add<PolygonCollider2D>(p => p.SetPath(new Vec2(-40, -40), new Vec2(40, -40), new Vec2(0, 40)));
            }
        });
        _queryHost.Start("q");
        _queryHost.Step(2);
        // The fixed seed gives each run the same query points, so results can be compared.
        var rng = new Random(3);
        _points = Enumerable.Range(0, 256).Select(_ => new Vec2(rng.Next(-960, 960), rng.Next(-540, 540))).ToArray();

        // 1,000 renderers
        _drawHost = new HeadlessHost();
        _drawHost.Scenes.Register("d", h =>
        {
            h.CreateObject("cam").Add<Camera>(c => c.OrthographicSize = 540);
            for (int i = 0; i < 1000; i++)
                h.CreateObject("s" + i).At(i % 50 * 38 - 950, i / 50 * 50 - 500).Scaled(40)
                    .Add<SpriteRenderer>(s => { s.Sprite = sprite; s.SortingOrder = i % 7; });
        });
        _drawHost.Start("d");
        _drawHost.Step(2);
    }

    [Benchmark(Description = "headless frame, 2000 objects, 500 behaviours")]
    public void Frame() => _frameHost.Step();

    /// <summary>
    /// The mask wraps the index over the 256 points, so 256 reads entry 0 again; it stays in range
    /// even after the counter overflows to negative. The array length must remain a power of two,
    /// with the mask one less.
    /// </summary>
    [Benchmark(Description = "point query among 200 colliders")]
    public Collider2D? PointQuery() => _queryHost.Physics.OverlapPoint(_points[_pi++ & 255]);

    /// <summary>
    /// The time covers a whole frame step, not just the filling of the list.
    /// </summary>
    [Benchmark(Description = "draw list for 1000 sprite renderers")]
    public int DrawList() { _drawHost.Step(); return _drawHost.DrawList.Count; }
}
