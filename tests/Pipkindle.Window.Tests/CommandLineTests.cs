/*
 * Checks what CommandLine.Parse makes of an argument array: the defaults, the value read for each
 * option, and the text of the UsageException thrown for bad input. The usage text and README.md,
 * which Repo locates, are also held against the keys and choices in ParentSettings, so a choice
 * added there without its documentation makes a test fail.
 */
using Pipkindle;

namespace Pipkindle.Window.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_open_a_capped_1280x720_window()
    {
        var c = CommandLine.Parse([]);
        Assert.Equal((1280, 720, 60), (c.Width, c.Height, c.MaxFps));
        Assert.False(c.Fullscreen || c.Headless || c.Mute);
        Assert.Null(c.Frames);
    }

    [Fact]
    public void Every_window_option_is_read()
    {
        // An upper-case X in the size and an upper-case .PNG must both be accepted, and a
        // --max-fps of 0 has to stay 0 instead of falling back to the default of 60.
        var c = CommandLine.Parse(["--scene", "RenderTest", "--size", "800X600", "--fullscreen", "--data-dir", "/tmp/d", "--mute",
            "--frames", "60", "--screenshot", "out/shot.PNG", "--frame-times", "t.txt", "--max-fps", "0"]);
        Assert.Equal("RenderTest", c.Scene);
        Assert.Equal((800, 600), (c.Width, c.Height));
        Assert.True(c.Fullscreen && c.Mute);
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal(60, c.Frames);
        Assert.Equal("out/shot.PNG", c.Screenshot);
        Assert.Equal("t.txt", c.FrameTimes);
        Assert.Equal(0, c.MaxFps);
    }

    [Fact]
    public void Version_and_help_are_read()
    {
        Assert.True(CommandLine.Parse(["--version"]).ShowVersion);
        Assert.True(CommandLine.Parse(["--help"]).Help);
        Assert.Contains("--version", CommandLine.Usage);
    }

    [Fact]
    public void Kiosk_is_read_and_help_lists_it_with_every_key_the_parent_area_writes()
    {
        Assert.True(CommandLine.Parse(["--kiosk"]).Kiosk);
        Assert.False(CommandLine.Parse([]).Kiosk);
        Assert.Contains("--kiosk", CommandLine.Usage);
        var keys = new[]
        {
            Pipkindle.Game.ParentSettings.MusicVolumeKey, Pipkindle.Game.ParentSettings.EffectsVolumeKey, Pipkindle.Game.ParentSettings.MusicOnKey,
            Pipkindle.Game.ParentSettings.EffectsOnKey, Pipkindle.Game.ParentSettings.KioskKey, Pipkindle.Game.ParentSettings.PlayTimeKey,
            Pipkindle.Game.ParentSettings.PlayDayKey, Pipkindle.Game.ParentSettings.PlaySecondsKey,
        };
        Assert.All(keys, k => Assert.Contains(k, CommandLine.Usage));
        // Line breaks become spaces first, so a key that starts a line of the usage text still has
        // the leading space the search asks for; that space keeps a key from matching as the tail
        // of a longer word.
        Assert.All(Pipkindle.Game.ParentSettings.Choices, c => Assert.Contains(" " + c.Key, CommandLine.Usage.Replace("\n", " ")));
        var readme = File.ReadAllText(Path.Combine(Repo(), "README.md"));
        Assert.Contains("--kiosk", readme);
        // A bare mention in the README is not enough: each name must stand in backquotes, and a
        // choice's key must carry ShowPrefix.
        Assert.All(keys.Concat(Pipkindle.Game.ParentSettings.Choices.Select(c => Pipkindle.Game.ParentSettings.ShowPrefix + c.Key)), k => Assert.Contains("`" + k + "`", readme));
    }

    static string Repo()
    {
        // Climbs from the test's output folder; Parent is null above the root, which ends the loop
        // and leads to the exception, so the tests must run from somewhere inside the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pipkindle.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// Rows are split at each space, and the second string need only be part of the message. The
    /// .jpg row carries --frames so that the extension is what fails, not the missing frame count.
    /// </summary>
    [Theory]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 100x100", "at least 200x150")]
    [InlineData("--size -5x600", "--size")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames ten", "positive whole number")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--scene --mute", "needs a value")]
    [InlineData("--max-fps -1", "--max-fps")]
    [InlineData("--max-fps 5000", "0 to 1000")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--frames 5 --screenshot a.jpg", ".png")]
    [InlineData("--frames 5 --screenshot a.png --headless", "needs a window")]
    [InlineData("--windowed", "unknown option")]
    [InlineData("--data-dir |", "empty name")]
    [InlineData("--data-dir ~ --headless", "empty name")]
    public void Bad_values_say_what_is_wrong(string args, string message)
    {
        // '|' stands for an empty argument (a shell's ''), '~' for a blank one
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ').Select(a => a == "|" ? "" : a == "~" ? " " : a).ToArray()));
        Assert.Contains(message, e.Message);
    }
}
