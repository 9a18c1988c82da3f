using Pipkindle.Engine;
using Pipkindle.Game;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>The drawing page on a fresh headless launch, with helpers that draw through the mouse or fingers.</summary>
public sealed class DrawingPage
{
    public HeadlessHost Host { get; }
    public ScriptedInput Script => Host.Script;

    public DrawingPage(string? assetsRoot = null, int width = 1920, int height = 1080, bool mobile = false, string? dataDir = null)
    {
        Host = GameHost.Create(assetsRoot, dataDir, width: width, height: height);
        Script.Mobile = mobile;
        Host.Start(FreeDrawScene.Name);
        Host.Step(3);
    }

    public FreeDrawGameManager Manager => Host.FindObjectOfType<FreeDrawGameManager>()!;
    public FreeDrawUIEvents Events => Host.FindObjectOfType<FreeDrawUIEvents>()!;
    public DrawHistory History => Host.FindObjectOfType<DrawHistory>()!;
    public DrawingContents Contents => Host.FindObjectOfType<DrawingContents>()!;
    public Camera Camera => Host.Find("DrawCamera")!.GetComponent<Camera>()!;
    public FreeDrawTool Tool(string name) => Host.Find(name)!.GetComponent<FreeDrawTool>()!;
    public SceneObject Object(string name) => Host.Find(name)!;

    public Vec2 Screen(float x, float y) => Host.ToScreen(new Vec3(x, y));

    /// <summary>Chooses a tool as its button's click would.</summary>
    public void Choose(string tool) { Host.TapObject(Object(tool)); Host.Step(); }

    /// <summary>A mouse stroke through world points: hover, press, one frame per point, release.</summary>
    public void MouseStroke(params Vec2[] world)
    {
        Script.MoveMouse(Screen(world[0].x, world[0].y));
        Host.Step();
        Script.MouseDown();
        Host.Step();
        for (int i = 1; i < world.Length; i++)
        {
            Script.MoveMouse(Screen(world[i].x, world[i].y));
            Host.Step();
        }
        Script.MouseUp();
        Host.Step(2);
    }

    public void MouseTap(float x, float y) => MouseStroke(new Vec2(x, y));

    /// <summary>A small assets folder with the colour and stamp pictures (plain 8x8 squares).</summary>
    public static string ArtFixture(TempDir dir)
    {
        var folder = System.IO.Path.Combine(dir.Path, "ui", "draw");
        Directory.CreateDirectory(folder);
        for (int i = 1; i <= 12; i++)
            foreach (var name in new[] { "color" + i, "stamp" + i })
            {
                var t = new Texture2D(8, 8);
                t.Fill(new Rgba32((byte)(i * 20), (byte)(name[0] == 'c' ? 200 : 40), 90));
                File.WriteAllBytes(System.IO.Path.Combine(folder, name + ".png"), t.EncodePng());
            }
        return dir.Path;
    }

    /// <summary>Leaves for a stand-in menu and comes back, as a child would.</summary>
    public void LeaveAndComeBack()
    {
        if (!Host.Scenes.Exists("menu")) Host.Scenes.Register("menu", h => h.CreateObject("menu"));
        Host.TapObject(Object("LeaveButton"));
        Host.Step(3);
        Host.Start(FreeDrawScene.Name);
        Host.Step(3);
    }

    /// <summary>The file of the first page kept in a data folder.</summary>
    public static string FirstPageFile(string dataDir) => System.IO.Path.Combine(dataDir, DrawingPageStore.PagesFolder, DrawingPageStore.IdOf(1) + ".json");

    /// <summary>Live strokes on the page, in creation order.</summary>
    public List<SceneObject> Strokes() => Host.World.OrderedObjects.Where(o => o.Name.StartsWith("Line") && o.GetComponent<LineRenderer>() != null).ToList();
    public List<SceneObject> Stamps() => Contents.Obj.Children.Where(c => c.Name == "Stamp" && !c.IsDestroyed).ToList();
}
