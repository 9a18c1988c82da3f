using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pipkindle.Engine;

/// <summary>
/// What a child has done, kept across runs in its own file ("progress.json" in the data folder),
/// apart from the settings: named sets of short texts ("levels": "Classic/1/3", "letters": "A").
/// The file is rewritten atomically at each change (changes are rare: a puzzle won, a letter
/// traced). A file that was read and failed to parse is set aside and the store starts empty; a
/// file that cannot be read, or one written by a newer version, is left untouched for the whole
/// run (what is done in that run is kept in memory only). Keys the store does not know are kept.
/// </summary>
public sealed class ProgressStore
{
    public const int FormatVersion = 1;
    public const string FileName = "progress.json";

    readonly Dictionary<string, HashSet<string>> _sets = new(StringComparer.Ordinal);
    /// <summary>Top-level values that are not sets of texts (a newer version's), written back as they were.</summary>
    readonly Dictionary<string, JsonNode?> _other = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _leaveFileAlone;

    public string? FilePath { get; }
    /// <summary>True while the file must not be written in this run (unreadable, or from a newer version).</summary>
    public bool ReadOnly => _leaveFileAlone;
    /// <summary>Raised after every change (an item added, everything cleared).</summary>
    public event Action? Changed;

    /// <summary>A store kept in a file (null: in memory only).</summary>
    public ProgressStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load();
    }

    public bool Has(string set, string item) => _sets.TryGetValue(set, out var s) && s.Contains(item);

    public IReadOnlyCollection<string> Items(string set) => _sets.TryGetValue(set, out var s) ? s : Array.Empty<string>();

    /// <summary>Adds an item and writes the file when it is new. Returns whether it was new.</summary>
    public bool Add(string set, string item)
    {
        if (!_sets.TryGetValue(set, out var s)) _sets[set] = s = new HashSet<string>(StringComparer.Ordinal);
        if (!s.Add(item)) return false;
        Save();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Forgets everything done so far (the parent area's "clear progress") and writes the empty file.</summary>
    public void Clear()
    {
        _sets.Clear();
        _other.Clear();
        if (_leaveFileAlone)
            _log.Warning($"progress: {FilePath} could not be read in this run, so it is not cleared; delete the file to clear it");
        Save();
        Changed?.Invoke();
    }

    void Load()
    {
        switch (StoredFile.TryRead(FilePath!, out var data, out var problem))
        {
            case StoredFileState.Missing: return;
            case StoredFileState.Unreadable:
                _leaveFileAlone = true;
                _log.Warning($"progress: {FilePath} could not be read ({problem}); it is left as it is and this run's progress is not kept");
                return;
        }
        try
        {
            var root = JsonNode.Parse(data) as JsonObject ?? throw new JsonException("the top level is not an object");
            int version = root["version"] is { } v ? v.GetValue<int>() : FormatVersion;
            if (version > FormatVersion)
            {
                _leaveFileAlone = true;
                _log.Warning($"progress: {FilePath} was written by a newer version ({version}); it is read but left as it is");
            }
            foreach (var (key, node) in root)
            {
                if (key == "version") continue;
                if (node is JsonArray a && a.All(n => n is JsonValue jv && jv.TryGetValue<string>(out _)))
                    _sets[key] = new HashSet<string>(a.Select(n => n!.GetValue<string>()), StringComparer.Ordinal);
                else _other[key] = node?.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _sets.Clear(); _other.Clear();
            var aside = AtomicFile.SetAside(FilePath!);
            _log.Warning($"progress: {FilePath} could not be understood ({e.Message}); set aside as {aside ?? "(could not rename)"}, starting afresh");
        }
    }

    void Save()
    {
        if (FilePath == null || _leaveFileAlone) return;
        var root = new JsonObject { ["version"] = FormatVersion };
        foreach (var (key, node) in _other) root[key] = node?.DeepClone();
        foreach (var (key, items) in _sets.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            root[key] = new JsonArray(items.Order(StringComparer.Ordinal).Select(i => (JsonNode?)JsonValue.Create(i)).ToArray());
        try { AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"progress could not be saved to {FilePath}: {e.Message}");
        }
    }
}
