using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>Every scene builder under its scene name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(EngineHost host)
    {
        host.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        host.Scenes.Register(PianoScene.Name, PianoScene.Build);
    }
}
