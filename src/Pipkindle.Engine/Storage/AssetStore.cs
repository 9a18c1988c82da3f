namespace Pipkindle.Engine;

/// <summary>
/// Pictures, sprites, clips and text by path under the assets folder ("picture/background" is
/// assets/picture/background.png; a clip tries .ogg then .wav). Cached; a missing path returns null
/// and logs one warning.
/// </summary>
public sealed class AssetStore
{
    readonly Log _log;
    readonly IAudioDevice _audio;
    readonly Dictionary<string, AudioClip?> _clips = new();
    readonly HashSet<string> _warned = new();
    public string Root { get; }

    public AssetStore(string root, Log log, IAudioDevice audio)
    {
        Root = root; _log = log; _audio = audio;
    }

    /// <summary>A safe file path for an asset path (no rooted paths, no "..").</summary>
    public string? FilePath(string path, string ext)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) return null;
        return Path.Combine(Root, path + ext);
    }

    public bool Exists(string path, string ext) => FilePath(path, ext) is { } f && File.Exists(f);

    void Warn(string kind, string path)
    {
        if (_warned.Add(kind + ":" + path)) _log.Warning($"asset not found: {kind} '{path}'");
    }

    // ----- pictures, kept by use -----
    // A picture is held while the scene that asked for it runs (and through the build of the next
    // one, which may ask again); after that the store only remembers it weakly, so it lives on
    // exactly as long as something still draws or reads it and is then freed with its GPU texture.

    sealed class Held<T> where T : class
    {
        public T? Strong;
        public WeakReference<T>? Weak;
        /// <summary>The scene (by load count) that last asked for it.</summary>
        public int Scene;
        public T? Target => Strong ?? (Weak != null && Weak.TryGetTarget(out var t) ? t : null);
        public void Release() { if (Strong != null) { Weak = new WeakReference<T>(Strong); Strong = null; } }
    }

    readonly Dictionary<string, Held<Texture2D>> _textures = new();
    readonly Dictionary<string, Held<Sprite>> _sprites = new();
    readonly HashSet<string> _badPictures = new();
    readonly Dictionary<string, HashSet<string>> _usedBy = new();
    readonly Dictionary<string, Task<Texture2D?>> _ahead = new();
    readonly List<Texture2D> _aheadReady = new();
    readonly List<Task> _restoring = new();
    int _scene;
    string _sceneName = "";

    /// <summary>Folders ("ui/menu/") whose pictures stay held for the whole run: art every visit of the menus shares.</summary>
    public List<string> KeptFolders { get; } = new();

    /// <summary>
    /// Whether <see cref="DecodeAheadFor"/> decodes on worker threads (the window). Off, as on the
    /// headless host, every picture is decoded when it is asked for, so timings stay exact.
    /// </summary>
    public bool DecodesAhead { get; set; }

    /// <summary>The pictures a scene is expected to show, for its first visit (later visits use what it asked for).</summary>
    public Func<string, IEnumerable<string>>? ScenePictures { get; set; }

    /// <summary>The paths of the pictures held now (asked for by the running scene, or kept).</summary>
    public IEnumerable<string> LoadedPictures => _textures.Where(kv => kv.Value.Strong != null).Select(kv => kv.Key).ToList();

    /// <summary>The paths of the pictures still in memory, held or not (for tests).</summary>
    public IEnumerable<string> AlivePictures => _textures.Where(kv => kv.Value.Target != null).Select(kv => kv.Key).ToList();

    /// <summary>The asset paths of the pictures in a folder ("ui/menu" gives "ui/menu/background", ...).</summary>
    public IEnumerable<string> PicturesIn(string folder)
    {
        var dir = FilePath(folder.TrimEnd('/'), "");
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.png").Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    bool Kept(string path)
    {
        foreach (var f in KeptFolders) if (path.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    void Used(string path)
    {
        if (!_usedBy.TryGetValue(_sceneName, out var set)) _usedBy[_sceneName] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(path);
    }

    public Texture2D? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var held) && held.Target is { } alive)
        {
            held.Strong = alive; held.Scene = _scene;
            Used(path);
            return alive;
        }
        if (_badPictures.Contains(path)) return null;
        Texture2D? t = null;
        if (_ahead.Remove(path, out var task)) t = task.Result;
        else t = DecodeFile(path);
        if (t == null)
        {
            Warn("picture", path);
            _badPictures.Add(path);
            _textures.Remove(path);
            return null;
        }
        _textures[path] = new Held<Texture2D> { Strong = t, Scene = _scene };
        Used(path);
        // handed to a scene: once it has been built and the GPU holds the picture, the pixels may go
        if (PictureFile(path) is { } file) t.ReadFrom(unexpected => Reread(path, file, unexpected));
        return t;
    }

    string? PictureFile(string path)
    {
        foreach (var ext in new[] { ".png", ".jpg" })
            if (FilePath(path, ext) is { } f && File.Exists(f)) return f;
        return null;
    }

    Texture2D? DecodeFile(string path)
    {
        foreach (var ext in new[] { ".png", ".jpg" })
        {
            var f = FilePath(path, ext);
            if (f == null || !File.Exists(f)) continue;
            try { return PictureFiles.Decode(f, path); }
            catch (Exception e) { _log.Warning($"picture '{path}' could not be decoded: {e.Message}"); }
        }
        return null;
    }

    Rgba32[]? Reread(string path, string file, bool unexpected)
    {
        // each of these is a decode on the thread that reads: it should be rare, and worth knowing of
        if (unexpected) _log.Info($"picture '{path}' is read after its pixels were let go: decoded again and kept");
        try { return PictureFiles.Decode(file, path).Pixels; }
        catch (Exception e) { _log.Warning($"picture '{path}' could not be decoded again: {e.Message}"); return null; }
    }

    /// <summary>
    /// Lets go of the pixels of every picture in memory that can decode its file again and was never
    /// changed (see <see cref="Texture2D.ReleasePixels"/>): those the GPU holds draw from its copy, and
    /// one not shown yet (a dialog's picture, art of the menus kept for the whole run) is decoded
    /// when first drawn. Called once a scene has settled (its build has read what it reads).
    /// </summary>
    /// <returns>The bytes let go.</returns>
    public long LetPixelsGo()
    {
        long bytes = 0;
        foreach (var h in _textures.Values)
            if (h.Target is { } t && t.ReleasePixels()) bytes += 4L * t.Width * t.Height;
        return bytes;
    }

    /// <summary>The whole picture as a sprite with a centred pivot at 100 pixels per unit.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var held) && held.Target is { } alive)
        {
            held.Strong = alive; held.Scene = _scene;
            LoadTexture(path); // the picture under it is asked for again too
            return alive;
        }
        var t = LoadTexture(path);
        if (t == null) return null;
        var s = new Sprite(t, new RectF(0, 0, t.Width, t.Height), new Vec2(0.5f, 0.5f)) { Name = path };
        _sprites[path] = new Held<Sprite> { Strong = s, Scene = _scene };
        return s;
    }

    /// <summary>Called by the scene loader just before a scene is built.</summary>
    internal void BeginScene(string name)
    {
        _scene++;
        _sceneName = name;
    }

    /// <summary>Called by the scene loader once a scene is built; the store settles after the scene's first Starts.</summary>
    internal void EndSceneBuild() => _settleAfterStarts = true;
    bool _settleAfterStarts;

    /// <summary>
    /// Called by the host once a newly built scene's first Starts have run (they ask for pictures too,
    /// the victory scene its finished picture): the pictures no scene since the previous one has asked
    /// for are no longer held (the kept folders' stay), and decodes started for it that it did not use
    /// are dropped.
    /// </summary>
    internal void SceneStarted()
    {
        if (!_settleAfterStarts) return;
        _settleAfterStarts = false;
        foreach (var (path, h) in _textures) if (h.Scene < _scene && !Kept(path)) h.Release();
        foreach (var (path, h) in _sprites) if (h.Scene < _scene && !Kept(path)) h.Release();
        _ahead.Clear();
        _aheadReady.Clear();
        _restoring.Clear();
    }

    /// <summary>
    /// Starts decoding, on worker threads, the pictures a scene about to be loaded will ask for (what
    /// it asked for on its last visit, or what <see cref="ScenePictures"/> expects), while the scene
    /// before it still runs. Pictures already in memory are held until that scene is built, and those
    /// of them that let their pixels go get them back (a puzzle cuts the picture its level page showed).
    /// </summary>
    public void DecodeAheadFor(string scene)
    {
        if (!DecodesAhead) return;
        IEnumerable<string> paths = _usedBy.TryGetValue(scene, out var used) ? used.ToList() : Array.Empty<string>();
        IEnumerable<string> expected = Array.Empty<string>();
        if (ScenePictures != null)
        {
            try { expected = ScenePictures(scene).ToList(); }
            catch (Exception e) { _log.Warning($"the pictures of scene '{scene}' could not be listed: {e.Message}"); }
        }
        if (used == null) paths = expected;
        foreach (var path in paths)
        {
            if (_textures.TryGetValue(path, out var held) && held.Target is { } alive) { held.Strong = alive; held.Scene = _scene; continue; }
            if (_badPictures.Contains(path) || _ahead.ContainsKey(path)) continue;
            // a task of its own, not the host's background work: a scene asking for a picture still
            // being decoded waits for that decode (LoadTexture) instead of starting a second one
            _ahead[path] = Task.Run(() => DecodeFile(path));
        }
        // what the scene asked for last time may not be what it reads now (another level's picture)
        foreach (var path in paths.Union(expected))
            if (_textures.TryGetValue(path, out var held) && held.Target is { HasPixels: false } alive)
            {
                held.Strong = alive; held.Scene = _scene;
                _restoring.Add(Task.Run(alive.RestorePixels));
            }
    }

    /// <summary>True while a decode started ahead is still running.</summary>
    public bool DecodingAhead
    {
        get
        {
            foreach (var t in _ahead.Values) if (!t.IsCompleted) return true;
            foreach (var t in _restoring) if (!t.IsCompleted) return true;
            return false;
        }
    }

    /// <summary>True while a picture decoded ahead waits to be handed to the GPU.</summary>
    public bool UploadsAhead
    {
        get
        {
            foreach (var t in _ahead.Values) if (t.IsCompleted && t.Result is { } r && !_aheadReady.Contains(r)) return true;
            return false;
        }
    }

    /// <summary>
    /// Pictures decoded ahead that have not been handed out here before (the window uploads them to
    /// the GPU a few per frame, before their scene draws).
    /// </summary>
    public Texture2D? NextDecodedAhead()
    {
        foreach (var (path, task) in _ahead)
        {
            if (!task.IsCompleted || task.Result is not { } t || _aheadReady.Contains(t)) continue;
            _aheadReady.Add(t);
            return t;
        }
        return null;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        c = null;
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var f = FilePath(path, ext);
            if (f == null || !File.Exists(f)) continue;
            c = _audio.LoadClip(f, path);
            if (c != null) break;
            _log.Warning($"sound '{path}' could not be loaded");
        }
        if (c == null) Warn("sound", path);
        _clips[path] = c;
        return c;
    }

    /// <summary>Text of a file by its full name under the assets folder ("catalogue.json").</summary>
    public string? LoadText(string fileName)
    {
        var f = FilePath(fileName, "");
        if (f == null || !File.Exists(f)) { Warn("file", fileName); return null; }
        try { return File.ReadAllText(f); }
        catch (Exception e) { _log.Warning($"file '{fileName}' could not be read: {e.Message}"); return null; }
    }
}
