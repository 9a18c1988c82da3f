/*
 * Checks the assets folder on disk: the paths in the README's tables, the two font files and the
 * total size.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Pipkindle.Content.Tests;

/// <summary>The scenes are built from the paths assets/README.md lists, so every listed path must exist.</summary>
public partial class ReadmeTests
{
    /// <summary>
    /// Multiline lets ^ match at each line start, so a path is taken only from a row's first cell.
    /// </summary>
    [GeneratedRegex(@"^\| `(?<path>[A-Za-z0-9_/]+)` \|", RegexOptions.Multiline)]
    private static partial Regex TableRowPath();

    [Fact]
    public void Every_picture_and_clip_listed_by_scene_exists()
    {
        var readme = File.ReadAllText(Path.Combine(Assets.Root, "README.md"));
        // Names without a slash are dropped, except the two that are listed here.
        var paths = TableRowPath().Matches(readme).Select(m => m.Groups["path"].Value).Where(p => p.Contains('/') || p is "startPlay" or "playJigsaw").ToList();
        // Assert.All passes on an empty list, so these two known entries prove that the pattern
        // still matches the table.
        Assert.Contains("ui/menu/background", paths);
        Assert.Contains("playJigsaw", paths);
        Assert.All(paths, p => Assert.True(Assets.Resolve(p) != null || File.Exists(Path.Combine(Assets.Root, p + ".json")), p));
    }

    [Fact]
    public void Fonts_are_present()
    {
        foreach (var font in new[] { "Fredoka-Bold", "Fredoka-Regular" })
        {
            // Length throws for a missing file, so absence fails the test as well.
            Assert.True(new FileInfo(Path.Combine(Assets.Root, "fonts", font + ".ttf")).Length > 10_000, font);
        }
    }

    [Fact]
    public void Assets_stay_within_their_budget()
    {
        long bytes = new DirectoryInfo(Assets.Root).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(bytes < 60L * 1024 * 1024, $"{bytes / 1024 / 1024} MB");
    }
}
