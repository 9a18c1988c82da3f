using System.Text;
using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Pipkindle.Game;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Bench;

/// <summary>
/// The drawing gallery with 240 kept pages: opening it (its first frame, the pictures made in
/// background work as in the window) must fit in one frame; a page's thumbnail drawn from its file
/// (a page of 6 strokes and 2 stamps, and a full one of 1,000 strokes of 200 points) is background work.
/// </summary>
[MemoryDiagnoser]
public class GalleryBenchmarks
{
    string _data = null!;
    HeadlessHost _host = null!;
    DrawingGallery _gallery = null!;
    byte[] _small = null!, _full = null!;

    static string Page(int strokes, int points, int seed)
    {
        var r = new Random(seed);
        var sb = new StringBuilder("{\"version\":1,\"marks\":[");
        for (int s = 0; s < strokes; s++)
        {
            if (s > 0) sb.Append(',');
            float cx = r.NextSingle() * 9 - 5, cy = r.NextSingle() * 6 - 3.5f;
            sb.Append($"{{\"kind\":\"stroke\",\"order\":{s + 1},\"positions\":[");
            for (int i = 0; i < points; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(FormattableString.Invariant($"{cx + MathF.Cos(i * 0.05f) * 1.5f:0.###},{cy + MathF.Sin(i * 0.05f):0.###}"));
            }
            sb.Append("],\"startWidth\":0.13,\"endWidth\":0.13,\"caps\":8,\"tile\":false,\"colors\":[{\"t\":0,\"color\":\"#1E6FD9FF\"}],\"drips\":[]}");
        }
        sb.Append($",{{\"kind\":\"stamp\",\"order\":{strokes + 1},\"picture\":\"ui/draw/stamp3\",\"at\":[1,1],\"rotation\":5,\"scale\":1,\"color\":\"#FFFFFFFF\"}}");
        return sb.Append("]}").ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "pipkindle-bench-" + Guid.NewGuid().ToString("N"));
        var store = new DrawingPageStore(_data, new Log { ToStderr = false });
        Directory.CreateDirectory(store.Folder);
        // written as the drawing page writes them (the current version)
        _small = KeptPageFormat.Write(KeptPageFormat.Read(Encoding.UTF8.GetBytes(Page(6, 60, 1))).Page!);
        _full = KeptPageFormat.Write(KeptPageFormat.Read(Encoding.UTF8.GetBytes(Page(1000, 200, 2))).Page!);
        for (int n = 1; n <= 240; n++) File.WriteAllText(store.PageFor(n).FilePath, Page(6, 60, n));
        _host = new HeadlessHost(1920, 1080, AssetFolder.Locate(), _data);
        GameApp.Install(_host);
        _host.Start(FreeDrawScene.Name);
        _host.Step(3);
        _host.Background.Inline = false; // as in the window
        _gallery = _host.FindObjectOfType<DrawingGallery>()!;
        // the pictures in view made once, as after the first visit
        _gallery.Show();
        for (int i = 0; i < 600 && _gallery.Thumbnails.Waiting > 0; i++) { Thread.Sleep(5); _host.Step(); }
        _gallery.Hide();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "open the gallery of 240 pages: the button's frame")]
    public int OpenGallery()
    {
        _gallery.Show();
        _host.Step();
        int n = _gallery.PagesInView().Count;
        _gallery.Hide();
        _host.Step();
        return n;
    }

    [Benchmark(Description = "thumbnail of a page of 6 strokes (read and draw)")]
    public int SmallThumbnail() => Thumbnail(_small);

    [Benchmark(Description = "thumbnail of a page of 1,000 strokes of 200 points (read and draw)")]
    public int FullThumbnail() => Thumbnail(_full);

    static int Thumbnail(byte[] file) => PageSketch.Render(KeptPageFormat.Read(file).Page!, PageThumbnails.Width, PageThumbnails.Height, _ => null).Width;
}
