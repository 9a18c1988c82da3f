using Pipkindle.Engine;
using Pipkindle.Game;
using Tessellon;

/// <summary>
/// The album grid: one row of the current classic album's pictures, copied from a tile template
/// under a parent. A tile with a button opens its level.
/// </summary>
public class LevelSelect1 : Behaviour
{
    /// <summary>Distance between tile centres, and the row's margin beyond the tiles.</summary>
    public const float Step = 386, Margin = 130, FirstOffset = 260;

    public SceneObject? albumPrefab;
    public SceneObject? gameobjectParent;

    /// <summary>Width of a row of n tiles.</summary>
    public static float RowWidth(int n) => Step * n + Margin;

    /// <summary>
    /// Centre of tile i in a row of width w. Every tile sits one step after the one before it,
    /// starting <see cref="FirstOffset"/> from the left end, so no tile covers its neighbour.
    /// </summary>
    public static float TileX(int i, float w) => FirstOffset + Step * i - w / 2;

    public override void Start()
    {
        var cfg = Tessellon.Config.sharedConfig;
        var lm = LevelManager.Instance;
        int theme = cfg.CurrentTheme;
        var album = lm != null && theme >= 1 && theme <= lm.ClassicAlbums.Count ? lm.ClassicAlbums[theme - 1] : null;
        if (album == null) { Log.Error($"album grid: theme {theme} has no classic album"); return; }
        int n = album.Levels.Count;
        if (n > 0)
        {
            cfg.NLevelsInTheme = n;
            cfg.ClampLevel();
        }
        Log.Info("count =" + n);
        float w = RowWidth(n);
        Log.Info("width=" + w);
        if (albumPrefab == null || gameobjectParent == null) return;
        float z = albumPrefab.Position.z;
        for (int i = 0; i < n; i++)
        {
            var tile = Instantiate(albumPrefab, gameobjectParent);
            tile.Name = "album" + i;
            tile.SetActive(true);
            tile.LocalPosition = new Vec3(TileX(i, w), 0, z);
            tile.LocalScale = new Vec3(1, 1, 1);
            var img = tile.GetComponent<UIImage>();
            if (img != null) img.Sprite = album.Levels[i].Pic;
            int number = i + 1;
            tile.FindChild("Star")?.SetActive(Progress.IsLevelFinished(GameMode.Classic, theme, number));
            tile.GetComponent<Button>()?.OnClick.AddListener(() => SelectLevel.Open(this, number));
        }
    }

    public void GoBack() => Scenes.Load("ThemeSelect");
}
