using System.Reflection;
using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Puts the app into a host: clears the class-wide state a previous host left behind, registers
/// every scene, and creates the services that live for the whole run (the catalogue and the sound
/// service) before the first scene.
/// </summary>
public static class GameApp
{
    public const string StartScene = "Logo";

    /// <summary>The host the game runs in (class-wide controllers reach the settings store through it).</summary>
    public static EngineHost Host { get; private set; } = null!;

    static MethodInfo[]? _resets;

    public static void Install(EngineHost host)
    {
        Host = host;
        ResetClassState();
        SceneRegistry.RegisterAll(host);
        ScenePictures.Install(host);
        // looked up here, where the app builds its host beside the opening window, not in the first frame
        FindSingleInstances();
        host.Scenes.Loaded += _ => ForgetEndedScene();
        Services.Create(host);
        // every button press clicks through the sound service, so switching the sound off silences it too
        host.UIEvents.Pressed += _ => Tessellon.AudioClips.instance?.PressClick();
        host.UIEvents.Released += _ => Tessellon.AudioClips.instance?.PressEnded();
    }

    /// <summary>
    /// The window's start-up, before the engine is made: what the start scene reads from the data
    /// folder begins now, on its own thread (the drawing page's kept page; nothing for other scenes).
    /// </summary>
    public static void StartsWith(string scene, string dataDir, Log log)
    {
        if (scene == FreeDrawScene.Name && !string.IsNullOrEmpty(dataDir)) Wrenfield.Scribblewood.Logic.FreeDrawAutosave.ReadEarly(dataDir, log);
    }

    /// <summary>
    /// Applies the command line's puzzle choice (mode "ColorBlock", "Classic" or "CakeMode", theme,
    /// level; each may be absent) to the shared settings before the first scene, so a scene such as
    /// "GamePage" opens that level directly. Returns an error text, and changes nothing, when the
    /// mode is unknown or the theme or level is not in the catalogue; null when all is well.
    /// </summary>
    public static string? ApplyStartOptions(string? mode, int? theme, int? level)
    {
        // a plain launch keeps the fresh settings (10 levels per theme until a theme is chosen)
        if (mode == null && theme == null && level == null) return null;
        var cfg = Tessellon.Config.sharedConfig;
        var m = cfg.GameMode;
        if (mode != null && !Enum.TryParse(mode, ignoreCase: false, out m) || m is not (GameMode.ColorBlock or GameMode.Classic or GameMode.CakeMode))
            return $"--mode: '{mode}' is not one of ColorBlock, Classic, CakeMode";
        // cake mode always plays album 8 of the colour-block list
        int t = m == GameMode.CakeMode ? 8 : theme ?? cfg.CurrentTheme;
        int l = level ?? cfg.CurrentLevel;
        var lm = LevelManager.Instance;
        if (theme != null || level != null)
        {
            int albums = lm == null ? 0 : m == GameMode.Classic ? lm.ClassicAlbums.Count : lm.ColorBlockAlbums.Count;
            if (m != GameMode.CakeMode && (t < 1 || t > albums))
                return $"--theme: there is no theme {t} in {m} mode (the catalogue has {albums})";
            int count = lm?.LevelCount(m, t) ?? 0;
            if (l < 1 || l > count)
                return $"--level: there is no level {l} in theme {t} of {m} mode (it has {count})";
        }
        cfg.GameMode = m;
        cfg.CurrentTheme = t;
        cfg.CurrentLevel = l;
        if (lm != null && lm.LevelCount(m, t) > 0) cfg.NLevelsInTheme = lm.LevelCount(m, t);
        return null;
    }

    /// <summary>
    /// Every game class with class-wide fields has a static ResetClassState method; a new host runs
    /// them all so it starts as a fresh launch would.
    /// </summary>
    static void ResetClassState()
    {
        _resets ??= typeof(GameApp).Assembly.GetTypes()
            .Where(t => t != typeof(GameApp))
            .Select(t => t.GetMethod("ResetClassState", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes))
            .Where(m => m != null)
            .ToArray()!;
        foreach (var m in _resets) m.Invoke(null, null);
    }

    static FieldInfo[]? _singleInstances;

    /// <summary>
    /// Clears the class-wide single-instance fields ("instance", "Instance") that still point at a
    /// component of the scene that just ended, so that scene, and the pictures it drew, can be freed.
    /// </summary>
    static void ForgetEndedScene()
    {
        foreach (var f in FindSingleInstances())
            if (f.GetValue(null) is Component { IsDestroyed: true }) f.SetValue(null, null);
    }

    static FieldInfo[] FindSingleInstances() => _singleInstances ??= typeof(GameApp).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType))
        .ToArray();
}
