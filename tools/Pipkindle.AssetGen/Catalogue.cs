/*
 * Builds the JSON index that ties each album title to its ordered levels and writes it as
 * catalogue.json under the assets folder. Names come from the tables in ColorBlocks, Cake and
 * Classic and paths from their helpers, so the entries follow changes made there. It records paths
 * without looking at whether the assets exist.
 */
using System.Text.Json.Nodes;

namespace Pipkindle.AssetGen;

/// <summary>assets/catalogue.json: the albums and levels of both modes, each value an asset-store path.</summary>
public static class Catalogue
{
    public static void Write(Paths paths)
    {
        var cb = new JsonArray();
        foreach (var t in ColorBlocks.Themes)
        {
            var levels = new JsonArray();
            for (int l = 1; l <= t.Levels.Length; l++)
            {
                // Levels count from 1 in the paths but from 0 in the array, hence l - 1.
                levels.Add(new JsonObject
                {
                    ["Name"] = t.Levels[l - 1].Name,
                    ["Pic"] = ColorBlocks.PicPath(t.Number, l),
                    ["PrefabWithParts"] = ColorBlocks.BoardPath(t.Number, l),
                });
            }
            cb.Add(new JsonObject { ["Title"] = t.Title, ["Levels"] = levels });
        }
        var cake = new JsonArray();
        for (int l = 1; l <= Cake.Levels.Length; l++)
        {
            cake.Add(new JsonObject { ["Name"] = Cake.Levels[l - 1].Name, ["Pic"] = Cake.PicPath(l), ["PrefabWithParts"] = Cake.BoardPath(l) });
        }
        // The cakes go in last, as one more colour-block album with the same keys.
        cb.Add(new JsonObject { ["Title"] = "Cakes", ["Levels"] = cake });

        var classic = new JsonArray();
        foreach (var a in Classic.Albums)
        {
            var levels = new JsonArray();
            for (int l = 1; l <= a.Scenes.Length; l++)
            {
                levels.Add(new JsonObject { ["Name"] = a.Scenes[l - 1].Name, ["Pic"] = Classic.PicPath(a.Number, l), ["Mask"] = Classic.MaskOf(l) });
            }
            classic.Add(new JsonObject { ["Title"] = a.Title, ["Levels"] = levels });
        }
        Json.Write(Path.Combine(paths.Assets, "catalogue.json"), new JsonObject { ["ColorBlockAlbums"] = cb, ["ClassicAlbums"] = classic });
    }
}
