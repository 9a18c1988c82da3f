/*
 * Covers the two steps behind a font's glyph atlas: GlyphSets decides which characters a font size
 * needs, and GlyphPacking places their boxes. Version is the signal that a size's set has changed,
 * so the tests compare versions before and after Require to see which sizes a text affects.
 */
using Pipkindle;

namespace Pipkindle.Window.Tests;

public class GlyphAtlasTests
{
    /// <summary>
    /// Code points 32 to 126 are 95 characters, and the euro sign makes 96, the base count the
    /// tests below rely on.
    /// </summary>
    static GlyphSets Sets(List<string>? warnings = null) => new(Enumerable.Range(32, 95).Append('€'), w => warnings?.Add(w));

    [Fact]
    public void Small_fonts_share_ascii_and_what_was_seen_while_large_ones_hold_only_their_own_characters()
    {
        var sets = Sets();
        int small = sets.Version(24), large = sets.Version(86);
        sets.Require("Play", 24);
        Assert.Equal(small, sets.Version(24));
        Assert.Equal(96, sets.Codepoints(24).Length);
        sets.Require("Pipkindle", 86);
        sets.Require("Pipkindle", -86);
        Assert.NotEqual(large, sets.Version(86));
        // Nine letters leave eight: the second i is dropped and the rest keep the order in which
        // they were first seen.
        Assert.Equal("Pipkndle", new string(sets.Codepoints(86).Select(c => (char)c).ToArray()));
        int v = sets.Version(86);
        sets.Require("Pink", 86);
        Assert.Equal(v, sets.Version(86));
        // a new character: the large font it was drawn with changes, no other
        sets.Require("Café", 30);
        Assert.NotEqual(small, sets.Version(24));
        Assert.Equal(v, sets.Version(86));
        Assert.Contains('é', sets.Codepoints(18).Select(c => (char)c));
        sets.Forget(86);
        // A forgotten large size falls back to a lone space, not to an empty set.
        Assert.Equal(new[] { (int)' ' }, sets.Codepoints(86));
    }

    [Fact]
    public void A_flood_of_new_characters_is_capped_with_one_warning()
    {
        var warnings = new List<string>();
        var sets = Sets(warnings);
        // Fifty characters more than the cap allows, so the last fifty must be turned away.
        var flood = new string(Enumerable.Range(0x4E00, GlyphSets.MaxExtraCodepoints + 50).Select(c => (char)c).ToArray());
        sets.Require(flood, 24);
        sets.Require(flood, 24);
        sets.Require(flood, 100);
        Assert.Equal(96 + GlyphSets.MaxExtraCodepoints, sets.Codepoints(24).Length);
        Assert.Equal(GlyphSets.MaxExtraCodepoints, sets.Codepoints(100).Length);
        // Three calls over two sizes went past the cap, yet they share one warning.
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData(95, 10, 30, 14, 20)]
    [InlineData(9, 40, 90, 60, 86)]
    [InlineData(3, 150, 260, 240, 268)]
    [InlineData(1, 1, 1, 1, 1)]
    public void Glyphs_are_packed_apart_inside_a_small_atlas(int count, int minW, int maxW, int minH, int maxH)
    {
        // Seeding with the count gives a row the same box sizes on each run, so a failure can be
        // repeated.
        var rng = new Random(count);
        var ws = Enumerable.Range(0, count).Select(_ => rng.Next(minW, maxW + 1)).ToArray();
        var hs = Enumerable.Range(0, count).Select(_ => rng.Next(minH, maxH + 1)).ToArray();
        const int pad = 2;
        var (w, h, at) = GlyphPacking.Pack(ws, hs, pad);
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            area += (long)(ws[i] + 2 * pad) * (hs[i] + 2 * pad);
            Assert.InRange(at[i].x, pad, w - ws[i] - pad);
            Assert.InRange(at[i].y, pad, h - hs[i] - pad);
            // padded boxes never overlap
            for (int j = 0; j < i; j++)
                Assert.False(at[i].x - pad < at[j].x + ws[j] + pad && at[j].x - pad < at[i].x + ws[i] + pad
                          && at[i].y - pad < at[j].y + hs[j] + pad && at[j].y - pad < at[i].y + hs[i] + pad, $"glyphs {j} and {i} overlap");
        }
        // The area includes the padding. A single 1x1 glyph with 2 pixels around it takes 5x5 =
        // 25, so its atlas may hold at most 50 pixels; 8x8 would already be too large.
        Assert.True((long)w * h <= 2 * area, $"atlas {w}x{h} for {area} pixels of glyphs");
    }
}
