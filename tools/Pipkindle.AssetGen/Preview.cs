/*
 * Compares the generated colour-block pictures with the emoji they came from, then composes mock
 * game screens as PNG files. Generate drives both: it loads each stored picture through Load,
 * prints the worst difference, and saves the bitmaps that ColorBlockScreen and ClassicScreen
 * return. Everything but the emoji is read back from the assets folder, so the steps that write
 * the pictures, masks, boards and interface images must have run before.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>
/// Mock screens drawn from the generated assets, to judge them as a child sees them (written to out/preview,
/// not to assets). A colour-block board half built with the next block's silhouettes and tray, and a classic
/// board with its greyed hint picture and a few pieces placed.
/// </summary>
public static class Preview
{
    public static void Generate(Paths paths, Emoji emoji)
    {
        string dir = Path.Combine(paths.Repo, "out", "preview");
        Directory.CreateDirectory(dir);
        // How close the assembled parts come to the emoji as drawn whole (mean premultiplied difference, 0-1).
        double worst = 0;
        string worstName = "";
        foreach (var t in ColorBlocks.Themes)
        {
            for (int l = 1; l <= t.Levels.Length; l++)
            {
                // Level numbers start at 1 while the Levels array starts at 0, hence l - 1 here
                // and plain l in the asset path.
                using var whole = Raster.RenderSvg(emoji.Get(t.Levels[l - 1].Icon).Svg(), ColorBlocks.PictureSize, ColorBlocks.PictureSize);
                using var built = Load(paths, ColorBlocks.PicPath(t.Number, l));
                double d = 0;
                for (int y = 0; y < whole.Height; y++)
                {
                    for (int x = 0; x < whole.Width; x++)
                    {
                        var a = whole.GetPixel(x, y);
                        var b = built.GetPixel(x, y);
                        // Colour times alpha runs up to 255 * 255, so the alpha difference is
                        // scaled by 255 to weigh as much as one colour channel. Premultiplying
                        // hides colour differences in pixels that are transparent in both
                        // pictures.
                        d += Math.Abs(a.Red * a.Alpha - b.Red * b.Alpha) + Math.Abs(a.Green * a.Alpha - b.Green * b.Alpha)
                            + Math.Abs(a.Blue * a.Alpha - b.Blue * b.Alpha) + 255.0 * Math.Abs(a.Alpha - b.Alpha);
                    }
                }
                // Divides by the largest possible sum, so 1 would mean opaque white against full
                // transparency at every pixel.
                d /= whole.Width * whole.Height * 4 * 255.0 * 255.0;
                if (d > worst)
                {
                    worst = d;
                    worstName = t.Levels[l - 1].Icon;
                }
            }
        }
        Console.WriteLine($"  assembled vs whole emoji: worst mean difference {worst:0.0000} ({worstName})");
        foreach (var (t, l) in new[] { (1, 1), (2, 4), (5, 1), (6, 4), (7, 2) })
        {
            using var bmp = ColorBlockScreen(paths, t, l);
            Raster.SavePng(bmp, Path.Combine(dir, $"cb{t}-{l}.png"));
        }
        foreach (var (a, l) in new[] { (1, 1), (4, 5), (8, 7) })
        {
            using var bmp = ClassicScreen(paths, a, l);
            Raster.SavePng(bmp, Path.Combine(dir, $"classic{a}-{l}.png"));
        }
    }

    /// <summary>
    /// The caller owns the decoded bitmap and has to dispose of it.
    /// </summary>
    private static SKBitmap Load(Paths paths, string store)
    {
        using var data = SKData.Create(paths.Asset(store, ".png"));
        return SKBitmap.Decode(data);
    }

    private static SKBitmap ColorBlockScreen(Paths paths, int theme, int level)
    {
        var bmp = Raster.NewBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        using (var bg = Load(paths, theme > 3 ? "picture/background" : "ui/game/background"))
        {
            c.DrawBitmap(bg, 0, 0);
        }
        using (var tray = Load(paths, theme > 3 ? "picture/select" : "ui/game/tray"))
        {
            c.DrawBitmap(tray, 30, 20);
        }
        var board = JsonNode.Parse(File.ReadAllText(paths.Asset(ColorBlocks.BoardPath(theme, level), ".json")))!;
        // Board coordinates have their origin at (915, 475) on the 1920 x 1080 screen.
        float ox = 960 - 45, oy = 540 - 65;
        var parts = board["children"]!.AsArray().Where(n => ((string)n!["name"]!).StartsWith("part")).ToList();
        using (var back = Load(paths, ColorBlocks.BackdropPath(theme)))
        {
            c.DrawBitmap(back, ox - back.Width / 2f, oy - back.Height / 2f);
        }
        // Half the parts, rounded down to an even number, because the tray holds a pair: 11 parts
        // give 5, then 2 pairs, so 4 are placed and parts 4 and 5 wait in the tray.
        int placed = parts.Count / 2 / 2 * 2;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i]!;
            using var img = Load(paths, (string)p["components"]![0]!["sprite"]!);
            // A position names the centre of a part with y pointing up, while the canvas wants the
            // top left corner with y pointing down. A 40 x 20 image at (100, 50) lands at x = 915
            // + 100 - 20 = 995 and y = 475 - 50 - 10 = 415.
            float x = ox + (float)p["position"]![0]! - img.Width / 2f, y = oy - (float)p["position"]![1]! - img.Height / 2f;
            if (i < placed)
            {
                c.DrawBitmap(img, x, y);
            }
            else if (i < placed + 2)
            {
                // SrcIn keeps the part's own alpha as the shape and replaces its colours with
                // black at 178/255, about 70 percent.
                using var black = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0, 0, 0, 178), SKBlendMode.SrcIn) };
                c.DrawBitmap(img, x, y, black);
                // The same part waits in the tray at its tray scale.
                float w = img.Width;
                // The width cancels out: w * s is 42750 / 400, about 107 pixels for any part, and
                // the height follows in proportion.
                float s = 42750f / (4 * w) / 100f;
                // Centres the two waiting parts at x = 190, with y = 240 for the first and 740 for
                // the second.
                var dest = SKRect.Create(110 + 80 - w * s / 2, 140 + (i - placed) * 500 - img.Height * s / 2 + 100, w * s, img.Height * s);
                c.DrawBitmap(img, dest);
            }
        }
        return bmp;
    }

    private static SKBitmap ClassicScreen(Paths paths, int album, int level)
    {
        var bmp = Raster.NewBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        using (var bg = Load(paths, "ui/game/background"))
        {
            c.DrawBitmap(bg, 0, 0);
        }
        using var pic = Load(paths, Classic.PicPath(album, level));
        using var mask = Load(paths, Classic.MaskOf(level));
        using var hint = Raster.NewBitmap(512, 512);
        // The mask paints each puzzle piece in a palette colour, so these three entries choose
        // which pieces appear as already placed.
        var placedColours = new HashSet<SKColor> { Classic.Palette[0], Classic.Palette[1], Classic.Palette[5] };
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++)
            {
                var m = mask.GetPixel(x, y);
                var p = pic.GetPixel(x, y);
                // Mask colours are compared exactly, so a blended shade at a piece's edge would
                // count as not placed.
                if (m == SKColors.White || placedColours.Contains(m))
                {
                    hint.SetPixel(x, y, p);
                    continue;
                }
                // Luminance is squeezed into 0.1 to 0.9, which keeps the hint paler than black and
                // duller than white.
                float v = (0.3f * p.Red + 0.59f * p.Green + 0.11f * p.Blue) / 255f * 0.8f + 0.1f;
                // A pixel whose right or upper neighbour belongs to another piece is a border. The
                // x and y tests keep both lookups inside the mask.
                if (x < 511 && y > 0 && (m != mask.GetPixel(x + 1, y) || m != mask.GetPixel(x, y - 1)))
                {
                    // Pulls border pixels to a mid grey whatever the picture shows: 0.1 becomes
                    // 0.46 and 0.9 becomes 0.54.
                    v = 0.1f * v + 0.45f;
                }
                byte g = (byte)(v * 255);
                hint.SetPixel(x, y, new SKColor(g, g, g));
            }
        }
        using (var frame = Load(paths, "ui/game/boardFrame"))
        {
            // The terms cancel to left 222, top 60, right 1182 and bottom 1020, a 960 pixel square
            // centred on (702, 540) like the 820 pixel hint drawn into it.
            c.DrawBitmap(frame, new SKRect(960 - 258 * 1.6f / 1.6f - 480, 540 - 480, 960 - 258 + 480 - 258 + 258, 540 + 480));
        }
        c.DrawBitmap(hint, SKRect.Create(960 - 258 - 410, 540 - 410, 820, 820));
        return bmp;
    }
}
