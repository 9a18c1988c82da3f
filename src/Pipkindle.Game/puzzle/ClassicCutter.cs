using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pipkindle.Engine;

/// <summary>A piece's box in mask pixels, both ends inclusive; empty when MinX &gt; MaxX.</summary>
public readonly record struct PieceBox(int MinX, int MinY, int MaxX, int MaxY)
{
    public int Width => MaxX - MinX + 1;
    public int Height => MaxY - MinY + 1;
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;
}

/// <summary>The result of cutting a classic picture: piece boxes, the hint picture and one texture per piece.</summary>
public sealed class ClassicCut
{
    public required PieceBox[] Boxes;
    public required Texture2D Hint;
    /// <summary>Null for a piece whose colour is nowhere in the mask.</summary>
    public required Texture2D?[] Pieces;
}

/// <summary>
/// Cuts a classic level's picture into pieces by its colour mask. Mask pixels in palette colour l
/// belong to piece l; white pixels belong to no piece and show the picture in full colour in the
/// hint; every other pixel is greyed, and a pixel whose right or upper neighbour has another mask
/// colour is drawn in a lighter grey, which outlines the pieces.
///
/// Colours are equal when their squared distance is below 1e-10; for 8-bit pixels that means equal
/// bytes, so a pixel's piece is found with a table on its channel bytes instead of comparing it with
/// every palette colour. The greys are computed with the same float operations as per pixel, so the
/// result is identical to the straightforward form.
/// </summary>
public static class ClassicCutter
{
    public const float GreyOffset = 0.099999994f;

    /// <summary>The mask palette: piece 0, 1, 2 and so on.</summary>
    public static readonly Rgba[] Palette = BuildPalette();

    static Rgba[] BuildPalette()
    {
        const float h = 128f / 255f;
        return new[]
        {
            new Rgba(1, 0, 0), new Rgba(0, 1, 0), new Rgba(0, 0, 1), new Rgba(1, 1, 0),
            new Rgba(1, 0, 1), new Rgba(0, 1, 1), new Rgba(h, 0, h), new Rgba(h, h, h),
            new Rgba(0, h, 0), new Rgba(h, 0, 0), new Rgba(h, 1, 0), new Rgba(1, 1, h),
            new Rgba(1, h, 0), new Rgba(h, 1, h), new Rgba(h, 0, 1), new Rgba(h, h, 0),
        };
    }

    /// <summary>Pieces by mask name: "Mask1" 4, "Mask2" 6, "Mask3" 9, anything else 16.</summary>
    public static int PieceCount(string? maskName) => maskName switch { "Mask1" => 4, "Mask2" => 6, "Mask3" => 9, _ => 16 };

    // channel byte -> 0, 1, 2 for 0, 128, 255; 4 (a bit no valid level has) for anything else
    static readonly byte[] Level = BuildLevels();

    static byte[] BuildLevels()
    {
        var t = new byte[256];
        Array.Fill(t, (byte)4);
        t[0] = 0; t[128] = 1; t[255] = 2;
        return t;
    }

    /// <summary>Piece index of each 0/128/255 colour code (r·9 + g·3 + b), −1 for none, for n pieces.</summary>
    static sbyte[] CodeTable(int n)
    {
        var t = new sbyte[27];
        Array.Fill(t, (sbyte)-1);
        for (int l = Math.Min(n, Palette.Length) - 1; l >= 0; l--)
        {
            var c = Palette[l].ToRgba32();
            t[Level[c.r] * 9 + Level[c.g] * 3 + Level[c.b]] = (sbyte)l;
        }
        return t;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static int PieceOf(Rgba32 m, sbyte[] table)
    {
        if (m.a != 255) return -1;
        int lr = Level[m.r], lg = Level[m.g], lb = Level[m.b];
        if (((lr | lg | lb) & 4) != 0) return -1;
        return table[lr * 9 + lg * 3 + lb];
    }

    /// <summary>Cuts n pieces; mask and picture must have the same size.</summary>
    public static ClassicCut Cut(Texture2D mask, Texture2D picture, int n)
    {
        if (mask.Width != picture.Width || mask.Height != picture.Height)
            throw new ArgumentException($"mask {mask.Width}x{mask.Height} and picture {picture.Width}x{picture.Height} differ in size");
        int w = mask.Width, h = mask.Height;
        n = Math.Clamp(n, 0, Palette.Length);
        var table = CodeTable(n);
        var mp = mask.Pixels;
        var mk = MemoryMarshal.Cast<Rgba32, uint>(mp.AsSpan());
        var cp = picture.Pixels;

        // Masks are large areas of one colour: each row is walked in runs of equal pixels, and a
        // run's piece is looked up once.
        var minX = new int[n]; var minY = new int[n]; var maxX = new int[n]; var maxY = new int[n];
        Array.Fill(minX, w); Array.Fill(minY, h);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w;)
            {
                uint k = mk[row + x];
                int start = x++;
                while (x < w && mk[row + x] == k) x++;
                int l = PieceOf(mp[row + start], table);
                if (l < 0) continue;
                if (start < minX[l]) minX[l] = start;
                if (x - 1 > maxX[l]) maxX[l] = x - 1;
                if (y < minY[l]) minY[l] = y;
                if (y > maxY[l]) maxY[l] = y;
            }
        }
        var boxes = new PieceBox[n];
        var pieces = new Texture2D?[n];
        for (int l = 0; l < n; l++)
        {
            boxes[l] = new PieceBox(minX[l], minY[l], maxX[l], maxY[l]);
            if (!boxes[l].IsEmpty) pieces[l] = new Texture2D(boxes[l].Width, boxes[l].Height) { FilterMode = FilterMode.Point };
        }

        // hint picture: the picture where the mask is white, else grey, lighter where the mask
        // changes to the right or above; eight pixels at a time with the same float operations
        // in each lane
        var hint = new Texture2D(w, h);
        var hp = hint.Pixels.AsSpan();
        var src = cp.AsSpan();
        var srcU = MemoryMarshal.Cast<Rgba32, uint>(src);
        var dstU = MemoryMarshal.Cast<Rgba32, uint>(hp);
        const uint White = 0xFFFFFFFFu;
        var white = Vector256.Create(White);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            // the row above, or this row again on the top row (reads beyond the edge repeat it)
            int up = y + 1 < h ? row + w : row;
            int x = 0;
            if (Vector256.IsHardwareAccelerated)
                for (; x + 8 < w; x += 8)
                {
                    var m = Vector256.Create(mk.Slice(row + x, 8));
                    var outline = ~Vector256.Equals(m, Vector256.Create(mk.Slice(row + x + 1, 8))) | ~Vector256.Equals(m, Vector256.Create(mk.Slice(up + x, 8)));
                    var px = Vector256.Create(srcU.Slice(row + x, 8));
                    Vector256.ConditionalSelect(Vector256.Equals(m, white), px, GreyLanes(px, outline)).CopyTo(dstU.Slice(row + x, 8));
                }
            for (; x < w; x++)
            {
                uint k = mk[row + x];
                if (k == White) { hp[row + x] = src[row + x]; continue; }
                bool outline = k != mk[row + (x + 1 < w ? x + 1 : x)] || k != mk[up + x];
                hp[row + x] = GreyPixel(src[row + x], outline);
            }

            // piece pixels: a run of one mask colour is copied whole into its piece
            for (x = 0; x < w;)
            {
                uint k = mk[row + x];
                int start = x++;
                while (x < w && mk[row + x] == k) x++;
                int l = PieceOf(mp[row + start], table);
                if (l < 0) continue;
                var t = pieces[l]!;
                src.Slice(row + start, x - start).CopyTo(t.Pixels.AsSpan((y - minY[l]) * t.Width + (start - minX[l]), x - start));
            }
        }
        return new ClassicCut { Boxes = boxes, Hint = hint, Pieces = pieces };
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Rgba32 GreyPixel(Rgba32 c, bool outline)
    {
        float v = (R3[c.r] + G59[c.g] + B11[c.b]) * 0.8f + GreyOffset;
        if (outline) v = 0.1f * v + 0.45f;
        byte g = ToByte(v);
        return new Rgba32(g, g, g, 255);
    }

    /// <summary>The grey (or outline grey where the mask says so) of eight packed pixels.</summary>
    static Vector256<uint> GreyLanes(Vector256<uint> px, Vector256<uint> outline)
    {
        var m8 = Vector256.Create(0xFFu);
        var d = Vector256.Create(255f);
        var r = Vector256.ConvertToSingle((px & m8).AsInt32()) / d;
        var g = Vector256.ConvertToSingle((Vector256.ShiftRightLogical(px, 8) & m8).AsInt32()) / d;
        var b = Vector256.ConvertToSingle((Vector256.ShiftRightLogical(px, 16) & m8).AsInt32()) / d;
        var v = (Vector256.Create(0.3f) * r + Vector256.Create(0.59f) * g + Vector256.Create(0.11f) * b) * Vector256.Create(0.8f) + Vector256.Create(GreyOffset);
        var lighter = Vector256.Create(0.1f) * v + Vector256.Create(0.45f);
        v = Vector256.ConditionalSelect(outline.AsSingle(), lighter, v);
        var bytes = Vector256.ConvertToInt32(Vector256.Round(v * d)).AsUInt32();
        return bytes | Vector256.ShiftLeft(bytes, 8) | Vector256.ShiftLeft(bytes, 16) | Vector256.Create(0xFF000000u);
    }

    // 0.3·r, 0.59·g and 0.11·b of a channel byte as r/255 in floats, the products the grey is summed from
    static readonly float[] R3 = Enumerable.Range(0, 256).Select(i => 0.3f * (i / 255f)).ToArray();
    static readonly float[] G59 = Enumerable.Range(0, 256).Select(i => 0.59f * (i / 255f)).ToArray();
    static readonly float[] B11 = Enumerable.Range(0, 256).Select(i => 0.11f * (i / 255f)).ToArray();

    // Rgba → Rgba32 as the engine does it
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
