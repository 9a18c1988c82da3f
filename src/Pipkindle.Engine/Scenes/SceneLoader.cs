namespace Pipkindle.Engine;

/// <summary>Done flag of an asynchronous scene load; a routine may yield it to wait for the load's end.</summary>
public sealed class AsyncLoad
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    internal AsyncLoad(string name) { SceneName = name; }
}

/// <summary>
/// The scene registry and loader. A load asked for in one frame is applied at the start of the next
/// (step 2 of the frame); an unknown name logs an error and the current scene stays.
/// </summary>
public sealed class SceneLoader
{
    readonly EngineHost _host;
    readonly Dictionary<string, Action<EngineHost>> _builders = new(StringComparer.Ordinal);
    AsyncLoad? _pending;
    public string ActiveScene { get; private set; } = "";
    /// <summary>Names of the scenes loaded so far, in order.</summary>
    public List<string> History { get; } = new();
    public event Action<string>? Loaded;

    internal SceneLoader(EngineHost host) { _host = host; }

    public void Register(string name, Action<EngineHost> builder) => _builders[name] = builder;
    public bool Exists(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void Load(string name) => Request(name);

    /// <summary>Like Load, with a done flag that turns true once the scene is built.</summary>
    public AsyncLoad LoadAsync(string name) => Request(name) ?? new AsyncLoad(name) { IsDone = true };

    AsyncLoad? Request(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _host.Log.Error($"scene '{name}' couldn't be loaded: no scene has that name");
            return null;
        }
        _pending = new AsyncLoad(name);
        _requestedAt = _host.Time.UnscaledTime;
        // what the scene reads besides its pictures is begun first: it may take longer (a full kept page does)
        Expected?.Invoke(name);
        _host.Assets.DecodeAheadFor(name);
        return _pending;
    }

    /// <summary>
    /// A scene is about to be loaded, or probably soon (asked for, its button pressed, or the start
    /// scene while the window opens): what it will read can be read ahead meanwhile, as its pictures are.
    /// </summary>
    public event Action<string>? Expected;

    /// <summary>
    /// Says which scene will probably be loaded soon (a button was pressed and its sound plays), so
    /// that its pictures can be decoded ahead while this scene still runs.
    /// </summary>
    public void Expect(string name)
    {
        if (!_builders.ContainsKey(name)) return;
        Expected?.Invoke(name);
        _host.Assets.DecodeAheadFor(name);
    }

    /// <summary>How long a load waits at most, the current scene running on, for pictures decoded ahead.</summary>
    public const float MaxWaitForPictures = 0.4f;
    double _requestedAt;

    public bool HasPending => _pending != null;
    public string? PendingScene => _pending?.SceneName;

    /// <summary>Step 2 of the frame.</summary>
    internal void ApplyPending()
    {
        var p = _pending;
        if (p == null) return;
        // with decoding ahead (the window), the current scene runs on until the next one's pictures
        // are decoded and uploaded; without it (headless) the load is applied now, always
        var a = _host.Assets;
        if (a.DecodesAhead && ActiveScene != "" && (a.DecodingAhead || a.UploadsAhead) && _host.Time.UnscaledTime - _requestedAt < MaxWaitForPictures) return;
        _pending = null;
        LoadNow(p.SceneName);
        p.IsDone = true;
    }

    internal void LoadNow(string name)
    {
        _host.World.DestroyScene();
        _host.Tweens.KillDestroyed();
        ActiveScene = name;
        History.Add(name);
        _host.Log.Info($"scene '{name}' loaded at frame {_host.Time.FrameCount}");
        _host.World.BeginDeferAwake();
        _host.Assets.BeginScene(name);
        try { _builders[name](_host); }
        catch (Exception e) { _host.Log.Error($"exception while building scene '{name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { _host.World.EndDeferAwake(); _host.Assets.EndSceneBuild(); }
        Loaded?.Invoke(name);
    }
}
