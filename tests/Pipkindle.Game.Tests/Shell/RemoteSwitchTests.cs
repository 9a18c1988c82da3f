/*
 * Checks the remote switch that turns adverts on or off by running the app headlessly and reading
 * back what it asked of its host. The server tests create a LoopbackServer, write its address into
 * a deployment file through ShellFixture, launch, and then call AdsManager or start scenes. The
 * answer is kept in static members of MainMenu, so later advert calls use it without another
 * fetch. The remaining tests cover how the address is formed and what happens when forming or
 * fetching it fails.
 */
using System.Diagnostics;
using Corvanta;
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Shell;

public class RemoteSwitchTests
{
    /// <summary>
    /// Host method names counted as adverts. They are compared exactly, so the spelling must stay
    /// as the host receives it.
    /// </summary>
    static readonly string[] Adverts = { "AddBannerAds", "DestoryAds", "InitIntAds", "ShowInt" };

    /// <summary>
    /// With adverts on, each of these four calls leads to one host call named in Adverts.
    /// </summary>
    static void AllAdvertCalls()
    {
        AdsManager.InitBanner();
        AdsManager.CloseBanner();
        AdsManager.InitIntl();
        AdsManager.SHowIntl();
    }

    [Theory]
    [InlineData(200, "0", false)]
    [InlineData(200, "0\n", true)]
    [InlineData(200, " 0", true)]
    [InlineData(200, "00", true)]
    [InlineData(200, "", true)]
    [InlineData(200, "1", true)]
    [InlineData(500, "0", true)]
    [InlineData(404, "0", true)]
    public void Only_a_body_of_exactly_0_switches_adverts_off_and_the_file_is_fetched_once(int status, string body, bool advertsOn)
    {
        using var server = new LoopbackServer(status, body);
        // The fixture's channel and config name complete the address, so the request path becomes
        // /switch/desktop/Pipkindle.txt.
        using var f = new ShellFixture(ShellFixture.DeploymentJson(server.Prefix + "switch/"));
        var h = f.Launch();
        AllAdvertCalls();
        // The second round shows that the first answer is reused: another fetch would add a second
        // entry to server.Paths.
        AllAdvertCalls();
        Assert.Equal(advertsOn, MainMenu.IsShowBanner);
        Assert.Equal(advertsOn, MainMenu.IsShowInter);
        // Two rounds of four calls make 8 when adverts are on. When they are off, no advert call
        // may reach the host.
        Assert.Equal(advertsOn ? 8 : 0, h.HostCalls().Count(c => Adverts.Contains(c)));
        Assert.Equal(new[] { "/switch/desktop/Pipkindle.txt" }, server.Paths);
    }

    [Fact]
    public void A_hung_server_is_given_up_on_after_3_seconds_and_adverts_stay_on()
    {
        // The body says "0" but is never sent, so adverts staying on comes from the timeout and
        // not from an answer.
        using var server = new LoopbackServer(200, "0", hang: true);
        using var f = new ShellFixture(ShellFixture.DeploymentJson(server.Prefix));
        var h = f.Launch();
        // Started after the launch, so the time measured is that of the first advert call, which
        // waits for the fetch.
        var clock = Stopwatch.StartNew();
        AdsManager.InitBanner();
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 6);
        Assert.Contains("AddBannerAds", h.HostCalls());
        Assert.True(h.Log.Contains("within 3 s"));
        clock.Restart();
        // The failed fetch counts as settled: a second advert call returns at once and sends no
        // new request.
        AdsManager.SHowIntl();
        Assert.True(clock.Elapsed.TotalSeconds < 0.5);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void The_hub_start_settles_the_switch_once_for_the_whole_run()
    {
        using var server = new LoopbackServer(200, "0");
        using var f = new ShellFixture(ShellFixture.DeploymentJson(server.Prefix));
        var h = f.Launch();
        // The scenes themselves ask for the switch here, as the test makes no AdsManager call.
        // Returning to the menu must not fetch again.
        h.Start("menu");
        h.Step(3);
        h.Start("ThemeSelect");
        h.Step(3);
        h.Start("menu");
        h.Step(3);
        Assert.Equal(1, server.Requests);
        Assert.DoesNotContain(h.HostCalls(), c => Adverts.Contains(c));
    }

    /// <summary>
    /// An empty folder leaves the file name alone, a missing slash is added between the two, and a
    /// file that starts with a slash replaces the folder.
    /// </summary>
    [Theory]
    [InlineData("", "desktop/Pipkindle.txt", "desktop/Pipkindle.txt")]
    [InlineData("http://cfg.example/ads/", "desktop/Pipkindle.txt", "http://cfg.example/ads/desktop/Pipkindle.txt")]
    [InlineData("http://cfg.example/ads", "desktop/Pipkindle.txt", "http://cfg.example/ads/desktop/Pipkindle.txt")]
    [InlineData("http://cfg.example/ads/", "/Pipkindle.txt", "/Pipkindle.txt")]
    public void The_address_joins_folder_and_file_by_the_path_rule(string folder, string relative, string expected)
        => Assert.Equal(expected, MainMenu.JoinPath(folder, relative));

    /// <summary>
    /// Separators inside a name are escaped too, so "../x?y#z" becomes "..%2Fx%3Fy%23z" and stays
    /// one path segment.
    /// </summary>
    [Theory]
    [InlineData("desktop")]
    [InlineData("../x?y#z")]
    [InlineData("a+b&c=d e%")]
    [InlineData("Zoë/ünïcode-_.~")]
    [InlineData("日本\U0001F600")]
    [InlineData("")]
    public void A_name_goes_into_the_address_escaped_as_a_standard_data_segment(string name)
        => Assert.Equal(Uri.EscapeDataString(name), MainMenu.Segment(name));

    [Fact]
    public void An_empty_channel_gives_the_relative_address_whose_fetch_fails_at_once()
    {
        using var f = new ShellFixture(ShellFixture.DeploymentJson("http://127.0.0.1:9/ads/"));
        var h = f.Launch();
        ((DesktopHost)h.Bridge).Channel = "";
        // With no channel the file part starts with a slash, so JoinPath drops the folder and
        // leaves an address with no server in it.
        Assert.Equal("/Pipkindle.txt", MainMenu.Url);
        var clock = Stopwatch.StartNew();
        Assert.False(MainMenu.IsFirstDay);
        Assert.True(clock.Elapsed.TotalSeconds < 1);
    }

    [Fact]
    public void The_hosts_answers_go_into_the_address_as_escaped_names()
    {
        using var f = new ShellFixture(ShellFixture.DeploymentJson("http://cfg.example/ads/"));
        var h = f.Launch();
        ((DesktopHost)h.Bridge).Channel = "../x?y";
        Assert.Equal("http://cfg.example/ads/..%2Fx%3Fy/Pipkindle.txt", MainMenu.Url);
    }

    [Fact]
    public void A_host_failure_while_forming_the_address_skips_that_advert_and_later_ones_are_shown()
    {
        using var f = new ShellFixture();
        // The host is built by hand because FailingBridge needs its log. The bridge is set before
        // Install so that the app starts with it in place.
        var h = new HeadlessHost(1920, 1080, f.Assets, null, 1, null);
        var bridge = new FailingBridge(h.Log, "GetConfigNmae");
        h.Bridge = bridge;
        GameApp.Install(h);
        // The exception reaches the caller, yet adsTextLoaded is already true, so the next call
        // skips forming the address and shows its banner.
        Assert.Throws<InvalidOperationException>(AdsManager.InitBanner);
        Assert.True(MainMenu.adsTextLoaded);
        AdsManager.InitBanner();
        // One entry for two InitBanner calls: the first failed before it reached the host's advert
        // method.
        Assert.Equal(new[] { "AddBannerAds" }, bridge.Inner.Calls.Where(c => Adverts.Contains(c)));
    }
}
