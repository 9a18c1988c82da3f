using System.Collections;
using System.Diagnostics;
using Pipkindle.Engine;
using Pipkindle.Game;
using Pipkindle.Game.Shell;
using Tessellon;

/// <summary>
/// The main menu: the puzzle modes, privacy, the feedback picture and the two pages; the version
/// label; the back key asks to leave. It also owns the remote switch that decides, once per run,
/// whether adverts are shown (the gates the advert calls test).
/// </summary>
public class MainMenu : Behaviour
{
    /// <summary>The remote switch file is fetched once per run; a silent network is given up on after this.</summary>
    public const float FetchLimitSeconds = 3f;

    public static string adsTextUrl = "";
    public static string Channel = "oppo";
    public static string ConfigNmae = "Pipkindle";
    public static bool adsTextLoaded;
    public static bool _isFirstDay;
    public static int selectMode = 1;

    public SceneObject? OpinionImg;
    public SceneObject? BgImg;
    public TextLabel? VersionChannel;
    bool lastBackKey;

    static void ResetClassState()
    {
        adsTextUrl = "";
        Channel = "oppo";
        ConfigNmae = "Pipkindle";
        adsTextLoaded = false;
        _isFirstDay = false;
        selectMode = 1;
    }

    static Log HostLog => GameApp.Host.Log;

    /// <summary>The remote switch file's address: the folder joined with channel/config-name.txt.</summary>
    public static string Url
    {
        get
        {
            Channel = HostCalls.CallString("GetChannel");
            ConfigNmae = HostCalls.CallString("GetConfigNmae");
            // the host's answers are names, not address parts: each goes in as one escaped path segment
            var url = JoinPath(adsTextUrl, Segment(Channel) + "/" + Segment(ConfigNmae) + ".txt");
            HostLog.Info(url);
            return url;
        }
    }

    /// <summary>
    /// A name as one address path segment: letters, digits and "-_.~" as they are, every other byte of
    /// its UTF-8 as %XX (what Uri.EscapeDataString gives, without loading the address parser at every start).
    /// </summary>
    public static string Segment(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(name))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' || b is (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~') sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Joins a folder and a relative part: the relative part alone when the folder is empty or the
    /// part starts with "/" (an empty channel); one "/" between them otherwise.
    /// </summary>
    public static string JoinPath(string? folder, string relative)
    {
        if (string.IsNullOrEmpty(folder) || relative.StartsWith('/')) return relative;
        return folder.EndsWith('/') ? folder + relative : folder + "/" + relative;
    }

    /// <summary>
    /// The remote switch: true when the file's whole body is exactly "0" (adverts off for the run).
    /// Asked for once per run, also when that fails. The main thread waits for the answer, but never
    /// longer than <see cref="FetchLimitSeconds"/>; a fetch still running then counts as failed.
    /// </summary>
    public static bool IsFirstDay
    {
        get
        {
            if (adsTextLoaded) return _isFirstDay;
            adsTextLoaded = true;
            var url = Url;
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                // no remote switch folder is set for this build (the default): nothing to ask
                HostLog.Info($"remote switch: '{url}' is not a web address; nothing to ask (this build shows no adverts either way)");
                return _isFirstDay;
            }
            // the fetch gives up at the same limit as this wait; whichever is first, it is the same no answer
            var req = GameApp.Host.Http.Get(url, FetchLimitSeconds);
            var clock = Stopwatch.StartNew();
            while (!req.IsDone && clock.Elapsed.TotalSeconds < FetchLimitSeconds) Thread.Sleep(1);
            if (!req.IsDone || req.Error == HttpFetch.TimedOut)
            {
                HostLog.Warning($"remote switch: no answer from {url} within {FetchLimitSeconds:0} s; the switch stays as it is (this build shows no adverts either way)");
                return _isFirstDay;
            }
            if (string.IsNullOrEmpty(req.Error)) _isFirstDay = string.Equals(req.Text, "0", StringComparison.Ordinal);
            else HostLog.Info($"remote switch: {url} could not be fetched ({req.Error}); the switch stays as it is (this build shows no adverts either way)");
            if (string.IsNullOrEmpty(req.Error)) HostLog.Info($"remote switch: {url} says '{Shorten(req.Text)}'; advert calls {(_isFirstDay ? "are skipped" : "go to the host")} this run (this build shows no adverts either way)");
            return _isFirstDay;
        }
    }

    static string Shorten(string? s) => s == null ? "" : s.Length <= 20 ? s : s[..20] + "…";

    public static bool IsShowBanner => !IsFirstDay;
    public static bool IsShowInter => !IsFirstDay;

    public override void Start()
    {
        Channel = HostCalls.CallString("GetChannel");
        if (VersionChannel != null) VersionChannel.Text = Channel + "_" + Host.Version;
        // a desktop key stays down for several frames: a back press that led here from another
        // scene is still held now, and is that scene's press, not a wish to leave
        lastBackKey = Input.BackKey;
    }

    public override void Update()
    {
        bool held = Input.BackKey;
        if (held && !lastBackKey)
        {
            lastBackKey = true;
            HostCalls.Call("DoExit");
        }
        else lastBackKey = held;
    }

    public void NextPage()
    {
        if (GetComponent<MenuPages>() is { } pages) { pages.Show(2); return; }
        SetChildren("Page1", 7, false);
        SetChildren("Page2", 3, true);
    }

    public void LastPage()
    {
        if (GetComponent<MenuPages>() is { } pages) { pages.Show(1); return; }
        SetChildren("Page2", 3, false);
        SetChildren("Page1", 7, true);
    }

    void SetChildren(string page, int count, bool active)
    {
        var p = Find(page);
        if (p == null) return;
        for (int i = 0; i < count && i < p.ChildCount; i++) p.GetChild(i).SetActive(active);
    }

    public void ChoseNextScene(int play)
    {
        var cfg = Tessellon.Config.sharedConfig;
        switch (play)
        {
            case 1: cfg.GameMode = GameMode.ColorBlock; selectMode = 1; break;
            case 2: cfg.GameMode = GameMode.Classic; selectMode = 2; break;
            case 3: cfg.GameMode = GameMode.ColorBlock; selectMode = 3; break;
            case 4: cfg.GameMode = GameMode.Classic; selectMode = 4; break;
            case 5: Corvanta.AdsManager.CloseBanner(); cfg.GameMode = GameMode.CakeMode; selectMode = 5; break;
        }
        AudioClips.instance?.ButtonSFX();
        // the next scene's pictures are decoded while the button's sound plays
        Scenes.Expect(cfg.GameMode switch { GameMode.ColorBlock => "ThemeSelectClassic", GameMode.Classic => "ThemeSelect", GameMode.CakeMode => "CakePage", _ => "" });
        StartRoutine("GoNextScene");
    }

    IEnumerator GoNextScene()
    {
        var cfg = Tessellon.Config.sharedConfig;
        switch (cfg.GameMode)
        {
            case GameMode.ColorBlock:
                yield return new WaitForSeconds(0.5f);
                Scenes.Load("ThemeSelectClassic");
                break;
            case GameMode.Classic:
                yield return new WaitForSeconds(0.5f);
                Scenes.Load("ThemeSelect");
                break;
            case GameMode.CakeMode:
                cfg.CurrentTheme = 8;
                cfg.CurrentLevel = Random.Range(1, 3);
                yield return new WaitForSeconds(0.5f);
                AudioSources.PauseMusic();
                Scenes.Load("CakePage");
                break;
        }
    }

    public void OpenOpinionImg()
    {
        OpinionImg?.SetActive(true);
        BgImg?.SetActive(true);
    }

    public void CloseOpinionImg()
    {
        OpinionImg?.SetActive(false);
        BgImg?.SetActive(false);
    }

    public void GoPrivacy() => HostCalls.Call("GoPrivacy");
}
