/*
 * Checks ClassicCutter.Cut, which turns a colour mask and a picture into piece boxes, piece
 * textures and a grey hint. One theory compares it pixel for pixel with Straightforward, a plain
 * two-pass reference, over regular, random and odd-sized masks. A fact then compares a four-piece
 * cut with values worked out from the fixture's layout. The reference must change together with
 * the cutter's rules, or the theory fails. The last theory covers the step from mask name to piece
 * count.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

public class ClassicCutterTests
{
    /// <summary>
    /// The cut written the straightforward way: every mask pixel against every palette colour with
    /// the colour comparison, in both passes, through GetPixel and SetPixel.
    /// </summary>
    static ClassicCut Straightforward(Texture2D mask, Texture2D pic, int n)
    {
        int w = mask.Width, h = mask.Height;
        var pal = ClassicCutter.Palette;
        // Minimums start past the mask and maximums at 0, so a colour that never occurs keeps an
        // inverted box, (512, 512, 0, 0) on a 512-pixel mask, for the IsEmpty check below.
        var minX = Enumerable.Repeat(w, n).ToArray(); var minY = Enumerable.Repeat(h, n).ToArray();
        var maxX = new int[n]; var maxY = new int[n];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var m = mask.GetPixel(x, y);
                for (int l = 0; l < n; l++)
                    if (pal[l] == m)
                    {
                        minX[l] = Math.Min(minX[l], x); maxX[l] = Math.Max(maxX[l], x);
                        minY[l] = Math.Min(minY[l], y); maxY[l] = Math.Max(maxY[l], y);
                    }
            }
        var boxes = new PieceBox[n];
        var pieces = new Texture2D?[n];
        for (int l = 0; l < n; l++)
        {
            // The maximums are the last matching pixels, not one past them: columns 256 to 511
            // make a box 256 wide.
            boxes[l] = new PieceBox(minX[l], minY[l], maxX[l], maxY[l]);
            if (!boxes[l].IsEmpty) pieces[l] = new Texture2D(boxes[l].Width, boxes[l].Height);
        }
        var hint = new Texture2D(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var m = mask.GetPixel(x, y);
                var c = pic.GetPixel(x, y);
                if (m == Rgba.White) hint.SetPixel(x, y, c);
                else
                {
                    // Brightness is squeezed into 0.1 to 0.9, black giving 0.1 and white 0.9. The
                    // outline formula narrows that to 0.46 to 0.54, so borders come out mid-grey
                    // over any picture.
                    float v = (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) * 0.8f + 0.099999994f;
                    hint.SetPixel(x, y, new Rgba(v, v, v, 1));
                    if (m != mask.GetPixel(x + 1, y) || m != mask.GetPixel(x, y + 1))
                        hint.SetPixel(x, y, new Rgba(0.1f * v + 0.45f, 0.1f * v + 0.45f, 0.1f * v + 0.45f, 1));
                }
                // A pixel is stored relative to its box corner, so mask pixel (300, 300) with
                // corner (256, 256) lands at (44, 44). Box pixels of another colour are left
                // unwritten.
                for (int l = 0; l < n; l++)
                    if (pal[l] == m) pieces[l]!.SetPixel(x - minX[l], y - minY[l], c);
            }
        return new ClassicCut { Boxes = boxes, Hint = hint, Pieces = pieces };
    }

    /// <summary>A mask of random palette colours, white, near-palette colours and odd alphas, in blobs.</summary>
    static Texture2D NoisyMask(int seed, int w = 512, int h = 512)
    {
        // The fixed seed makes the same mask on each run, so a mismatch can be reproduced.
        var rng = new Random(seed);
        var choices = ClassicCutter.Palette.Select(p => p.ToRgba32())
            .Concat(new[] { new Rgba32(255, 255, 255), new Rgba32(254, 0, 0), new Rgba32(128, 128, 127), new Rgba32(255, 0, 0, 200), new Rgba32(127, 0, 0), new Rgba32(10, 20, 30) })
            .ToArray();
        var t = new Texture2D(w, h);
        for (int by = 0; by < h; by += 8)
            for (int bx = 0; bx < w; bx += 8)
            {
                var c = choices[rng.Next(choices.Length)];
                // Math.Min clips the last blob when the size is no multiple of 8: at width 77 the
                // tenth blob is 5 pixels wide. About one pixel in twelve is drawn afresh, which
                // breaks up the uniform runs.
                for (int y = by; y < Math.Min(h, by + 8); y++)
                    for (int x = bx; x < Math.Min(w, bx + 8); x++)
                        t.SetPixel32(x, y, rng.Next(12) == 0 ? choices[rng.Next(choices.Length)] : c);
            }
        return t;
    }

    /// <summary>
    /// The number is the piece count, and for "noise" also the seed. With 9 pieces the mask still
    /// holds later palette colours, which must end up in no piece.
    /// </summary>
    public static TheoryData<string, int> Masks => new() { { "four pieces", 4 }, { "grid", 16 }, { "noise", 16 }, { "noise", 9 }, { "odd size", 16 } };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_fast_cut_gives_the_same_boxes_and_pixels_as_the_straightforward_one(string kind, int n)
    {
        var mask = kind switch { "four pieces" => PuzzleFixture.FourPieceMask(), "grid" => PuzzleFixture.GridMask(), "odd size" => NoisyMask(3, 77, 53), _ => NoisyMask(n) };
        var pic = PuzzleFixture.Picture();
        if (kind == "odd size")
        {
            // a row length that leaves a tail after the lanes of eight, and see-through picture pixels
            var odd = new Texture2D(77, 53);
            // The byte casts wrap x * y, and alpha falls from 255 in the first column to 179 in
            // the last.
            for (int y = 0; y < 53; y++)
                for (int x = 0; x < 77; x++)
                    odd.SetPixel32(x, y, new Rgba32((byte)(x * 3), (byte)(y * 4), (byte)(x * y), (byte)(255 - x)));
            pic = odd;
        }
        var fast = ClassicCutter.Cut(mask, pic, n);
        var slow = Straightforward(mask, pic, n);
        Assert.Equal(slow.Boxes, fast.Boxes);
        Assert.Equal(slow.Hint.Pixels, fast.Hint.Pixels);
        // The null-conditional reads make two missing pieces equal, while a piece that just one
        // side produced fails.
        for (int l = 0; l < n; l++)
            Assert.Equal(slow.Pieces[l]?.Pixels, fast.Pieces[l]?.Pixels);
    }

    [Fact]
    public void Four_palette_pieces_are_cut_and_the_rest_of_the_mask_only_greyed_or_shown()
    {
        var pic = PuzzleFixture.Picture();
        var cut = ClassicCutter.Cut(PuzzleFixture.FourPieceMask(), pic, ClassicCutter.PieceCount("Mask1"));

        // the white strip at the top shortens the upper pieces; magenta is in no box
        Assert.Equal(new[] { new PieceBox(0, 0, 255, 255), new PieceBox(256, 0, 511, 255), new PieceBox(0, 256, 255, 499), new PieceBox(256, 256, 511, 499) }, cut.Boxes);
        Assert.Equal(pic.GetPixel32(100, 505), cut.Hint.GetPixel32(100, 505));
        // Repeats the hint's grey formula, so the expected values follow the picture and don't
        // depend on Straightforward.
        Rgba32 Grey(int x, int y, bool outline)
        {
            var c = pic.GetPixel(x, y);
            float v = (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) * 0.8f + 0.099999994f;
            if (outline) v = 0.1f * v + 0.45f;
            return new Rgba(v, v, v).ToRgba32();
        }
        Assert.Equal(Grey(100, 100, false), cut.Hint.GetPixel32(100, 100));
        Assert.Equal(Grey(255, 100, true), cut.Hint.GetPixel32(255, 100));   // green on the right
        Assert.Equal(Grey(100, 255, true), cut.Hint.GetPixel32(100, 255));   // blue above
        // The magenta square spans 240 to 271, so the right and upper neighbours of (250, 250) are
        // magenta too and no outline is due.
        Assert.Equal(Grey(250, 250, false), cut.Hint.GetPixel32(250, 250));  // magenta, greyed like a piece
        Assert.Equal(Grey(511, 100, false), cut.Hint.GetPixel32(511, 100));  // the last column has no right neighbour
        // magenta pixels stay transparent in the red piece, which covers their corner of the box
        Assert.Equal(default, cut.Pieces[0]!.GetPixel32(250, 250));
        Assert.Equal(pic.GetPixel32(10, 10), cut.Pieces[0]!.GetPixel32(10, 10));
        Assert.Equal(pic.GetPixel32(300, 300), cut.Pieces[3]!.GetPixel32(300 - 256, 300 - 256));
    }

    /// <summary>
    /// Lower-case "mask1" gives 16 instead of 4, which pins the name match as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Mask1", 4)]
    [InlineData("Mask2", 6)]
    [InlineData("Mask3", 9)]
    [InlineData("Mask4", 16)]
    [InlineData("mask1", 16)]
    public void The_mask_name_sets_the_piece_count(string name, int pieces) => Assert.Equal(pieces, ClassicCutter.PieceCount(name));
}
