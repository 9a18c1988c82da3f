/*
 * Builds one large page of random curved strokes in memory, then times saving and reading it
 * separately. Setup also encodes the page once, so the read benchmark parses bytes already in
 * memory and touches no disk, while the save benchmark encodes afresh and writes to the same path
 * in a temporary folder that Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Bench;

/// <summary>A full kept page (1,000 strokes of 200 points, a fifth with three drips): written to disk and read back.</summary>
[MemoryDiagnoser]
public class KeptPageBenchmarks
{
    KeptPage _page = null!;
    string _dir = null!, _path = null!;
    byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _page = new KeptPage();
        var rnd = new System.Random(7);
        for (int k = 0; k < 1000; k++)
        {
            // Holds x and y in turn: point i sits at 2 * i and 2 * i + 1, so 200 points need 400
            // floats.
            var pts = new float[400];
            float x = rnd.NextSingle() * 9 - 6, y = rnd.NextSingle() * 5 - 4, a = 0;
            for (int i = 0; i < 200; i++)
            {
                a += MathF.Sin(i * 0.09f) * 0.12f;
                x += 0.04f * MathF.Cos(a); y += 0.04f * MathF.Sin(a);
                pts[2 * i] = x; pts[2 * i + 1] = y;
            }
            var c = new Rgba(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle(), 1);
            // By now x and y hold the stroke's last point, so the drips of strokes 0, 5, 10 and so
            // on all start at its end and run 0.8 down.
            _page.Marks.Add(new KeptStroke
            {
                Order = k + 1, Points = pts, StartWidth = 0.132f, EndWidth = 0.132f, Caps = 8,
                Colors = new[] { new ColorKey(c, 0), new ColorKey(c, 1) },
                Drips = k % 5 == 0 ? Enumerable.Range(0, 3).Select(j => new KeptDrip(new Vec2(x, y), new Vec2(x, y - 0.8f), 0.08f, 0.03f, 6)).ToArray() : Array.Empty<KeptDrip>(),
            });
        }
        _dir = Directory.CreateTempSubdirectory("kept-bench").FullName;
        _path = Path.Combine(_dir, "current.json");
        _bytes = KeptPageFormat.Write(_page);
        Console.WriteLine($"// a page of 1,000 strokes is {_bytes.Length / 1024} KB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Description = "save a page of 1,000 strokes (encode and write atomically)")]
    public void Save() => KeptPageFile.Save(_path, _page);

    [Benchmark(Description = "read a page of 1,000 strokes")]
    public int Read() => KeptPageFormat.Read(_bytes).Page!.Marks.Count;
}
