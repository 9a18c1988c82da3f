/*
 * Checks the catalogue's two album lists: how many albums and levels they hold, whether the paths
 * in them lead to files, how piece counts rise, and how the parts on the cake boards are named.
 * The tests share one parsed catalogue, which they only read, so their order does not matter.
 * Boards and pictures are loaded through Assets, and piece counts come from MaskTests.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Pipkindle.Content.Tests;

/// <summary>The catalogue as the selection screens, game page and cake page read it.</summary>
public class CatalogueTests
{
    private static readonly JsonNode Catalogue = Assets.Json("catalogue.json");

    /// <summary>
    /// A list missing from the catalogue throws here and fails the calling test, rather than
    /// passing as an empty one.
    /// </summary>
    private static JsonArray Albums(string list) => Catalogue[list]!.AsArray();

    [Fact]
    public void Albums_and_levels_have_the_counts_the_theme_buttons_and_cake_page_rely_on()
    {
        var cb = Albums("ColorBlockAlbums");
        Assert.Equal(8, cb.Count);
        // With two-digit levels, theme 3, level 11, part 2 and theme 3, level 1, part 12 would
        // both ask for music3112.
        for (int t = 0; t < 7; t++)
        {
            // At most 9 levels: "music" + theme + level + part must stay unambiguous.
            Assert.InRange(cb[t]!["Levels"]!.AsArray().Count, 6, 9);
        }
        Assert.Equal(2, cb[7]!["Levels"]!.AsArray().Count);
        var classic = Albums("ClassicAlbums");
        Assert.Equal(8, classic.Count);
        Assert.All(classic, a => Assert.InRange(a!["Levels"]!.AsArray().Count, 6, 9));
    }

    [Fact]
    public void Every_path_resolves()
    {
        foreach (var level in Albums("ColorBlockAlbums").SelectMany(a => a!["Levels"]!.AsArray()))
        {
            Assert.False(string.IsNullOrWhiteSpace((string?)level!["Name"]));
            Assert.NotNull(Assets.Resolve((string)level["Pic"]!));
            // Checked by hand because Resolve tries only picture and sound extensions, not .json.
            Assert.True(File.Exists(Path.Combine(Assets.Root, (string)level["PrefabWithParts"]! + ".json")), (string)level["PrefabWithParts"]!);
        }
        foreach (var level in Albums("ClassicAlbums").SelectMany(a => a!["Levels"]!.AsArray()))
        {
            Assert.False(string.IsNullOrWhiteSpace((string?)level!["Name"]));
            var pic = Assets.Image((string)level["Pic"]!);
            Assert.Equal((512, 512), (pic.Width, pic.Height));
            Assert.NotNull(Assets.Resolve((string)level["Mask"]!));
        }
    }

    [Fact]
    public void Classic_piece_counts_grow_through_each_album()
    {
        foreach (var album in Albums("ClassicAlbums"))
        {
            var counts = album!["Levels"]!.AsArray().Select(l => MaskTests.PieceCount((string)l!["Mask"]!)).ToList();
            // Equal neighbours are allowed: 4, 6, 6, 9, 16 passes and 4, 9, 6, 16 fails. With both
            // ends fixed below, each count lies between 4 and 16.
            Assert.Equal(counts.Order(), counts);
            Assert.Equal(4, counts[0]);
            Assert.Equal(16, counts[^1]);
        }
    }

    [Fact]
    public void Cake_boards_carry_the_cake_controller_and_coded_parts()
    {
        foreach (var level in Albums("ColorBlockAlbums")[7]!["Levels"]!.AsArray())
        {
            var root = Assets.Board((string)level!["PrefabWithParts"]!);
            Assert.NotNull(Assets.Component(root, "SceneBlocks"));
            var parts = Assets.DepthFirst(root).Where(o => Assets.Component(o, "SpriteRenderer") != null).ToList();
            Assert.InRange(parts.Count, 2, 16);
            var names = parts.Select(p => (string)p["name"]!).ToList();
            Assert.All(names, n => Assert.Matches("^part[0-9]{2}[A-Z]{2}$", n));
            // The last four characters name the silhouette, so they must be unique on a board.
            Assert.Equal(names.Count, names.Select(n => n[^4..]).Distinct().Count());
            // Parts of one group stand in for each other, so they must look alike.
            foreach (var group in parts.GroupBy(p => ((string)p["name"]!)[^2..]))
            {
                // Alike means the same sprite path, not equal pixels: part01AB and part02AB are
                // both in group AB and must name one sprite, while their codes 01AB and 02AB stay
                // distinct.
                Assert.Single(group.Select(p => (string)Assets.Component(p, "SpriteRenderer")!["sprite"]!).Distinct());
            }
            Assert.All(parts, p => Assert.NotNull(Assets.Component(p, "BoxCollider2D")));
            Assert.All(parts, p => Assert.NotNull(Assets.Resolve((string)Assets.Component(p, "SpriteRenderer")!["sprite"]!)));
        }
    }
}
