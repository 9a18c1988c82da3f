using System.Text.Json;
using System.Text.Json.Nodes;
using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// Settings that belong to a particular build of the app, read from assets/deployment.json at start:
/// the remote switch folder, the channel and config name the desktop host answers, and the three
/// link addresses. A missing or broken file (or a wrong value) means the defaults and a warning.
/// </summary>
public sealed class Deployment
{
    public const string FileName = "deployment.json";
    public static readonly string[] LinkMethods = { "PlayCartoon", "GoZarnet", "GoFizzmoor" };

    public string AdsTextUrl = "";
    public string Channel = "desktop";
    public string ConfigName = "Pipkindle";
    public Dictionary<string, string> Links = new();

    public static Deployment Load(EngineHost host)
    {
        var d = new Deployment();
        var text = host.Assets.LoadText(FileName);
        if (text == null)
        {
            host.Log.Warning($"deployment settings: {FileName} is missing; using the defaults (no remote switch, no links)");
            return d;
        }
        JsonObject root;
        try { root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold an object"); }
        catch (JsonException e)
        {
            host.Log.Warning($"deployment settings: {FileName} could not be read ({e.Message}); using the defaults");
            return d;
        }
        d.AdsTextUrl = Str(host, root, "adsTextUrl", d.AdsTextUrl);
        d.Channel = Str(host, root, "channel", d.Channel);
        d.ConfigName = Str(host, root, "configName", d.ConfigName);
        if (root["links"] is JsonObject links)
            foreach (var m in LinkMethods)
                d.Links[m] = Str(host, links, m, "");
        else if (root["links"] != null)
            host.Log.Warning($"deployment settings: 'links' is not an object; no links");
        return d;
    }

    static string Str(EngineHost host, JsonObject o, string key, string fallback)
    {
        var n = o[key];
        if (n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        host.Log.Warning($"deployment settings: '{key}' is not a text; using '{fallback}'");
        return fallback;
    }

    /// <summary>The link address set for a host method, or "" when none.</summary>
    public string Link(string method) => Links.TryGetValue(method, out var u) ? u : "";
}
