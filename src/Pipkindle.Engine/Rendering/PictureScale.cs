namespace Pipkindle.Engine;

/// <summary>
/// Makes a picture smaller by area averaging: each new pixel is the mean of the part of the picture
/// it covers, with colours weighted by their alpha (a transparent neighbour does not darken an edge).
/// A picture drawn smaller than it is stored looks at least as good this way as sampled bilinearly
/// at draw time, which skips pixels once it is shrunk by more than half, and takes less memory.
/// </summary>
public static class PictureScale
{
    /// <summary>
    /// The size a picture needs to be drawn at most <paramref name="scale"/> window pixels per picture
    /// pixel: rounded up, never larger than it is.
    /// </summary>
    public static (int width, int height) SizeFor(int width, int height, float scale)
    {
        if (!(scale < 1)) return (width, height);
        scale = MathF.Max(scale, 0);
        return (Math.Clamp((int)MathF.Ceiling(width * scale - 1e-3f), 1, width), Math.Clamp((int)MathF.Ceiling(height * scale - 1e-3f), 1, height));
    }

    /// <summary>
    /// Averages <paramref name="src"/> (width × height, rows in any order) into <paramref name="dst"/>
    /// (dw × dh, rows in the same order); dw and dh are at most width and height.
    /// </summary>
    public static void Reduce(ReadOnlySpan<Rgba32> src, int width, int height, Span<Rgba32> dst, int dw, int dh)
    {
        if (width <= 0 || height <= 0 || src.Length < width * height) throw new ArgumentException("the picture is smaller than its size says", nameof(src));
        if (dw < 1 || dh < 1 || dw > width || dh > height) throw new ArgumentOutOfRangeException(nameof(dw), "a picture is only made smaller");
        if (dst.Length < dw * dh) throw new ArgumentException("the target is smaller than its size says", nameof(dst));
        Spread(width, dw, out var colTo, out var colW, out var colSum);
        Spread(height, dh, out var rowTo, out var rowW, out var rowSum);
        // per target pixel: alpha-weighted r, g, b, alpha, and plain r, g, b (the colour of what is all transparent)
        const int C = 7;
        var line = new float[dw * C];
        var acc = new float[dw * C];
        var next = new float[dw * C];
        int row = 0;
        for (int y = 0; y < height; y++)
        {
            Array.Clear(line);
            var s = src.Slice(y * width, width);
            for (int x = 0; x < width; x++)
            {
                var p = s[x];
                float a = p.a, r = p.r, g = p.g, b = p.b;
                int i = colTo[x] * C;
                float w0 = colW[x];
                Add(line, i, w0, r * a, g * a, b * a, a, r, g, b);
                if (w0 < 1) Add(line, i + C, 1 - w0, r * a, g * a, b * a, a, r, g, b);
            }
            float v0 = rowW[y];
            if (rowTo[y] != row)
            {
                Write(acc, dst.Slice(row * dw, dw), colSum, rowSum[row]);
                (acc, next) = (next, acc);
                Array.Clear(next);
                row = rowTo[y];
            }
            for (int k = 0; k < line.Length; k++) acc[k] += v0 * line[k];
            if (v0 < 1) for (int k = 0; k < line.Length; k++) next[k] += (1 - v0) * line[k];
        }
        Write(acc, dst.Slice(row * dw, dw), colSum, rowSum[row]);
    }

    static void Add(float[] line, int i, float w, float pr, float pg, float pb, float a, float r, float g, float b)
    {
        line[i] += w * pr; line[i + 1] += w * pg; line[i + 2] += w * pb; line[i + 3] += w * a;
        line[i + 4] += w * r; line[i + 5] += w * g; line[i + 6] += w * b;
    }

    /// <summary>
    /// Where each of n source pixels goes among m (m ≤ n): a source pixel spans at most two target
    /// pixels, giving the first the share w and the next 1 - w; sum is each target's total share.
    /// </summary>
    static void Spread(int n, int m, out int[] to, out float[] w, out float[] sum)
    {
        to = new int[n]; w = new float[n]; sum = new float[m];
        double step = (double)n / m;
        for (int j = 0; j < n; j++)
        {
            int i = Math.Min((int)(j / step), m - 1);
            double end = (i + 1) * step;
            double share = i == m - 1 || j + 1 <= end ? 1 : end - j;
            to[j] = i; w[j] = (float)share;
            sum[i] += (float)share;
            if (share < 1) sum[i + 1] += (float)(1 - share);
        }
    }

    static void Write(float[] acc, Span<Rgba32> dst, float[] colSum, float rowShare)
    {
        for (int x = 0; x < dst.Length; x++)
        {
            int i = x * 7;
            float total = colSum[x] * rowShare, alpha = acc[i + 3];
            if (alpha > 0)
                dst[x] = new Rgba32(Byte(acc[i] / alpha), Byte(acc[i + 1] / alpha), Byte(acc[i + 2] / alpha), Byte(alpha / total));
            else
                dst[x] = new Rgba32(Byte(acc[i + 4] / total), Byte(acc[i + 5] / total), Byte(acc[i + 6] / total), Byte(alpha / total));
        }
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
