using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>One button of the menus a grown-up can hide: its object's name, its settings key and what the parent area calls it.</summary>
public sealed record MenuChoice(string ObjectName, string Key, string Caption, bool IsActivity);

/// <summary>
/// What the parent area keeps in the settings store, read with a default for every key: a value that
/// is missing, of the wrong type or out of range counts as its default alone.
/// <list type="bullet">
/// <item>"ParentMusicVolume", "ParentEffectsVolume" (float 0-1, default 1): multiply the levels the sound service gives its players.</item>
/// <item>"ParentMusicOn", "ParentEffectsOn" (int 1/0, default 1): the parent area's own switches; the menu's music button ("MUSIC") is apart.</item>
/// <item>"Show.&lt;Name&gt;" (int 1/0, default 1): whether a menu button is shown (<see cref="Choices"/>).</item>
/// <item>"Kiosk" (int 1/0, default 0): full screen that stays so; leaving asks the grown-up question.</item>
/// <item>"PlayTimeMinutes" (int, 0 = off, else 10-120): the rest screen after that much play in a day;
/// "PlayTimeDay" (string, yyyy-MM-dd) and "PlayTimeSeconds" (float) count the day's play.</item>
/// </list>
/// </summary>
public static class ParentSettings
{
    public const string MusicVolumeKey = "ParentMusicVolume", EffectsVolumeKey = "ParentEffectsVolume";
    public const string MusicOnKey = "ParentMusicOn", EffectsOnKey = "ParentEffectsOn";
    public const string ShowPrefix = "Show.";
    public const string KioskKey = "Kiosk";
    public const string PlayTimeKey = "PlayTimeMinutes", PlayDayKey = "PlayTimeDay", PlaySecondsKey = "PlayTimeSeconds";
    public const int MinPlayMinutes = 10, MaxPlayMinutes = 120;

    /// <summary>The menu buttons a grown-up can hide, in the order the parent area lists them.</summary>
    public static readonly MenuChoice[] Choices =
    {
        new("Mode1", "Blocks", "Blocks", true),
        new("Mode2", "Jigsaw", "Jigsaw", true),
        new("Mode3", "MoreBlocks", "More blocks", true),
        new("Mode4", "MoreJigsaws", "More jigsaws", true),
        new("Mode5", "Cake", "Cake", true),
        new("Draw", "Draw", "Drawing", true),
        new("Piano", "Piano", "Piano", true),
        new("Letters", "Letters", "Letters (ABC)", true),
        new("AlbumA", "AlbumA", "Album", true),
        new("AlbumB", "AlbumB", "Puzzles album", true),
        new("Cartoons", "Cartoons", "Cartoons", false),
        new("Zarnet", "Zarnet", "Zarnet", false),
        new("Fizzmoor", "Fizzmoor", "Fizzmoor", false),
        new("Feedback", "Feedback", "Feedback", false),
    };

    /// <summary>Set by --kiosk: kiosk mode for this run, whatever the settings say.</summary>
    public static bool KioskFromCommandLine;

    /// <summary>Counts every change made here, so the menus lay themselves out again at once.</summary>
    public static int Version { get; private set; }

    static void ResetClassState()
    {
        KioskFromCommandLine = false;
        Version = 0;
    }

    static SettingsStore Store => GameApp.Host.Settings;

    static float Volume(string key)
    {
        float v = Store.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    static bool Flag(string key, bool dflt) => Store.GetInt(key, dflt ? 1 : 0) switch { 1 => true, 0 => false, _ => dflt };

    static void Changed()
    {
        Version++;
        ApplySound(GameApp.Host);
    }

    public static float MusicVolume { get => Volume(MusicVolumeKey); set { Store.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f)); Changed(); } }
    public static float EffectsVolume { get => Volume(EffectsVolumeKey); set { Store.SetFloat(EffectsVolumeKey, Math.Clamp(value, 0f, 1f)); Changed(); } }
    public static bool MusicOn { get => Flag(MusicOnKey, true); set { Store.SetInt(MusicOnKey, value ? 1 : 0); Changed(); } }
    public static bool EffectsOn { get => Flag(EffectsOnKey, true); set { Store.SetInt(EffectsOnKey, value ? 1 : 0); Changed(); } }

    /// <summary>Kiosk mode as stored (the parent area's switch).</summary>
    public static bool KioskSetting { get => Flag(KioskKey, false); set { Store.SetInt(KioskKey, value ? 1 : 0); Changed(); } }
    /// <summary>Kiosk mode in force: the setting, or --kiosk for this run.</summary>
    public static bool Kiosk => KioskFromCommandLine || KioskSetting;

    /// <summary>Minutes of play a day before the rest screen; 0 when there is no limit.</summary>
    public static int PlayMinutes
    {
        get
        {
            int m = Store.GetInt(PlayTimeKey, 0);
            return m is >= MinPlayMinutes and <= MaxPlayMinutes ? m : 0;
        }
        set { Store.SetInt(PlayTimeKey, value <= 0 ? 0 : Math.Clamp(value, MinPlayMinutes, MaxPlayMinutes)); Changed(); }
    }

    /// <summary>Whether a menu button is shown. At least one activity always is: when every one is hidden, the first shows.</summary>
    public static bool IsShown(string objectName)
    {
        var c = Array.Find(Choices, x => x.ObjectName == objectName);
        if (c == null) return true;
        if (Flag(ShowPrefix + c.Key, true)) return true;
        return c.IsActivity && c == Choices[0] && !Choices.Any(x => x.IsActivity && Flag(ShowPrefix + x.Key, true));
    }

    /// <summary>Shows or hides a menu button; false (and nothing changes) when it would hide the last activity.</summary>
    public static bool SetShown(string objectName, bool shown)
    {
        var c = Array.Find(Choices, x => x.ObjectName == objectName);
        if (c == null) return false;
        if (!shown && c.IsActivity && Choices.Count(x => x.IsActivity && IsShown(x.ObjectName)) <= 1 && IsShown(objectName)) return false;
        Store.SetInt(ShowPrefix + c.Key, shown ? 1 : 0);
        Changed();
        return true;
    }

    /// <summary>
    /// Puts the parent area's volumes into the mixer: the levels the sound service sets on its
    /// players (0.1 music, 1.0 effects) stay as they are and are multiplied on their way out.
    /// </summary>
    public static void ApplySound(EngineHost host)
    {
        host.Audio.Mixer.SetGain(AudioGroup.Music, MusicOn ? MusicVolume : 0f);
        host.Audio.Mixer.SetGain(AudioGroup.Effects, EffectsOn ? EffectsVolume : 0f);
    }
}
