/*
 * Checks the colour-block board files against the sprites, pictures and sound clips they refer to.
 * Two static sources feed the theories: one lists the board files found on disk, the other takes
 * board and picture pairs from the catalogue. Each row runs as its own test case, so a failure
 * names its board. The tests read through Assets, share no state and need no order.
 */
using Xunit;

namespace Pipkindle.Content.Tests;

/// <summary>Colour-block boards as the puzzle board reads them: parts in order, sprites at 100 px per unit, colliders.</summary>
public class BoardTests
{
    public static TheoryData<string> ColorBlockBoards()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(Assets.Root, "boards")).Where(d => Path.GetFileName(d).StartsWith("cb")).Order())
        {
            foreach (var file in Directory.GetFiles(dir, "*.json").Order())
            {
                // The last five characters are ".json", so boards/cb3/level5.json becomes
                // boards/cb3/level5. Forward slashes matter on Windows too, because
                // Every_part_has_its_note splits the path at them.
                data.Add(Path.GetRelativePath(Assets.Root, file)[..^5].Replace('\\', '/'));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ColorBlockBoards))]
    public void Board_has_controller_backdrop_and_ordered_parts(string board)
    {
        var root = Assets.Board(board);
        Assert.NotNull(Assets.Component(root, "PuzzleModule"));

        var images = Assets.DepthFirst(root).Where(o => Assets.Component(o, "UIImage") != null).ToList();
        Assert.Single(images);
        Assert.NotNull(Assets.Resolve((string)Assets.Component(images[0], "UIImage")!["sprite"]!));

        var renderers = Assets.DepthFirst(root).Where(o => Assets.Component(o, "SpriteRenderer") != null).ToList();
        Assert.InRange(renderers.Count, 4, 14);
        for (int i = 0; i < renderers.Count; i++)
        {
            // Depth-first order has to match the numbering: the first renderer found must be
            // part1, so moving a part within the tree fails here even when nothing is renamed.
            var part = renderers[i];
            Assert.Equal($"part{i + 1}", (string?)part["name"]);
            var sprite = (string)Assets.Component(part, "SpriteRenderer")!["sprite"]!;
            var image = Assets.Image(sprite);
            var collider = Assets.Component(part, "BoxCollider2D");
            Assert.NotNull(collider);
            Assert.Equal(image.Width / 100f, (float)collider!["size"]![0]!, 3);
            Assert.Equal(image.Height / 100f, (float)collider["size"]![1]!, 3);
            // At 100 pixels per unit, a scale of 100 makes one sprite pixel one step of position,
            // which is why the picture test can use positions as pixels.
            Assert.Equal(100f, (float)part["scale"]![0]!);
        }
    }

    public static TheoryData<string, string> BoardsWithPictures()
    {
        var data = new TheoryData<string, string>();
        // The eighth album is left out: its boards follow the cake rules, checked in
        // CatalogueTests.
        foreach (var album in Assets.Json("catalogue.json")["ColorBlockAlbums"]!.AsArray().Take(7))
        {
            foreach (var level in album!["Levels"]!.AsArray())
            {
                data.Add((string)level!["PrefabWithParts"]!, (string)level["Pic"]!);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BoardsWithPictures))]
    public void Parts_at_their_places_rebuild_the_level_picture(string board, string picture)
    {
        var pic = Assets.Image(picture);
        int w = pic.Width, h = pic.Height;
        var canvas = new float[w * h * 4];
        foreach (var part in Assets.DepthFirst(Assets.Board(board)).Where(o => Assets.Component(o, "SpriteRenderer") != null))
        {
            var img = Assets.Image((string)Assets.Component(part, "SpriteRenderer")!["sprite"]!);
            // Positions run from the picture's centre with y up, while pixel rows run down from
            // the top left. On a 512 by 512 picture, a 100 by 60 part at (10, 20) gets left = 10 +
            // 256 - 50 = 216 and top = 256 - 20 - 30 = 206.
            int left = (int)MathF.Round((float)part["position"]![0]! + w / 2f - img.Width / 2f);
            int top = (int)MathF.Round(h / 2f - (float)part["position"]![1]! - img.Height / 2f);
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    int s = (y * img.Width + x) * 4, d = ((top + y) * w + left + x) * 4;
                    float a = img.Data[s + 3] / 255f;
                    for (int k = 0; k < 3; k++)
                    {
                        canvas[d + k] = img.Data[s + k] / 255f * a + canvas[d + k] * (1 - a);
                    }
                    canvas[d + 3] = a + canvas[d + 3] * (1 - a);
                }
            }
        }
        // Premultiplied colour drawn "over" in part order, compared premultiplied: a part one or two pixels off its
        // place already triples the difference.
        double diff = 0;
        for (int i = 0; i < w * h * 4; i += 4)
        {
            float a = pic.Data[i + 3] / 255f;
            for (int k = 0; k < 3; k++)
            {
                diff += Math.Abs(pic.Data[i + k] / 255f * a - canvas[i + k]);
            }
            diff += Math.Abs(a - canvas[i + 3]);
        }
        // The mean runs over four channels per pixel; 0.002 is about half of one 8-bit step.
        Assert.True(diff / (w * h * 4) < 0.002, $"mean difference {diff / (w * h * 4):0.0000}");
    }

    [Theory]
    [MemberData(nameof(ColorBlockBoards))]
    public void Every_part_has_its_note(string board)
    {
        // "boards/cb3/level5" -> clips music350, music351, ...
        var parts = Assets.DepthFirst(Assets.Board(board)).Count(o => Assets.Component(o, "SpriteRenderer") != null);
        var theme = board.Split('/')[1][2..];
        var level = board.Split('/')[2][5..];
        // Clips count from 0 although part names count from 1: six parts on boards/cb3/level5 need
        // music350 to music355.
        for (int i = 0; i < parts; i++)
        {
            Assert.NotNull(Assets.Resolve($"music{theme}{level}{i}"));
        }
    }
}
