/*
 * Tests the main menu and the splash from the player's side: button feedback, the scene each mode
 * leads to, paging, and what happens when a host call fails. "Menu" and "menu" are two different
 * scenes, the first opening on the modes page and the second on the hub page. Most tests start
 * from OnMenu and then compare the audio recorder, the scene manager and the shared Config with
 * what they held before. Config.sharedConfig and MainMenu.selectMode are static, so a test sets or
 * checks them explicitly.
 */
using Pipkindle.Engine;
using Tessellon;

namespace Pipkindle.Game.Tests.Shell;

public class MainMenuTests
{
    static HeadlessHost OnMenu(ShellFixture f, string scene = "Menu")
    {
        var h = f.Launch();
        // Stored before Start so that the clicks and the music are on whatever the default is.
        h.Settings.SetInt("MUSIC", 1);
        h.Start(scene);
        h.Step(2);
        return h;
    }

    [Theory]
    [InlineData("Menu", 1)]
    [InlineData("menu", 1)]
    [InlineData("menu", 0)]
    public void Every_button_press_clicks_unless_the_sound_is_off_and_springs_back_after_it(string scene, int music)
    {
        using var f = new ShellFixture();
        var h = OnMenu(f, scene);
        h.Settings.SetInt("MUSIC", music);
        // OnMenu has already started the scene with sound on; it is started again so that it comes
        // up with this case's value.
        h.Start(scene);
        h.Step(3);
        var buttons = h.FindObjectsOfType<Button>().Where(b => b.Obj.ActiveInHierarchy && b.Interactable).ToList();
        Assert.True(buttons.Count >= 7, $"{buttons.Count} buttons");
        int Clicks() => h.Audio.Recorder!.Plays.Count(p => p.Clip == "sound/select");
        foreach (var b in buttons)
        {
            int before = Clicks();
            h.Script.TouchDown(0, h.ScreenPositionOf(b.Obj));
            h.Step(4);
            Assert.True(b.DrawScale < 0.95f, $"'{b.Obj.Name}' is not pressed in ({b.DrawScale})");
            // The click belongs to the press, not the release, so it is counted while the finger
            // is still down.
            Assert.Equal(music == 1 ? before + 1 : before, Clicks());
            // slid off and let go: no click on release, and it springs back
            h.Script.TouchMove(0, new Vec2(2, 2));
            h.Step();
            h.Script.TouchUp(0);
            h.Step();
            h.StepSeconds(UIEventSystem.SpringSeconds);
            Assert.Equal(1f, b.DrawScale);
            // Letting go away from the button must not trigger it, so the scene is unchanged and
            // the next button can be tried.
            Assert.Equal(h.Scenes.ActiveScene, scene);
        }
    }

    /// <summary>
    /// Numbers 1 to 5 set their own mode. Others keep the mode and give selectMode 1, and the scene
    /// then follows the mode: Classic leads to ThemeSelect, ColorBlock to ThemeSelectClassic, and
    /// Sticker to none.
    /// </summary>
    [Theory]
    [InlineData(1, GameMode.Classic, GameMode.ColorBlock, 1, "ThemeSelectClassic")]
    [InlineData(2, GameMode.ColorBlock, GameMode.Classic, 2, "ThemeSelect")]
    [InlineData(3, GameMode.Classic, GameMode.ColorBlock, 3, "ThemeSelectClassic")]
    [InlineData(4, GameMode.ColorBlock, GameMode.Classic, 4, "ThemeSelect")]
    [InlineData(5, GameMode.Classic, GameMode.CakeMode, 5, "CakePage")]
    [InlineData(0, GameMode.Classic, GameMode.Classic, 1, "ThemeSelect")]
    [InlineData(9, GameMode.ColorBlock, GameMode.ColorBlock, 1, "ThemeSelectClassic")]
    [InlineData(7, GameMode.Sticker, GameMode.Sticker, 1, null)]
    public void A_mode_number_sets_the_mode_and_leads_to_its_scene_half_a_second_after_the_click(int play, GameMode before, GameMode mode, int selectMode, string? next)
    {
        using var f = new ShellFixture();
        var h = OnMenu(f);
        Tessellon.Config.sharedConfig.GameMode = before;
        var loadsBefore = h.Scenes.History.Count;
        h.FindObjectOfType<MainMenu>()!.ChoseNextScene(play);
        Assert.Equal((mode, selectMode), (Tessellon.Config.sharedConfig.GameMode, MainMenu.selectMode));
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == "sound/select");
        // The two waits bracket the delay: nothing has changed after 0.45 seconds, and the load is
        // due by 0.55.
        h.StepSeconds(0.45f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        h.StepSeconds(0.1f);
        // Three outcomes: no load at all, a load of a registered scene, or a log line naming a
        // scene that is not registered.
        if (next == null)
            Assert.Equal(loadsBefore, h.Scenes.History.Count);
        else if (h.Scenes.Exists(next))
            Assert.Equal(next, h.Scenes.ActiveScene);
        else
            Assert.True(h.Log.Contains($"scene '{next}'"));
    }

    [Fact]
    public void Cake_mode_takes_album_8_at_level_1_or_2_and_pauses_the_music()
    {
        using var f = new ShellFixture();
        var h = OnMenu(f);
        var music = AudioSources.instance!.MusicAudioSource()!;
        // Checked first, because a pause proves nothing unless the music was playing.
        Assert.True(music.IsPlaying);
        h.TapPath("Page1/Mode5");
        h.StepSeconds(0.6f);
        var c = Tessellon.Config.sharedConfig;
        Assert.Equal(8, c.CurrentTheme);
        // Either level is accepted, so the test does not depend on which one is picked.
        Assert.InRange(c.CurrentLevel, 1, 2);
        Assert.True(music.IsPaused);
    }

    [Fact]
    public void The_arrows_turn_between_the_modes_page_and_the_hub_page()
    {
        using var f = new ShellFixture();
        var h = OnMenu(f);
        Assert.Null(h.Find("Page2/Links"));
        h.TapPath("NextPageHolder/NextPage");
        Assert.Null(h.Find("Page1/Mode1"));
        Assert.NotNull(h.Find("Page2/Activities/Piano"));
        // On the last page there is nothing further to turn to, so the forward arrow goes too.
        Assert.Null(h.Find("NextPageHolder/NextPage"));
        h.TapPath("Page2/LastPage");
        Assert.NotNull(h.Find("Page1/Mode1"));
        Assert.Null(h.Find("Page2/Activities"));
    }

    [Fact]
    public void The_hub_scene_opens_on_the_second_page_and_asks_for_the_banner()
    {
        using var f = new ShellFixture();
        var h = OnMenu(f, "menu");
        Assert.NotNull(h.Find("Page2/Activities/Draw"));
        Assert.Null(h.Find("Page1/Mode1"));
        Assert.Contains("AddBannerAds", h.HostCalls());
    }

    [Fact]
    public void The_version_label_shows_the_hosts_channel_and_the_version()
    {
        using var f = new ShellFixture();
        var h = OnMenu(f);
        // The label is channel, underscore, version; "desktop" is the channel the host answers by
        // default.
        Assert.Equal("desktop_" + h.Version, h.Find("Version")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_feedback_picture_opens_and_a_tap_closes_it()
    {
        using var f = new ShellFixture();
        var h = OnMenu(f);
        h.TapPath("Page1/Feedback");
        Assert.NotNull(h.Find("OpinionImg"));
        Assert.NotNull(h.Find("BgImg"));
        h.TapPath("OpinionImg");
        Assert.Null(h.Find("OpinionImg"));
        Assert.Null(h.Find("BgImg"));
    }

    [Fact]
    public void A_failing_host_call_skips_the_rest_of_its_caller()
    {
        using var f = new ShellFixture();
        // Built by hand instead of with Launch, because the failing bridge must be in place before
        // GameApp.Install runs.
        var h = new HeadlessHost(1920, 1080, f.Assets, null, 1, null);
        var bridge = new FailingBridge(h.Log, "DestoryAds");
        h.Bridge = bridge;
        GameApp.Install(h);
        h.Settings.SetInt("MUSIC", 1);
        h.Start("Menu");
        h.Step(2);
        var plays = h.Audio.Recorder!.Plays.Count;
        // The exception leaves ChoseNextScene before it sets the mode or selectMode, plays the
        // click or schedules the scene, and the checks below cover each of these.
        Assert.Throws<InvalidOperationException>(() => h.FindObjectOfType<MainMenu>()!.ChoseNextScene(5));
        Assert.Equal(GameMode.Classic, Tessellon.Config.sharedConfig.GameMode);
        Assert.Equal(1, MainMenu.selectMode);
        Assert.Equal(plays, h.Audio.Recorder.Plays.Count);
        // One second is well past the usual half-second delay, so a scheduled load would have
        // happened by now.
        h.StepSeconds(1);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
    }

    [Fact]
    public void An_empty_next_scene_leaves_the_app_on_the_splash()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("Logo");
        h.Step();
        // Changed after the splash has started but before its wait is over, so the new value is
        // the one used.
        h.FindObjectOfType<Lumirelle.Logo>()!.nextSceneName = "";
        h.StepSeconds(2);
        Assert.Equal("Logo", h.Scenes.ActiveScene);
        Assert.True(h.Log.Contains("Logo的start"));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("menu")]
    [InlineData("ThemeSelect")]
    [InlineData("ThemeSelectClassic")]
    public void Menus_whose_buttons_have_their_own_pictures_decode_no_level_pictures(string scene)
    {
        var h = GameHost.Create();
        h.Start(scene);
        h.Step(2);
        // Shows that pictures were loaded and recorded; otherwise the check below would pass on an
        // empty list.
        Assert.Contains(h.Assets.LoadedPictures, p => p.StartsWith("ui/", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Assets.LoadedPictures, p => p.StartsWith("picture/", StringComparison.Ordinal));
    }
}
