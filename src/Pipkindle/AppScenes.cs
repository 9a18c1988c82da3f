using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle;

/// <summary>The game's scenes, plus the frame-time and sound check scenes that only the app itself offers.</summary>
static class AppScenes
{
    public const string ParentAreaCheck = "ParentAreaCheck";
    public const string VictoryCheck = "VictoryCheck";

    public static void Install(EngineHost host)
    {
        GameApp.Install(host);
        if (!host.Scenes.Exists(RenderTestScene.BenchName)) host.Scenes.Register(RenderTestScene.BenchName, RenderTestScene.BuildBench);
        if (!host.Scenes.Exists(RenderTestScene.AudioName)) host.Scenes.Register(RenderTestScene.AudioName, RenderTestScene.BuildAudio);
        // the menu with the parent area open, for screenshots of it (the command line is a grown-up's)
        if (!host.Scenes.Exists(ParentAreaCheck)) host.Scenes.Register(ParentAreaCheck, h => { MenuScene.Build(h); h.CreateObject("Open").Add<OpenParentArea>(); });
        // the puzzle page of the command line's puzzle, left for the victory scene once its board is laid
        // out, as a finished puzzle leaves it (without the star: nothing was solved), to time that change
        if (!host.Scenes.Exists(VictoryCheck)) host.Scenes.Register(VictoryCheck, h =>
        {
            if (Tessellon.Config.sharedConfig.GameMode == GameMode.CakeMode) CakePageScene.Build(h);
            else GamePageScene.Build(h);
            h.CreateObject("Finish").Add<LeaveForVictory>();
        });
    }

    /// <summary>What to say about a scene name that is not there: every name there is, in order.</summary>
    public static string NoScene(EngineHost host, string name)
        => $"there is no scene '{name}'; the scenes are: {string.Join(", ", host.Scenes.Names.Order(StringComparer.Ordinal))}";
}

/// <summary>Opens the parent area once the scene has loaded (a screen asked for while loading belongs to the scene before).</summary>
sealed class OpenParentArea : Behaviour
{
    public override void Start() => Pipkindle.Game.Shell.ParentArea.Show(Host);
}

/// <summary>Goes to the victory scene a while after the page opened (its board is built at 0.1 s, the tray at 0.2 s).</summary>
sealed class LeaveForVictory : Behaviour
{
    public override void Start() => StartRoutine(Leave());

    System.Collections.IEnumerator Leave()
    {
        yield return new WaitForSeconds(2f);
        Scenes.Load(VectoryScene.Name);
    }
}
