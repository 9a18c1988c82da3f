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
            var part = renderers[i];
            Assert.Equal($"part{i + 1}", (string?)part["name"]);
            var sprite = (string)Assets.Component(part, "SpriteRenderer")!["sprite"]!;
            var image = Assets.Image(sprite);
            var collider = Assets.Component(part, "BoxCollider2D");
            Assert.NotNull(collider);
            Assert.Equal(image.Width / 100f, (float)collider!["size"]![0]!, 3);
            Assert.Equal(image.Height / 100f, (float)collider["size"]![1]!, 3);
            Assert.Equal(100f, (float)part["scale"]![0]!);
        }
    }

    [Theory]
    [MemberData(nameof(ColorBlockBoards))]
    public void Every_part_has_its_note(string board)
    {
        // "boards/cb3/level5" -> clips music350, music351, ...
        var parts = Assets.DepthFirst(Assets.Board(board)).Count(o => Assets.Component(o, "SpriteRenderer") != null);
        var theme = board.Split('/')[1][2..];
        var level = board.Split('/')[2][5..];
        for (int i = 0; i < parts; i++)
        {
            Assert.NotNull(Assets.Resolve($"music{theme}{level}{i}"));
        }
    }
}
