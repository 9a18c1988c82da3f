/*
 * Checks how a picture is shrunk: the target size worked out from a scale, and the averaging of
 * source pixels into fewer ones. Pixels lie row by row at y * w + x, and the caller supplies a
 * destination array of dw * dh, which the Reduce helper allocates before it calls the tested
 * method.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class PictureScaleTests
{
    static Rgba32[] Reduce(Rgba32[] src, int w, int h, int dw, int dh)
    {
        var dst = new Rgba32[dw * dh];
        PictureScale.Reduce(src, w, h, dst, dw, dh);
        return dst;
    }

    /// <summary>
    /// 420 * 0.5233 is 219.8 and 400 * 0.5233 is 209.3, giving 220 by 210. As a float, 2f / 3 is a
    /// hair above two thirds, yet 1920 must give 1280 and not 1281. A scale above 1 keeps the size,
    /// and 0 still leaves one pixel.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2f / 3, 1280, 720)]
    [InlineData(420, 400, 0.5233f, 220, 210)]
    [InlineData(420, 400, 0.5f, 210, 200)]
    [InlineData(100, 50, 1.5f, 100, 50)]
    [InlineData(10, 10, 0f, 1, 1)]
    public void Sizes_round_up_and_never_grow(int w, int h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), PictureScale.SizeFor(w, h, scale));
    }

    [Fact]
    public void Halving_averages_each_block_of_four()
    {
        // The left block's reds 0, 100, 200 and 100 average to 100, and its single blue of 4
        // becomes 1.
        var c = (byte r, byte g, byte b) => new Rgba32(r, g, b);
        var src = new[] { c(0, 0, 0), c(100, 0, 0), c(0, 40, 0), c(0, 40, 0),
                          c(200, 0, 0), c(100, 0, 4), c(0, 40, 0), c(0, 40, 0) };
        Assert.Equal(new[] { c(100, 0, 1), c(0, 40, 0) }, Reduce(src, 4, 2, 2, 1));
    }

    [Theory]
    [InlineData(3, 3, 2, 2)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(7, 5, 1, 1)]
    [InlineData(50, 40, 50, 13)]
    public void A_plain_picture_stays_plain_and_a_gradient_keeps_its_mean(int w, int h, int dw, int dh)
    {
        var plain = Enumerable.Repeat(new Rgba32(12, 200, 77, 255), w * h).ToArray();
        Assert.All(Reduce(plain, w, h, dw, dh), p => Assert.Equal(new Rgba32(12, 200, 77, 255), p));
        var ramp = new Rgba32[w * h];
        // Red climbs from 0 to 255 along x and green along y. Math.Max guards the division when a
        // side is one pixel long. The means may differ by up to 1, since each reduced pixel is
        // rounded to whole bytes.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) ramp[y * w + x] = new Rgba32((byte)(255 * x / Math.Max(1, w - 1)), (byte)(255 * y / Math.Max(1, h - 1)), 0);
        double Mean(Rgba32[] px, Func<Rgba32, byte> ch) => px.Average(p => ch(p));
        var small = Reduce(ramp, w, h, dw, dh);
        Assert.InRange(Mean(small, p => p.r) - Mean(ramp, p => p.r), -1, 1);
        Assert.InRange(Mean(small, p => p.g) - Mean(ramp, p => p.g), -1, 1);
    }

    [Fact]
    public void A_transparent_neighbour_does_not_darken_an_edge()
    {
        // Colour is weighted by alpha, so red stays 250 instead of falling to 125, while alpha 255
        // / 2 = 127.5 rounds up to 128.
        var src = new[] { new Rgba32(250, 20, 10, 255), new Rgba32(0, 0, 0, 0), new Rgba32(0, 0, 0, 0), new Rgba32(0, 0, 0, 0) };
        // red and clear average to half-clear red, not to dark red; the clear pair keeps its colour
        Assert.Equal(new[] { new Rgba32(250, 20, 10, 128), new Rgba32(0, 0, 0, 0) }, Reduce(src, 4, 1, 2, 1));
    }
}
