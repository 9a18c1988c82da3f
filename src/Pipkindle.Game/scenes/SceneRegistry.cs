/*
 * Gives the engine host the builder for each scene, keyed by the name constant of the class that
 * builds it, so that loading a scene by that constant finds its builder. The desktop shell is
 * installed part-way through, and two listeners are hooked to the host's news of which scene is
 * expected next.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game;

/// <summary>Every scene builder under its scene name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(EngineHost host)
    {
        host.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        host.Scenes.Register(GamePageScene.Name, GamePageScene.Build);
        host.Scenes.Register(VectoryScene.Name, VectoryScene.Build);
        Shell.DesktopShell.Install(host);
        host.Scenes.Register(LogoScene.Name, LogoScene.Build);
        host.Scenes.Register(MenuScene.Name, MenuScene.Build);
        host.Scenes.Register(MenuScene.HubName, MenuScene.BuildHub);
        host.Scenes.Register(ThemeSelectScenes.ColorBlockName, ThemeSelectScenes.BuildColorBlock);
        host.Scenes.Register(ThemeSelectScenes.ClassicName, ThemeSelectScenes.BuildClassic);
        host.Scenes.Register(LevelSelectScene.Name, LevelSelectScene.Build);
        host.Scenes.Register(SelectAlbumScenes.GridName, SelectAlbumScenes.BuildGrid);
        host.Scenes.Register(SelectAlbumScenes.ButtonsName, SelectAlbumScenes.BuildButtons);
        host.Scenes.Register(CakePageScene.Name, CakePageScene.Build);
        host.Scenes.Register(GlyphwanderScene.Name, GlyphwanderScene.Build);
        host.Scenes.Register(FreeDrawScene.Name, FreeDrawScene.Build);
        // This and the next subscription add to Expected rather than replace it, so a second call
        // of RegisterAll would run both twice per scene. Neither filters here: each handler is
        // passed whatever scene name is expected.
        host.Scenes.Expected += scene => FreeDrawAutosave.Expected(host, scene);
        host.Scenes.Expected += scene => Glyphwander.LetterTracing.Expected(host, scene);
        host.Scenes.Register(PianoScene.Name, PianoScene.Build);
        host.Scenes.Register(RestScene.Name, RestScene.Build);
    }
}
