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
    /// <summary>
    /// Rows from the bottom up, Width × Height pixels. A picture read from a file may have let go of
    /// them once the GPU holds its copy (<see cref="ReleasePixels"/>); reading them then decodes the
    /// file again, and they are kept from then on.
    /// </summary>
    public Rgba32[] Pixels => _pixels ?? Reread(keep: true);
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    public string Name { get; set; } = "";
    /// <summary>Bumped by Apply; the backend uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    Rgba32[]? _pixels;
    // decodes the picture's file again (set by the asset store; told whether a reader came unexpected)
    Func<bool, Rgba32[]?>? _reread;
    // read while let go: something reads these pixels after the GPU upload, so they stay
    bool _kept;
    readonly object _gate = new();

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height;
        _pixels = new Rgba32[width * height];
    }

    /// <summary>
    /// Says how to decode the pixels again (from the picture's file), which lets <see cref="ReleasePixels"/>
    /// free them; <paramref name="reread"/> is told whether a reader came unexpected (true) or the
    /// pixels were asked back ahead of a scene that reads them (false), and returns null when it fails.
    /// </summary>
    public void ReadFrom(Func<bool, Rgba32[]?> reread) { lock (_gate) _reread ??= reread; }

    /// <summary>Whether the picture comes from a file (the asset store says how to read it again).</summary>
    public bool FromFile { get { lock (_gate) return _reread != null; } }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>
    /// Frees the pixels of a picture read from a file and never changed (Apply never called, never
    /// read back after an earlier release); the GPU's copy is then what draws it. False when they stay.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_pixels == null || _reread == null || _kept || Version != 1) return false;
            _pixels = null;
            return true;
        }
    }

    /// <summary>
    /// The pixels to copy from on any thread: those in memory, else a fresh decode of the file that
    /// the picture does not keep (the GPU wants a new copy of a picture that let its pixels go).
    /// Null when they were let go and cannot be read again.
    /// </summary>
    public Rgba32[]? PixelsToCopy()
    {
        lock (_gate)
        {
            if (_pixels != null) return _pixels;
        }
        var px = _reread?.Invoke(false);
        return px != null && px.Length == Width * Height ? px : null;
    }

    /// <summary>Decodes the pixels again if they were let go, without keeping them for good (a scene about to read them).</summary>
    public void RestorePixels() { if (_pixels == null) Reread(keep: false); }

    Rgba32[] Reread(bool keep)
    {
        lock (_gate)
        {
            if (keep) _kept = true;
            if (_pixels != null) return _pixels;
            var px = _reread!(keep);
            // a file changed or gone since: the picture reads as transparent rather than failing
            _pixels = px != null && px.Length == Width * Height ? px : new Rgba32[Width * Height];
            return _pixels;
        }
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
