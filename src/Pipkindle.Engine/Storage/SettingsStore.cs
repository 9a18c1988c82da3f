using System.Text.Json;

namespace Pipkindle.Engine;

/// <summary>
/// Int, float and string values by key, kept in a small JSON file ("settings.json" in the data folder).
/// Changes are written at the end of the frame, atomically. A file that is not JSON is set aside with a
/// warning and the store starts empty; a value of the wrong type gives its key the default alone;
/// anything the store does not know (a later version's sections or values) is written back as it was
/// read. A file that cannot be read (permissions, I/O) is left untouched for the run: the store starts
/// empty and keeps changes in memory only.
/// </summary>
public sealed class SettingsStore
{
    static readonly string[] Sections = { "ints", "floats", "strings" };

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    // values that hold for this run only (a command-line option): read first, never written
    readonly Dictionary<string, int> _runOnly = new();
    // raw JSON kept for the next save: values of the wrong type by section and key, and unknown sections
    readonly Dictionary<string, Dictionary<string, string>> _unusable = new();
    readonly List<(string name, string json)> _unknown = new();
    readonly Log _log;
    bool _dirty;
    bool _leaveFileAlone;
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
        switch (StoredFile.TryRead(FilePath!, out var data, out var problem))
        {
            case StoredFileState.Missing: return;
            case StoredFileState.Unreadable:
                _leaveFileAlone = true;
                _log.Warning($"settings file {FilePath} cannot be read ({problem}); it is left as it is, this run uses the defaults and keeps changes until it ends");
                return;
        }
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                int which = Array.IndexOf(Sections, section.Name);
                if (which < 0) { _unknown.Add((section.Name, section.Value.GetRawText())); continue; }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    _log.Warning($"settings file {FilePath}: \"{section.Name}\" is not an object; the defaults are used for its keys");
                    continue;
                }
                foreach (var (key, value) in section.Value.EnumerateObject().Select(p => (p.Name, p.Value)))
                {
                    bool ok = which switch
                    {
                        0 => TryInt(value, out var i) && Put(_ints, key, i),
                        1 => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite((float)d) && Put(_floats, key, (float)d),
                        _ => value.ValueKind == JsonValueKind.String && Put(_strings, key, value.GetString()!),
                    };
                    if (ok) continue;
                    Unusable(section.Name)[key] = value.GetRawText();
                    _log.Warning($"settings file {FilePath}: \"{key}\" holds {value.GetRawText()}, not {section.Name[..^1]}; the default is used for it");
                }
            }
        }
        catch (JsonException e)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear(); _unusable.Clear(); _unknown.Clear();
            var aside = AtomicFile.SetAside(FilePath!);
            _log.Warning($"settings file {FilePath} could not be read ({e.Message}); set aside as {aside ?? "(could not rename)"}, starting with defaults");
        }
    }

    static bool TryInt(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        // 1.0 is the int 1: some editors write every number with a point
        if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return true; }
        return false;
    }

    static bool Put<T>(Dictionary<string, T> map, string key, T value) { map[key] = value; return true; }

    Dictionary<string, string> Unusable(string section)
    {
        if (!_unusable.TryGetValue(section, out var map)) _unusable[section] = map = new Dictionary<string, string>();
        return map;
    }

    public int GetInt(string key, int defaultValue = 0) => _runOnly.TryGetValue(key, out var r) ? r : _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _runOnly.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (Unchanged(_ints, key, value)) return;
        Remove(key); _ints[key] = value; _dirty = true;
    }

    /// <summary>
    /// A value for this run only: read as the key's value but never saved, and the stored value is
    /// left as it was. Setting the key in the run (the user changing it) replaces it for good.
    /// </summary>
    public void SetIntForThisRun(string key, int value) => _runOnly[key] = value;
    public void SetFloat(string key, float value)
    {
        // a value JSON cannot hold would make every later save fail
        if (!float.IsFinite(value)) { _log.Warning($"settings: {key} = {value} is not kept"); return; }
        if (Unchanged(_floats, key, value)) return;
        Remove(key); _floats[key] = value; _dirty = true;
    }
    public void SetString(string key, string value)
    {
        if (Unchanged(_strings, key, value)) return;
        Remove(key); _strings[key] = value; _dirty = true;
    }

    /// <summary>
    /// Whether the key already holds this value (as the user's own, nothing kept beside it): then
    /// nothing is written. The scenes set their values again at every start; a write each time would
    /// cost the first frame a file flush. A value for this run only still gives way to it.
    /// </summary>
    bool Unchanged<T>(Dictionary<string, T> section, string key, T value)
    {
        if (!section.TryGetValue(key, out var old) || !EqualityComparer<T>.Default.Equals(old, value)) return false;
        foreach (var map in _unusable.Values) if (map.ContainsKey(key)) return false;
        _runOnly.Remove(key);
        return true;
    }
    public void DeleteKey(string key) { if (Remove(key)) _dirty = true; }
    public void DeleteAll() { _runOnly.Clear(); _ints.Clear(); _floats.Clear(); _strings.Clear(); _unusable.Clear(); _dirty = true; }

    bool Remove(string key)
    {
        _runOnly.Remove(key);
        bool had = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        foreach (var map in _unusable.Values) had |= map.Remove(key);
        return had;
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (!_dirty || FilePath == null) { _dirty = false; return; }
        _dirty = false;
        if (_leaveFileAlone) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            for (int s = 0; s < Sections.Length; s++)
            {
                w.WriteStartObject(Sections[s]);
                if (s == 0) foreach (var (k, v) in _ints) w.WriteNumber(k, v);
                else if (s == 1) foreach (var (k, v) in _floats) w.WriteNumber(k, v);
                else foreach (var (k, v) in _strings) w.WriteString(k, v);
                if (_unusable.TryGetValue(Sections[s], out var kept))
                    foreach (var (k, raw) in kept) { w.WritePropertyName(k); w.WriteRawValue(raw); }
                w.WriteEndObject();
            }
            foreach (var (name, raw) in _unknown) { w.WritePropertyName(name); w.WriteRawValue(raw); }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
