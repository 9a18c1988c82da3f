using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pipkindle.Engine;
using Pipkindle.Game;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The app in a window: raylib's window, renderer, sound and input under the engine, and the main
/// loop with real frame times. Everything raylib runs on this (the main) thread.
/// </summary>
static class WindowRun
{
    public const string Title = "Pipkindle";
    /// <summary>A stall (a dragged window, a slow load) counts as this long at most, so nothing jumps.</summary>
    public const float MaxFrameTime = 0.1f;

    public static int Run(CommandLine cl)
    {
        var started = Stopwatch.StartNew();
        // closed last, after the window's own connection (see Display)
        using var display = Display.Open();
        if (display == null)
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }

        NativeHeap.KeepSmall();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var log = new Log();
        // Opening the window is the slowest step of starting (the GL driver's set-up): this thread
        // does only that, and everything else (the sound device, the engine and the game's scenes,
        // the start scene's pictures, the signal handlers, even the thread pool's start) happens on
        // a start-up thread meanwhile and is joined before the first frame.
        int mainThread = Environment.CurrentManagedThreadId;
        var building = OnThread("start-up", () =>
        {
            string data = DataFolder.Resolve(cl.DataDir);
            // a full drawing page takes longer to read than the window to open: it begins first
            GameApp.StartsWith(cl.StartScene, data, log);
            var opening = Task.Run(() => RaylibAudio.TryOpen(log, mainThread));
            // the end of a desktop session (hang-up and terminate), kill, Ctrl+C and Ctrl+\ end the
            // app as a close does, before the next frame: the drawing page and the settings are written
            var stop = new StopSignals();
            string assets = AssetFolder.Locate(log);
            var input = new RaylibInput(log);
            input.OpenQuickPresses(display.Connection);
            var renderer = new RaylibRenderer(assets, log, mainThread);
            renderer.StoreLayerIn(DataFolder.PagePictures(data));
            var sound = opening.GetAwaiter().GetResult();
            var h = new EngineHost(new HostOptions
            {
                Input = input,
                Renderer = renderer,
                Audio = sound != null ? sound : new SilentAudio(),
                AssetsRoot = assets,
                DataDir = data,
                Log = log,
            });
            // pictures of the next scene are decoded on workers while the current one runs
            h.Assets.DecodesAhead = true;
            // sound off before the services exist, so the music never starts
            if (cl.Mute) h.Settings.SetIntForThisRun("MUSIC", 0);
            AppScenes.Install(h);
            ParentSettings.KioskFromCommandLine = cl.Kiosk;
            // the command line's puzzle first: it decides the start scene's pictures
            string? error = GameApp.ApplyStartOptions(cl.Mode, cl.Theme, cl.Level)
                ?? (h.Scenes.Exists(cl.StartScene) ? null : AppScenes.NoScene(h, cl.StartScene));
            // the start scene's pictures, each on a worker of its own, and what else it reads, while the window still opens
            if (error == null) h.Scenes.Expect(cl.StartScene);
            return new StartedUp(h, sound, input, renderer, stop, assets, error, ReadIcon(Path.Combine(assets, "icon.png"), log), ProcessStartTime());
        });

        // a minimized window keeps running: raylib would otherwise wait for window events there, and
        // a terminate (the session ending) would wait with it, unanswered
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(cl.Width, cl.Height, Title);
        var (host, sound, input, renderer, stop, assets, startError, icon, processStart) = building.GetAwaiter().GetResult();
        using var inputOpen = input;
        // the display check's connection, unused when the quick-click reader could not listen on it,
        // can go now that the window's own connection is up
        if (!input.QuickPressesOpen) display.Dispose();
        using var signals = stop;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened");
            sound?.Dispose();
            return 2;
        }
        string scene = cl.StartScene;
        if (startError != null)
        {
            Console.Error.WriteLine("error: " + startError);
            Raylib.CloseWindow();
            sound?.Dispose();
            return 2;
        }
        int exit = 0;
        var settle = new MemorySettle(log, renderer, host.Assets);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the app's back key
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            SetIcon(icon);
            if (cl.Fullscreen || ParentSettings.Kiosk) Raylib.ToggleBorderlessWindowed();
            // what a scene change let go is collected and given back once the new scene has settled
            host.Scenes.Loaded += _ => settle.SceneLoaded();
            host.Start(scene);
            XConnectionLoss.OnLoss(host.Shutdown, log);
            exit = Loop(cl, host, renderer, log, processStart, started, stop, settle);
        }
        finally
        {
            host.Shutdown();
            renderer.Dispose();
            sound?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    static int Loop(CommandLine cl, EngineHost host, RaylibRenderer renderer, Log log, DateTime? processStart, Stopwatch started, StopSignals stop, MemorySettle settle)
    {
        using var times = OpenFrameTimes(cl.FrameTimes, log);
        var clock = Stopwatch.StartNew();
        double last = 0;
        double period = cl.MaxFps > 0 ? 1.0 / cl.MaxFps : 0;
        int frame = 0;
        var kiosk = new KioskWindow(log);
        while (true)
        {
            double start = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : FrameDelta(start - last);
            last = start;
            bool lastFrame = cl.Frames is int n && frame + 1 >= n;
            if (lastFrame && cl.Screenshot != null) renderer.CapturePath = cl.Screenshot;

            if (stop.Received is { } signal)
            {
                log.Info($"{signal} received: the app ends");
                host.Quit();
                break;
            }
            host.Frame(dt);
            // counted in this frame's time: the child sees it there
            settle.AfterFrame();

            double end = clock.Elapsed.TotalSeconds;
            times?.WriteLine(((end - start) * 1000).ToString("0.000", CultureInfo.InvariantCulture));
            if (frame == 0) log.Info($"first frame drawn {SinceProcessStart(processStart, started):0.000} s after start");
            frame++;
            kiosk.AfterFrame(host);
            if (host.QuitRequested) break;
            if (lastFrame)
            {
                if (cl.Screenshot != null && !renderer.CaptureSucceeded) return 1;
                break;
            }
            if (period > 0) WaitUntil(clock, start + period);
        }
        log.Info($"ran {frame} frames, scene '{host.Scenes.ActiveScene}'");
        return 0;
    }

    /// <summary>
    /// SIGHUP, SIGTERM, SIGINT and SIGQUIT, caught: the handler (on another thread) only notes the
    /// signal, and the main loop ends the app through its one clean path before the next frame.
    /// </summary>
    sealed class StopSignals : IDisposable
    {
        static readonly PosixSignal[] Caught = { PosixSignal.SIGHUP, PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT };
        readonly List<PosixSignalRegistration> _registrations = new();
        volatile string? _received;

        public StopSignals()
        {
            foreach (var signal in Caught)
            {
                try { _registrations.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; _received ??= c.Signal.ToString(); })); }
                catch (PlatformNotSupportedException) { } // a system without this signal
            }
        }

        public string? Received => _received;

        public void Dispose() { foreach (var r in _registrations) r.Dispose(); }
    }

    /// <summary>
    /// What the start-up thread made. A class, not a tuple: a task of a reference type runs the
    /// runtime's precompiled shared code, where one of a value tuple is compiled on the spot, on the
    /// main thread too, while it waits for the window.
    /// </summary>
    sealed record StartedUp(EngineHost Host, RaylibAudio? Sound, RaylibInput Input, RaylibRenderer Renderer, StopSignals Stop, string Assets, string? Error, Image? Icon, DateTime? ProcessStart);

    /// <summary>Runs <paramref name="work"/> on a thread of its own (not the pool, which it may start itself).</summary>
    static Task<T> OnThread<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }

    /// <summary>
    /// When the process began, asked for on the start-up thread (it takes a millisecond, most of it
    /// loading the process class); null when the system does not say.
    /// </summary>
    static DateTime? ProcessStartTime()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Seconds since the process began (the time since Run when the system does not say when it began).</summary>
    static double SinceProcessStart(DateTime? processStart, Stopwatch sinceRun)
        => processStart is { } p ? (DateTime.Now - p).TotalSeconds : sinceRun.Elapsed.TotalSeconds;

    /// <summary>The frame time given to the engine: the real one, at most <see cref="MaxFrameTime"/>.</summary>
    public static float FrameDelta(double seconds) => (float)Math.Clamp(seconds, 0, MaxFrameTime);

    static void WaitUntil(Stopwatch clock, double until)
    {
        // sleep most of the way, then yield: Sleep alone overshoots by up to a millisecond or more
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.Yield();
    }

    internal static StreamWriter? OpenFrameTimes(string? path, Log log)
    {
        if (path == null) return null;
        try { return new StreamWriter(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"frame times cannot be written to '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The window icon, read and decoded on the start-up thread (raylib's image loading touches no
    /// window state): a millisecond less before the first frame. Null, with a warning, when unreadable.
    /// </summary>
    static unsafe Image? ReadIcon(string path, Log log)
    {
        if (!File.Exists(path)) { log.Warning($"window icon '{path}' not found; the window keeps the default icon"); return null; }
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img)) { log.Warning($"window icon '{path}' could not be read"); return null; }
        Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    static void SetIcon(Image? icon)
    {
        if (icon is not { } img) return;
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
