using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle;

/// <summary>The game's scenes, plus the frame-time and sound check scenes that only the app itself offers.</summary>
static class AppScenes
{
    public static void Install(EngineHost host)
    {
        GameApp.Install(host);
        if (!host.Scenes.Exists(RenderTestScene.BenchName)) host.Scenes.Register(RenderTestScene.BenchName, RenderTestScene.BuildBench);
        if (!host.Scenes.Exists(RenderTestScene.AudioName)) host.Scenes.Register(RenderTestScene.AudioName, RenderTestScene.BuildAudio);
    }
}
