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
    readonly Dictionary<string, Texture2D?> _textures = new();
    readonly Dictionary<string, Sprite?> _sprites = new();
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

    /// <summary>The paths of the pictures decoded and held now.</summary>
    public IEnumerable<string> LoadedPictures => _textures.Where(kv => kv.Value != null).Select(kv => kv.Key).ToList();

    public Texture2D? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = null;
        foreach (var ext in new[] { ".png", ".jpg" })
        {
            var f = FilePath(path, ext);
            if (f == null || !File.Exists(f)) continue;
            try { t = Texture2D.Decode(File.ReadAllBytes(f), path); break; }
            catch (Exception e) { _log.Warning($"picture '{path}' could not be decoded: {e.Message}"); }
        }
        if (t == null) Warn("picture", path);
        _textures[path] = t;
        return t;
    }

    /// <summary>The whole picture as a sprite with a centred pivot at 100 pixels per unit.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        var t = LoadTexture(path);
        s = t == null ? null : new Sprite(t, new RectF(0, 0, t.Width, t.Height), new Vec2(0.5f, 0.5f)) { Name = path };
        _sprites[path] = s;
        return s;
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
