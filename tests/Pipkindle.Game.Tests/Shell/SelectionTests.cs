/*
 * Drives the scenes where the player picks a theme, level or album, by tapping objects in a
 * headless host and stepping frames. The tests then check the active scene, the picture shown and
 * Config.sharedConfig, the shared state through which one scene passes the choice to the next.
 * Most use ShellFixture's small catalogue, whose album lengths and picture names appear in the
 * expected values. Many start through At, which launches, fills in the config and opens the scene
 * in that order.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Shell;

public class SelectionTests
{
    /// <summary>
    /// Opens a scene with a given choice already made. The config is filled after the launch, which
    /// resets it, and before the scene starts, which reads it. Three frames then let the scene set
    /// itself up.
    /// </summary>
    static HeadlessHost At(ShellFixture f, string scene, GameMode mode, int theme = 1, int level = 1, int width = 1920, int height = 1080)
    {
        var h = f.Launch(width, height);
        var c = Tessellon.Config.sharedConfig;
        (c.GameMode, c.CurrentTheme, c.CurrentLevel) = (mode, theme, level);
        h.Start(scene);
        h.Step(3);
        return h;
    }

    /// <summary>
    /// Gives the sprite's name, which is the picture's path without extension, such as
    /// "pics/cb2_4". It is null when the image has no sprite, while a missing Image object makes
    /// the test fail with an exception.
    /// </summary>
    static string? ShownPicture(HeadlessHost h) => h.Find("Image")!.GetComponent<UIImage>()!.Sprite?.Name;

    [Theory]
    [InlineData("ThemeSelectClassic", 1, "block1", 3)]
    [InlineData("ThemeSelectClassic", 3, "block2", 4)]
    [InlineData("ThemeSelect", 2, "jigsaw1", 4)]
    [InlineData("ThemeSelect", 4, "jigsaw2", 4)]
    public void The_mode_button_chosen_decides_which_theme_set_shows(string scene, int selectMode, string shownSet, int buttons)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        // Set after the launch and before the scene starts, because the scene picks its set of
        // buttons from this static value.
        MainMenu.selectMode = selectMode;
        h.Start(scene);
        h.Step(2);
        var sets = new[] { "block1", "block2", "jigsaw1", "jigsaw2" };
        foreach (var set in sets)
        {
            // A set that is not found counts as 0 active buttons, so hiding a set by deactivating
            // it or by leaving it out both pass.
            var o = h.Find(set);
            int active = o == null ? 0 : o.Children.Count(c => c.ActiveSelf);
            Assert.Equal(set == shownSet ? buttons : 0, active);
        }
    }

    [Fact]
    public void A_theme_button_sets_the_theme_and_opens_level_selection_after_half_a_second()
    {
        using var f = new ShellFixture();
        var h = At(f, "ThemeSelectClassic", GameMode.ColorBlock);
        // The fixture has no deployment file here and adverts are on, so opening the scene has
        // already sent this call.
        Assert.Contains("ShowInt", h.HostCalls());
        h.TapPath("block1/Theme2");
        // The theme changes with the tap itself, while the scene change waits.
        Assert.Equal(2, Tessellon.Config.sharedConfig.CurrentTheme);
        // Looking at 0.4 s and again at 0.6 s brackets the half-second delay from both sides.
        h.StepSeconds(0.4f);
        Assert.Equal("ThemeSelectClassic", h.Scenes.ActiveScene);
        h.StepSeconds(0.2f);
        Assert.Equal("LevelSelect", h.Scenes.ActiveScene);
    }

    /// <summary>
    /// The buttons normally sit at height 430. At 2400x1080 they drop to 330 in theme selection and
    /// 340 in level selection, while both 16:9 sizes leave them at 430.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 100, 90)]
    [InlineData(2160, 1140, 40, 40)]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    public void Wide_screens_lower_the_back_buttons(int width, int height, float themeDrop, float levelDrop)
    {
        using var f = new ShellFixture();
        foreach (var (scene, drop) in new[] { ("ThemeSelect", themeDrop), ("LevelSelect", levelDrop) })
        {
            // Each scene gets its own launch, so nothing from the first one carries into the
            // second.
            var h = At(f, scene, GameMode.Classic, width: width, height: height);
            Assert.Equal(430 - drop, h.Find("back")!.LocalPosition.y, 3);
        }
    }

    /// <summary>
    /// The first two cases wrap at the ends, from 6 to 1 and from 1 to 6. The other two take a
    /// plain step each way from 3.
    /// </summary>
    [Theory]
    [InlineData(6, true, 1)]
    [InlineData(1, false, 6)]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 2)]
    public void The_level_arrows_step_and_wrap_and_show_that_levels_picture(int level, bool forward, int expected)
    {
        using var f = new ShellFixture();
        var h = At(f, "LevelSelect", GameMode.ColorBlock, theme: 2, level: level);
        // The scene has taken the count from the second colour-block album, and the wrap and the
        // "/ 6" label depend on it.
        Assert.Equal(6, Tessellon.Config.sharedConfig.NLevelsInTheme);
        h.TapPath(forward ? "Next" : "Last");
        Assert.Equal(expected, Tessellon.Config.sharedConfig.CurrentLevel);
        Assert.Equal($"pics/cb2_{expected}", ShownPicture(h));
        Assert.Equal($"{expected} / 6", h.Find("LevelNumber")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_level_carried_from_a_9_level_album_is_brought_into_a_6_level_one()
    {
        using var f = new ShellFixture();
        // Level 9 exists in the first album, so it is shown unchanged. It stays in the shared
        // config while the player goes back and picks the six-level album.
        var h = At(f, "LevelSelect", GameMode.ColorBlock, theme: 1, level: 9);
        Assert.Equal("pics/cb1_9", ShownPicture(h));
        h.TapPath("back");
        h.Step();
        h.TapPath("block1/Theme2");
        // Long enough to outlast the half-second delay after a theme button.
        h.StepSeconds(0.6f);
        Assert.Equal("LevelSelect", h.Scenes.ActiveScene);
        h.Step(2);
        // The level goes to the last one of the shorter album, not back to 1.
        Assert.Equal((6, 6), (Tessellon.Config.sharedConfig.CurrentLevel, Tessellon.Config.sharedConfig.NLevelsInTheme));
        Assert.Equal("pics/cb2_6", ShownPicture(h));
    }

    /// <summary>
    /// In CakeMode the way back leads to no theme scene: LevelSelect is active again after the tap.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, "ThemeSelect")]
    [InlineData(GameMode.ColorBlock, "ThemeSelectClassic")]
    [InlineData(GameMode.CakeMode, "LevelSelect")]
    public void Level_selections_back_button_returns_to_the_theme_scene_of_the_mode(GameMode mode, string expected)
    {
        using var f = new ShellFixture();
        var h = At(f, "LevelSelect", mode);
        h.TapPath("back");
        h.Step();
        Assert.Equal(expected, h.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(GameMode.Classic, "GamePage")]
    [InlineData(GameMode.CakeMode, "CakePage")]
    public void Play_closes_the_banner_sounds_pauses_the_music_and_opens_the_page_of_the_mode(GameMode mode, string page)
    {
        using var f = new ShellFixture();
        var h = At(f, "LevelSelect", mode);
        // Effects sound only while MUSIC is 1, so without this setting startPlay might not be
        // recorded.
        h.Settings.SetInt("MUSIC", 1);
        h.TapPath("Play");
        Assert.Contains("DestoryAds", h.HostCalls());
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == "startPlay");
        // The music is paused rather than merely silent, and this is checked before the frames
        // that lead to the next page.
        Assert.True(Tessellon.AudioSources.instance!.MusicAudioSource()!.IsPaused);
        // The page may take a while to open, so up to 120 frames are allowed instead of a fixed
        // wait.
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == page, 120));
    }

    [Fact]
    public void The_album_grid_lays_3_tiles_one_step_apart_and_a_tile_opens_its_level()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("SelectAlbum");
        h.Step(2);
        // Three is the length of the fixture's first classic album.
        Assert.True(h.Log.Contains("count =3"));
        Assert.True(h.Log.Contains("width=1288"));
        var xs = Enumerable.Range(0, 3).Select(i => h.Find($"Row/album{i}")!.LocalPosition.x).ToArray();
        // Neighbouring tiles are 386 units apart: -384 + 386 = 2, and 2 + 386 = 388.
        Assert.Equal(new[] { -384f, 2f, 388f }, xs);
        Assert.Equal("pics/cl1_3", h.Find("Row/album2")!.GetComponent<UIImage>()!.Sprite!.Name);
        // With three tiles there is no left arrow to be found.
        Assert.Null(h.Find("ScrollLeft"));
        h.TapPath("Row/album2");
        // Tile names count from 0 and levels from 1, so album2 opens level 3.
        Assert.Equal((GameMode.Classic, 1, 3), (Tessellon.Config.sharedConfig.GameMode, Tessellon.Config.sharedConfig.CurrentTheme, Tessellon.Config.sharedConfig.CurrentLevel));
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "GamePage", 120));
    }

    [Fact]
    public void A_swipe_scrolls_the_album_row_as_the_arrows_do_and_opens_no_picture()
    {
        // GameHost is used instead of the fixture, whose three-tile row has no left arrow.
        var h = GameHost.Create(width: 1280, height: 720);
        h.Start("SelectAlbum");
        h.Step(3);
        var row = h.Find("Row")!;
        float start = row.LocalPosition.x;
        var tile = h.Find("Row/album1")!;
        var from = h.ScreenPositionOf(tile);
        // The drag begins on a tile, so the scene has to tell it from a tap: if it did not, the
        // release could open that picture.
        h.Drag(from, from - new Vec2(300, 0), frames: 10);
        h.Step(3);
        Assert.Equal("SelectAlbum", h.Scenes.ActiveScene);
        // 300 window pixels are 450 units of the 1080-high canvas
        Assert.InRange(row.LocalPosition.x, start - 451, start - 449);
        // The left arrow shows once the row has moved away from its start.
        Assert.True(h.Find("ScrollLeft")!.ActiveSelf);
        // a tap still opens a picture
        h.TapObject(h.Find("Row/album2")!);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "GamePage", 120));
    }

    [Fact]
    public void The_level_buttons_open_a_level_of_the_second_album()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("SelectAlbumB");
        h.Step(3);
        h.TapPath("Levels/Level7");
        // A launch leaves theme 1 selected, so theme 2 here comes from this scene and its button.
        // Level 7 exists because the fixture's second classic album has ten levels.
        Assert.Equal((GameMode.Classic, 2, 7), (Tessellon.Config.sharedConfig.GameMode, Tessellon.Config.sharedConfig.CurrentTheme, Tessellon.Config.sharedConfig.CurrentLevel));
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "GamePage", 120));
    }
}
