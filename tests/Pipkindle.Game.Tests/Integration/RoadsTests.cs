/*
 * Drives the game on a headless host along whole journeys: each test creates a host, starts a
 * scene, scripts taps, keys or back presses, steps frames, and then reads the active scene, the
 * music player, the recorded sounds, the host screen or the log. Input is queued on the host and
 * takes effect as frames are stepped, so the order of script calls and steps decides which events
 * share a frame. The music player, the shell's open screen and the shared config are reached
 * through statics, so a host has to be created and started before they are read. "Menu" and "menu"
 * are two different scenes.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Pipkindle.Game.Tests.Shell;
using Tessellon;

namespace Pipkindle.Game.Tests.Integration;

/// <summary>
/// The roads a child takes between the menus and the activities, on the real content, with the
/// sound service, the host screens and the back key meeting the scenes they pass through.
/// </summary>
public class RoadsTests
{
    /// <summary>
    /// The name the recorder lists for the music. A name that matched nothing would count as 0
    /// starts, so the tests that expect exactly 1 also prove this one right.
    /// </summary>
    const string Music = "sound/backgroundMusic";

    /// <summary>
    /// Looked up again at each use, so no test holds on to a player from an earlier host. It needs
    /// a started host, since neither null is handled.
    /// </summary>
    static AudioPlayer MusicPlayer => AudioSources.instance!.MusicAudioSource()!;
    /// <summary>
    /// Counts starts, not whether music is sounding now: a pause and resume must leave the number
    /// alone. One-shot effects and plays at zero volume are left out because nobody would hear them
    /// as the music.
    /// </summary>
    static int AudibleMusicStarts(HeadlessHost h) => h.Audio.Recorder!.Plays.Count(p => p.Clip == Music && !p.OneShot && p.Volume > 0);

    /// <summary>
    /// Paths are separated by spaces, so a path may not contain one: "Page1/Mode2 jigsaw1/Theme1
    /// Play" is three taps. The second after each tap lets a scene change finish before the next
    /// path is looked up in the new scene.
    /// </summary>
    static void TapAll(HeadlessHost h, string taps)
    {
        foreach (var path in taps.Split(' '))
        {
            h.TapPath(path);
            h.StepSeconds(1);
        }
    }

    /// <summary>
    /// The last column is where one back press leads, which is the scene before the activity and
    /// not always a main menu: the jigsaw reached through LevelSelect returns there, an album
    /// puzzle to its album.
    /// </summary>
    [Theory]
    [InlineData("menu", "Page2/Activities/Draw", "FreeDraw/FreeDraw", "menu")]
    [InlineData("menu", "Page2/Activities/Piano", "PianoAsset/Scenes/PianoScene", "menu")]
    [InlineData("menu", "Page2/Activities/Letters", "Glyphwander/Scenes/Main", "menu")]
    [InlineData("menu", "Page2/Activities/AlbumA Row/album0", "GamePage", "SelectAlbum")]
    [InlineData("menu", "Page2/Activities/AlbumB Levels/Level2", "GamePage", "SelectAlbumB")]
    [InlineData("Menu", "Page1/Mode5", "CakePage", "Menu")]
    [InlineData("Menu", "Page1/Mode2 jigsaw1/Theme1 Play", "GamePage", "LevelSelect")]
    public void The_music_rests_in_an_activity_with_sounds_of_its_own_and_plays_on_after_the_back_key(string from, string taps, string activity, string back)
    {
        // A folder of its own keeps a music setting saved by another test from deciding this one.
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        h.Start(from);
        h.StepSeconds(1);
        // The music must be heard first, or the silence checked inside the activity would prove
        // nothing.
        Assert.True(MusicPlayer.IsPlaying);

        TapAll(h, taps);
        Assert.Equal(activity, h.Scenes.ActiveScene);
        Assert.False(MusicPlayer.IsPlaying);

        h.PressBack();
        h.StepSeconds(1);
        Assert.Equal(back, h.Scenes.ActiveScene);
        Assert.True(MusicPlayer.IsPlaying);
        // carried on where it rested, never started a second time
        Assert.Equal(1, AudibleMusicStarts(h));
        Assert.False(h.Log.Contains("xception"));
    }

    /// <summary>A button released in the very frame the back key goes down: the back key's scene wins.</summary>
    [Theory]
    [InlineData("LevelSelect", "Play")]
    [InlineData("menu", "Page2/Activities/AlbumB Levels/Level2")]
    public void A_back_press_in_the_frame_of_a_play_button_leaves_the_music_playing_in_the_menu(string from, string taps)
    {
        // The last path is pressed by hand instead of tapped, so that its release can be timed.
        // With "Play" alone the loop below makes no taps at all; with the album row it taps AlbumB
        // and leaves Level2 to be held.
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        h.Start(from);
        h.StepSeconds(1);
        var path = taps.Split(' ');
        for (int i = 0; i < path.Length - 1; i++) { h.TapPath(path[i]); h.StepSeconds(1); }
        h.Script.TouchDown(0, h.ScreenPositionOf(h.Find(path[^1])!));
        // Two frames with the finger down let the button take the press, so that the release below
        // would count as a click.
        h.Step(2);
        h.Script.TouchUp(0);
        // No step lies between the finger's release and the key going down, so both reach the game
        // in the same frame.
        h.Script.BackDown();
        h.Step();
        h.Script.BackUp();
        h.StepSeconds(1);
        Assert.NotEqual("GamePage", h.Scenes.ActiveScene);
        Assert.True(MusicPlayer.IsPlaying, h.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("menu", "Page2/Activities/Draw")]
    [InlineData("menu", "Page2/Activities/AlbumB Levels/Level2")]
    [InlineData("Menu", "Page1/Mode5")]
    public void Music_switched_off_stays_silent_across_a_restart_and_every_road(string from, string taps)
    {
        // Both hosts get this folder, as two launches on one device would; with a folder each, the
        // switched-off setting would be lost between them.
        using var data = new TempDir();
        var first = GameHost.Create(dataDir: data.Path);
        first.Start("Menu");
        first.StepSeconds(1);
        first.TapPath("MusicButton");
        first.Quit();

        // the next launch goes through the splash, where no music button has started yet
        var h = GameHost.Create(dataDir: data.Path);
        h.Start(GameApp.StartScene);
        h.StepSeconds(2);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        // The splash ends in "Menu" whichever row is run, so the rows that begin with a Page2 path
        // must turn the page first.
        if (from == "menu") { h.TapPath("NextPageHolder/NextPage"); h.Step(); }
        TapAll(h, taps);
        h.PressBack();
        h.StepSeconds(1);
        // The recorder belongs to the second host, so 0 covers its whole run: splash, menu,
        // activity and the way back.
        Assert.Equal(0, AudibleMusicStarts(h));
        Assert.True(MusicPlayer.Mute);

        // switched on again it starts once
        h.TapPath("MusicButton");
        h.Step();
        Assert.Equal(1, AudibleMusicStarts(h));
        Assert.True(MusicPlayer.IsPlaying);
    }

    [Theory]
    [InlineData("Page1/Mode2", "back", "ThemeSelect")]
    [InlineData("Page1/Mode5", "back", "CakePage")]
    [InlineData("Page1/Mode1", "Page1/Privacy", "ThemeSelectClassic")]
    public void A_host_screen_asked_for_just_before_a_scene_change_stays_behind(string button, string then, string next)
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        h.Start("Menu");
        h.StepSeconds(1);
        // No waiting comes between this tap and the next input, so the scene change it began is
        // still under way when the host screen is asked for.
        h.TapPath(button);
        if (then == "back") h.PressBack(); else h.TapPath(then);
        // Shows that the screen did open. Without this, finding none after the scene change would
        // pass even if the request had been ignored.
        Assert.NotNull(DesktopShell.OpenScreen);

        h.StepSeconds(1);
        Assert.Equal(next, h.Scenes.ActiveScene);
        Assert.Null(DesktopShell.OpenScreen);
        // The leave question must be gone from the new scene too, and nothing may have been taken
        // as a yes.
        Assert.Null(h.Find("LeaveDialog/Card/Yes"));
        Assert.False(h.QuitRequested);
    }

    /// <summary>
    /// A desktop key stays down for several frames; a press that leads back to the main menu is
    /// still held when the menu opens and must not count there as a second press.
    /// </summary>
    [Theory]
    [InlineData("ThemeSelect", "Menu")]
    [InlineData("PianoAsset/Scenes/PianoScene", "menu")]
    [InlineData("FreeDraw/FreeDraw", "menu")]
    [InlineData("Glyphwander/Scenes/Main", "menu")]
    [InlineData("CakePage", "Menu")]
    public void A_back_press_held_into_the_main_menu_does_not_ask_to_leave(string from, string menu)
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        h.Start(from);
        h.StepSeconds(1);
        h.Script.BackDown();
        // The key is still down while the menu opens, and stays down for ten more frames, so a
        // menu that looked only at the key's state would ask to leave here.
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == menu, 90));
        h.Step(10);
        h.Script.BackUp();
        h.Step(2);
        Assert.Null(DesktopShell.OpenScreen);
        Assert.DoesNotContain("DoExit", h.HostCalls());

        // the next press is the menu's own and asks
        h.PressBack();
        // The held press may be swallowed only once: a guard that went on blocking the key would
        // pass the checks above and fail here.
        Assert.NotNull(h.Find("LeaveDialog"));
    }

    [Fact]
    public void Piano_notes_end_with_the_piano_and_only_the_music_sounds_in_the_menu()
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        var device = (HeadlessAudioDevice)h.Audio.Device;
        h.Start("menu");
        h.StepSeconds(1);
        h.TapPath("Page2/Activities/Piano");
        h.StepSeconds(1);
        // Each key is down for one frame. Its release is seen together with the next key's press,
        // and the last release in the extra step after the loop.
        foreach (var k in new[] { Key.A, Key.S, Key.D })
        {
            h.Script.KeyDown(k);
            h.Step();
            h.Script.KeyUp(k);
        }
        h.Step();
        // The keys are already up, so the notes ring on after release; this is what gives the back
        // press something to cut off.
        Assert.True(device.Sounding >= 3);

        // Unlike the other journeys there is no second of waiting before the checks, so the notes
        // must be stopped by leaving and cannot simply have run out. The 1 still sounding is the
        // music.
        h.PressBack();
        Assert.Equal("menu", h.Scenes.ActiveScene);
        Assert.True(MusicPlayer.IsPlaying);
        Assert.Equal(1, device.Sounding);
    }

    [Fact]
    public void After_every_activity_the_menu_draws_hears_and_holds_what_it_did_at_launch()
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path);
        var device = (HeadlessAudioDevice)h.Audio.Device;
        h.Start("Menu");
        h.StepSeconds(1);
        // The launch state to compare with at the end. Roots are remembered by name, so an object
        // that appears later under a new name is the one examined below.
        int drawnAtLaunch = h.DrawList.Count;
        var rootsAtLaunch = h.World.RootObjects.Select(r => r.Name).ToHashSet();

        foreach (var activity in new[] { "Draw", "Piano", "Letters" })
        {
            h.TapPath("NextPageHolder/NextPage");
            h.Step();
            h.TapPath("Page2/Activities/" + activity);
            h.StepSeconds(1);
            // A tap and a drag make each activity produce something, such as lines or notes, that
            // could be left behind.
            h.Tap(new Vec2(960, 540));
            h.Drag(new Vec2(900, 500), new Vec2(1000, 600), 6);
            h.PressBack();
            h.StepSeconds(1);
            // The baseline was taken in "Menu", and each round starts by turning its page, so a
            // return to "menu" is followed by loading "Menu".
            if (h.Scenes.ActiveScene == "menu") { h.Scenes.Load("Menu"); h.StepSeconds(1); }
        }
        TapAll(h, "Page1/Mode5");
        h.PressBack();
        h.StepSeconds(1);
        Assert.Equal("Menu", h.Scenes.ActiveScene);

        // the holders kept from the drawing page draw, catch and sound nothing here
        foreach (var root in h.World.RootObjects.Where(r => !rootsAtLaunch.Contains(r.Name)))
        {
            Assert.DoesNotContain(root.GetComponentsInChildren<Component>(true), c => c is IRenderable or Collider2D or Button or PointerArea);
            Assert.All(root.GetComponentsInChildren<AudioPlayer>(true), p => Assert.False(p.IsPlaying));
        }
        // Comparing the count catches drawing that is missing as well as drawing that was left
        // over.
        Assert.Equal(drawnAtLaunch, h.DrawList.Count);
        Assert.Equal(1, device.Sounding);
        Assert.True(MusicPlayer.IsPlaying);
    }

    [Fact]
    public void A_classic_piece_held_before_the_tray_is_laid_out_waits_for_the_tray()
    {
        var h = GameHost.Create();
        // Null means the start options were accepted; any other result would leave the wrong
        // puzzle, or none, to be opened.
        Assert.Null(GameApp.ApplyStartOptions("Classic", 1, 1));
        h.Start("GamePage");
        // Stops at the first frame where the parts exist. Tray places are worked out later, which
        // the empty list below confirms; a longer wait would miss the gap being tested.
        Assert.True(h.StepUntil(() => PuzzleModule.Instance.Exists() && PuzzleModule.Instance!.Parts.Length > 0, 60));
        var board = PuzzleModule.Instance!;
        Assert.Empty(board.PartsInitPostions);
        var b = board.Parts[0].Bounds;
        // The middle of the piece: its corner plus half its size, turned into screen coordinates
        // for the mouse.
        var at = h.ToScreen(new Vec3(b.x + b.width / 2, b.y + b.height / 2));

        h.Script.MoveMouse(at);
        h.Script.MouseDown();
        // The button stays down while time passes, then moves 40 pixels each way and is released,
        // a whole drag begun before the tray was ready.
        h.StepSeconds(0.5f);
        h.Script.MoveMouse(at + new Vec2(40, 40));
        h.Step();
        h.Script.MouseUp();
        h.StepSeconds(1);

        Assert.False(h.Log.Contains("xception"));
        Assert.Empty(PuzzleModule.partList);
        // Reading place 0 also proves that the layout has run by now, since the list was empty
        // before.
        Assert.Equal(board.PartsInitPostions[0], board.Parts[0].Obj.Position);
        // the tray works once the layout is done
        Assert.False(board.isDraging);
    }

    [Fact]
    public void The_second_album_wraps_its_next_level_at_its_own_last_level()
    {
        var h = GameHost.Create();
        // a theme with more levels was looked at first
        Tessellon.Config.sharedConfig.NLevelsInTheme = 12;
        h.Start("menu");
        h.StepSeconds(1);
        h.TapPath("Page2/Activities/AlbumB");
        h.StepSeconds(1);
        // Asked of the level manager, so the test follows the content. Going past this level must
        // lead to 1; a wrap that trusted the 12 left in the config would go on to last + 1 in a
        // shorter album.
        int last = LevelManager.Instance!.LevelCount(GameMode.Classic, 2);
        h.TapPath("Levels/Level" + last);
        h.StepSeconds(1);
        Assert.Equal("GamePage", h.Scenes.ActiveScene);

        // The end scene is loaded directly, which spares solving the puzzle; the current level
        // stays the one just opened.
        h.Scenes.Load("Vectory");
        h.StepSeconds(1);
        h.TapPath("NextLevel");
        h.StepSeconds(1);
        Assert.Equal(("GamePage", 1), (h.Scenes.ActiveScene, Tessellon.Config.sharedConfig.CurrentLevel));
        Assert.False(h.Log.Contains("This puzzle is missing"));
        Assert.Equal(0, h.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("SelectAlbum")]
    [InlineData("SelectAlbumB")]
    public void An_album_lists_ahead_the_pictures_it_shows_whatever_theme_was_played_before(string scene)
    {
        var h = GameHost.Create();
        h.Start("menu");
        h.StepSeconds(1);
        // a jigsaw of another theme was played last
        Tessellon.Config.sharedConfig.GameMode = GameMode.Classic;
        Tessellon.Config.sharedConfig.CurrentTheme = 3;
        // Asked for before the scene loads and while the config still names theme 3, so the answer
        // must come from the scene and not from the last game.
        var ahead = Pipkindle.Game.ScenePictures.For(h.Assets, scene).ToHashSet();
        h.Scenes.Load(scene);
        h.StepSeconds(1);
        var shown = h.Assets.LoadedPictures.Where(p => p.StartsWith("picture/", StringComparison.Ordinal)).ToList();
        // A check over an empty list passes, so some pictures must have been loaded first. The
        // list made ahead may hold more than was shown, but not less.
        Assert.NotEmpty(shown);
        Assert.All(shown, p => Assert.Contains(p, ahead));
    }

    /// <summary>
    /// 14 scenes at 3 window shapes give 42 rows.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndWindows()
    {
        var rows = new TheoryData<string, int, int>();
        string[] scenes = { "Logo", "Menu", "menu", "ThemeSelectClassic", "ThemeSelect", "LevelSelect", "GamePage", "CakePage", "Vectory",
            "SelectAlbum", "SelectAlbumB", "FreeDraw/FreeDraw", "PianoAsset/Scenes/PianoScene", "Glyphwander/Scenes/Main" };
        foreach (var scene in scenes)
            foreach (var (w, h) in new[] { (1280, 720), (2400, 1080), (1024, 768) })
                rows.Add(scene, w, h);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWindows))]
    public void Every_scene_opens_on_the_content_without_a_warning(string scene, int width, int height)
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path, width: width, height: height);
        h.Start(scene);
        h.StepSeconds(2);
        // Everything above Info counts, and the texts become the failure message, so a failing row
        // shows what was logged.
        var lines = h.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
        Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void The_cake_page_keeps_its_back_button_and_choices_in_the_window(int width, int height)
    {
        var h = GameHost.Create(width: width, height: height);
        h.Start("Menu");
        h.StepSeconds(1);
        h.TapPath("Page1/Mode5");
        h.StepSeconds(1);
        Assert.Equal("CakePage", h.Scenes.ActiveScene);
        foreach (var name in new[] { "back", "Select1", "Select3" })
        {
            var p = h.ScreenPositionOf(h.Find(name)!);
            Assert.InRange(p.x, 0, width);
            Assert.InRange(p.y, 0, height);
        }
        // The position may be inside the window and still be covered, so the button is also used.
        h.TapPath("back");
        h.StepSeconds(1);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
    }

    /// <summary>
    /// A child hammering the screen: taps, drags, clicks and back presses at seeded random places
    /// and moments, through every scene they lead to, at three window shapes.
    /// </summary>
    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 2400, 1080)]
    [InlineData(3, 1024, 768)]
    public void A_flood_of_taps_and_back_presses_across_scene_changes_throws_nothing(int seed, int width, int height)
    {
        using var data = new TempDir();
        var h = GameHost.Create(dataDir: data.Path, width: width, height: height);
        // The same seed gives the same run, so a failing row can be repeated. Adding, removing or
        // reordering a draw changes everything after it.
        var r = new System.Random(seed);
        h.Start(GameApp.StartScene);
        h.StepSeconds(1.5f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 2500; i++)
        {
            var p = new Vec2(r.Next(width), r.Next(height));
            // Of 20 values, 0 is a back press, 1 to 11 a tap, 12 to 14 a drag, 15 and 16 a click,
            // and 17 to 19 only let time pass. An open leave dialog then gets a back press two
            // times in three.
            int k = r.Next(20);
            if (k == 0) h.PressBack();
            else if (k < 12) h.Tap(p);
            else if (k < 15) h.Drag(p, new Vec2(r.Next(width), r.Next(height)), 4);
            else if (k < 17) h.Click(p);
            // the leave question is mostly answered no, so the child goes on playing
            if (h.Find("LeaveDialog") != null && r.Next(3) > 0) h.PressBack();
            // From 1 to 19 frames, as the upper bound is excluded, so input often lands in the
            // middle of a scene change.
            h.Step(r.Next(1, 20));
            seen.Add(h.Scenes.ActiveScene);
        }
        // A run stuck in one place would throw nothing and prove little, so at least five scenes
        // must have been visited.
        Assert.True(seen.Count >= 5, string.Join(", ", seen));
        var thrown = h.Log.Entries.Where(e => e.Text.Contains("exception", StringComparison.OrdinalIgnoreCase)).Select(e => e.Text).ToList();
        Assert.True(thrown.Count == 0, string.Join("\n", thrown));
    }
}
