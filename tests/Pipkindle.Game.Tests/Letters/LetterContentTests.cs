/*
 * Checks the letter guides and voice files in the repository's assets, and the parser that reads
 * the guides. The real files go through LetterGuide.Parse one letter at a time, while small guides
 * written in the tests pin down its error messages and its arcs. No host or scene is started.
 */
using Glyphwander;
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Letters;

public class LetterContentTests
{
    public static TheoryData<char> Letters() => new(LetterTracing.Alphabet.ToCharArray());

    [Theory]
    [MemberData(nameof(Letters))]
    public void Every_letter_has_a_traceable_guide_inside_its_box(char letter)
    {
        var file = Path.Combine(GameHost.RepoAssets, LetterGuide.FileOf(letter));
        var guide = LetterGuide.Parse(File.ReadAllText(file), letter);
        Assert.NotEmpty(guide.Strokes);
        foreach (var s in guide.Strokes)
        {
            Assert.True(s.Checkpoints.Count >= 3);
            // Paths and checkpoints are in box units, 0 to 1 on both axes, edges included.
            foreach (var p in s.Path.Concat(s.Checkpoints))
                Assert.True(p.x is >= 0 and <= 1 && p.y is >= 0 and <= 1, $"{letter}: {p} is outside the box");
        }
    }

    [Fact]
    public void Every_letter_name_is_spoken()
    {
        var missing = Enumerable.Range('a', 26).Select(c => (char)c)
            .Where(c => !File.Exists(Path.Combine(GameHost.RepoAssets, "letters", "voice", c + ".ogg")));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("{ \"strokes\": [] }", "no strokes")]
    [InlineData("{ \"strokes\": [[{\"line\": [[0, 1], [0, \"x\"]]}]] }", "not a number")]
    [InlineData("{ \"strokes\": [[{\"arc\": [0.5, 0.5, 0.2]}]] }", "neither a line nor an arc")]
    [InlineData("[1, 2", "not JSON")]
    public void A_broken_guide_says_why(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => LetterGuide.Parse(json, 'A'));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_arc_runs_from_its_first_angle_to_its_second()
    {
        // a quarter turn clockwise from the top of a circle to its right
        var g = LetterGuide.Parse("{ \"strokes\": [[{\"arc\": [0.5, 0.5, 0.25, 0.25, 90, 0]}]] }", 'c');
        var s = g.Strokes[0];
        // Centre (0.5, 0.5) and radius 0.25: 90 degrees is (0.5, 0.75) and 0 degrees is (0.75,
        // 0.5), so y grows upwards.
        Assert.Equal(0.5f, s.Start.x, 3); Assert.Equal(0.75f, s.Start.y, 3);
        Assert.Equal(0.75f, s.End.x, 3); Assert.Equal(0.5f, s.End.y, 3);
        // At the top of a clockwise turn the way on is to the right.
        Assert.True(s.Directions[0].x > 0.9f);
    }
}
