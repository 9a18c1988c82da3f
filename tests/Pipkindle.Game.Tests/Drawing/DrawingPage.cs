using Pipkindle.Engine;
using Pipkindle.Game;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>The drawing page on a fresh headless launch, with helpers that draw through the mouse or fingers.</summary>
public sealed class DrawingPage
{
    public HeadlessHost Host { get; }
    public ScriptedInput Script => Host.Script;

    public DrawingPage(string? assetsRoot = null, int width = 1920, int height = 1080, bool mobile = false)
    {
        Host = GameHost.Create(assetsRoot, width: width, height: height);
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

    /// <summary>Live strokes on the page, in creation order.</summary>
    public List<SceneObject> Strokes() => Host.World.OrderedObjects.Where(o => o.Name.StartsWith("Line") && o.GetComponent<LineRenderer>() != null).ToList();
    public List<SceneObject> Stamps() => Contents.Obj.Children.Where(c => c.Name == "Stamp" && !c.IsDestroyed).ToList();
}
