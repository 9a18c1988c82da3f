using System.Text;
using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// What the desktop host shows for its host methods, drawn by the app above every scene: the leave
/// confirmation ("DoExit"), the privacy page ("GoPrivacy") and, before any link out of the app
/// ("PlayCartoon", "GoZarnet", "GoFizzmoor"), a parental gate. One such screen is open at a time;
/// the back key closes it.
/// </summary>
public static class DesktopShell
{
    public const string PrivacyFile = "privacy.md", CreditsFile = "LICENSES.md";

    /// <summary>This build's deployment settings (read at install).</summary>
    public static Deployment Settings { get; private set; } = new();
    /// <summary>How links are opened; the system browser unless a test puts its own here.</summary>
    public static ILinkOpener? Opener;
    static SceneObject? _open;
    /// <summary>
    /// Whether leaving the app needs the grown-up gate too (the leave question's tick and the
    /// window's close button). Off by default: leaving is not a way out to the world, and a parent
    /// closing the window should not face a sum.
    /// </summary>
    public static bool LeaveNeedsGate;

    static void ResetClassState()
    {
        Settings = new Deployment();
        Opener = null;
        _open = null;
        LeaveNeedsGate = false;
    }

    /// <summary>The screen open now, if any.</summary>
    public static SceneObject? OpenScreen => _open.Exists() && _open!.ActiveSelf ? _open : null;

    public static void Install(EngineHost host)
    {
        Settings = Deployment.Load(host);
        MainMenu.adsTextUrl = Settings.AdsTextUrl;
        if (host.Bridge is not DesktopHost desk) return;
        desk.Channel = Settings.Channel;
        desk.ConfigName = Settings.ConfigName;
        desk.Handlers["DoExit"] = () => { if (!CloseOpen()) ShowLeave(host); };
        // the window's close button asks the same question; pressed again while it is asked, it leaves
        host.CloseRequestHandler = () =>
        {
            if (OpenScreen?.Name == "LeaveDialog") Leave(host);
            else if (OpenScreen?.GetComponent<GrownUpGateScreen>() is { Purpose: LeavePurpose }) { }
            else ShowLeave(host);
        };
        // a screen belongs to the scene it was asked from: a question asked just before a scene
        // change (Esc right after a menu button) must not stand over the next scene, where its
        // answer would mean something else
        host.Scenes.Loaded += _ => CloseOpen();
        desk.Handlers["GoPrivacy"] = () => ShowPrivacy(host);
        foreach (var m in Deployment.LinkMethods)
        {
            var method = m;
            desk.Handlers[method] = () => ShowGate(host, method);
        }
    }

    /// <summary>Closes the open screen; false when none was open.</summary>
    public static bool CloseOpen()
    {
        var o = OpenScreen;
        if (o == null) return false;
        o.SetActive(false);
        o.Host.Destroy(o);
        _open = null;
        return true;
    }

    /// <summary>A new screen above every scene (closing the one open before).</summary>
    internal static SceneObject NewScreen(EngineHost host, string name)
    {
        CloseOpen();
        var root = host.CreateObject(name);
        root.Add<Canvas>(c => { c.Mode = CanvasMode.Overlay; c.SortingOrder = 1000; });
        host.DontDestroyOnLoad(root);
        _open = root;
        return root;
    }

    internal static SceneObject Card(SceneObject root, Vec2 size)
    {
        var card = ShellUi.Panel(root, "Card", ShellUi.Centre, Vec2.Zero, size, Rgba.FromHex("#FFFDF5"));
        card.Add<PointerArea>();
        card.Add<FitWidth>(f => f.Needed = size.x + 80);
        return card;
    }

    // ----- leave confirmation -----
    public static void ShowLeave(EngineHost host)
    {
        var root = NewScreen(host, "LeaveDialog");
        ShellUi.Blocker(root, "Shade");
        var art = ShellUi.Pic(root, "ui/common/exitDialog");
        SceneObject card;
        if (art != null)
        {
            // the picture asks "Bye bye?"; the answers sit below it, on one card with it
            card = Card(root, new Vec2(980, 900));
            ShellUi.Image(ShellUi.Element(card, "Question", ShellUi.Centre, new Vec2(0, 150), new Vec2(900, 560)), art, Rgba.White, keepAspect: true);
        }
        else
        {
            card = Card(root, new Vec2(980, 620));
            ShellUi.Text(card, "Question", ShellUi.Top, new Vec2(0, -90), new Vec2(900, 90), "Leave Pipkindle?", 64);
        }
        float y = art != null ? -300 : -40;
        ShellUi.PictureButton(card, "Yes", ShellUi.Centre, new Vec2(-210, y), 240, "#27AE60", ShellArt.Tick, () => Leave(host), art: ShellUi.Pic(root, "ui/common/yes"));
        ShellUi.PictureButton(card, "No", ShellUi.Centre, new Vec2(210, y), 240, "#E74C3C", ShellArt.Cross, () => CloseOpen(), art: ShellUi.Pic(root, "ui/common/no"));
    }

    const string LeavePurpose = "leaving the app";

    static void Leave(EngineHost host)
    {
        void Quit()
        {
            host.Log.Info("leaving the app");
            CloseOpen();
            host.Quit();
        }
        // kiosk mode: nobody leaves without a grown-up
        if (LeaveNeedsGate || ParentSettings.Kiosk) GrownUpGate.Open(host, LeavePurpose, Quit);
        else Quit();
    }

    // ----- privacy page -----
    public static void ShowPrivacy(EngineHost host)
    {
        var text = new StringBuilder();
        var privacy = host.Assets.LoadText(PrivacyFile);
        if (privacy == null) host.Log.Warning($"privacy page: {PrivacyFile} is missing");
        text.AppendLine(privacy ?? "Pipkindle collects no personal data.");
        var credits = host.Assets.LoadText(CreditsFile);
        if (credits != null) text.AppendLine().AppendLine(credits);

        var root = NewScreen(host, "PrivacyPage");
        ShellUi.Blocker(root, "Shade", 0.6f);
        var card = Card(root, new Vec2(1640, 1000));
        var page = root.Add<PrivacyPage>();
        page.Body = ShellUi.Text(card, "Body", ShellUi.Centre, new Vec2(0, 30), new Vec2(1460, 800), "", PrivacyPage.FontSize, align: TextAlign.UpperLeft);
        page.Body.Bold = false;
        page.PageLabel = ShellUi.Text(card, "PageNumber", ShellUi.Bottom, new Vec2(0, 70), new Vec2(300, 60), "", 36);
        page.Lines = PrivacyPage.Wrap(host, PrivacyPage.Plain(text.ToString()), 1460);
        ShellUi.PictureButton(card, "Close", ShellUi.TopRight, new Vec2(-20, -20), 130, "#E74C3C", ShellArt.Cross, () => CloseOpen(), round: true);
        page.Prev = ShellUi.PictureButton(card, "PrevPage", ShellUi.BottomLeft, new Vec2(110, 90), 130, "#3498DB", ShellArt.ArrowLeft, () => page.Turn(-1), round: true);
        page.Next = ShellUi.PictureButton(card, "NextPage", ShellUi.BottomRight, new Vec2(-110, 90), 130, "#3498DB", ShellArt.ArrowRight, () => page.Turn(1), round: true);
        page.Show(0);
    }

    // ----- links out -----
    /// <summary>Opens a link of the deployment settings after the grown-up gate; refused when it is not a web address.</summary>
    public static void ShowGate(EngineHost host, string method)
    {
        var setting = Settings.Link(method);
        var address = Links.WebAddress(setting);
        if (address == null)
        {
            host.Log.Warning(string.IsNullOrWhiteSpace(setting)
                ? $"link '{method}': no address is set in {Deployment.FileName}; nothing to open"
                : $"link '{method}': '{setting}' is not an http or https address; refused");
            return;
        }
        GrownUpGate.Open(host, $"'{method}'", () => OpenLink(host, address));
    }

    internal static void OpenLink(EngineHost host, Uri address)
    {
        CloseOpen();
        (Opener ??= new SystemBrowser(host.Log)).Open(address);
    }
}

/// <summary>The privacy text and the art credits, page by page, inside the app.</summary>
public sealed class PrivacyPage : Behaviour
{
    public const float FontSize = 34;
    public const int LinesPerPage = 17;
    public List<string> Lines = new();
    public TextLabel? Body, PageLabel;
    public SceneObject? Prev, Next;
    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (Lines.Count + LinesPerPage - 1) / LinesPerPage);

    public void Turn(int by) => Show(Page + by);

    public void Show(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        if (Body != null) Body.Text = string.Join("\n", Lines.Skip(Page * LinesPerPage).Take(LinesPerPage));
        if (PageLabel != null) PageLabel.Text = PageCount > 1 ? $"{Page + 1} / {PageCount}" : "";
        Prev?.SetActive(Page > 0);
        Next?.SetActive(Page < PageCount - 1);
    }

    public override void Update()
    {
        if (Input.MouseWheel < 0) Turn(1);
        else if (Input.MouseWheel > 0) Turn(-1);
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down)) Turn(1);
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up)) Turn(-1);
    }

    /// <summary>
    /// Markdown as plain reading text: no heading marks, emphasis or link brackets; a table's rows
    /// become one line each, every cell named by its column ("Source: ...; Licence: ...").
    /// </summary>
    public static string Plain(string md)
    {
        var sb = new StringBuilder();
        string[]? headers = null;
        foreach (var raw in md.Replace("\r", "").Split('\n'))
        {
            var line = raw.TrimEnd();
            var t = line.TrimStart();
            if (t.StartsWith('|'))
            {
                var cells = t.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
                if (cells.All(c => c.Trim('-', ':').Length == 0)) continue; // the line under the headers
                if (headers == null) { headers = cells; continue; }
                line = "- " + string.Join("; ", cells.Select((c, i) => i < headers.Length && headers[i].Length > 0 ? $"{headers[i]}: {c}" : c));
            }
            else
            {
                headers = null;
                if (t.StartsWith('#')) line = t.TrimStart('#').Trim();
                else if (t.StartsWith("* ")) line = "- " + t[2..];
            }
            line = line.Replace("**", "").Replace("`", "");
            line = System.Text.RegularExpressions.Regex.Replace(line, @"\[([^\]]*)\]\(([^)]*)\)", "$1 ($2)");
            sb.Append(line).Append('\n');
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>Breaks text into lines no wider than the width (in canvas units) at the page's font size.</summary>
    public static List<string> Wrap(EngineHost host, string text, float width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (para.Length == 0) { lines.Add(""); continue; }
            var cur = new StringBuilder();
            foreach (var word in para.Split(' '))
            {
                string trial = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && host.Renderer.MeasureText(trial, FontSize, false).x > width)
                {
                    lines.Add(cur.ToString());
                    cur.Clear().Append(word);
                }
                else { cur.Clear().Append(trial); }
            }
            lines.Add(cur.ToString());
        }
        return lines;
    }
}
