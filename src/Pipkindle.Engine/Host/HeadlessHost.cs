namespace Pipkindle.Engine;

/// <summary>
/// A host without a window: fixed frame time (1/60 s by default), scripted input, no sound, and
/// the frame's draw list open for inspection. The tests' host and the app's --headless mode.
/// </summary>
public class HeadlessHost : EngineHost
{
    public ScriptedInput Script { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(int width = 1920, int height = 1080, string? assetsRoot = null, string? dataDir = null, int? seed = 1, IHostBridge? bridge = null)
        : this(new ScriptedInput { Width = width, Height = height }, assetsRoot, dataDir, seed, bridge) { }

    HeadlessHost(ScriptedInput input, string? assetsRoot, string? dataDir, int? seed, IHostBridge? bridge)
        : base(new HostOptions { Input = input, AssetsRoot = assetsRoot, DataDir = dataDir, Seed = seed, Bridge = bridge, Log = new Log { ToStderr = false }, InlineBackgroundWork = true })
    {
        Script = input;
    }

    /// <summary>Runs frames with the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameTime);
    }

    /// <summary>Runs frames until at least this many seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(1, n));
    }

    /// <summary>Steps until a condition holds, at most maxFrames; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A world point as a screen position through the main camera.</summary>
    public Vec2 ToScreen(Vec3 world)
    {
        var cam = Cameras.Main ?? throw new InvalidOperationException("no camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vec2(s.x, s.y);
    }

    /// <summary>The screen position (origin bottom-left) of a UI object's centre.</summary>
    public Vec2 ScreenPositionOf(SceneObject ui)
    {
        var canvas = ui.GetComponentInParent<Canvas>();
        if (canvas == null) return ToScreen(ui.Position);
        var g = ui.GetComponent<UIGraphic>();
        var r = g?.LocalRect ?? ui.GetComponent<RectLayout>()?.Rect ?? new RectF(0, 0, 0, 0);
        var w = canvas.ElementToWindow(ui).Apply(r.Center);
        return new Vec2(w.x, Screen.Height - w.y);
    }

    /// <summary>Presses a finger at a screen position for a number of frames, then lifts it.</summary>
    public void Tap(Vec2 screen, int holdFrames = 2, int finger = 0)
    {
        Script.TouchDown(finger, screen);
        Step(holdFrames);
        Script.TouchUp(finger);
        Step();
    }

    /// <summary>Clicks with the mouse at a screen position (press held for a frame).</summary>
    public void Click(Vec2 screen)
    {
        Script.MoveMouse(screen);
        Script.MouseDown();
        Step(2);
        Script.MouseUp();
        Step();
    }

    /// <summary>Taps the centre of a UI object.</summary>
    public void TapObject(SceneObject o) => Tap(ScreenPositionOf(o));

    /// <summary>Drags a finger along straight steps from one screen point to another, then lifts it.</summary>
    public void Drag(Vec2 from, Vec2 to, int frames = 10, int finger = 0, bool lift = true)
    {
        Script.TouchDown(finger, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Script.TouchMove(finger, Vec2.Lerp(from, to, (float)i / frames));
            Step();
        }
        if (!lift) return;
        Script.TouchUp(finger);
        Step();
    }
}
