/*
 * Gives the asset generators their common ground: folder lookup, external programs, emoji icons,
 * drawing, lettering and JSON output. Paths comes first, since Emoji and Fonts load their data
 * through it and Paths.Asset turns store paths into files to write. An icon travels from Emoji.Get
 * through Icon.Svg to Raster.DrawIcon, which fits it into a rectangle for DrawSvg. Bitmaps
 * returned by Raster belong to the caller, while the typeface in Fonts is loaded once and shared.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using Svg.Skia;

namespace Pipkindle.AssetGen;

/// <summary>Where things live: the repository, its tools folder and the assets folder being written.</summary>
public sealed class Paths
{
    /// <summary>
    /// Only joins names; nothing is checked or created. Asset makes folders under assets when
    /// asked, but code that writes to Work must see to that folder itself.
    /// </summary>
    public Paths(string repo)
    {
        Repo = repo;
        Tools = Path.Combine(repo, "tools");
        Assets = Path.Combine(repo, "assets");
        Work = Path.Combine(repo, "tools", "obj", "assetgen-work");
    }

    public string Repo { get; }
    public string Tools { get; }
    public string Assets { get; }

    /// <summary>Scratch space for intermediate files (MIDI, WAV); git-ignored under obj/.</summary>
    public string Work { get; }

    /// <summary>
    /// Maps "boards/cb1/level1" and ".json" to the file under assets and creates its folder, so the
    /// caller can write at once. The extension is simply appended and must bring its own dot.
    /// </summary>
    public string Asset(string storePath, string extension)
    {
        var full = Path.Combine(Assets, storePath.Replace('/', Path.DirectorySeparatorChar) + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    /// <summary>
    /// Climbs from the program's own folder, not the current directory, to the nearest folder
    /// holding Directory.Build.props. Adding such a file lower down, for instance in tools, would
    /// make that folder count as the repository.
    /// </summary>
    public static Paths Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }
        // The parent of a drive's root is null, so null here means that no folder on the way up
        // had the marker file.
        if (dir == null)
        {
            throw new InvalidOperationException("Run the generator from inside the repository.");
        }
        return new Paths(dir.FullName);
    }
}

/// <summary>Runs external programs (npm, apt-get, fluidsynth, sox, oggenc) and fails loudly.</summary>
public static class Shell
{
    /// <summary>
    /// Returns the program's standard output, or throws with its error output on a non-zero exit
    /// code. The arguments are one string, so the caller must quote paths that contain spaces.
    /// </summary>
    public static string Run(string file, string args, string? cwd = null)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = cwd ?? Environment.CurrentDirectory,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        // Both streams are read while the program runs. If they were read only after WaitForExit,
        // a program that fills a pipe would block on it and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {args} failed ({p.ExitCode}): {stderr.Result}");
        }
        return stdout.Result;
    }

    /// <summary>
    /// Tries the PATH folders in order and stops at the first file of that name, without starting
    /// it.
    /// </summary>
    public static bool Exists(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>An icon from one of the two emoji sets: its SVG body and view box size.</summary>
public sealed record Icon(string Name, string Body, int Width, int Height)
{
    /// <summary>
    /// Wraps the bare body in an svg element. The view box keeps the icon's own size, so w and h
    /// scale the art and do not crop it; null keeps the own size.
    /// </summary>
    public string Svg(int? w = null, int? h = null) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 {Width} {Height}\" width=\"{w ?? Width}\" height=\"{h ?? Height}\">{Body}</svg>";
}

/// <summary>The Twemoji (CC-BY 4.0) and Fluent Emoji Flat (MIT) icon sets from tools/node_modules.</summary>
public sealed class Emoji
{
    /// <summary>
    /// The sets stay apart because one name can occur in both. They are filled in the constructor
    /// and only read afterwards, which lets the parallel jobs of ColorBlocks share one Emoji.
    /// </summary>
    private readonly Dictionary<string, Icon> _twemoji;
    private readonly Dictionary<string, Icon> _fluent;

    public Emoji(Paths paths)
    {
        _twemoji = Load(Path.Combine(paths.Tools, "node_modules", "@iconify-json", "twemoji", "icons.json"));
        _fluent = Load(Path.Combine(paths.Tools, "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json"));
    }

    /// <summary>"dog-face" is Twemoji; "fluent:dog-face" is Fluent Emoji Flat.</summary>
    public Icon Get(string name)
    {
        // The prefix alone picks the set and its 7 characters are cut off. A name missing there
        // throws; the other set is not tried.
        if (name.StartsWith("fluent:", StringComparison.Ordinal))
        {
            return _fluent.TryGetValue(name[7..], out var f) ? f : throw new KeyNotFoundException(name);
        }
        return _twemoji.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException(name);
    }

    private static Dictionary<string, Icon> Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // The file's own width and height are the defaults for icons that state none; 16 applies
        // when the file has none either.
        int dw = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        int dh = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;
        var icons = new Dictionary<string, Icon>();
        foreach (var p in root.GetProperty("icons").EnumerateObject())
        {
            // Fractional sizes are rounded up, so the view box never gets smaller than the icon:
            // 35.5 becomes 36.
            int iw = p.Value.TryGetProperty("width", out var x) ? (int)Math.Ceiling(x.GetDouble()) : dw;
            int ih = p.Value.TryGetProperty("height", out var y) ? (int)Math.Ceiling(y.GetDouble()) : dh;
            icons[p.Name] = new Icon(p.Name, p.Value.GetProperty("body").GetString()!, iw, ih);
        }
        // An alias becomes a further entry with its parent's body and size. This runs after the
        // icons are in, so a real icon keeps its name against an alias, and an alias whose parent
        // is not yet known is skipped.
        if (root.TryGetProperty("aliases", out var aliases))
        {
            foreach (var a in aliases.EnumerateObject())
            {
                var parent = a.Value.GetProperty("parent").GetString()!;
                if (icons.TryGetValue(parent, out var icon) && !icons.ContainsKey(a.Name))
                {
                    icons[a.Name] = icon with { Name = a.Name };
                }
            }
        }
        return icons;
    }
}

/// <summary>Raster helpers on SkiaSharp: SVG drawing, PNG writing, small shape helpers.</summary>
public static class Raster
{
    /// <summary>
    /// Erased to transparent, so that areas left undrawn stay see-through in the PNG. The caller
    /// disposes the bitmap.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>
    /// Throws when the SVG yields no picture, so callers never get null. The caller disposes the
    /// result, as DrawSvg does.
    /// </summary>
    public static SKPicture Picture(string svg)
    {
        var s = new SKSvg();
        s.FromSvg(svg);
        return s.Picture ?? throw new InvalidOperationException("SVG did not render");
    }

    /// <summary>Draws an SVG document scaled so that its view box fills the rectangle.</summary>
    public static void DrawSvg(SKCanvas canvas, string svg, SKRect dest, bool flipX = false, float rotateDeg = 0)
    {
        using var pic = Picture(svg);
        var cull = pic.CullRect;
        canvas.Save();
        // Canvas transforms reach the art in reverse order: its centre goes to the origin, then it
        // is scaled and mirrored, rotated, and moved to the centre of dest. Flip and rotation thus
        // turn about that centre. Art of 36 by 36 in a 72 by 72 dest at (10, 10) is scaled by 2,
        // and its corner goes from (-18, -18) to (-36, -36) to (10, 10). The art's bounds are
        // taken to start at (0, 0).
        canvas.Translate(dest.MidX, dest.MidY);
        if (rotateDeg != 0)
        {
            canvas.RotateDegrees(rotateDeg);
        }
        canvas.Scale((flipX ? -1 : 1) * dest.Width / cull.Width, dest.Height / cull.Height);
        canvas.Translate(-cull.Width / 2, -cull.Height / 2);
        canvas.DrawPicture(pic);
        canvas.Restore();
    }

    public static void DrawIcon(SKCanvas canvas, Icon icon, float cx, float cy, float size, bool flipX = false, float rotateDeg = 0)
    {
        // Size is the longer side and the other follows in proportion: a 128 by 64 icon at size
        // 100 is drawn 100 by 50. DrawSvg scales each axis on its own, so the ratio has to be kept
        // here.
        float w = size * icon.Width / Math.Max(icon.Width, icon.Height);
        float h = size * icon.Height / Math.Max(icon.Width, icon.Height);
        DrawSvg(canvas, icon.Svg(), SKRect.Create(cx - w / 2, cy - h / 2, w, h), flipX, rotateDeg);
    }

    /// <summary>Renders a whole SVG document (our own drawings) into a new bitmap of the given size.</summary>
    public static SKBitmap RenderSvg(string svg, int w, int h)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        DrawSvg(c, svg, SKRect.Create(0, 0, w, h));
        return bmp;
    }

    /// <summary>
    /// Replaces an existing file, and makes the folder itself for paths that did not come from
    /// Paths.Asset.
    /// </summary>
    public static void SavePng(SKBitmap bmp, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>A soft drop shadow under whatever is drawn by <paramref name="draw"/>.</summary>
    public static void WithShadow(SKCanvas canvas, float dx, float dy, float blur, SKColor color, Action<SKCanvas> draw)
    {
        using var paint = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(dx, dy, blur, blur, color),
        };
        // The filter works on the finished layer when Restore merges it, so overlapping shapes
        // cast one common shadow. The draw callback must balance its own Save and Restore calls,
        // or this Restore closes the wrong level.
        canvas.SaveLayer(paint);
        draw(canvas);
        canvas.Restore();
    }

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Up to three decimals and a dot as the decimal mark whatever the system's language: 1.5 gives
    /// "1.5" and 2 gives "2".
    /// </summary>
    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Fredoka, the rounded typeface of the app, loaded for text drawn into pictures.</summary>
public static class Fonts
{
    /// <summary>
    /// Loaded at the first call to Bold; the paths of later calls are then not looked at. Callers
    /// share it and must not dispose it.
    /// </summary>
    private static SKTypeface? _bold;

    public static SKTypeface Bold(Paths paths) =>
        _bold ??= SKTypeface.FromFile(Path.Combine(paths.Tools, "node_modules", "@expo-google-fonts", "fredoka", "700Bold", "Fredoka_700Bold.ttf"))
            ?? throw new InvalidOperationException("Fredoka Bold not found");

    /// <summary>Draws a word centred at (cx, baseline) with a coloured fill per letter and a thick outline.</summary>
    public static void DrawWord(SKCanvas canvas, Paths paths, string text, float cx, float baseline, float size, SKColor[] fills, SKColor outline, float outlineWidth)
    {
        using var font = new SKFont(Bold(paths), size);
        float total = font.MeasureText(text);
        float x = cx - total / 2;
        // The first pass draws the outline of the whole word and the second the colours. In a
        // single pass, each letter's outline would cover the edge of the letter before it.
        for (int i = 0; i < text.Length; i++)
        {
            var ch = text[i].ToString();
            using var path = font.GetTextPath(ch, new SKPoint(x, baseline));
            using (var stroke = new SKPaint { Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true })
            using (var solid = new SKPaint { Color = outline, Style = SKPaintStyle.Fill, IsAntialias = true })
            {
                // A stroke lies half on each side of the edge, so a width of 12 shows 6 outside
                // the letter; the inner half is covered by the colour pass.
                canvas.DrawPath(path, stroke);
                // Fill every contour on its own, counters included, so that the sticker rim has no slivers inside "P" or "e".
                using var measure = new SKPathMeasure(path, false);
                // The measure already stands on the first contour, hence the test at the end. Each
                // contour gets a path of its own, because together the inner ones would cut holes
                // again.
                do
                {
                    using var contour = new SKPath();
                    if (measure.GetSegment(0, measure.Length, contour, true))
                    {
                        contour.Close();
                        canvas.DrawPath(contour, solid);
                    }
                }
                while (measure.NextContour());
            }
            x += font.MeasureText(ch);
        }
        // Back to the same start, so that the colours land exactly on their outlines.
        x = cx - total / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var ch = text[i].ToString();
            using var path = font.GetTextPath(ch, new SKPoint(x, baseline));
            // Colours repeat along the word: with three, the fourth letter takes the first again.
            // Spaces use up a turn too, and fills needs at least one entry.
            using (var fill = new SKPaint { Color = fills[i % fills.Length], Style = SKPaintStyle.Fill, IsAntialias = true })
            {
                canvas.DrawPath(path, fill);
            }
            x += font.MeasureText(ch);
        }
    }
}

/// <summary>JSON writing with stable, readable output (two-space indent, LF).</summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IndentSize = 2 };

    public static void Write(string file, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Line ends are made LF, a final one is added and no byte order mark is written, so the
        // output does not vary with the system it is made on.
        File.WriteAllText(file, node.ToJsonString(Options).Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));
    }

    /// <summary>
    /// Rounds to three decimals, so 0.12345 is stored as 0.123 and float noise stays out of the
    /// files. Each call returns a new array, which can be attached to one parent only.
    /// </summary>
    public static JsonArray Vec(params float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v)
        {
            a.Add(MathF.Round(x, 3));
        }
        return a;
    }
}
