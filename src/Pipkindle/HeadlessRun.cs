using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle;

/// <summary>The app without a window: the headless backend, a fixed frame time, N frames.</summary>
static class HeadlessRun
{
    public static int Run(CommandLine cl)
    {
        var host = new HeadlessHost(cl.Width, cl.Height, dataDir: DataFolder.Resolve(cl.DataDir), seed: null);
        // what the host said while it was made (a settings file it could not use) is said now
        foreach (var e in host.Log.Entries.ToList()) if (e.Level > LogLevel.Info) Console.Error.WriteLine((e.Level == LogLevel.Warning ? "warning: " : "error: ") + e.Text);
        host.Log.ToStderr = true;
        // what went wrong while the host was made (a settings file set aside, say) is said too
        foreach (var e in host.Log.Entries.ToArray())
            if (e.Level >= LogLevel.Warning) Console.Error.WriteLine((e.Level == LogLevel.Error ? "error: " : "warning: ") + e.Text);
        if (cl.Mute) host.Settings.SetIntForThisRun("MUSIC", 0);
        AppScenes.Install(host);
        ParentSettings.KioskFromCommandLine = cl.Kiosk;
        if (GameApp.ApplyStartOptions(cl.Mode, cl.Theme, cl.Level) is { } error) { Console.Error.WriteLine("error: " + error); return 2; }
        string scene = cl.StartScene;
        if (!host.Scenes.Exists(scene)) { Console.Error.WriteLine("error: " + AppScenes.NoScene(host, scene)); return 2; }
        host.Start(scene);
        int frames = cl.Frames ?? 600;
        using var times = WindowRun.OpenFrameTimes(cl.FrameTimes, host.Log);
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            sw.Restart();
            host.Step();
            times?.WriteLine((sw.Elapsed.TotalMilliseconds).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        }
        host.Shutdown();
        Console.WriteLine($"ran {host.Time.FrameCount} frames headless, scene '{host.Scenes.ActiveScene}'");
        Console.WriteLine($"last frame: {host.DrawList.Count} items, quads covering {host.DrawList.CoveredWindows():0.00} windows");
        return 0;
    }
}
