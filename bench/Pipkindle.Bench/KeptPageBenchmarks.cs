using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Pipkindle.Game;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Bench;

/// <summary>
/// The kept page of a full afternoon (1,000 strokes of about 200 points): the snapshot the main thread
/// takes from the drawing page, and what the background write does with it (the JSON alone, and the
/// atomic write to disk with its flush), and reading the page back.
/// </summary>
[MemoryDiagnoser]
public class KeptPageBenchmarks
{
    [Params(1000)]
    public int Strokes;

    HeadlessHost _host = null!;
    FreeDrawAutosave _autosave = null!;
    KeptPage _page = null!;
    byte[] _bytes = null!;
    string _data = null!;
    string _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        _page = new KeptPage();
        for (int s = 0; s < Strokes; s++)
        {
            var points = new float[400];
            for (int i = 0; i < 200; i++) { points[2 * i] = -6 + i * 0.06f; points[2 * i + 1] = -3 + (s % 60) * 0.1f + 0.3f * MathF.Sin(i * 0.2f); }
            _page.Marks.Add(new KeptStroke
            {
                Order = s + 1, Points = points, StartWidth = 0.066f, EndWidth = 0.066f, Caps = 8,
                Colors = new[] { new ColorKey(Rgba.FromHex("#1E6FD9"), 0), new ColorKey(Rgba.FromHex("#1E6FD9"), 1) },
            });
        }
        _bytes = KeptPageFormat.Write(_page);
        _data = Path.Combine(Path.GetTempPath(), "pipkindle-bench-" + Guid.NewGuid().ToString("N"));
        _file = Path.Combine(_data, FreeDrawAutosave.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllBytes(_file, _bytes);

        _host = new HeadlessHost(assetsRoot: RepoAssets(), dataDir: _data);
        GameApp.Install(_host);
        _host.Start(FreeDrawScene.Name);
        _host.Step(3);
        _autosave = _host.FindObjectOfType<FreeDrawAutosave>()!;
        Console.WriteLine($"// kept page of {Strokes} strokes: {_bytes.Length / 1024.0 / 1024.0:0.00} MB");
    }

    [GlobalCleanup]
    public void Cleanup() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pipkindle.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Benchmark(Description = "snapshot of the drawing page (main thread)")]
    public int Snapshot() => _autosave.Snapshot(finishedOnly: true).Marks.Count;

    [Benchmark(Description = "page to JSON (background)")]
    public int Write() => KeptPageFormat.Write(_page).Length;

    [Benchmark(Description = "page written atomically, flushed to disk (background)")]
    public void Save() => KeptPageFile.Save(_file, _page);

    [Benchmark(Description = "page read and checked")]
    public int Read() => KeptPageFormat.Read(_bytes).Page!.Marks.Count;
}
