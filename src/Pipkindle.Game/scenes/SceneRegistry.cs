using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>Every scene builder under its scene name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(EngineHost host)
    {
        host.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        host.Scenes.Register(GamePageScene.Name, GamePageScene.Build);
        host.Scenes.Register(VectoryScene.Name, VectoryScene.Build);
    }
}
