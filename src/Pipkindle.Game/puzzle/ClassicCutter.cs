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
    static readonly float[] Unit = Enumerable.Range(0, 256).Select(i => i / 255f).ToArray();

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
        var cp = picture.Pixels;

        // piece boxes
        Span<int> minX = stackalloc int[n], minY = stackalloc int[n], maxX = stackalloc int[n], maxY = stackalloc int[n];
        minX.Fill(w); minY.Fill(h); maxX.Fill(0); maxY.Fill(0);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int l = PieceOf(mp[row + x], table);
                if (l < 0) continue;
                if (x < minX[l]) minX[l] = x;
                if (x > maxX[l]) maxX[l] = x;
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

        // hint picture and piece pixels
        var hint = new Texture2D(w, h);
        var hp = hint.Pixels;
        const uint White = 0xFFFFFFFFu;
        var unit = Unit;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            int up = y + 1 < h ? row + w : row;
            for (int x = 0; x < w; x++)
            {
                int i = row + x;
                var m = mp[i];
                var c = cp[i];
                uint mk = m.Packed;
                if (mk == White) hp[i] = c;
                else
                {
                    float v = (0.3f * unit[c.r] + 0.59f * unit[c.g] + 0.11f * unit[c.b]) * 0.8f + GreyOffset;
                    uint right = mp[x + 1 < w ? i + 1 : i].Packed, above = mp[up + x].Packed;
                    if (right != mk || above != mk) v = 0.1f * v + 0.45f;
                    byte g = ToByte(v);
                    hp[i] = new Rgba32(g, g, g, 255);
                    int l = PieceOf(m, table);
                    if (l >= 0)
                    {
                        var t = pieces[l]!;
                        t.Pixels[(y - minY[l]) * t.Width + (x - minX[l])] = c;
                    }
                }
            }
        }
        return new ClassicCut { Boxes = boxes, Hint = hint, Pieces = pieces };
    }

    // Rgba → Rgba32 as the engine does it
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
