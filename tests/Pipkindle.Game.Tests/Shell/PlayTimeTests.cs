/*
 * Checks the daily play limit: when the rest screen comes, what may delay it, what lifts it and
 * how the count survives a restart. Launch sets the clock, the frame length and the limit before
 * it starts a scene, and Play then steps the host through minutes of play. The date comes from the
 * static _now while played time grows with the stepped frames, so a test can spend minutes without
 * moving the clock, or move to another day without playing.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Pipkindle.Game.Tests.Drawing;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>The day's play time on a stepped clock: frames of a quarter second, a date the test sets.</summary>
public class PlayTimeTests
{
    /// <summary>
    /// Shared by the tests of this class, so those that use it set it before they launch. The clock
    /// handed to PlayTime reads this field at each call, so a new value counts at once.
    /// </summary>
    static DateTime _now = new(2026, 3, 2, 9, 0, 0);

    static HeadlessHost Launch(ShellFixture? f, string dataDir, int minutes, string scene = "Menu")
    {
        // Without a fixture the host is made by GameHost directly, for tests that play a real
        // drawing or puzzle scene.
        var h = f?.Launch(dataDir: dataDir) ?? GameHost.Create(dataDir: dataDir);
        PlayTime.Clock = () => _now;
        // Long frames keep the tests quick: ten minutes are 2400 frames of a quarter second.
        h.FrameTime = 0.25f;
        ParentSettings.PlayMinutes = minutes;
        h.Start(scene);
        h.Step(2);
        return h;
    }

    static void Play(HeadlessHost h, float minutes) => h.StepSeconds(minutes * 60);

    [Fact]
    public void The_rest_screen_comes_when_the_days_time_is_up_and_only_the_gate_lifts_it()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        _now = new DateTime(2026, 3, 2, 9, 0, 0);
        var h = Launch(f, data.Path, 10);
        Play(h, 9.9f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        Play(h, 0.1f);
        // The rest does not cut in at the limit itself. It comes after a calm spell, so the test
        // waits that long and half a second more.
        h.StepSeconds(PlayTime.CalmSeconds + 0.5f);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);

        // a child's ways out: the back key, taps everywhere, the window's close button's question answered no, a wrong answer
        h.PressBack();
        // Taps a grid of 7 by 4 points across the screen, 28 in all.
        for (float x = 100; x < 1920; x += 300)
            for (float y = 100; y < 1080; y += 300) h.Tap(new Vec2(x, y));
        h.Script.PressClose();
        h.Step();
        if (h.Find("LeaveDialog") != null) h.TapPath("LeaveDialog/Card/No");
        h.TapPath("Parent");
        Grown.Fail(h);
        if (GrownUpGate.Current != null) h.TapPath(GrownUpGate.ScreenName + "/Card/Close");
        // Waiting does not lift the rest either.
        Play(h, 5);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
        Assert.False(h.QuitRequested);

        // a grown-up lifts it: the menu, and a new stretch of ten minutes
        h.TapPath("Parent");
        Grown.Pass(h);
        h.Step(2);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        // The new stretch counts from zero: 9.5 minutes are within the ten, and one more passes
        // them.
        Play(h, 9.5f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        Play(h, 1);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
    }

    [Fact]
    public void A_stroke_in_progress_is_finished_and_the_drawing_page_is_kept_before_the_rest()
    {
        using var data = new TempDir();
        _now = new DateTime(2026, 3, 2, 9, 0, 0);
        var h = Launch(null, data.Path, 10, FreeDrawScene.Name);
        Play(h, 9.9f);
        // a stroke goes on across the limit
        var from = h.ToScreen(new Vec3(-3, 0));
        h.Script.MoveMouse(from);
        h.Step();
        h.Script.MouseDown();
        h.Step();
        // The stroke begins with about six seconds left and lasts 120 frames, which is 30 seconds,
        // so the limit passes while the button is down.
        for (int i = 1; i <= 120; i++)
        {
            h.Script.MoveMouse(from + new Vec2(i * 4, MathF.Sin(i * 0.2f) * 60));
            h.Step();
        }
        Assert.Equal(FreeDrawScene.Name, h.Scenes.ActiveScene);
        h.Script.MouseUp();
        h.Step();
        // Letting go does not bring the rest at once, because the calm spell starts after the
        // stroke.
        Assert.Equal(FreeDrawScene.Name, h.Scenes.ActiveScene);
        h.StepSeconds(PlayTime.CalmSeconds + 0.5f);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
        var kept = Pipkindle.Game.Tests.Drawing.DrawingPage.FirstPageFile(data.Path);
        Assert.True(File.Exists(kept));
        Assert.Contains("stroke", File.ReadAllText(kept));
    }

    [Fact]
    public void A_puzzle_finished_as_the_time_runs_out_shows_its_victory_before_the_rest()
    {
        using var data = new TempDir();
        _now = new DateTime(2026, 3, 2, 9, 0, 0);
        // The stored count of 597 seconds leaves three of the ten minutes' 600. The stored day
        // matches the clock, so the count goes on and does not start afresh.
        File.WriteAllText(Path.Combine(data.Path, "settings.json"),
            "{\"ints\":{\"PlayTimeMinutes\":10},\"floats\":{\"PlayTimeSeconds\":597},\"strings\":{\"PlayTimeDay\":\"2026-03-02\"}}");
        var h = GameHost.Create(dataDir: data.Path);
        PlayTime.Clock = () => _now;
        Assert.Null(GameApp.ApplyStartOptions("Classic", 1, 1));
        h.Start("GamePage");
        Assert.True(h.StepUntil(() => PuzzleModule.Instance != null && PuzzleModule.Instance.Parts.Length > 0, 120));
        h.StepSeconds(0.5f);
        var b = PuzzleModule.Instance!;
        while (PuzzleModule.partList.Count < b.nParts)
        {
            // The limit passes during this loop, and the puzzle must stay on screen until its last
            // piece is placed.
            Assert.Equal("GamePage", h.Scenes.ActiveScene);
            int i = Enumerable.Range(0, b.nParts).First(k => b.Parts[k].Enabled && !PuzzleModule.partList.Contains(b.Parts[k].Obj.Name));
            var bounds = b.Parts[i].Bounds;
            var from = h.ToScreen(new Vec3(bounds.x + bounds.width / 2, bounds.y + bounds.height / 2));
            h.Drag(from, h.ToScreen(b.PartsPositions[i]) + new Vec2(250, 0), frames: 6);
            h.StepSeconds(0.6f);
        }
        // Makes sure the limit was really passed during the puzzle, or the order of scenes below
        // would prove nothing.
        Assert.True(PlayTime.Instance!.Played > 600, "the time ran out while the puzzle was being done");
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene != "GamePage", 600));
        Assert.Equal("Vectory", h.Scenes.ActiveScene);
        double shown = h.Time.UnscaledTime;
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == RestScene.Name, 600));
        // The victory screen stays for the settling time, with a little room for the length of
        // frames.
        Assert.InRange(h.Time.UnscaledTime - shown, PlayTime.SceneSettleSeconds - 0.1, PlayTime.SceneSettleSeconds + 1);
    }

    [Fact]
    public void The_count_is_kept_across_a_restart_and_starts_again_each_day()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        _now = new DateTime(2026, 3, 2, 9, 0, 0);
        var h = Launch(f, data.Path, 20);
        Play(h, 15);
        h.Shutdown();

        // later that day: five minutes are left
        _now = _now.AddHours(3);
        h = Launch(f, data.Path, 20);
        Play(h, 4.5f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        Play(h, 1);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
        h.Shutdown();

        // a restart the same day goes back to rest
        h = Launch(f, data.Path, 20);
        // The limit is already used up, so the rest comes once the first scene has settled.
        h.StepSeconds(PlayTime.SceneSettleSeconds + 1);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
        h.Shutdown();

        // the next morning: twenty new minutes
        _now = new DateTime(2026, 3, 3, 8, 0, 0);
        h = Launch(f, data.Path, 20);
        Play(h, 19);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        Play(h, 1.5f);
        Assert.Equal(RestScene.Name, h.Scenes.ActiveScene);
    }

    [Fact]
    public void Off_by_default_and_the_parent_area_sets_it_in_ten_minute_steps_within_10_to_120()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = f.Launch(dataDir: data.Path);
        Assert.Equal(0, ParentSettings.PlayMinutes);
        Grown.OpenParentArea(h);
        string limits = ParentArea.ScreenName + "/Card/PageLimits/PlayTime/";
        h.TapPath(ParentArea.ScreenName + "/Card/TabLimits");
        h.TapPath(limits + "Toggle");
        Assert.Equal(30, ParentSettings.PlayMinutes);
        // From 30, two taps reach 10 and the other three change nothing. In the same way 11 of the
        // 15 taps on More lead from 10 to 120, and the rest are held there.
        for (int i = 0; i < 5; i++) h.TapPath(limits + "Minutes/Less");
        Assert.Equal(10, ParentSettings.PlayMinutes);
        for (int i = 0; i < 15; i++) h.TapPath(limits + "Minutes/More");
        Assert.Equal(120, ParentSettings.PlayMinutes);
        Assert.Equal("120 min", h.Find(limits + "Minutes/Value")!.GetComponent<TextLabel>()!.Text);
        h.TapPath(limits + "Toggle");
        Assert.Equal(0, ParentSettings.PlayMinutes);
        h.TapPath(limits + "Toggle");
        // Switching the limit off reads as 0 but keeps the chosen minutes, so switching it on
        // again brings back 120 and not the first 30.
        Assert.Equal(120, ParentSettings.PlayMinutes);

        // a hand-edited value out of range means no limit
        h.Settings.SetInt(ParentSettings.PlayTimeKey, 5000);
        // 5000 is not lowered to 120 but read as 0, the value for no limit.
        Assert.Equal(0, ParentSettings.PlayMinutes);
    }
}
