/*
 * Holds PngDecoder to the pixels that a general image library gives for the same bytes. Encode
 * makes a repeatable PNG from a seed, and General decodes it with StbImageSharp and turns the rows
 * over, so that both results compare as plain arrays. TryDecode has three outcomes here: a
 * texture, null for input of a form it does not take, and InvalidDataException for a PNG whose
 * pixel data is cut short.
 */
using Pipkindle.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace Pipkindle.Engine.Tests;

public class PngDecoderTests
{
    /// <summary>A picture with smooth runs, hard edges and noise, so the encoder picks every row filter.</summary>
    static byte[] Encode(int w, int h, int channels, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * channels];
        // Rows 3, 10, 17 and so on are noise. The others are a ramp that wraps at 256, with a jump
        // of 90 right of the middle.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < channels; c++)
                    px[(y * w + x) * channels + c] = (byte)((y % 7 == 3) ? rng.Next(256) : x * (c + 1) * 3 + y * 5 + (x > w / 2 ? 90 : 0));
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, channels == 4 ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    /// <summary>The general decoder's pixels, bottom row first as textures keep them.</summary>
    static Rgba32[] General(byte[] png)
    {
        var img = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var px = new Rgba32[img.Width * img.Height];
        for (int row = 0; row < img.Height; row++)
            for (int x = 0; x < img.Width; x++)
            {
                int i = (row * img.Width + x) * 4;
                // Row 0 of the library's data is the top one, so it goes to row Height - 1 here.
                px[(img.Height - 1 - row) * img.Width + x] = new Rgba32(img.Data[i], img.Data[i + 1], img.Data[i + 2], img.Data[i + 3]);
            }
        return px;
    }

    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(37, 23, 4)]
    [InlineData(300, 120, 4)]
    [InlineData(1, 5, 3)]
    [InlineData(64, 41, 3)]
    public void Gives_the_general_decoders_pixels(int w, int h, int channels)
    {
        // The seed comes from the size, so a failing case gives the same picture on the next run.
        var png = Encode(w, h, channels, w * 31 + h);
        var t = PngDecoder.TryDecode(png);
        Assert.NotNull(t);
        Assert.Equal((w, h), (t!.Width, t.Height));
        Assert.Equal(General(png), t.Pixels);
    }

    [Fact]
    public void The_apps_own_pictures_decode_as_before()
    {
        string root = AssetFolder.Locate(new Log());
        // Takes one file in 40, in ordinal order so that the sample is the same on each machine.
        // The count check below keeps a nearly empty folder from passing with hardly anything
        // compared.
        var files = Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Where((_, i) => i % 40 == 0)
            .Append(Path.Combine(root, "ui/splash/background.png")).ToList();
        Assert.True(files.Count > 10);
        foreach (var f in files)
        {
            var png = File.ReadAllBytes(f);
            Assert.Equal(General(png), PngDecoder.TryDecode(png)!.Pixels);
        }
    }

    [Fact]
    public void Other_forms_are_left_to_the_general_decoder()
    {
        var png = Encode(8, 8, 4, 1);
        // Offset 24 is the 8-byte signature, the chunk's 4-byte length and 4-byte type, then 4
        // bytes each of width and height.
        png[8 + 8 + 8] = 16; // IHDR bit depth
        Assert.Null(PngDecoder.TryDecode(png));
        Assert.Null(PngDecoder.TryDecode("not a picture"u8.ToArray()));
    }

    [Fact]
    public void Damaged_pixel_data_is_an_error_not_a_picture()
    {
        var png = Encode(50, 50, 4, 2);
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        // cut the compressed data short, keeping the chunk lengths readable
        var cut = png.AsSpan(0, idat + 4 + 20).ToArray().Concat(new byte[4]).ToArray();
        // A chunk's length stands in the 4 bytes before its type. It is set to the 20 data bytes
        // kept, and the four zero bytes added after them take the place of the checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(cut.AsSpan(idat - 4), 20);
        var withEnd = cut.Concat(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0, 0, 0, 0 }).ToArray();
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(withEnd));
        // Here the length is left alone, so the chunk claims more data than the 6 bytes that
        // follow its type.
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(png[..(idat + 10)]));
    }
}
