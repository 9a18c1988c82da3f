/*
 * Starts the built Pipkindle executable as a separate process and judges it by its exit code, its
 * two output streams and the files it leaves. Run does the starting and reading; --headless with a
 * --frames count lets the app end by itself. Each test gives the app a fresh data folder from
 * TempDir and deletes it in a finally block, so settings do not pass from one test to another.
 */
using System.Diagnostics;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

/// <summary>The app itself, run without a window as a user would run it, with its output read back.</summary>
public class HeadlessRunTests
{
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        // The executable is expected beside the test assembly, so the app has to be built into the
        // same output folder.
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pipkindle.exe" : "Pipkindle");
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a full error pipe could block the app and leave both sides
        // waiting.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("the app did not end"); }
        return (p.ExitCode, output, err.Result);
    }

    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "pipkindle-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Mute_holds_for_that_run_only()
    {
        var data = TempDir();
        try
        {
            var (code, _, _) = Run("--headless", "--frames", "30", "--scene", "Menu", "--mute", "--data-dir", data);
            Assert.Equal(0, code);
            // Read after the app has ended, so this sees what was left on disk. The fallback of 1
            // means a missing MUSIC entry passes too; a stored 0 is what fails.
            var settings = new SettingsStore(Path.Combine(data, "settings.json"), new Log { ToStderr = false });
            Assert.NotEqual(0, settings.GetInt("MUSIC", 1));
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData("Classic", "GamePage")]
    [InlineData("ColorBlock", "GamePage")]
    [InlineData("CakeMode", "CakePage")]
    public void A_puzzle_named_on_the_command_line_opens_without_naming_its_scene(string mode, string scene)
    {
        var data = TempDir();
        try
        {
            var (code, stdout, stderr) = Run("--headless", "--frames", "10", "--mode", mode, "--level", "1", "--data-dir", data);
            // The app's error output serves as the failure message, since the exit code alone
            // would not say what went wrong.
            Assert.True(code == 0, stderr);
            Assert.Contains($"scene '{scene}'", stdout);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_frame_times_file_that_cannot_be_written_is_said_plainly_and_the_run_goes_on()
    {
        var data = TempDir();
        try
        {
            // The folders in this path do not exist, which makes the write fail on any platform.
            var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--scene", "Menu", "--data-dir", data, "--frame-times", Path.Combine(data, "no", "such", "folder", "t.txt"));
            Assert.Equal(0, code);
            Assert.Contains("frame times cannot be written", stderr);
            // Lines of a .NET stack trace begin this way, so a raw exception dump fails the test
            // even if the plain message is there as well.
            Assert.DoesNotContain("   at ", stderr);
            Assert.Contains("ran 5 frames", stdout);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Start_up_warnings_are_shown_in_a_headless_run()
    {
        var data = TempDir();
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ not json");
            var (code, _, stderr) = Run("--headless", "--frames", "3", "--scene", "Menu", "--data-dir", data);
            Assert.Equal(0, code);
            Assert.Contains("warning: settings file", stderr);
            Assert.Contains("set aside", stderr);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_names_there_are()
    {
        var data = TempDir();
        try
        {
            var (code, _, stderr) = Run("--headless", "--frames", "3", "--scene", "Nope", "--data-dir", data);
            // A refused scene name ends with code 2, which sets it apart from a normal run's 0.
            Assert.Equal(2, code);
            Assert.Contains("there is no scene 'Nope'; the scenes are:", stderr);
            Assert.Contains("GamePage", stderr);
            Assert.Contains("Menu", stderr);
        }
        finally { Directory.Delete(data, true); }
    }
}
