using System.Numerics;
using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The TTF fonts at the pixel sizes in use. Glyphs are rasterised at a size from a ladder of steps
/// of about 12%, the smallest at or above the size asked for, so a drawn glyph is never scaled down
/// by more than that and text stays crisp; measuring uses the very same font and scale as drawing.
/// Fonts hold the codepoints seen so far (ASCII and a few marks to begin with) and are rebuilt when new ones appear.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] Ladder =
        { 8, 9, 10, 11, 12, 13, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 53, 58, 64, 71, 78, 86, 95, 104, 114, 126, 138, 152, 168, 184, 202, 222, 244, 268 };

    /// <summary>Codepoints beyond the first set that are rasterised at most (CJK text belongs in logs, not on screen).</summary>
    public const int MaxExtraCodepoints = 512;

    public const string BoldFile = "fonts/Fredoka-Bold.ttf", RegularFile = "fonts/Fredoka-Regular.ttf";
    const string DejaVuDir = "/usr/share/fonts/truetype/dejavu/";

    readonly Log _log;
    // font files to try, best first; one that fails to load is dropped with a warning
    readonly List<string> _bold, _regular;
    readonly List<int> _codepoints = new();
    readonly HashSet<int> _known = new();
    int _codepointVersion = 1;
    readonly int _baseCount;
    bool _capWarned;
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
        for (int c = 32; c < 127; c++) Add(c);
        foreach (int c in "\u00A0©®°·‘’“”–—…€•×÷") Add(c);
        _baseCount = _codepoints.Count;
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

    void Add(int c) { if (_known.Add(c)) _codepoints.Add(c); }

    /// <summary>The ladder size a font size is drawn from.</summary>
    public static int PickSize(float px)
    {
        foreach (int s in Ladder) if (s >= px - 0.01f) return s;
        return Ladder[^1];
    }

    /// <summary>Notes the codepoints of a text; fonts are rebuilt on next use when new ones appear.</summary>
    public void Require(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < 127) continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            if (_known.Contains(cp)) continue;
            if (_codepoints.Count - _baseCount >= MaxExtraCodepoints)
            {
                if (!_capWarned) { _capWarned = true; _log.Warning($"text needs more than {MaxExtraCodepoints} extra characters; further ones are not drawn"); }
                continue;
            }
            Add(cp);
            _codepointVersion++;
        }
    }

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
        if (f.Version != _codepointVersion)
        {
            Unload(f);
            f.Font = Load(files, size);
            f.Version = _codepointVersion;
        }
        f.LastUsed = Frame;
        return f.Font;
    }

    Font Load(List<string> files, int size)
    {
        var cps = _codepoints.ToArray();
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        while (files.Count > 0)
        {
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
        Require(text);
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
        foreach (var k in drop) { Unload(_fonts[k]); _fonts.Remove(k); }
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
