using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// The pictures each scene is expected to ask for on its first visit, so the window can decode them
/// while the scene before still runs (later visits go by what the scene really asked for). A picture
/// listed here and not used costs a worker's time, never the frame's; one used and not listed is
/// decoded when the scene asks, as without this list.
/// </summary>
public static class ScenePictures
{
    public static void Install(EngineHost host)
    {
        host.Assets.ScenePictures = scene => For(host.Assets, scene);
        // the menus' art is shared by every visit of the menus and the dialogs: it stays for the run
        host.Assets.KeptFolders.AddRange(new[] { "ui/menu/", "ui/common/" });
    }

    static readonly string[] Common = { "ui/common/back", "ui/menu/musicOn", "ui/menu/musicOff" };

    public static IEnumerable<string> For(AssetStore a, string scene)
    {
        var level = LevelManager.Instance?.CurrentLevelRecord();
        string? pic = (level as CBLevel)?.PicPath ?? (level as ClassicLevel)?.PicPath;
        var list = new List<string>();
        switch (scene)
        {
            case LogoScene.Name: list.AddRange(a.PicturesIn("ui/splash")); break;
            case MenuScene.Name or MenuScene.HubName: list.AddRange(a.PicturesIn("ui/menu")); list.Add("ui/letters/star"); break;
            case ThemeSelectScenes.ColorBlockName or ThemeSelectScenes.ClassicName:
                list.AddRange(Common); list.Add("ui/theme/background");
                bool classic = scene == ThemeSelectScenes.ClassicName;
                for (int t = 1; t <= 8; t++) list.Add((classic ? "theme/classic" : "theme/cb") + t);
                break;
            case LevelSelectScene.Name: list.AddRange(Common); list.AddRange(a.PicturesIn("ui/level")); if (pic != null) list.Add(pic); break;
            case SelectAlbumScenes.GridName or SelectAlbumScenes.ButtonsName:
                list.AddRange(Common); list.AddRange(a.PicturesIn("ui/album")); list.Add("ui/level/arrowLeft"); list.Add("ui/level/arrowRight");
                // the scene's own album (not the theme played before, which the scene replaces), a picture a button
                if (LevelManager.Instance is { } lm && SelectAlbumScenes.AlbumOf(scene) is int album && album >= 1 && album <= lm.ClassicAlbums.Count)
                    list.AddRange(lm.ClassicAlbums[album - 1].Levels.Select(l => l.PicPath).Where(p => p != ""));
                break;
            case GamePageScene.Name:
                list.AddRange(Common);
                list.AddRange(new[] { "ui/game/background", "ui/game/boardFrame", "ui/game/sparkle", "ui/game/tray", "picture/background", "picture/select" });
                if (pic != null) list.Add(pic);
                if (level is ClassicLevel cl && cl.MaskPath != "") list.Add(cl.MaskPath);
                if (level is CBLevel cb && cb.PrefabPath != "") list.AddRange(a.PicturesIn(cb.PrefabPath));
                break;
            case CakePageScene.Name:
                list.AddRange(Common); list.AddRange(a.PicturesIn("ui/cake"));
                list.AddRange(new[] { "picture/Select1", "picture/Select2", "picture/Select3", "picture/cream1", "picture/cream2", "picture/cream3" });
                if (level is CBLevel cake && cake.PrefabPath != "") list.AddRange(a.PicturesIn(cake.PrefabPath));
                break;
            case VectoryScene.Name:
                list.AddRange(Common); list.AddRange(a.PicturesIn("ui/victory")); if (pic != null) list.Add(pic);
                if (Tessellon.Config.sharedConfig.GameMode == GameMode.CakeMode) list.Add("ui/cake/background");
                break;
            case FreeDrawScene.Name: list.AddRange(a.PicturesIn("ui/draw")); list.AddRange(new[] { "ui/common/dialog", "ui/common/yes", "ui/common/no" }); break;
            case PianoScene.Name: list.AddRange(a.PicturesIn("ui/piano")); break;
            case GlyphwanderScene.Name: list.AddRange(Common); list.AddRange(a.PicturesIn("ui/letters")); list.Add("ui/draw/stamp1"); break;
        }
        return list;
    }
}
