/*
 * Turns JSON assets into game data through the engine host: catalogue text becomes album and level
 * records, and board text becomes a tree of scene objects. LoadBoard creates the root template and
 * hands it to Fill, which attaches components and calls itself for the children. A component's
 * type is found by name through reflection and cached, then its other JSON keys are written to the
 * members of the same name, with Convert choosing how to read a value from the member's type.
 * GameApp.Host must be set before loading starts, since text, sprites, objects and logging go
 * through it.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pipkindle.Engine;

namespace Pipkindle.Game.Content;

/// <summary>
/// Reads the level catalogue (assets/catalogue.json) and board templates (assets/boards/*.json) into
/// the catalogue records and template object trees. Bad or missing content is logged and skipped.
/// </summary>
public static class ContentLoader
{
    static EngineHost Host => GameApp.Host;

    /// <summary>
    /// Str gives "" for a missing key, so a record without a picture path ends here as null and the
    /// host isn't asked.
    /// </summary>
    public static Sprite? LoadSprite(string path) => string.IsNullOrEmpty(path) ? null : Host.Assets.LoadSprite(path);

    /// <summary>Fills a catalogue from catalogue.json; returns false (and logs) when it can't be read.</summary>
    public static bool LoadCatalogue(LevelManager into, string fileName = "catalogue.json")
    {
        var text = Host.Assets.LoadText(fileName);
        if (text == null) return false;
        try
        {
            // The text "null" parses to a null node and a root array is no object; both throw here
            // and are turned into false by the catch below.
            var root = JsonNode.Parse(text)!.AsObject();
            foreach (var album in root["ColorBlockAlbums"]?.AsArray() ?? new JsonArray())
            {
                var a = new AlbumCB();
                foreach (var l in album!["Levels"]?.AsArray() ?? new JsonArray())
                    a.Levels.Add(new CBLevel { Name = Str(l, "Name"), PicPath = Str(l, "Pic"), PrefabPath = Str(l, "PrefabWithParts") });
                // An album joins the catalogue only after its levels are read, so a failure leaves
                // out the broken album but keeps those added before it, although the result is
                // false.
                into.ColorBlockAlbums.Add(a);
            }
            foreach (var album in root["ClassicAlbums"]?.AsArray() ?? new JsonArray())
            {
                var a = new AlbumClassic();
                foreach (var l in album!["Levels"]?.AsArray() ?? new JsonArray())
                    a.Levels.Add(new ClassicLevel { Name = Str(l, "Name"), PicPath = Str(l, "Pic"), MaskPath = Str(l, "Mask") });
                into.ClassicAlbums.Add(a);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException)
        {
            Host.Log.Error($"the level catalogue {fileName} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A missing node, a missing key and a JSON null all give "", while a value that isn't a string
    /// throws for the caller's catch to handle.
    /// </summary>
    static string Str(JsonNode? n, string key) => n?[key]?.GetValue<string>() ?? "";

    /// <summary>A board template from assets/{path}.json, or null (logged) when missing or broken.</summary>
    public static SceneObject? LoadBoard(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var text = Host.Assets.LoadText(path + ".json");
        if (text == null) return null;
        try
        {
            var node = JsonNode.Parse(text)!.AsObject();
            var root = Host.CreateTemplate(Str(node, "name"));
            Fill(root, node);
            return root;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            Host.Log.Error($"board '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds an object tree from its JSON description (name, active, position, rotation, scale, components, children).</summary>
    public static void Fill(SceneObject o, JsonObject node)
    {
        // Absent keys leave the object's own values alone. The third number is optional: [2, 3]
        // gives (2, 3, 0) as a position but (2, 3, 1) as a scale, so a flat board keeps its depth
        // scale.
        if (node["position"] is JsonArray p) o.LocalPosition = V3(p, 0);
        if (node["rotation"] is JsonArray r) o.LocalEulerAngles = V3(r, 0);
        if (node["scale"] is JsonArray s) o.LocalScale = V3(s, 1);
        foreach (var c in node["components"]?.AsArray() ?? new JsonArray())
            AddComponent(o, c!.AsObject());
        foreach (var ch in node["children"]?.AsArray() ?? new JsonArray())
        {
            var cn = ch!.AsObject();
            var child = Host.CreateObject(Str(cn, "name"), o);
            Fill(child, cn);
        }
        // Only an explicit false has an effect, and it is applied last, once the components and
        // children are in place.
        if (node["active"] is JsonValue av && !av.GetValue<bool>()) o.SetActive(false);
    }

    /// <summary>
    /// Holds null for unknown names too, so a repeated bad name doesn't scan the assemblies again.
    /// </summary>
    static readonly Dictionary<string, Type?> TypeCache = new();

    static Type? ComponentType(string name)
    {
        if (TypeCache.TryGetValue(name, out var t)) return t;
        // Abstract types are refused because no instance of them can be attached.
        static bool Fits(Type? x) => x != null && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract;
        // the game's and the engine's components by their names first: listing every type of the
        // engine loads the web client's assembly too (its fetch holds awaiters of its types)
        var game = typeof(GameApp).Assembly;
        var engine = typeof(Component).Assembly;
        // The order decides clashes: the game's exact name wins over the engine's, and a bare name
        // such as "Button" is then tried inside Component's own namespace.
        t = new[] { game.GetType(name), engine.GetType(name), engine.GetType(typeof(Component).Namespace + "." + name) }.FirstOrDefault(Fits);
        // The slow scan runs only when the three lookups fail. It finds bare names in other
        // namespaces, which GetType misses because it needs the full name; the game's types come
        // first here as well.
        t ??= game.GetTypes().Concat(engine.GetTypes())
            .FirstOrDefault(x => (x.FullName == name || x.Name == name) && Fits(x));
        TypeCache[name] = t;
        return t;
    }

    static void AddComponent(SceneObject o, JsonObject c)
    {
        var typeName = Str(c, "type");
        var type = ComponentType(typeName);
        if (type == null) { Host.Log.Warning($"board component type '{typeName}' is unknown; skipped"); return; }
        // The component is attached before its members are set, and they are then set in the order
        // of the JSON keys.
        var comp = o.AddComponent(type);
        foreach (var (key, value) in c)
        {
            // "type" has already chosen the class, and a JSON null leaves the member at its
            // default.
            if (key == "type" || value == null) continue;
            if (!SetMember(comp, key, value)) Host.Log.Warning($"board component {typeName} has no field '{key}'; skipped");
        }
    }

    /// <summary>Sets a field or property by a case-insensitive name from a JSON value.</summary>
    static bool SetMember(object target, string name, JsonNode value)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var t = target.GetType();
        var prop = t.GetProperty(name, F);
        // A writable property wins over a field of the same name; a read-only one falls through to
        // the field lookup.
        if (prop != null && prop.CanWrite) { prop.SetValue(target, Convert(value, prop.PropertyType)); return true; }
        var field = t.GetField(name, F);
        if (field != null) { field.SetValue(target, Convert(value, field.FieldType)); return true; }
        return false;
    }

    /// <summary>
    /// The member's declared type, not the JSON's shape, picks the branch. Assets are given as
    /// paths and enums as names in either case.
    /// </summary>
    static object? Convert(JsonNode v, Type type)
    {
        if (type == typeof(Sprite)) return LoadSprite(v.GetValue<string>());
        if (type == typeof(AudioClip)) return Host.Assets.LoadClip(v.GetValue<string>());
        if (type == typeof(Vec2)) { var a = v.AsArray(); return new Vec2(F(a[0]), F(a[1])); }
        if (type == typeof(Vec3)) return V3(v.AsArray(), 0);
        if (type == typeof(Rgba))
        {
            // A colour is either a hex string or an array of three or four channels; [1, 0, 0]
            // becomes (1, 0, 0, 1), opaque by default.
            if (v is JsonValue sv && sv.TryGetValue<string>(out var hex)) return Rgba.FromHex(hex);
            var a = v.AsArray();
            return new Rgba(F(a[0]), F(a[1]), F(a[2]), a.Count > 3 ? F(a[3]) : 1);
        }
        if (type == typeof(int)) return v.GetValue<int>();
        if (type == typeof(float)) return (float)v.GetValue<double>();
        if (type == typeof(bool)) return v.GetValue<bool>();
        if (type == typeof(string)) return v.GetValue<string>();
        if (type.IsEnum) return Enum.Parse(type, v.GetValue<string>(), ignoreCase: true);
        // Other types, such as lists, are rebuilt by the serializer from the node's text.
        return JsonSerializer.Deserialize(v.ToJsonString(), type);
    }

    /// <summary>
    /// A null element counts as 0, but the arrays read through here need at least two entries, or
    /// three for a colour.
    /// </summary>
    static float F(JsonNode? n) => (float)(n?.GetValue<double>() ?? 0);
    static Vec3 V3(JsonArray a, float zDefault) => new(F(a[0]), F(a[1]), a.Count > 2 ? F(a[2]) : zDefault);
}
