/*
 * Checks the state behind the game: the chosen theme, level and mode, the saved settings, and the
 * sound service. Each test calls GameHost.Create first and then works on the static
 * Config.sharedConfig, AudioSources.instance or AudioClips.instance that belong to the running
 * game. A restart is played out by a second Create, given the same data folder when settings have
 * to survive it. The MUSIC setting links the two halves, since it decides whether the sound
 * service plays anything.
 */
using Pipkindle.Engine;
using Pipkindle.Game;
using Tessellon;

namespace Pipkindle.Game.Tests;

public class StateTests
{
    [Fact]
    public void A_fresh_launch_starts_at_theme_1_level_1_classic_whatever_came_before()
    {
        GameHost.Create();
        Tessellon.Config.sharedConfig.CurrentLevel = 7;
        Tessellon.Config.sharedConfig.GameMode = GameMode.CakeMode;
        // The second launch happens in the same process, so the static config would still hold
        // level 7 and CakeMode if it were not reset.
        GameHost.Create();
        var c = Tessellon.Config.sharedConfig;
        Assert.Equal((1, 1, GameMode.Classic, 10), (c.CurrentTheme, c.CurrentLevel, c.GameMode, c.NLevelsInTheme));
    }

    [Fact]
    public void Rated_is_created_as_0_and_kept_across_a_restart()
    {
        using var dir = new TempDir();
        var h = GameHost.Create(dataDir: dir.Path);
        Assert.False(Config.sharedConfig.Rated);
        // The default of -1 would come back if the key were absent, so 0 shows that the value has
        // really been stored.
        Assert.Equal(0, h.Settings.GetInt("Rated", -1));
        Assert.False(Config.sharedConfig.Rated);
        Config.sharedConfig.Rated = true;
        h.Step();
        // The new game gets the setting through the shared data folder.
        GameHost.Create(dataDir: dir.Path);
        Assert.True(Config.sharedConfig.Rated);
    }

    /// <summary>
    /// The level is held between 1 and the new count: 9 comes down to 6, 3 stays, and 0 goes up to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 6, 6)]
    [InlineData(3, 9, 6, 3)]
    [InlineData(0, 9, 6, 1)]
    public void A_carried_level_is_brought_into_a_shorter_album(int level, int _, int newCount, int expected)
    {
        GameHost.Create();
        var c = Tessellon.Config.sharedConfig;
        c.CurrentLevel = level;
        // The count is set before ClampLevel, which takes its upper limit from it.
        c.NLevelsInTheme = newCount;
        c.ClampLevel();
        Assert.Equal(expected, c.CurrentLevel);
    }

    /// <summary>
    /// Stepping past either end wraps, so 6 of 6 goes forward to 1 and 1 goes back to 6.
    /// </summary>
    [Theory]
    [InlineData(6, 6, true, 1)]
    [InlineData(1, 6, false, 6)]
    [InlineData(3, 6, true, 4)]
    public void Level_steppers_wrap(int level, int count, bool forward, int expected)
    {
        GameHost.Create();
        var c = Tessellon.Config.sharedConfig;
        c.CurrentLevel = level; c.NLevelsInTheme = count;
        if (forward) c.StepLevelForward(); else c.StepLevelBack();
        Assert.Equal(expected, c.CurrentLevel);
    }
}

public class SoundServiceTests
{
    /// <summary>
    /// Starts a game with MUSIC on (1) or off (0) and supplies a half-second clip named "fx" for
    /// the recorder to look for. The stored volume of 0.7 is there so that a test can notice if it
    /// were used.
    /// </summary>
    static (HeadlessHost h, AudioClip clip) Started(int music)
    {
        var h = GameHost.Create();
        h.Settings.SetInt("MUSIC", music);
        h.Settings.SetFloat("MusicAudioSourceMute", 0.7f);
        h.Step();
        return (h, new AudioClip("fx", 0.5f));
    }

    [Fact]
    public void Volumes_are_rewritten_at_creation_and_the_service_is_single()
    {
        var (h, _) = Started(1);
        var src = AudioSources.instance!;
        // The music volume is 0.1 despite the 0.7 stored in the settings.
        Assert.Equal(0.1f, src.MusicAudioSource()!.Volume);
        Assert.Equal(1.0f, src.SFXAudioSource()!.Volume);
        // a scene that holds its own copy keeps the first one
        Services.CreateSoundService(h);
        // The frame gives the second service time to go, after which the first must be the one
        // instance left.
        h.Step();
        Assert.Same(src, AudioSources.instance);
        Assert.Single(h.FindObjectsOfType<AudioSources>());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void MUSIC_gates_every_effect(int music, bool sounds)
    {
        var (h, clip) = Started(music);
        // Cleared so that sounds from the start of the game do not count.
        h.Audio.Recorder!.Clear();
        AudioSources.instance!.PlaySFXClip(clip, false);
        AudioClips.instance!.ButtonSFX();
        Assert.Equal(sounds, h.Audio.Recorder.Played("fx"));
    }

    [Fact]
    public void Stop_flag_cuts_off_an_effect_still_sounding()
    {
        var (h, clip) = Started(1);
        var sfx = AudioSources.instance!.SFXAudioSource()!;
        AudioSources.instance.PlaySFXClip(clip, false);
        AudioSources.instance.PlaySFXClip(new AudioClip("other", 0.5f), false);
        Assert.Equal(2, sfx.OneShotsPlaying);
        // With the flag set, the two effects still playing are cut off before the new one starts,
        // which leaves 1 instead of 3.
        AudioSources.instance.PlaySFXClip(clip, true);
        Assert.Equal(1, sfx.OneShotsPlaying);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Sound_switched_off_in_an_earlier_run_keeps_the_music_silent_from_the_first_frame(int music, bool plays)
    {
        using var dir = new TempDir();
        var first = GameHost.Create(dataDir: dir.Path);
        // Saved by the first run and read by the second, whose recorder starts empty. Music that
        // played even briefly before the setting was applied would be found there.
        first.Settings.SetInt("MUSIC", music);
        first.Step();
        var h = GameHost.Create(dataDir: dir.Path);
        h.Start(GameApp.StartScene);
        h.Step(3);
        Assert.Equal(plays, h.Audio.Recorder!.Played(SoundNames.BackgroundMusic));
    }

    [Fact]
    public void BlocksSFX_logs_music_is_null_for_a_missing_part_sound()
    {
        var (h, _) = Started(1);
        // No sound has this name. The call must log the problem and return without throwing.
        AudioClips.instance!.BlocksSFX("music999");
        Assert.True(h.Log.Contains("music is null"));
    }
}
