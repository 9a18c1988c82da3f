using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pipkindle.Engine;

/// <summary>
/// Int, float and string values by key, kept in a small JSON file ("settings.json" in the data folder).
/// Changes are written at the end of the frame, atomically. A corrupt or unreadable file is renamed
/// aside with a warning and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    readonly Log _log;
    bool _dirty;
    public string? FilePath { get; }

    /// <summary>A store kept in a file (null: in memory only).</summary>
    public SettingsStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath!);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            if (root["ints"] is JsonObject ints) foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats) foreach (var (k, v) in floats) _floats[k] = v!.GetValue<float>();
            if (root["strings"] is JsonObject strs) foreach (var (k, v) in strs) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            var aside = AtomicFile.SetAside(FilePath!);
            _log.Warning($"settings file {FilePath} could not be read ({e.Message}); set aside as {aside ?? "(could not rename)"}, starting with defaults");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); _ints[key] = value; _dirty = true; }
    public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; _dirty = true; }
    public void SetString(string key, string value) { Remove(key); _strings[key] = value; _dirty = true; }
    public void DeleteKey(string key) { if (Remove(key)) _dirty = true; }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); _dirty = true; }

    bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (!_dirty || FilePath == null) { _dirty = false; return; }
        _dirty = false;
        try
        {
            var root = new JsonObject
            {
                ["ints"] = new JsonObject(_ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
                ["floats"] = new JsonObject(_floats.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
                ["strings"] = new JsonObject(_strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            };
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings could not be saved to {FilePath}: {e.Message}");
        }
    }
}
