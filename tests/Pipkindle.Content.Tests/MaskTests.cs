/*
 * Checks each mask image that a classic level in catalogue.json names, pixel by pixel. MasksInUse
 * feeds both theories, and PieceCount turns a mask's file name into the number of pieces to
 * expect. A pixel's piece number is the index of its colour in Palette, so both tests depend on
 * the order of that array. The first test checks size, alpha, colours and the white border; the
 * second flood-fills the pixels to check the shape of the pieces.
 */
using Xunit;

namespace Pipkindle.Content.Tests;

/// <summary>Classic masks as the game page cuts them: exact palette colours in piece order, white elsewhere.</summary>
public class MaskTests
{
    /// <summary>Piece colours in piece order.</summary>
    public static readonly (byte R, byte G, byte B)[] Palette =
    [
        (255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (255, 0, 255), (0, 255, 255), (128, 0, 128), (128, 128, 128),
        (0, 128, 0), (128, 0, 0), (128, 255, 0), (255, 255, 128), (255, 128, 0), (128, 255, 128), (128, 0, 255), (128, 128, 0),
    ];

    /// <summary>The mask's name sets the piece count.</summary>
    public static int PieceCount(string maskPath) => Path.GetFileName(maskPath) switch
    {
        "Mask1" => 4,
        "Mask2" => 6,
        "Mask3" => 9,
        _ => 16,
    };

    /// <summary>
    /// Levels that share a mask give one test case between them, because the names are made
    /// distinct before they are sorted.
    /// </summary>
    public static TheoryData<string> MasksInUse()
    {
        var data = new TheoryData<string>();
        foreach (var mask in Assets.Json("catalogue.json")["ClassicAlbums"]!.AsArray()
                     .SelectMany(a => a!["Levels"]!.AsArray()).Select(l => (string)l!["Mask"]!).Distinct().Order())
        {
            data.Add(mask);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MasksInUse))]
    public void Mask_holds_the_first_palette_colours_white_frame_and_nothing_else(string mask)
    {
        var img = Assets.Image(mask);
        Assert.Equal((512, 512), (img.Width, img.Height));
        int n = PieceCount(mask);
        var pixels = new int[n];
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            var c = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            // Alpha is checked before white pixels are skipped, so the white area must be opaque
            // too.
            Assert.Equal(255, img.Data[i + 3]);
            if (c == (255, 255, 255))
            {
                continue;
            }
            // IndexOf gives -1 for a colour outside the palette, such as a blended edge pixel, and
            // the range check rejects it. It also rejects colours of later pieces: with 4 pieces,
            // (255, 0, 255) has index 4 and fails.
            int piece = Array.IndexOf(Palette, c);
            Assert.InRange(piece, 0, n - 1);
            pixels[piece]++;
        }
        Assert.All(pixels, count => Assert.True(count > 0));
        // The outermost ring is frame: it shows the picture in full colour around the puzzle area.
        for (int k = 0; k < 512; k++)
        {
            foreach (var (x, y) in new[] { (k, 0), (k, 511), (0, k), (511, k) })
            {
                // Rows are stored one after another at four bytes a pixel: (511, 2) starts at (2 *
                // 512 + 511) * 4 = 6140.
                int i = (y * 512 + x) * 4;
                Assert.Equal((255, 255, 255), (img.Data[i], img.Data[i + 1], img.Data[i + 2]));
            }
        }
    }

    [Theory]
    [MemberData(nameof(MasksInUse))]
    public void Every_piece_is_one_connected_shape_with_tabs(string mask)
    {
        var img = Assets.Image(mask);
        int n = PieceCount(mask);
        var label = new int[512 * 512];
        for (int p = 0; p < label.Length; p++)
        {
            // White is not in the palette, so it becomes -1 and the fill below treats it as
            // background.
            label[p] = Array.IndexOf(Palette, (img.Data[p * 4], img.Data[p * 4 + 1], img.Data[p * 4 + 2]));
        }
        var seen = new bool[label.Length];
        var components = new int[n];
        for (int start = 0; start < label.Length; start++)
        {
            if (label[start] < 0 || seen[start])
            {
                continue;
            }
            // A labelled pixel that no earlier fill reached begins a new component of its piece.
            components[label[start]]++;
            var stack = new Stack<int>([start]);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                foreach (int q in new[] { p - 1, p + 1, p - 512, p + 512 })
                {
                    // The column check stops the fill from wrapping round an edge: indices 511 and
                    // 512 are neighbours in the array but lie in columns 511 and 0.
                    if (q >= 0 && q < label.Length && Math.Abs(q % 512 - p % 512) <= 1 && !seen[q] && label[q] == label[p])
                    {
                        // Marking on push rather than on pop keeps a pixel from entering the stack
                        // twice.
                        seen[q] = true;
                        stack.Push(q);
                    }
                }
            }
        }
        Assert.All(components, c => Assert.Equal(1, c));
        // Tabs make the pieces interlock: a straight grid cut would leave every piece a rectangle of its box.
        int rectangles = 0;
        for (int piece = 0; piece < n; piece++)
        {
            int minX = 512, minY = 512, maxX = 0, maxY = 0, area = 0;
            for (int p = 0; p < label.Length; p++)
            {
                if (label[p] == piece)
                {
                    minX = Math.Min(minX, p % 512);
                    maxX = Math.Max(maxX, p % 512);
                    minY = Math.Min(minY, p / 512);
                    maxY = Math.Max(maxY, p / 512);
                    area++;
                }
            }
            // Both ends of the box count, hence the + 1: columns 10 to 12 and rows 4 to 5 hold 3 *
            // 2 = 6 pixels, and an area of 6 would mean a plain rectangle.
            if (area == (maxX - minX + 1) * (maxY - minY + 1))
            {
                rectangles++;
            }
        }
        Assert.Equal(0, rectangles);
    }
}
