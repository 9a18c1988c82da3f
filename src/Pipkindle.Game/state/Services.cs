using Pipkindle.Engine;
using Pipkindle.Game.Content;
using Tessellon;

namespace Pipkindle.Game;

/// <summary>Asset paths of the sound service's clips.</summary>
public static class SoundNames
{
    public const string BackgroundMusic = "sound/backgroundMusic";
    public const string Select = "sound/select";
    public const string Win = "sound/win";
    public const string PoppingBubble = "sound/poppingBubble";
    public const string Explode = "sound/explode";
    public const string Bubble = "sound/bubble";
    public const string Rocket = "sound/rocketMusic";
}

/// <summary>
/// The services every scene needs, made once before the first scene and kept for the run:
/// the sound service object and the catalogue.
/// </summary>
public static class Services
{
    public static void Create(EngineHost host)
    {
        CreateSoundService(host);
        ParentSettings.ApplySound(host);
        var play = host.CreateObject("PlayTime");
        play.Add<Pipkindle.Game.Shell.PlayTime>();
        host.DontDestroyOnLoad(play);
        var cat = host.CreateObject("LevelManager");
        var lm = cat.Add<LevelManager>();
        ContentLoader.LoadCatalogue(lm);
        host.DontDestroyOnLoad(cat);
    }

    /// <summary>The sound service's object: two players (music, effects) and the named clips.</summary>
    public static SceneObject CreateSoundService(EngineHost host)
    {
        var o = host.CreateObject("AudioSources");
        // the music player starts muted when sound was switched off in an earlier run, so the music
        // doesn't sound for a moment before the menu's music button applies the setting
        bool soundOff = host.Settings.HasKey("MUSIC") && host.Settings.GetInt("MUSIC") == 0;
        o.Add<AudioPlayer>(p => { p.Mute = soundOff; p.Group = AudioGroup.Music; });
        o.Add<AudioPlayer>();
        var a = host.Assets;
        o.Add<AudioClips>(c =>
        {
            c.backgroundMusic = a.LoadClip(SoundNames.BackgroundMusic);
            c.select = a.LoadClip(SoundNames.Select);
            c.win = a.LoadClip(SoundNames.Win);
            c.poppingBubble = a.LoadClip(SoundNames.PoppingBubble);
            c.explode = a.LoadClip(SoundNames.Explode);
            c.bubble = a.LoadClip(SoundNames.Bubble);
            c.rocketMusic = a.LoadClip(SoundNames.Rocket);
        });
        o.Add<AudioSources>();
        return o;
    }
}
