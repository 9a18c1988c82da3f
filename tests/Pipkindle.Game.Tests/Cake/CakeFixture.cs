using System.Text.Json;
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Cake;

/// <summary>
/// A small cake album of its own in a temporary assets folder: album 8 with two levels sharing one
/// board of four decorations ("part01AA", "part02AA" interchangeable; then "part01BB", "part01CC"),
/// tiny pictures for the cakes, creams and bags, and the sounds the page plays.
/// </summary>
public sealed class CakeFixture : IDisposable
{
    public const int PartHeight = 160;
    public const int CakeWidth = 100;
    public const int BagWidth = 60;
    readonly TempDir _dir = new();
    public string Root => _dir.Path;
    public HeadlessHost Host { get; private set; } = null!;

    public static readonly (string name, float x, float y)[] Parts =
    {
        ("part01AA", -100, 100), ("part02AA", 100, 100), ("part01BB", 0, -150), ("part01CC", 150, -200),
    };

    public (string name, float x, float y)[] Layout { get; }

    public CakeFixture(bool board = true, bool pictures = true, bool album = true, (string name, float x, float y)[]? parts = null)
    {
        Layout = parts ?? Parts;
        if (pictures)
        {
            for (int k = 1; k <= 3; k++)
            {
                Png($"picture/Select{k}", CakeWidth, 60);
                Png($"picture/cream{k}", 10, 10);
                Png($"ui/cake/creamBag{k}", BagWidth, 80);
            }
        }
        Png("boards/p", 80, PartHeight);
        if (board) File.WriteAllText(Path.Combine(Root, "boards", "cake.json"), BoardJson());
        var albums = Enumerable.Range(0, album ? 8 : 3).Select(i => new
        {
            Levels = i == 7
                ? new object[] { new { Name = "Fixture Cake", Pic = "", PrefabWithParts = "boards/cake" }, new { Name = "Fixture Cake 2", Pic = "", PrefabWithParts = "boards/cake" } }
                : Array.Empty<object>(),
        });
        File.WriteAllText(Path.Combine(Root, "catalogue.json"), JsonSerializer.Serialize(new { ColorBlockAlbums = albums, ClassicAlbums = Array.Empty<object>() }));
        Directory.CreateDirectory(Path.Combine(Root, "sound"));
        foreach (var s in new[] { "sound/select", "sound/win", "sound/poppingBubble", "sound/backgroundMusic", "playJigsaw" })
            File.Copy(Path.Combine(GameHost.RepoAssets, s + ".ogg"), Path.Combine(Root, s + ".ogg"));
    }

    string BoardJson() => JsonSerializer.Serialize(new
    {
        name = "cake",
        components = new[] { new { type = "SceneBlocks" } },
        children = Layout.Select(p => new
        {
            name = p.name,
            position = new[] { p.x, p.y, 0 },
            scale = new[] { 100f, 100f, 1f },
            components = new object[]
            {
                new { type = "SpriteRenderer", sprite = "boards/p", sortingOrder = 40 },
                new { type = "BoxCollider2D", size = new[] { 0.2f, 0.4f } },
            },
        }),
    });

    void Png(string path, int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Rgba32(200, 120, 160));
        var f = Path.Combine(Root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, t.EncodePng());
    }

    /// <summary>A fresh launch that opens the cake page at a level, with sound on; "Menu" and "Vectory" are stand-ins.</summary>
    public HeadlessHost Open(int level = 1, int width = 1920, int height = 1080, string? dataDir = null)
    {
        Host = GameHost.Create(assetsRoot: Root, dataDir: dataDir, width: width, height: height);
        Host.Settings.SetInt("MUSIC", 1);
        Host.Scenes.Register("Menu", _ => { });
        Host.Scenes.Register("Vectory", _ => { });
        Tessellon.Config.sharedConfig.CurrentLevel = level;
        Host.Start("CakePage");
        Host.Step(2);
        return Host;
    }

    public CakePage Page => CakePage.instance!;
    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// <summary>Taps a cake, waits for the creams, taps a cream and waits until the first block lies in the tray.</summary>
    public SceneBlocks PlayToPuzzle(int cake = 1, int cream = 1)
    {
        Host.TapObject(Obj("Select" + cake));
        Assert.True(Host.StepUntil(() => Page.Phase == CakePhase.ChooseCream, 600));
        Host.TapObject(Obj("BigSoother" + cream));
        Assert.True(Host.StepUntil(() => SceneBlocks.Instance != null && SceneBlocks.Instance.TrayPositions.Count > 0, 600));
        Host.Step();
        return SceneBlocks.Instance!;
    }

    public SceneObject Part(string name) => SceneBlocks.Instance!.PartRenderers.First(r => r.Obj.Name == name).Obj;
    public Vec3 Solved(string name) => SceneBlocks.Instance!.SolvedPositions[Array.FindIndex(Layout, p => p.name == name)];

    /// <summary>Drags a part from where it lies so that it is let go at a world point (the part trails the finger by 250 pixels).</summary>
    public void DropAt(SceneObject part, Vec3 world)
    {
        var from = Host.ToScreen(part.Position);
        var to = Host.ToScreen(world) + new Vec2(250, 0);
        Host.Drag(from, to, 8);
        Host.Step();
    }

    /// <summary>Places every part on its own place, waiting out each tray slide.</summary>
    public void PlaceAll()
    {
        foreach (var (name, _, _) in Layout)
        {
            DropAt(Part(name), Solved(name));
            if (!SceneBlocks.Instance!.IsComplete) Host.StepSeconds(0.6f);
        }
        Assert.True(SceneBlocks.Instance!.IsComplete);
    }

    public void Dispose() => _dir.Dispose();
}
