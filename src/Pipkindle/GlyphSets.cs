namespace Pipkindle;

/// <summary>
/// Which characters each font is rasterised with. Fonts below <see cref="LargeFrom"/> pixels share
/// one set: printable ASCII and a few marks, then every other character when first seen. Larger
/// fonts draw titles and a few words, and their atlases grow with the square of the size (all of
/// ASCII at 86 pixels is a 1024x1024 atlas, the menu's title needs nine letters of it), so each
/// holds only the characters drawn with it so far; a new one rebuilds that font alone.
/// </summary>
sealed class GlyphSets
{
    /// <summary>The smallest size whose font holds only the characters drawn with it.</summary>
    public const int LargeFrom = 36;
    /// <summary>Characters beyond the first set that are rasterised at most, per font (CJK text belongs in logs, not on screen).</summary>
    public const int MaxExtraCodepoints = 512;

    sealed class Set
    {
        public readonly List<int> List = new();
        public readonly HashSet<int> Known = new();
        public int Version = 1;
        public int[]? Array;
        public bool Add(int c)
        {
            if (!Known.Add(c)) return false;
            List.Add(c); Array = null; Version++;
            return true;
        }
    }

    readonly Set _shared = new();
    readonly Dictionary<int, Set> _large = new();
    readonly int _baseCount;
    bool _capWarned;
    readonly Action<string> _warn;

    public GlyphSets(IEnumerable<int> firstSet, Action<string> warn)
    {
        _warn = warn;
        foreach (int c in firstSet) _shared.Add(c);
        _shared.Version = 1;
        _baseCount = _shared.List.Count;
    }

    static bool Large(int size) => Math.Abs(size) >= LargeFrom;

    /// <summary>Notes the characters of a text drawn with the font of a key (the ladder size, negative for bold).</summary>
    public void Require(string text, int key)
    {
        Set set;
        if (!Large(key)) set = _shared;
        else if (!_large.TryGetValue(key, out set!)) _large[key] = set = new Set();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (set == _shared && ch < 127 && ch >= 32) continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            if (cp < 32 || set.Known.Contains(cp)) continue;
            if (set.List.Count - (set == _shared ? _baseCount : 0) >= MaxExtraCodepoints)
            {
                if (!_capWarned) { _capWarned = true; _warn($"text needs more than {MaxExtraCodepoints} extra characters; further ones are not drawn"); }
                continue;
            }
            set.Add(cp);
        }
    }

    Set For(int key) => Large(key) && _large.TryGetValue(key, out var s) ? s : Large(key) ? Empty : _shared;
    static readonly Set Empty = new();

    /// <summary>Changes whenever the characters of the key's font change.</summary>
    public int Version(int key) => For(key).Version;

    /// <summary>The characters the key's font is to hold (a large font with none yet holds a space).</summary>
    public int[] Codepoints(int key)
    {
        var s = For(key);
        if (s.List.Count == 0) return new[] { (int)' ' };
        return s.Array ??= s.List.ToArray();
    }

    /// <summary>Forgets the characters of a large font that is freed (unused for a while).</summary>
    public void Forget(int key) { if (Large(key)) _large.Remove(key); }
}
