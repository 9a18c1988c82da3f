/*
 * Builds the two theme menus through one shared routine that differs only in game mode, theme
 * ranges and top colour. Each range becomes a centred row of buttons, and a tap hands the theme
 * number to the ThemeSelect controller made beforehand.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>
/// The two theme scenes: "ThemeSelectClassic" (colour-block themes 1-3 in "block1", 4-7 in "block2")
/// and "ThemeSelect" (classic themes 1-4 in "jigsaw1", 5-8 in "jigsaw2"). Each theme is a big
/// button showing the album's first picture; the second set starts hidden.
/// </summary>
public static class ThemeSelectScenes
{
    /// <summary>
    /// The strings run crosswise to the constants: "ThemeSelectClassic" is the colour-block menu,
    /// so refer to the constants, not the text.
    /// </summary>
    public const string ColorBlockName = "ThemeSelectClassic", ClassicName = "ThemeSelect";

    /// <summary>
    /// The last number of a set is a count, not an end: ("block2", 4, 4) covers themes 4 to 7.
    /// </summary>
    public static void BuildColorBlock(EngineHost host) => Build(host, GameMode.ColorBlock, ("block1", 1, 3), ("block2", 4, 4), "#FFD6D6");
    public static void BuildClassic(EngineHost host) => Build(host, GameMode.Classic, ("jigsaw1", 1, 4), ("jigsaw2", 5, 4), "#D6ECFF");

    static readonly string[] Colors = { "#E74C3C", "#3498DB", "#27AE60", "#8E44AD", "#F39C12", "#16A085", "#D35400", "#2C3E50" };

    static void Build(EngineHost host, GameMode mode, (string name, int first, int count) set1, (string name, int first, int count) set2, string top)
    {
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, top, "#FFF8EC", "ui/theme/background");
        var ctl = host.CreateObject("ThemeSelect");
        var ts = ctl.Add<ThemeSelect>();
        ctl.Add<EscapeEvent>(e => e.sceneName = MenuScene.Name);
        ShellUi.BackButton(canvas, ts.GoBack);
        ShellUi.MusicButton(canvas);
        ThemeSet(canvas, ts, mode, set1, active: true);
        ThemeSet(canvas, ts, mode, set2, active: false);
    }

    static void ThemeSet(SceneObject canvas, ThemeSelect ts, GameMode mode, (string name, int first, int count) set, bool active)
    {
        // Three buttons are 420 wide at a step of 480, so x runs -480, 0, 480 and the row asks for
        // 1540; four are 380 at a step of 440, from -660 to 660, and ask for 1860.
        var holder = ShellUi.Stretch(canvas, set.name);
        float size = set.count == 3 ? 420 : 380, step = size + 60;
        holder.Add<FitWidth>(f => f.Needed = set.count * step + 100);
        for (int i = 0; i < set.count; i++)
        {
            // Declared inside the loop so that each button's click keeps its own number; capturing
            // i would give them all its final value.
            int theme = set.first + i;
            float x = (i - (set.count - 1) / 2f) * step;
            // the theme's own button picture (360x420) when the assets have it
            var art = ShellUi.Pic(canvas, (mode == GameMode.Classic ? "theme/classic" : "theme/cb") + theme);
            var b = ShellUi.PictureButton(holder, "Theme" + theme, ShellUi.Centre, new Vec2(x, -20), size, Colors[(theme - 1) % Colors.Length],
                null, () => ts.GoLevelSelect(theme), art == null ? FirstPicture(mode, theme) : null, art: art, artSize: new Vec2(size, size * 7 / 6));
            // Visibility is set on each button, not on the holder, so revealing the second set
            // means activating its buttons.
            b.SetActive(active);
        }
    }

    /// <summary>
    /// Themes count from 1, the album lists from 0. The result is null without a level manager,
    /// below theme 1, past the last album or for an empty album.
    /// </summary>
    internal static Sprite? FirstPicture(GameMode mode, int theme)
    {
        var lm = LevelManager.Instance;
        if (lm == null || theme < 1) return null;
        if (mode == GameMode.Classic)
            return theme <= lm.ClassicAlbums.Count && lm.ClassicAlbums[theme - 1].Levels.Count > 0 ? lm.ClassicAlbums[theme - 1].Levels[0].Pic : null;
        return theme <= lm.ColorBlockAlbums.Count && lm.ColorBlockAlbums[theme - 1].Levels.Count > 0 ? lm.ColorBlockAlbums[theme - 1].Levels[0].Pic : null;
    }
}
