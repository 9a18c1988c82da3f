/*
 * Covers the music button and the back key across the menu scenes. The stored MUSIC value, the
 * mute flag of the music source, the button's sprite and the click sounds have to agree, and the
 * tests read them together after each tap. The back-key tests start a scene, press the key and
 * look at the active scene or the leave question.
 */
using Pipkindle.Engine;
using Tessellon;

namespace Pipkindle.Game.Tests.Shell;

public class MusicAndBackKeyTests
{
    static int Clicks(HeadlessHost h) => h.Audio.Recorder!.Plays.Count(p => p.Clip == "sound/select");
    /// <summary>
    /// One-shot plays are left out, so only real starts of the background music count.
    /// </summary>
    static int MusicStarts(HeadlessHost h) => h.Audio.Recorder!.Plays.Count(p => p.Clip == "sound/backgroundMusic" && !p.OneShot);

    /// <summary>
    /// With nothing stored the music is on, and the scene writes that choice as 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, true)]
    public void The_music_button_starts_from_the_stored_choice(int? stored, int after, bool muted)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        if (stored is int s) h.Settings.SetInt("MUSIC", s);
        h.Start("ThemeSelect");
        h.Step(2);
        // The default of -1 cannot be mistaken for a stored 0 or 1, so a missing value fails the
        // test.
        Assert.Equal(after, h.Settings.GetInt("MUSIC", -1));
        Assert.Equal(muted, AudioSources.instance!.MusicAudioSource()!.Mute);
        var toggle = h.FindObjectOfType<MusicToggle>()!;
        Assert.Same(muted ? toggle.musicOff : toggle.musicOn, toggle.musicButton!.Sprite);
    }

    [Fact]
    public void Switching_off_clicks_and_silences_and_switching_on_restarts_the_music_without_a_click()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("Menu");
        h.Step(2);
        var music = AudioSources.instance!.MusicAudioSource()!;
        // Taken after the scene has settled, since starting it already plays the music.
        int clicks = Clicks(h), starts = MusicStarts(h);

        h.TapPath("MusicButton");
        // The click is played before the sound goes off, which is why the count rises by one
        // although the result is muted.
        Assert.Equal((clicks + 1, 0, true), (Clicks(h), h.Settings.GetInt("MUSIC"), music.Mute));
        Assert.False(music.IsPlaying);
        h.TapPath("Page1/Mode1");
        // With the sound off a button press adds no click, so the count stays where the switch
        // left it.
        Assert.Equal(clicks + 1, Clicks(h));

        h.TapPath("MusicButton");
        Assert.Equal((clicks + 1, 1, false), (Clicks(h), h.Settings.GetInt("MUSIC"), music.Mute));
        // Unmuting alone would not add an entry; a higher count shows the track was started anew.
        Assert.True(MusicStarts(h) > starts);
        Assert.True(music.IsPlaying);
        var toggle = h.FindObjectOfType<MusicToggle>()!;
        Assert.Same(toggle.musicOn, toggle.musicButton!.Sprite);
    }

    [Theory]
    [InlineData(false, "", null, false)]
    [InlineData(false, "ThemeSelect", "ThemeSelect", false)]
    [InlineData(true, "ThemeSelect", null, true)]
    public void The_back_key_follows_its_handlers_setting(bool leave, string scene, string? loaded, bool asksToLeave)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        // A scene holding just an EscapeEvent, so nothing else can answer the key.
        h.Scenes.Register("BackKeyTest", host => host.CreateObject("esc").Add<EscapeEvent>(e => { e.leaveTheApplication = leave; e.sceneName = scene; }));
        h.Start("BackKeyTest");
        h.Step(2);
        h.PressBack();
        h.Step(2);
        // When leaveTheApplication is set it wins over the scene name: the third case names
        // ThemeSelect but stays put and calls DoExit.
        Assert.Equal(loaded ?? "BackKeyTest", h.Scenes.ActiveScene);
        Assert.Equal(asksToLeave, h.HostCalls().Contains("DoExit"));
    }

    /// <summary>
    /// LevelSelect goes back to the theme scene of the current mode, so it appears once for each.
    /// Null stands for the leave question instead of a scene.
    /// </summary>
    [Theory]
    [InlineData("Logo", GameMode.Classic, null)]
    [InlineData("ThemeSelect", GameMode.Classic, "Menu")]
    [InlineData("ThemeSelectClassic", GameMode.ColorBlock, "Menu")]
    [InlineData("LevelSelect", GameMode.Classic, "ThemeSelect")]
    [InlineData("LevelSelect", GameMode.ColorBlock, "ThemeSelectClassic")]
    [InlineData("SelectAlbum", GameMode.Classic, "menu")]
    [InlineData("SelectAlbumB", GameMode.Classic, "menu")]
    public void Every_scene_answers_the_back_key_like_its_back_button(string scene, GameMode mode, string? expected)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        Tessellon.Config.sharedConfig.GameMode = mode;
        h.Start(scene);
        h.Step(2);
        h.PressBack();
        h.Step();
        if (expected == null) Assert.NotNull(h.Find("LeaveDialog"));
        else Assert.Equal(expected, h.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("SelectAlbum")]
    [InlineData("SelectAlbumB")]
    public void The_albums_back_button_leads_to_the_hub_they_were_opened_from(string scene)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("menu");
        h.Step(2);
        // Loaded from the running hub rather than started afresh, to follow the way a player gets
        // to an album.
        h.Scenes.Load(scene);
        h.Step(2);
        h.TapPath("back");
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "menu", 60));
    }

    [Fact]
    public void With_the_music_muted_drawing_and_piano_leave_the_music_player_alone()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Settings.SetInt("MUSIC", 0);
        h.Start("menu");
        h.Step(2);
        var music = AudioSources.instance!.MusicAudioSource()!;
        h.TapPath("Page2/Activities/Draw");
        h.TapPath("Page2/Activities/Piano");
        // Muted music is left unpaused: with MUSIC at 0 these two buttons must not touch the
        // player's state.
        Assert.False(music.IsPaused);
        Assert.True(music.Mute);
    }
}
