namespace Pipkindle;

/// <summary>
/// Places a font's glyph pictures in an atlas only as large as they need: shelves of glyphs, tallest
/// first, in an atlas about as wide as it is high, each glyph with a clear border of the padding
/// (what text drawing samples around it). raylib's own atlas is a power of two wide and high from an
/// estimate, up to four times the glyphs' area, and with few large glyphs the estimate can come out
/// too small (glyphs left out of it).
/// </summary>
static class GlyphPacking
{
    /// <summary>The atlas size and each glyph's top-left corner in it (glyphs of no size sit at 0, 0).</summary>
    public static (int width, int height, (int x, int y)[] places) Pack(int[] widths, int[] heights, int padding)
    {
        int n = widths.Length;
        var places = new (int x, int y)[n];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            if (widths[i] <= 0 || heights[i] <= 0) continue;
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }
        // shelves waste some of each row: a tenth more than the glyphs' area, in a square
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1)));
        width = (width + 3) & ~3;
        var order = Enumerable.Range(0, n).Where(i => widths[i] > 0 && heights[i] > 0)
            .OrderByDescending(i => heights[i]).ThenByDescending(i => widths[i]).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = widths[i] + 2 * padding, h = heights[i] + 2 * padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(1, y + shelf);
        return (width, height, places);
    }
}
