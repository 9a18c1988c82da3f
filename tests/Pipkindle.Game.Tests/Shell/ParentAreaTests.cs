/*
 * Drives the parent area through a headless host by tapping controls by path, then checks the
 * settings, mixer gains, files and progress that result. ParentAreaTests covers the way in, the
 * sound page, the layout of the tabs and damaged stored volumes, while the two classes after it
 * cover the buttons of the saved page, which ask for a confirmation before they delete. Grown
 * answers the grown-up question that stands before the area, and its OpenParentArea is the usual
 * way in after a launch. ParentSettings, Progress, GrownUpGate.Current and DesktopShell.Opener are
 * static and reached without a host, so a test launches first and then reads or changes them.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>Reaching the parent area and what its controls change.</summary>
public class ParentAreaTests
{
    /// <summary>The menu with the parent area open (the grown-up question answered on the way).</summary>
    static HeadlessHost OpenArea(ShellFixture f, string? dataDir = null, int width = 1920, int height = 1080)
    {
        // The host must be fresh from Launch, because OpenParentArea starts the menu scene itself.
        // Pass a data folder when the test shuts down and launches again on the same settings.
        var h = f.Launch(width, height, dataDir: dataDir);
        Grown.OpenParentArea(h);
        return h;
    }

    /// <summary>
    /// Paths of controls start at the card inside the area's screen, so Area("Close") gives the
    /// screen name followed by "/Card/Close".
    /// </summary>
    static string Area(string path) => ParentArea.ScreenName + "/Card/" + path;

    /// <summary>
    /// The question is opened three times: a wrong answer must leave the area closed, and each
    /// right answer must open it, so that the back key and the Close button are both tried as ways
    /// out.
    /// </summary>
    [Fact]
    public void The_corner_button_asks_the_grown_up_question_and_a_wrong_answer_opens_nothing()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("Menu");
        h.Step(2);
        h.TapPath("Page1/Parent");
        Grown.Fail(h);
        Assert.Null(h.Find(ParentArea.ScreenName));
        // A wrong answer may leave the question open. It is closed here if so, because the corner
        // button has to be tapped again on the menu beneath it.
        if (GrownUpGate.Current != null) h.TapPath(GrownUpGate.ScreenName + "/Card/Close");
        Assert.Null(h.Find(ParentArea.ScreenName));
        h.TapPath("Page1/Parent");
        Grown.Pass(h);
        Assert.NotNull(h.Find(ParentArea.ScreenName));
        // Esc leaves it, and the menu is still there
        h.PressBack();
        Assert.Null(h.Find(ParentArea.ScreenName));
        Assert.Null(h.Find("LeaveDialog"));
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        h.TapPath("Page1/Parent");
        Grown.Pass(h);
        h.TapPath(Area("Close"));
        Assert.Null(h.Find(ParentArea.ScreenName));
    }

    /// <summary>
    /// What the device plays is the player's own level times the parent's level, or zero when the
    /// parent's switch is off. The test checks both factors separately, so a change that wrote the
    /// product back into the player's level would fail here.
    /// </summary>
    [Fact]
    public void Volumes_and_their_switches_multiply_the_players_levels_and_leave_the_stored_levels_and_the_music_key_alone()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = OpenArea(f, data.Path);
        var device = (HeadlessAudioDevice)h.Audio.Device;
        var music = Tessellon.AudioSources.instance!.MusicAudioSource()!;
        // Remembered now and compared at the end, because the parent's music switch must not touch
        // the key that the menu's music button uses.
        int musicKey = h.Settings.GetInt("MUSIC");
        Assert.Equal(0.1f, device.VolumesOf("sound/backgroundMusic").Single(), 4);

        // Each tap on Less takes off 0.1, so four taps bring the level from 1 to 0.6, and the
        // device plays 0.1 * 0.6 = 0.06.
        for (int i = 0; i < 4; i++) h.TapPath(Area("PageSound/Music/Level/Less"));
        Assert.Equal(0.6f, ParentSettings.MusicVolume, 4);
        Assert.Equal(0.06f, device.VolumesOf("sound/backgroundMusic").Single(), 4);
        // A step button sets its level directly, whatever the level was before: Step3 means 0.3,
        // which gives 0.1 * 0.3 = 0.03 at the device.
        h.TapPath(Area("PageSound/Music/Level/Step3"));
        Assert.Equal(0.03f, device.VolumesOf("sound/backgroundMusic").Single(), 4);
        h.TapPath(Area("PageSound/Music/Toggle"));
        Assert.Equal(0f, device.VolumesOf("sound/backgroundMusic").Single(), 4);
        // Switching off mutes the music without stopping it: the source still plays and the device
        // still lists one volume, which is zero.
        Assert.True(music.IsPlaying);

        // effects: the click of the next button sounds at the effects level
        h.TapPath(Area("PageSound/Effects/Level/Step5"));
        // The recorder is emptied so that Single finds just the click of the next tap and not the
        // clicks of the taps before it.
        h.Audio.Recorder!.Clear();
        h.TapPath(Area("PageSound/Effects/Level/Less"));
        Assert.Equal(0.4f, ParentSettings.EffectsVolume, 4);
        // The click is heard at the level in force when the button was tapped: 0.5 for the click,
        // although the same tap has lowered the setting to 0.4.
        Assert.Equal(0.5f, h.Audio.Recorder.Plays.Single(p => p.Clip == "sound/select").Volume, 4);
        h.TapPath(Area("PageSound/Effects/Toggle"));
        h.Audio.Recorder.Clear();
        h.TapPath(Area("PageSound/Effects/Level/More"));
        // A muted effect is still recorded as a play, at volume 0, so the test looks for a silent
        // click and not for a missing one.
        Assert.Equal(0f, h.Audio.Recorder.Plays.Single(p => p.Clip == "sound/select").Volume);

        // the sound service's own levels and the music button's key are as they were
        Assert.Equal(0.1f, music.Volume, 4);
        Assert.Equal(1f, Tessellon.AudioSources.instance.SFXAudioSource()!.Volume, 4);
        Assert.Equal(0.1f, h.Settings.GetFloat("MusicAudioSourceMute"), 4);
        Assert.Equal(musicKey, h.Settings.GetInt("MUSIC"));
        h.Shutdown();

        // kept: the next run starts at these levels
        var again = f.Launch(dataDir: data.Path);
        // Switch and level are stored apart. The music stays off in the next run with a gain of 0,
        // yet its level of 0.3 is remembered for when it is switched on again.
        Assert.False(ParentSettings.MusicOn);
        Assert.Equal(0.3f, ParentSettings.MusicVolume, 4);
        Assert.Equal(0f, again.Audio.Mixer.Gain(AudioGroup.Music));
        Assert.Equal(0f, again.Audio.Mixer.Gain(AudioGroup.Effects));
    }

    /// <summary>
    /// The music button stops the music, so the device lists no volume at all, unlike the parent's
    /// switch, which leaves it listed at zero. When the button starts the music again, the parent's
    /// level still applies: 0.1 * 0.5 = 0.05.
    /// </summary>
    [Fact]
    public void The_music_button_keeps_its_meaning_beside_the_parent_volumes()
    {
        using var f = new ShellFixture();
        var h = OpenArea(f);
        var device = (HeadlessAudioDevice)h.Audio.Device;
        h.TapPath(Area("PageSound/Music/Level/Step5"));
        h.TapPath(Area("Close"));
        h.TapPath("MusicButton");
        Assert.Equal(0, h.Settings.GetInt("MUSIC"));
        Assert.Empty(device.VolumesOf("sound/backgroundMusic"));
        h.TapPath("MusicButton");
        Assert.Equal(1, h.Settings.GetInt("MUSIC"));
        Assert.Equal(0.05f, device.VolumesOf("sound/backgroundMusic").Single(), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void Every_control_of_every_tab_is_whole_on_screen_and_clear_of_the_others(int width, int height)
    {
        using var f = new ShellFixture();
        var h = OpenArea(f, width: width, height: height);
        var panel = h.FindObjectOfType<ParentPanel>()!;
        for (int tab = 0; tab < ParentArea.Tabs.Length; tab++)
        {
            // Tabs are switched on the panel directly, so a tab button that is itself badly placed
            // cannot keep the other tabs from being measured. The step afterwards lets the newly
            // shown page take effect before its buttons are read.
            panel.ShowTab(tab);
            h.Step();
            var rects = new List<(string, RectF)>();
            foreach (var b in h.FindObjectsOfType<Button>())
            {
                // Buttons of hidden tabs and those of the menu behind the panel are left out,
                // since they may share the same place on screen without harm.
                if (!b.Obj.ActiveInHierarchy || b.Obj.GetComponentInParent<ParentPanel>() == null) continue;
                var canvas = b.Obj.GetComponentInParent<Canvas>()!;
                var r = b.Obj.GetComponent<RectLayout>()!.Rect;
                var m = canvas.ElementToWindow(b.Obj);
                var a = m.Apply(r.x, r.y);
                var c = m.Apply(r.xMax, r.yMax);
                // Two opposite corners are mapped to the window and sorted with Min and Abs, so
                // the rectangle has a positive size even if the mapping turns an axis round.
                var w = new RectF(MathF.Min(a.x, c.x), MathF.Min(a.y, c.y), MathF.Abs(c.x - a.x), MathF.Abs(c.y - a.y));
                string what = $"{ParentArea.Tabs[tab]} at {width}x{height}: '{b.Obj.Parent?.Name}/{b.Obj.Name}'";
                Assert.True(w.x >= 0 && w.y >= 0 && w.xMax <= width + 0.5f && w.yMax <= height + 0.5f, what + $" is cut off at {w}");
                // big enough for a grown-up's finger or the mouse, even on a small 4:3 screen
                Assert.True(w.width >= 32 && w.height >= 32, what + $" is only {w.width}x{w.height}");
                // Two controls collide when they overlap by more than half a pixel on both axes.
                // Neighbours that touch pass: if one ends at 100 and the next begins at 100, the
                // test 100 < 99.5 is false.
                foreach (var (other, q) in rects)
                    Assert.False(w.x < q.xMax - 0.5f && q.x < w.xMax - 0.5f && w.y < q.yMax - 0.5f && q.y < w.yMax - 0.5f, what + $" overlaps '{other}'");
                // Added after the comparison, so a control is not compared with itself and each
                // pair is checked once.
                rects.Add((b.Obj.Parent?.Name + "/" + b.Obj.Name, w));
            }
            // Without a minimum, a tab that showed no buttons would pass every check above.
            Assert.True(rects.Count >= 6, $"{ParentArea.Tabs[tab]}: only {rects.Count} controls");
        }
    }

    /// <summary>
    /// The piano sets a volume of its own for its notes, so this checks that the parent's level
    /// multiplies that volume too: 0.3 times CurrentVol. With effects off the note is still played,
    /// at volume 0.
    /// </summary>
    [Fact]
    public void The_effects_level_reaches_the_activities_own_players_too()
    {
        using var rig = new Pipkindle.Game.Tests.Piano.PianoRig();
        rig.Host.Step();
        ParentSettings.EffectsVolume = 0.3f;
        rig.Host.Audio.Recorder!.Clear();
        rig.Host.Tap(rig.Screen(rig.LowerMiddle(30)));
        var note = Assert.Single(rig.Host.Audio.Recorder.Plays);
        Assert.Equal(0.3f * rig.Piano.CurrentVol, note.Volume, 4);
        ParentSettings.EffectsOn = false;
        rig.Host.Audio.Recorder.Clear();
        rig.Host.Tap(rig.Screen(rig.LowerMiddle(31)));
        Assert.Equal(0f, Assert.Single(rig.Host.Audio.Recorder.Plays).Volume);
    }

    /// <summary>
    /// Each row spoils the music volume in another way: a text in place of a number gives the
    /// default of 1, 7 is brought down to 1, and -1 is brought up to 0. The effects volume beside
    /// it must keep its 0.25 every time, so one bad entry does not discard the rest of the file.
    /// </summary>
    [Theory]
    [InlineData("ParentMusicVolume", "{\"strings\":{\"ParentMusicVolume\":\"loud\"},\"floats\":{\"ParentEffectsVolume\":0.25}}", 1f)]
    [InlineData("ParentMusicVolume", "{\"floats\":{\"ParentMusicVolume\":7,\"ParentEffectsVolume\":0.25}}", 1f)]
    [InlineData("ParentMusicVolume", "{\"floats\":{\"ParentMusicVolume\":-1,\"ParentEffectsVolume\":0.25}}", 0f)]
    public void A_stored_volume_that_is_wrong_or_out_of_range_falls_back_alone(string key, string file, float expected)
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        // The file is written before the launch, so the run starts from the bad value.
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), file);
        var h = f.Launch(dataDir: data.Path);
        Assert.Equal(expected, key == ParentSettings.MusicVolumeKey ? ParentSettings.MusicVolume : ParentSettings.EffectsVolume, 4);
        Assert.Equal(0.25f, ParentSettings.EffectsVolume, 4);
        Assert.Equal(0.25f, h.Audio.Mixer.Gain(AudioGroup.Effects), 4);
    }
}

/// <summary>
/// Covers the saved page's folder button and the deletion of drawings, with kept pages in the data
/// folder and finished pictures in a separate pictures folder.
/// </summary>
public class ParentAreaDrawingsTests
{
    [Fact]
    public void Open_folder_hands_the_pictures_folder_to_the_opener_and_delete_all_asks_first()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        using var pictures = new TempDir();
        // The variable belongs to the whole process, so the old value is kept and put back in the
        // finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures.Path);
        try
        {
            var pages = Path.Combine(data.Path, "drawing", "pages");
            Directory.CreateDirectory(pages);
            File.WriteAllText(Path.Combine(data.Path, "drawing", "current.json"), "{}");
            File.WriteAllText(Path.Combine(pages, "a.json"), "{}");
            File.WriteAllText(Path.Combine(pages, "a.png"), "");
            // This picture lies outside the data folder and stands for one the family has saved.
            // It must survive the deletion.
            File.WriteAllText(Path.Combine(pictures.Path, "mine.png"), "");
            var h = f.Launch(dataDir: data.Path);
            var opener = new RecordingOpener();
            // The opener is replaced before the button is tapped, so the request is recorded and
            // can be examined.
            DesktopShell.Opener = opener;
            Grown.OpenParentArea(h);
            string saved = ParentArea.ScreenName + "/Card/PageSaved/";
            h.TapPath(ParentArea.ScreenName + "/Card/TabSaved");
            h.TapPath(saved + "PicturesFolder/Button");
            var opened = Assert.Single(opener.Opened);
            Assert.True(opened.IsFile);
            // The trailing slash is trimmed because a folder's address may end with one while
            // Path.Combine adds none.
            Assert.Equal(Path.Combine(pictures.Path, "Pipkindle"), opened.LocalPath.TrimEnd('/'));
            // The test made the pictures folder but not the Pipkindle folder inside it, so the app
            // must have created that one itself.
            Assert.True(Directory.Exists(opened.LocalPath));

            // the confirmation's "keep" keeps everything; "delete" removes the kept pages, never the saved pictures
            h.TapPath(saved + "DeleteDrawings/Button");
            h.TapPath(ParentArea.ScreenName + "/Card/Confirm/Box/No");
            Assert.True(File.Exists(Path.Combine(pages, "a.json")));
            h.TapPath(saved + "DeleteDrawings/Button");
            h.TapPath(ParentArea.ScreenName + "/Card/Confirm/Box/Yes");
            // Looks for files at every depth, so empty folders may remain.
            Assert.Empty(Directory.GetFiles(Path.Combine(data.Path, "drawing"), "*", SearchOption.AllDirectories));
            Assert.True(File.Exists(Path.Combine(pictures.Path, "mine.png")));
            // Three files are gone but the message counts two pages: the picture a.png is not
            // counted as a page of its own.
            Assert.Equal("Deleted 2 kept drawing pages.", h.Find(ParentArea.ScreenName + "/Card/Status")!.GetComponent<TextLabel>()!.Text);
        }
        finally { Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before); }
    }
}

public class ParentAreaProgressTests
{
    [Fact]
    public void Clear_stars_asks_first_then_forgets_the_progress_for_this_run_and_the_next()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = f.Launch(dataDir: data.Path);
        // Recorded after the launch, so the progress belongs to this run's data folder.
        Progress.FinishLevel(GameMode.Classic, 1, 2);
        Progress.TraceLetter('A');
        Grown.OpenParentArea(h);
        string saved = ParentArea.ScreenName + "/Card/PageSaved/";
        h.TapPath(ParentArea.ScreenName + "/Card/TabSaved");
        h.TapPath(saved + "ClearProgress/Button");
        h.TapPath(ParentArea.ScreenName + "/Card/Confirm/Box/No");
        Assert.True(Progress.IsLevelFinished(GameMode.Classic, 1, 2));
        h.TapPath(saved + "ClearProgress/Button");
        h.TapPath(ParentArea.ScreenName + "/Card/Confirm/Box/Yes");
        Assert.False(Progress.IsLevelFinished(GameMode.Classic, 1, 2));
        Assert.False(Progress.IsLetterTraced('A'));
        // Launching on the same folder makes the last check depend on what was stored, not on what
        // this run had in memory.
        f.Launch(dataDir: data.Path);
        Assert.False(Progress.IsLevelFinished(GameMode.Classic, 1, 2));
    }
}

/// <summary>Answers the grown-up question the way a grown-up would, or as a child typing a wrong number.</summary>
static class Grown
{
    static void Type(HeadlessHost h, string digits)
    {
        // The number is entered digit by digit and then confirmed: 12 taps Key1, Key2 and Enter.
        foreach (var c in digits) Tap(h, h.Find($"{GrownUpGate.ScreenName}/Card/Pad/Key{c}")!);
        Tap(h, h.Find($"{GrownUpGate.ScreenName}/Card/Pad/Enter")!);
    }

    static void Tap(HeadlessHost h, SceneObject key)
    {
        h.Tap(h.ScreenPositionOf(key), holdFrames: 5);
        h.StepSeconds(0.35f);
    }

    /// <summary>From a fresh launch: the menu, its corner button, the question answered, the parent area open.</summary>
    public static void OpenParentArea(HeadlessHost h)
    {
        h.Start("Menu");
        h.Step(2);
        h.TapPath("Page1/Parent");
        // Tapping the corner button must bring up just the question. The area may appear after the
        // answer and not before.
        Assert.Null(h.Find(ParentArea.ScreenName));
        Pass(h);
        Assert.NotNull(h.Find(ParentArea.ScreenName));
    }

    public static void Pass(HeadlessHost h)
    {
        // The answer is read from the open question, so the helper works for whatever sum is
        // asked. It throws a clear message if no question is open.
        var gate = GrownUpGate.Current ?? throw new InvalidOperationException("no grown-up question is open");
        Type(h, gate.Rules.Answer.ToString());
        Assert.Null(GrownUpGate.Current);
    }

    public static void Fail(HeadlessHost h)
    {
        var gate = GrownUpGate.Current ?? throw new InvalidOperationException("no grown-up question is open");
        // One more than the right answer is certain to be wrong. Whether the question stays open
        // is not checked here, so callers look at GrownUpGate.Current themselves.
        Type(h, (gate.Rules.Answer + 1).ToString());
    }
}
