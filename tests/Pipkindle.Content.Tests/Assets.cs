using System.Text.Json.Nodes;
using StbImageSharp;

namespace Pipkindle.Content.Tests;

/// <summary>Reads the committed assets/ folder the way the asset store addresses it.</summary>
public static class Assets
{
    public static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "assets");
    }

    /// <summary>The file behind an asset-store path: the store tries .png, .ogg and .wav in turn.</summary>
    public static string? Resolve(string storePath)
    {
        foreach (var ext in new[] { ".png", ".ogg", ".wav" })
        {
            var f = Path.Combine(Root, storePath + ext);
            if (File.Exists(f))
            {
                return f;
            }
        }
        return null;
    }

    public static JsonNode Json(string relative) => JsonNode.Parse(File.ReadAllText(Path.Combine(Root, relative)))!;

    public static JsonNode Board(string storePath) => Json(storePath + ".json");

    public static ImageResult Image(string storePath)
    {
        var file = Resolve(storePath) ?? throw new FileNotFoundException(storePath);
        using var s = File.OpenRead(file);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Every object of a template tree in depth-first order, root first.</summary>
    public static IEnumerable<JsonNode> DepthFirst(JsonNode node)
    {
        yield return node;
        foreach (var child in node["children"]?.AsArray() ?? [])
        {
            foreach (var n in DepthFirst(child!))
            {
                yield return n;
            }
        }
    }

    public static JsonNode? Component(JsonNode obj, string type) =>
        obj["components"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == type);
}
