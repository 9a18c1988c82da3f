using System.Globalization;
using Pipkindle.Engine;
using Tessellon;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Shell;

/// <summary>
/// The parent area's play time: while a limit is set, the real time played is counted for the day
/// (kept in the settings, so a restart does not start it again; a new day does). When the day's
/// time is up the child's current moment ends first (a finger or the mouse lifted, a scene that
/// just opened, such as a victory, given a few seconds), then the drawing page is kept and the
/// rest screen opens; only the grown-up gate lifts it, and lifting it starts a new stretch of play.
/// </summary>
public sealed class PlayTime : Behaviour
{
    /// <summary>Quiet time (no finger, no mouse button) that ends the current moment.</summary>
    public const float CalmSeconds = 2f;
    /// <summary>A scene that just opened (a victory) plays this long before the rest screen.</summary>
    public const float SceneSettleSeconds = 3f;
    /// <summary>After this long past the limit, only a lifted finger is waited for.</summary>
    public const float GraceSeconds = 60f;
    /// <summary>How often the count is written to the settings while playing.</summary>
    public const float KeepEverySeconds = 30f;

    /// <summary>Today, as the counter sees it; tests step their own clock.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;
    public static PlayTime? Instance { get; private set; }

    static void ResetClassState()
    {
        Clock = () => DateTime.Now;
        Instance = null;
    }

    public float Played { get; private set; }
    public bool Resting => Scenes.ActiveScene == RestScene.Name;
    string _day = "";
    float _calm, _sinceScene, _overdue, _unkept;

    static SettingsStore Store => GameApp.Host.Settings;
    static string Today() => Clock().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public override void Awake()
    {
        Instance = this;
        _day = Store.GetString(ParentSettings.PlayDayKey, "");
        float s = Store.GetFloat(ParentSettings.PlaySecondsKey, 0);
        Played = float.IsFinite(s) && s > 0 ? s : 0;
        Host.Scenes.Loaded += _ => _sinceScene = 0;
        Host.Quitting += Keep;
    }

    public override void OnDestroy()
    {
        Host.Quitting -= Keep;
        if (Instance == this) Instance = null;
    }

    void Keep()
    {
        Store.SetString(ParentSettings.PlayDayKey, _day);
        Store.SetFloat(ParentSettings.PlaySecondsKey, Played);
        _unkept = 0;
    }

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        int limit = ParentSettings.PlayMinutes;
        if (limit <= 0) return;
        var today = Today();
        if (today != _day)
        {
            // a new day, a new count
            _day = today;
            Played = 0;
            Keep();
        }
        if (Resting) return;

        Played += dt;
        _unkept += dt;
        if (_unkept >= KeepEverySeconds) Keep();

        bool down = Input.TouchCount > 0 || Input.GetMouseButton(0) || Input.GetMouseButton(1);
        _calm = down ? 0 : _calm + dt;
        _sinceScene += dt;
        if (Played < limit * 60f) { _overdue = 0; return; }
        _overdue += dt;
        // a grown-up busy in the parent area is not sent to rest
        if (DesktopShell.OpenScreen?.Name == ParentArea.ScreenName) return;
        bool momentOver = _overdue >= GraceSeconds ? !down : _calm >= CalmSeconds && _sinceScene >= SceneSettleSeconds && !Scenes.HasPending;
        if (momentOver) Rest();
    }

    /// <summary>Keeps the drawing page and opens the rest screen.</summary>
    public void Rest()
    {
        Log.Info($"play time: {ParentSettings.PlayMinutes} min played today; time to rest");
        Keep();
        Host.FindObjectOfType<FreeDrawAutosave>()?.SaveNow();
        AudioSources.PauseMusic();
        Scenes.Load(RestScene.Name);
    }

    /// <summary>The grown-up lifted the rest screen: a new stretch of play begins.</summary>
    public void Lift()
    {
        Log.Info("play time: the rest screen was lifted by a grown-up");
        Played = 0;
        _overdue = 0;
        Keep();
        Scenes.Load(MenuScene.Name);
    }
}
