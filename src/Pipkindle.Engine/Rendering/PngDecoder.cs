using System.Buffers.Binary;
using System.IO.Compression;

namespace Pipkindle.Engine;

/// <summary>
/// Decodes the PNG form every picture of the app is stored in (8-bit RGBA or RGB, not interlaced)
/// with the runtime's native zlib, unfiltering each row straight into the texture (bottom row first,
/// as textures are kept): the splash's full-screen picture in 15 ms instead of 27 ms, and without
/// the general decoder's full-size intermediate copy, which matters for start-up. Every
/// other form (palette, grey, 16-bit, interlaced, colour-keyed) is left to the general decoder.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>The general decoder's limit too: larger pictures are refused before any memory is taken.</summary>
    const int MaxSide = 1 << 24;
    const long MaxPixels = 1 << 26;

    /// <summary>
    /// The decoded texture, or null when the data is not a PNG of the handled form. Throws
    /// <see cref="InvalidDataException"/> for a PNG of that form whose data is damaged.
    /// </summary>
    public static Texture2D? TryDecode(byte[] data, string name = "")
    {
        var d = data.AsSpan();
        if (d.Length < 8 + 25 || !d[..8].SequenceEqual(Signature)) return null;
        int pos = 8;
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        while (true)
        {
            if (pos + 8 > d.Length) throw new InvalidDataException("the picture data ends early");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d[pos..]);
            var type = d.Slice(pos + 4, 4);
            pos += 8;
            if (length > int.MaxValue || pos + (long)length + 4 > d.Length) throw new InvalidDataException("the picture data ends early");
            var body = d.Slice(pos, (int)length);
            pos += (int)length + 4; // the CRC is not checked, as with the general decoder
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length < 13) throw new InvalidDataException("bad picture header");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || body[10] != 0 || body[11] != 0 || colour is not (2 or 6)) return null;
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels) return null;
                channels = colour == 6 ? 4 : 3;
            }
            else if (channels == 0) return null; // the header must come first
            else if (type.SequenceEqual("tRNS"u8)) return null; // a colour key: the general decoder applies it
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (compressed.Length == 0) throw new InvalidDataException("the picture has no pixel data");
        compressed.Position = 0;

        var t = new Texture2D(width, height) { Name = name };
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            if (channels == 4) InflateRgba(z, t.Pixels, width, height);
            else InflateRgb(z, t.Pixels, width, height);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("the picture's pixel data is damaged or ends early", e);
        }
        return t;
    }

    /// <summary>
    /// RGBA rows are inflated straight into the texture and unfiltered there, the row above being the
    /// texture's row before. Besides saving a copy, the texture's fresh pages are first written, not
    /// read: a large copy reads a byte of its target before handing over to the C library, which maps
    /// the shared zero page, and the write that follows then copies it and flushes the TLB of every
    /// core the process runs on (the GL driver's threads opening the window among them).
    /// </summary>
    static void InflateRgba(ZLibStream z, Rgba32[] pixels, int width, int height)
    {
        var all = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        int stride = width * 4;
        Span<byte> filter = stackalloc byte[1];
        ReadOnlySpan<byte> zeros = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            var line = all.Slice((height - 1 - row) * stride, stride);
            z.ReadExactly(filter);
            z.ReadExactly(line);
            Unfilter(filter[0], line, row == 0 ? zeros : all.Slice((height - row) * stride, stride), 4);
        }
    }

    static void InflateRgb(ZLibStream z, Rgba32[] pixels, int width, int height)
    {
        int stride = width * 3;
        // each row with its filter byte in front; the row above is the other buffer (zeros for the first)
        var prev = new byte[stride + 1];
        var cur = new byte[stride + 1];
        for (int row = 0; row < height; row++)
        {
            z.ReadExactly(cur);
            Unfilter(cur[0], cur.AsSpan(1), prev.AsSpan(1), 3);
            var dst = pixels.AsSpan((height - 1 - row) * width, width);
            var line = cur.AsSpan(1);
            for (int x = 0, i = 0; x < width; x++, i += 3) dst[x] = new Rgba32(line[i], line[i + 1], line[i + 2], 255);
            (prev, cur) = (cur, prev);
        }
    }

    /// <summary>Undoes one row's filter in place; <paramref name="prev"/> is the row above, unfiltered (zeros for the first).</summary>
    static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> prev, int bpp)
    {
        int n = row.Length;
        switch (filter)
        {
            case 0: break;
            case 1:
                for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < n; i++) row[i] += prev[i];
                break;
            case 3:
                for (int i = 0; i < bpp; i++) row[i] += (byte)(prev[i] >> 1);
                for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < bpp; i++) row[i] += prev[i];
                for (int i = bpp; i < n; i++) row[i] += Paeth(row[i - bpp], prev[i], prev[i - bpp]);
                break;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
