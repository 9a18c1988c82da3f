namespace Pipkindle.Engine;

/// <summary>What a host is made of: its backends and folders.</summary>
public sealed class HostOptions
{
    public IInputSource? Input;
    public IRenderer? Renderer;
    public IAudioDevice? Audio;
    public IHostBridge? Bridge;
    /// <summary>The assets folder; located from the program's folder when null.</summary>
    public string? AssetsRoot;
    /// <summary>The data folder for settings; in memory only when null.</summary>
    public string? DataDir;
    public int? Seed;
    public Log? Log;
    /// <summary>Background work runs inline, its result handed back at once (the headless host).</summary>
    public bool InlineBackgroundWork;
}

/// <summary>
/// A world and the facilities that run it. A new host is a clean world: nothing is kept outside it.
/// <see cref="Frame"/> runs one frame in the fixed order: input, scene load, UI events, Start,
/// Update, routines, tweens, LateUpdate, destroys, render.
/// </summary>
public class EngineHost
{
    readonly IInputSource _input;
    readonly DrawContext _ctx = new();
    readonly DrawOrder _sorted = new();
    readonly List<Canvas> _overlays = new();

    public Log Log { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public World World { get; }
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenService Tweens { get; }
    public AssetStore Assets { get; }
    public SettingsStore Settings { get; }
    public ProgressStore Progress { get; }
    public BackgroundWork Background { get; }
    public RandomSource Random { get; }
    public Physics2D Physics { get; }
    public CameraSet Cameras { get; }
    public Gui Gui { get; }
    public UIEventSystem UIEvents { get; }
    public AudioService Audio { get; }
    public IRenderer Renderer { get; }
    public IHostBridge Bridge { get; set; }
    public HttpFetch Http { get; }
    public DrawList DrawList { get; } = new();
    public string DataDir { get; }
    public string Version { get; set; } = AppVersion.Current;
    public bool QuitRequested { get; private set; }
    /// <summary>Runs once when the app is about to end (window closed or Quit).</summary>
    public event Action? Quitting;
    /// <summary>
    /// What the window's close button does; without a handler it quits. The app asks first, so a
    /// child's stray click on the title bar doesn't end it.
    /// </summary>
    public Action? CloseRequestHandler { get; set; }

    public EngineHost(HostOptions o)
    {
        Log = o.Log ?? new Log();
        _input = o.Input ?? new ScriptedInput();
        Renderer = o.Renderer ?? new HeadlessRenderer();
        Audio = new AudioService(o.Audio ?? new HeadlessAudioDevice());
        Audio.Recorder!.Frame = () => Time.FrameCount;
        Screen.Snap = Input.Snap;
        World = new World(this);
        Scenes = new SceneLoader(this);
        Routines = new RoutineScheduler(this);
        Background = new BackgroundWork(Log, o.InlineBackgroundWork);
        Tweens = new TweenService(Log);
        Random = new RandomSource(o.Seed);
        Physics = new Physics2D(this);
        Cameras = new CameraSet(this);
        Gui = new Gui(this);
        UIEvents = new UIEventSystem(this);
        Http = new HttpFetch(Log);
        Bridge = o.Bridge ?? new DesktopHost(Log);
        Assets = new AssetStore(o.AssetsRoot ?? AssetFolder.Locate(Log), Log, Audio);
        DataDir = o.DataDir ?? "";
        if (o.DataDir != null) AtomicFile.RemoveLeftovers(o.DataDir, Log);
        Settings = new SettingsStore(o.DataDir == null ? null : Path.Combine(o.DataDir, "settings.json"), Log);
        Progress = new ProgressStore(o.DataDir == null ? null : Path.Combine(o.DataDir, ProgressStore.FileName), Log);
    }

    // ----- objects -----
    public SceneObject CreateObject(string name, SceneObject? parent = null) => World.Create(name, parent, template: false);
    /// <summary>A template root: kept outside every scene, copied in with Instantiate.</summary>
    public SceneObject CreateTemplate(string name) => World.Create(name, null, template: true);

    /// <summary>Copies an object tree (a template or an object of the scene) under a parent, keeping local values.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => Cloner.Clone(this, original, parent);

    public SceneObject Instantiate(SceneObject original, Vec3 worldPosition, SceneObject? parent = null)
    {
        var o = Instantiate(original, parent);
        o.Position = worldPosition;
        return o;
    }

    public void Destroy(SceneObject? o, float delay = 0) { if (o != null) World.RequestDestroy(o, delay); }
    public void Destroy(Component? c) { if (c != null) World.RequestDestroy(c); }
    public void DestroyImmediate(SceneObject? o) { if (o != null) World.DestroyNow(o); }

    /// <summary>Keeps a root object across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        if (o.Parent != null) o.SetParent(null);
        o.IsPersistent = true;
    }

    /// <summary>An active object by name, or by a path whose first name is found anywhere ("Page1/Button2").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.TrimStart('/');
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var o in World.OrderedObjects)
        {
            if (o.Name != first || o.DestroyRequested && false) continue;
            if (slash < 0) return o;
            var c = o.FindChild(path[(slash + 1)..]);
            if (c != null && c.ActiveInHierarchy) return c;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in World.OrderedObjects)
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in World.OrderedObjects)
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Pictures decoded ahead handed to the GPU per frame at most (each upload costs a few milliseconds).</summary>
    public const int PreloadsPerFrame = 2;

    // ----- running -----
    /// <summary>Asks for the first scene; it is built at the start of the next frame.</summary>
    public void Start(string sceneName) => Scenes.Load(sceneName);

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Shutdown();
    }

    bool _shutDown;
    /// <summary>Lets the scene know the app ends and writes pending settings.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"exception while quitting: {e.Message}"); }
        Settings.Save();
    }

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        // 1. input
        _input.Poll(Input.Snap);
        Time.Advance(deltaSeconds);
        // 2. scene load
        Scenes.ApplyPending();
        // 3. UI
        UIEvents.Layout();
        UIEvents.Dispatch();
        // 4-5. Start, Update
        World.RunStarts();
        Assets.SceneStarted();
        World.RunUpdates(late: false);
        // 6. background work handed back, routines and delayed calls
        Background.Deliver();
        Routines.ResumeDue();
        // 7. tweens
        Tweens.Advance(Time.DeltaTime);
        // 8. LateUpdate
        World.RunUpdates(late: true);
        // 9. destroys
        World.ApplyDestroys();
        // 10. render; first a few of the pictures decoded ahead for the next scene go to the GPU
        if (Assets.DecodesAhead)
            for (int i = 0; i < PreloadsPerFrame && Assets.NextDecodedAhead() is { } t; i++) Renderer.Preload(t);
        Render();
        Audio.Update(Time.UnscaledTime);
        Settings.Save();
        if (Input.QuitRequested) Quit();
        else if (Input.CloseRequested)
        {
            if (CloseRequestHandler == null) Quit();
            else
            {
                try { CloseRequestHandler(); }
                catch (Exception e) { Log.Error($"exception in the close request: {e.Message}"); Quit(); }
            }
        }
    }

    void Render()
    {
        var list = DrawList;
        list.Clear();
        list.Width = Screen.Width; list.Height = Screen.Height;
        var cams = Cameras.All;
        Camera? first = null;
        foreach (var c in cams) if (c.Enabled && !c.IsDestroyed) { first = c; break; }
        list.ClearColor = first?.BackgroundColor ?? Rgba.Black;
        _ctx.List = list;
        _ctx.Renderer = Renderer;

        _sorted.Clear();
        _overlays.Clear();
        foreach (var comp in World.Renderables)
        {
            if (comp.IsDestroyed || !comp.Enabled) continue;
            if (comp is Canvas cv && cv.Mode == CanvasMode.Overlay) { _overlays.Add(cv); continue; }
            var r = (IRenderable)comp;
            if (!r.IsVisible) continue;
            _sorted.Add(r.SortingOrder, comp.Obj.HierarchyIndex, r);
        }
        _sorted.Sort();
        foreach (var cam in cams)
        {
            if (!cam.Enabled || cam.IsDestroyed) continue;
            _ctx.ToScreen = cam.WorldToWindow;
            for (int i = 0; i < _sorted.Count; i++) SafeEmit(_sorted[i]);
        }
        _overlays.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Obj.HierarchyIndex.CompareTo(b.Obj.HierarchyIndex));
        _ctx.ToScreen = Affine2.Identity;
        foreach (var cv in _overlays) SafeEmit(cv);
        Gui.BeginPass(list);
        World.RunGui();
        Gui.EndPass();
        Renderer.Render(list);
    }

    void SafeEmit(IRenderable r)
    {
        try { r.Emit(_ctx); }
        catch (Exception e) { Log.Error($"exception while drawing '{((Component)r).Obj.Name}': {e.Message}"); }
    }
}
