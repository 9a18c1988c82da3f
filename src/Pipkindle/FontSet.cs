using System.Numerics;
using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The TTF fonts at the pixel sizes in use. Glyphs are rasterised at a size from a ladder of steps
/// of about 12%, the smallest at or above the size asked for, so a drawn glyph is never scaled down
/// by more than that and text stays crisp; measuring uses the very same font and scale as drawing.
/// Fonts hold the codepoints seen so far (see <see cref="GlyphSets"/>) and are rebuilt when new ones appear.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] Ladder =
        { 8, 9, 10, 11, 12, 13, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 53, 58, 64, 71, 78, 86, 95, 104, 114, 126, 138, 152, 168, 184, 202, 222, 244, 268 };

    public const string BoldFile = "fonts/Fredoka-Bold.ttf", RegularFile = "fonts/Fredoka-Regular.ttf";
    const string DejaVuDir = "/usr/share/fonts/truetype/dejavu/";

    readonly Log _log;
    // font files to try, best first; one that fails to load is dropped with a warning
    readonly List<string> _bold, _regular;
    readonly GlyphSets _glyphs;
    readonly Dictionary<int, Sized> _fonts = new();

    sealed class Sized { public Font Font; public int Version; public long LastUsed; }

    public long Frame;

    public FontSet(string assetsRoot, Log log)
    {
        _log = log;
        _bold = Candidates(log, "bold", Path.Combine(assetsRoot, BoldFile), DejaVuDir + "DejaVuSans-Bold.ttf");
        _regular = Candidates(log, "regular", Path.Combine(assetsRoot, RegularFile), DejaVuDir + "DejaVuSans.ttf");
        if (_regular.Count == 0) _regular.AddRange(_bold);
        // printable ASCII and the marks the app's texts use: every other character (an accented
        // letter in a picture's name) is added when first seen, one rebuild of the sizes in use;
        // all of Latin-1 from the start made every atlas about twice as large (8 MB instead of 4
        // for the eleven sizes a walk through the app leaves loaded)
        _glyphs = new GlyphSets(Enumerable.Range(32, 127 - 32).Concat("\u00A0©®°·‘’“”–—…€•×÷".Select(c => (int)c)), log.Warning);
        if (_bold.Count == 0) log.Warning("no TTF font found; text uses raylib's built-in font");
    }

    static List<string> Candidates(Log log, string what, string bundled, string fallback)
    {
        var list = new List<string>();
        if (File.Exists(bundled)) list.Add(bundled);
        else log.Warning($"font '{bundled}' not found; {(File.Exists(fallback) ? "using " + fallback : "no fallback either")} for {what} text");
        if (File.Exists(fallback)) list.Add(fallback);
        return list;
    }

    /// <summary>The ladder size a font size is drawn from.</summary>
    public static int PickSize(float px)
    {
        foreach (int s in Ladder) if (s >= px - 0.01f) return s;
        return Ladder[^1];
    }

    static int Key(bool bold, float px) => bold ? -PickSize(px) : PickSize(px);

    /// <summary>Notes the codepoints of a text drawn at a size; its font is rebuilt on next use when new ones appear.</summary>
    public void Require(string text, float px, bool bold) => _glyphs.Require(text, Key(bold, px));

    Font Get(bool bold, float px)
    {
        var files = bold ? _bold : _regular;
        if (files.Count == 0) return Raylib.GetFontDefault();
        int size = PickSize(px);
        int key = bold ? -size : size;
        if (!_fonts.TryGetValue(key, out var f))
        {
            f = new Sized();
            _fonts[key] = f;
        }
        if (f.Version != _glyphs.Version(key))
        {
            Unload(f);
            f.Font = Load(files, size, _glyphs.Codepoints(key));
            f.Version = _glyphs.Version(key);
        }
        f.LastUsed = Frame;
        return f.Font;
    }

    Font Load(List<string> files, int size, int[] cps)
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        while (files.Count > 0)
        {
            if (Build(files[0], size, cps) is { } built) return built;
            var font = Raylib.LoadFontEx(files[0], size, cps, cps.Length);
            // raylib hands back its built-in font when a file cannot be read as TTF
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0 && font.Texture.Id != builtIn)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
                return font;
            }
            var bad = files[0];
            // the same file may be the candidate of both weights
            _bold.Remove(bad); _regular.Remove(bad);
            _log.Warning($"font '{bad}' could not be loaded; {(files.Count > 0 ? "trying " + files[0] : "using raylib's built-in font")}");
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>Clear pixels around each glyph in the atlas: text drawing samples the glyph's box widened by this.</summary>
    const int Padding = 2;
    readonly Dictionary<string, byte[]?> _fileData = new();

    /// <summary>
    /// A font from raylib's glyph pictures in an atlas of our own packing (<see cref="GlyphPacking"/>),
    /// grey and alpha as raylib's; null when the file cannot be read as TTF (raylib's loader then tries,
    /// and reports).
    /// </summary>
    Font? Build(string file, int size, int[] cps)
    {
        if (!_fileData.TryGetValue(file, out var data))
        {
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data = null; }
            _fileData[file] = data;
        }
        if (data == null || data.Length == 0 || cps.Length == 0) return null;
        int n = cps.Length;
        GlyphInfo* glyphs;
        fixed (byte* d = data) fixed (int* c = cps) glyphs = Raylib.LoadFontData(d, data.Length, size, c, n, FontType.Default);
        if (glyphs == null) return null;
        var ws = new int[n]; var hs = new int[n];
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale) { Raylib.UnloadFontData(glyphs, n); return null; }
            // a glyph with nothing to draw (a space) gets a clear pixel of its own
            bool drawn = img.Data != null && img.Width > 0 && img.Height > 0 && glyphs[i].Value != ' ';
            ws[i] = drawn ? img.Width : 1; hs[i] = drawn ? img.Height : 1;
        }
        var (w, h, places) = GlyphPacking.Pack(ws, hs, Padding);
        var atlas = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)w * (nuint)h * 2);
        // grey 255 everywhere, the glyphs in the alpha: filtered edges stay the text's colour
        for (long p = 0; p < (long)w * h; p++) { atlas[2 * p] = 255; atlas[2 * p + 1] = 0; }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            var (x0, y0) = places[i];
            recs[i] = new Rectangle(x0, y0, ws[i], hs[i]);
            if (img.Data != null && glyphs[i].Value != ' ' && img.Width == ws[i] && img.Height == hs[i])
            {
                var src = (byte*)img.Data;
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++) atlas[2 * ((long)(y0 + y) * w + x0 + x) + 1] = src[y * img.Width + x];
            }
            Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }
        var texture = Raylib.LoadTextureFromImage(new Image { Data = atlas, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        System.Runtime.InteropServices.NativeMemory.Free(atlas);
        var font = new Font { BaseSize = size, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0) { Raylib.UnloadFont(font); return null; }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Frees the CPU copy of every glyph raylib keeps beside the atlas: it only serves drawing text
    /// into CPU images, and drawing and measuring use the atlas and the glyph metrics. The eleven
    /// sizes a walk through the app leaves loaded held a few megabytes of them.
    /// </summary>
    static void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    static float Spacing(Font f, float px) => f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? px / 10f : 0f;

    /// <summary>Loads the font for a size and weight now (call outside a frame's drawing: a rebuild frees a texture).</summary>
    public void Prepare(float px, bool bold) => Get(bold, px);

    public Vector2 Measure(string text, float px, bool bold)
    {
        if (string.IsNullOrEmpty(text) || px <= 0) return new Vector2(0, Math.Max(px, 0));
        Require(text, px, bold);
        var f = Get(bold, px);
        return Raylib.MeasureTextEx(f, text, px, Spacing(f, px));
    }

    public void Draw(string text, Vector2 topLeft, float px, bool bold, Color color)
    {
        var f = Get(bold, px);
        // whole pixels: glyphs rasterised at the drawn size then map texel to pixel
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), px, Spacing(f, px), color);
    }

    /// <summary>Frees sizes not used for a while (outside a frame's drawing).</summary>
    public void Trim(long unusedFrames)
    {
        List<int>? drop = null;
        foreach (var (k, f) in _fonts)
            if (f.Version != 0 && Frame - f.LastUsed > unusedFrames) (drop ??= new()).Add(k);
        if (drop == null) return;
        foreach (var k in drop) { Unload(_fonts[k]); _fonts.Remove(k); _glyphs.Forget(k); }
    }

    static void Unload(Sized f)
    {
        if (f.Version != 0 && f.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f.Font);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Unload(f);
        _fonts.Clear();
    }
}
