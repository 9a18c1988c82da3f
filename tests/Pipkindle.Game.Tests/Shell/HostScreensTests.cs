/*
 * Exercises the desktop host's screens through a headless run of the game: the leave question, the
 * privacy page, web links and the deployment settings. Tests that need a screen build a
 * ShellFixture, launch a host from it, start a scene and step a few frames before they tap or
 * press. Results are read back from the object tree, the log, the recorded host calls and the quit
 * request. DesktopShell and MainMenu hold their settings in static members, so these are shared
 * across hosts and not owned by the host under test.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

public class HostScreensTests
{
    /// <summary>The hub page of the menu, with links recorded instead of opened.</summary>
    internal static (ShellFixture f, HeadlessHost h, RecordingOpener opener) Hub(string? deployment = null)
    {
        // A null argument is replaced by the fixture's own JSON, because a null handed to
        // ShellFixture stands for a missing deployment file.
        var f = new ShellFixture(deployment ?? ShellFixture.DeploymentJson());
        var h = f.Launch();
        var opener = new RecordingOpener();
        // The opener is static, so it has to be in place before the caller taps a link.
        DesktopShell.Opener = opener;
        h.Start("menu");
        h.Step(2);
        // The fixture stays undisposed here; the caller takes it over and must dispose it when
        // done with the host.
        return (f, h, opener);
    }

    [Fact]
    public void The_back_key_on_the_menu_asks_before_leaving_and_no_keeps_the_app()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("Menu");
        h.Step(2);
        h.PressBack();
        Assert.NotNull(h.Find("LeaveDialog"));
        h.TapPath("LeaveDialog/Card/No");
        Assert.Null(h.Find("LeaveDialog"));
        Assert.False(h.QuitRequested);
        h.PressBack();
        h.PressBack();
        Assert.Null(h.Find("LeaveDialog"));
        // Each back press goes through DoExit, even the one that closes the open question: one
        // call from the first press and two from this pair make three.
        Assert.Equal(3, h.HostCalls().Count(c => c == "DoExit"));
        h.PressBack();
        h.TapPath("LeaveDialog/Card/Yes");
        Assert.True(h.QuitRequested);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("FreeDraw/FreeDraw")]
    [InlineData("PianoAsset/Scenes/PianoScene")]
    public void The_window_close_button_asks_first_and_a_second_press_leaves(string scene)
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start(scene);
        h.Step(2);
        h.Script.PressClose();
        h.Step();
        Assert.False(h.QuitRequested);
        Assert.NotNull(h.Find("LeaveDialog"));
        h.TapPath("LeaveDialog/Card/No");
        Assert.Null(h.Find("LeaveDialog"));
        Assert.Equal(scene, h.Scenes.ActiveScene);
        // The first press brings the question back; the second, made while it is open, quits.
        h.Script.PressClose();
        h.Step();
        h.Script.PressClose();
        h.Step();
        Assert.True(h.QuitRequested);
    }

    [Fact]
    public void Markdown_reads_as_plain_text_with_table_rows_as_named_cells()
    {
        // Covers each rule once: heading, bold and code marks go, a link becomes its text with the
        // address in brackets, and the separator row vanishes while the header row supplies the
        // cell names.
        var md = "# Credits\n\nSee **this** and [the site](https://example.org).\n\n| Source | Licence |\n|---|:-:|\n| Twemoji | CC-BY 4.0 |\n| `Fredoka` | OFL |\n\nAfter.";
        Assert.Equal("Credits\n\nSee this and the site (https://example.org).\n\n- Source: Twemoji; Licence: CC-BY 4.0\n- Source: Fredoka; Licence: OFL\n\nAfter.", PrivacyPage.Plain(md));
    }

    [Fact]
    public void A_host_screen_that_fails_releases_its_handle_and_leaves_the_menu_working()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        var desk = (DesktopHost)h.Bridge;
        // Replaces the handler after launch, so the menu's own button runs into the exception.
        desk.Handlers["GoPrivacy"] = () => throw new IOException("no privacy page today");
        h.Start("Menu");
        h.Step(2);
        h.TapPath("Page1/Privacy");
        Assert.Equal(0, desk.OpenHandles);
        Assert.True(h.Log.Contains("no privacy page today"));
        h.TapPath("Page1/Mode2");
        // Scene changes follow a click with a delay, so this waits up to 60 frames instead of
        // checking at once.
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "ThemeSelect", 60));
    }

    [Fact]
    public void The_privacy_page_shows_the_text_and_the_credits_inside_the_app()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        h.Start("Menu");
        h.Step(2);
        h.TapPath("Page1/Privacy");
        var page = h.FindObjectOfType<PrivacyPage>()!;
        // Joined into one string so that Contains looks for a piece of text, not for a whole line
        // equal to it.
        var text = string.Join("\n", page.Lines);
        Assert.Contains("Pipkindle collects no personal data.", text);
        Assert.Contains("- Fixture pictures by the test suite (CC0)", text);
        Assert.Equal("GoPrivacy", h.HostCalls().Last());
        h.TapPath("PrivacyPage/Card/Close");
        Assert.Null(h.Find("PrivacyPage"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org/cartoons")]
    [InlineData("ftp://example.org/x")]
    public void A_link_that_is_not_a_web_address_is_refused_without_a_gate(string link)
    {
        var (f, h, opener) = Hub(ShellFixture.DeploymentJson(cartoon: link));
        // A deconstructed tuple cannot be declared with using, so this second variable does the
        // disposing.
        using var _ = f;
        h.TapPath("Page2/Links/Cartoons");
        Assert.Null(h.Find(GrownUpGate.ScreenName));
        Assert.True(h.Log.Contains("link 'PlayCartoon'"));
        Assert.Empty(opener.Opened);
    }

    /// <summary>
    /// Only the spaces are escaped, each to %20, while ?, &amp;, $ and the brackets stay; a bare
    /// host gains a closing slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?q=1&x=$(rm -rf ~)", "https://example.org/a%20b?q=1&x=$(rm%20-rf%20~)")]
    [InlineData("http://example.org", "http://example.org/")]
    public void A_web_address_is_passed_on_whole_as_one_escaped_argument(string link, string expected)
        => Assert.Equal(expected, Links.WebAddress(link)!.AbsoluteUri);

    /// <summary>
    /// Null means no file at all. In the last case the JSON is valid but one value has the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ not json", "could not be read")]
    [InlineData("[1, 2]", "could not be read")]
    [InlineData("{\"adsTextUrl\": 5, \"links\": {\"PlayCartoon\": \"https://example.org/c\"}}", "'adsTextUrl' is not a text")]
    public void Bad_deployment_settings_give_the_defaults_and_a_warning(string? content, string warning)
    {
        using var f = new ShellFixture(content);
        var h = f.Launch();
        Assert.True(h.Log.Contains(warning));
        Assert.Equal("", MainMenu.adsTextUrl);
        Assert.Equal("desktop", h.Bridge.CallString("GetChannel"));
        h.Start("Menu");
        h.Step(5);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
    }

    [Fact]
    public void The_deployment_file_sets_what_the_desktop_host_answers()
    {
        using var f = new ShellFixture("{\"channel\": \"store\", \"configName\": \"Pk\", \"adsTextUrl\": \"http://cfg.example/\"}");
        var h = f.Launch();
        Assert.Equal("http://cfg.example/store/Pk.txt", MainMenu.Url);
    }

    [Fact]
    public void The_repositorys_deployment_file_reads_cleanly_with_the_switch_off_and_three_web_links()
    {
        var h = GameHost.Create();
        Assert.False(h.Log.Contains("deployment settings"));
        Assert.Equal("", MainMenu.adsTextUrl);
        // WebAddress returns null for a link it refuses, so a non-null result means the link would
        // be opened.
        Assert.All(Deployment.LinkMethods, m => Assert.NotNull(Links.WebAddress(DesktopShell.Settings.Link(m))));
    }
}
