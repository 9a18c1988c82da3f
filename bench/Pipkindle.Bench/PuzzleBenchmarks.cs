using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Bench;

/// <summary>
/// The classic cut of a 16-piece 512x512 jigsaw (piece boxes, hint picture, piece textures; no
/// uploads) and one frame of the game page while a piece is dragged.
/// </summary>
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    Texture2D _mask = null!, _pic = null!;
    HeadlessHost _page = null!;
    string _assets = null!;
    int _frame;

    /// <summary>A 4x4 jigsaw: square cells with a round tab on every inner edge, pointing either way.</summary>
    public static Texture2D JigsawMask(int seed = 5)
    {
        var rng = new Random(seed);
        const int cell = 128, n = 4;
        // tab direction of the edge right of (c, r) and above (c, r): +1 into the next cell, −1 back
        var right = new int[n, n]; var up = new int[n, n];
        for (int c = 0; c < n; c++)
            for (int r = 0; r < n; r++) { right[c, r] = rng.Next(2) * 2 - 1; up[c, r] = rng.Next(2) * 2 - 1; }
        var pal = ClassicCutter.Palette;
        var t = new Texture2D(512, 512);
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                int c = x / cell, r = y / cell;
                int oc = c, or = r;
                float px = x + 0.5f, py = y + 0.5f;
                // a tab is a circle of radius 22 whose centre sits 14 px inside the cell it pokes into
                bool In(float cx, float cy) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= 22 * 22;
                float mid(int k) => k * cell + cell / 2f;
                if (c < n - 1 && right[c, r] < 0 && In((c + 1) * cell - 14, mid(r))) oc = c + 1;
                else if (c > 0 && right[c - 1, r] > 0 && In(c * cell + 14, mid(r))) oc = c - 1;
                else if (r < n - 1 && up[c, r] < 0 && In(mid(c), (r + 1) * cell - 14)) or = r + 1;
                else if (r > 0 && up[c, r - 1] > 0 && In(mid(c), r * cell + 14)) or = r - 1;
                t.SetPixel32(x, y, pal[or * n + oc].ToRgba32());
            }
        return t;
    }

    public static Texture2D Picture()
    {
        var t = new Texture2D(512, 512);
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                t.SetPixel32(x, y, new Rgba32((byte)(x / 2), (byte)(y / 2), (byte)((x * y) >> 8)));
        return t;
    }

    [GlobalSetup]
    public void Setup()
    {
        _mask = JigsawMask();
        _pic = Picture();

        _assets = Path.Combine(Path.GetTempPath(), "pipkindle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_assets, "picture"));
        File.WriteAllBytes(Path.Combine(_assets, "picture", "pic.png"), _pic.EncodePng());
        File.WriteAllBytes(Path.Combine(_assets, "picture", "Jigsaw.png"), _mask.EncodePng());
        var level = new JsonObject { ["Name"] = "Bench", ["Pic"] = "picture/pic", ["Mask"] = "picture/Jigsaw" };
        File.WriteAllText(Path.Combine(_assets, "catalogue.json"),
            new JsonObject { ["ClassicAlbums"] = new JsonArray(new JsonObject { ["Levels"] = new JsonArray(level) }) }.ToJsonString());

        _page = new HeadlessHost(1920, 1080, _assets);
        GameApp.Install(_page);
        GameApp.ApplyStartOptions("Classic", 1, 1);
        _page.Start("GamePage");
        _page.StepSeconds(0.5f);
        var part = PuzzleModule.Instance!.Parts[0];
        var b = part.Bounds;
        _page.Script.TouchDown(0, _page.ToScreen(new Vec3(b.x + b.width / 2, b.y + b.height / 2)));
        _page.Step(30);
        if (!PuzzleModule.Instance.isDraging) throw new InvalidOperationException("the piece was not picked up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    [Benchmark(Description = "classic cut, 16 pieces, 512x512")]
    public ClassicCut Cut() => ClassicCutter.Cut(_mask, _pic, 16);

    [Benchmark(Description = "game page frame while a piece is dragged")]
    public void DragFrame()
    {
        _frame++;
        _page.Script.TouchMove(0, new Vec2(900 + (_frame & 63) * 4, 500 + (_frame & 31) * 3));
        _page.Step();
    }
}
