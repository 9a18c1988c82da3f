using StbImageSharp;

namespace Pipkindle.Engine;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Clamp, Repeat }

/// <summary>
/// A picture in memory. Pixel (0, 0) is the bottom-left corner, y grows upwards (the world's direction).
/// Writes take effect on screen after <see cref="Apply"/>, which bumps the version the backend uploads by.
/// </summary>
public sealed class Texture2D
{
    static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the bottom up, Width × Height pixels.</summary>
    public readonly Rgba32[] Pixels;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    public string Name { get; set; } = "";
    /// <summary>Bumped by Apply; the backend uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height;
        Pixels = new Rgba32[width * height];
    }

    public Rgba GetPixel(int x, int y) => Pixels[Clampi(y, Height) * Width + Clampi(x, Width)].ToRgba();
    public Rgba32 GetPixel32(int x, int y) => Pixels[Clampi(y, Height) * Width + Clampi(x, Width)];
    public void SetPixel(int x, int y, Rgba c) { if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c.ToRgba32(); }
    public void SetPixel32(int x, int y, Rgba32 c) { if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c; }
    public void Fill(Rgba32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    static int Clampi(int v, int n) => v < 0 ? 0 : v >= n ? n - 1 : v;

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA) into a texture.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        // the app's own pictures take the quick road; any other form the general decoder
        if (PngDecoder.TryDecode(data, name) is { } quick) return quick;
        var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        var t = new Texture2D(img.Width, img.Height) { Name = name };
        var src = img.Data;
        int w = img.Width, h = img.Height;
        for (int row = 0; row < h; row++)
        {
            int dstRow = h - 1 - row; // file rows run top-down
            var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(src.AsSpan(row * w * 4, w * 4));
            span.CopyTo(t.Pixels.AsSpan(dstRow * w, w));
        }
        return t;
    }

    /// <summary>Encodes the texture as PNG bytes.</summary>
    public byte[] EncodePng()
    {
        var bytes = new byte[Width * Height * 4];
        for (int row = 0; row < Height; row++)
        {
            var src = System.Runtime.InteropServices.MemoryMarshal.AsBytes(Pixels.AsSpan((Height - 1 - row) * Width, Width));
            src.CopyTo(bytes.AsSpan(row * Width * 4));
        }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(bytes, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
