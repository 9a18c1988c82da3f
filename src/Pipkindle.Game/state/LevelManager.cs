using Pipkindle.Engine;
using Pipkindle.Game.Content;

/// <summary>The catalogue of albums and levels that every selection and game scene reads.</summary>
public class LevelManager : Behaviour
{
    public static LevelManager? Instance;

    public List<AlbumCB> ColorBlockAlbums = new();
    public List<AlbumClassic> ClassicAlbums = new();

    static void ResetClassState() => Instance = null;

    public override void Awake() => Instance = this;

    /// <summary>The level the shared settings point at, by mode, theme and level (null when out of range).</summary>
    public object? CurrentLevelRecord()
    {
        var c = Tessellon.Config.sharedConfig;
        switch (c.GameMode)
        {
            case GameMode.ColorBlock: return At(ColorBlockAlbums, c.CurrentTheme, c.CurrentLevel);
            case GameMode.Classic: return AtClassic(ClassicAlbums, c.CurrentTheme, c.CurrentLevel);
            case GameMode.CakeMode: return At(ColorBlockAlbums, 8, c.CurrentLevel);
            default: return null;
        }
    }

    static CBLevel? At(List<AlbumCB> albums, int theme, int level) =>
        theme >= 1 && theme <= albums.Count && level >= 1 && level <= albums[theme - 1].Levels.Count ? albums[theme - 1].Levels[level - 1] : null;

    static ClassicLevel? AtClassic(List<AlbumClassic> albums, int theme, int level) =>
        theme >= 1 && theme <= albums.Count && level >= 1 && level <= albums[theme - 1].Levels.Count ? albums[theme - 1].Levels[level - 1] : null;

    /// <summary>The number of levels of a theme's album in a mode's list (0 when there is no such album).</summary>
    public int LevelCount(GameMode mode, int theme)
    {
        if (mode == GameMode.Classic) return theme >= 1 && theme <= ClassicAlbums.Count ? ClassicAlbums[theme - 1].Levels.Count : 0;
        if (mode == GameMode.CakeMode) theme = 8;
        return theme >= 1 && theme <= ColorBlockAlbums.Count ? ColorBlockAlbums[theme - 1].Levels.Count : 0;
    }
}

/// <summary>A colour-block (or cake) album.</summary>
public class AlbumCB
{
    public List<CBLevel> Levels = new();
}

/// <summary>One colour-block level: title, whole picture and the board template with its parts.</summary>
public class CBLevel
{
    public string Name = "";
    public string PicPath = "";
    public string PrefabPath = "";
    Sprite? _pic;
    SceneObject? _prefab;
    bool _picLoaded, _prefabLoaded;

    /// <summary>The whole picture, from the asset store (which frees it once no scene uses it), unless one was set.</summary>
    public Sprite? Pic
    {
        get => _picLoaded ? _pic : ContentLoader.LoadSprite(PicPath);
        set { _pic = value; _picLoaded = true; }
    }

    /// <summary>
    /// The board template: controller on the root, parts in their solved places. Read from its file
    /// when asked for and remembered only while something still uses it (its pictures are large), unless one was set.
    /// </summary>
    public SceneObject? PrefabWithParts
    {
        get
        {
            if (_prefabLoaded) return _prefab;
            if (_board != null && _board.TryGetTarget(out var b)) return b;
            b = ContentLoader.LoadBoard(PrefabPath);
            _board = b == null ? null : new WeakReference<SceneObject>(b);
            return b;
        }
        set { _prefab = value; _prefabLoaded = true; }
    }
    WeakReference<SceneObject>? _board;
}

/// <summary>A classic album.</summary>
public class AlbumClassic
{
    public List<ClassicLevel> Levels = new();
}

/// <summary>One classic level: title, picture and the colour mask that says which pixel belongs to which piece.</summary>
public class ClassicLevel
{
    public string Name = "";
    public string PicPath = "";
    public string MaskPath = "";
    Sprite? _pic, _mask;
    bool _picLoaded, _maskLoaded;

    /// <summary>The picture, from the asset store (which frees it once no scene uses it), unless one was set.</summary>
    public Sprite? Pic
    {
        get => _picLoaded ? _pic : ContentLoader.LoadSprite(PicPath);
        set { _pic = value; _picLoaded = true; }
    }

    /// <summary>The mask, from the asset store unless one was set; its name (the last part of its path) sets the number of pieces.</summary>
    public Sprite? Mask
    {
        get
        {
            if (_maskLoaded) return _mask;
            var m = ContentLoader.LoadSprite(MaskPath);
            if (m != null) m.Name = MaskPath.Split('/').Last();
            return m;
        }
        set { _mask = value; _maskLoaded = true; }
    }
}
