using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>
/// The hub's two albums, both of classic puzzles: "SelectAlbum" is a scrolling row of the first
/// classic album's pictures (the album grid), "SelectAlbumB" a grid of numbered picture buttons
/// for the second. A tile opens its level on the game page.
/// </summary>
public static class SelectAlbumScenes
{
    public const string GridName = "SelectAlbum", ButtonsName = "SelectAlbumB";

    /// <summary>
    /// The classic theme an album scene plays: each has a fixed one (the second falls back to the
    /// first when there is only one), whatever theme was played before; 0 for other scenes.
    /// </summary>
    public static int AlbumOf(string scene)
    {
        int theme = scene switch { GridName => 1, ButtonsName => 2, _ => 0 };
        if (theme == 0) return 0;
        int count = LevelManager.Instance?.ClassicAlbums.Count ?? 0;
        return Math.Max(1, Math.Min(theme, count));
    }

    static void UseAlbum(string scene)
    {
        var cfg = Tessellon.Config.sharedConfig;
        cfg.GameMode = GameMode.Classic;
        cfg.CurrentTheme = AlbumOf(scene);
        // the victory screen's next level wraps at this count: it must be this album's, not the
        // one of whatever theme was played before
        int levels = LevelManager.Instance?.LevelCount(GameMode.Classic, cfg.CurrentTheme) ?? 0;
        if (levels > 0) cfg.NLevelsInTheme = levels;
    }

    public static void BuildGrid(EngineHost host)
    {
        UseAlbum(GridName);
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, "#E8DAFF", "#FFF8EC", "ui/album/background");
        var ctl = host.CreateObject("AlbumGrid");
        // both albums are opened from the hub, and lead back to it
        ctl.Add<EscapeEvent>(e => e.sceneName = MenuScene.HubName);

        // a tile: the level picture, with the album's frame drawn over its edge when the assets have one
        var frameArt = ShellUi.Pic(canvas, "ui/album/tile");
        var template = host.CreateTemplate("album");
        template.Add<RectLayout>(r => r.SizeDelta = frameArt != null ? new Vec2(330, 330) : new Vec2(356, 356));
        template.Add<UIImage>(i => { i.PreserveAspect = true; i.Color = Rgba.White; });
        if (frameArt == null) template.Add<DropShadow>(d => { d.Distance = new Vec2(0, -8); d.ShadowColor = new Rgba(0, 0, 0, 0.25f); });
        else ShellUi.Image(ShellUi.Element(template, "Frame", ShellUi.Centre, Vec2.Zero, new Vec2(380, 380)), frameArt, Rgba.White, raycast: false);
        template.Add<Button>();
        ShellUi.FinishedStar(template, ShellUi.Centre, new Vec2(-150, 150), 110);

        var row = ShellUi.Element(canvas, "Row", ShellUi.Centre, new Vec2(0, 40), new Vec2(400, 400));
        var grid = ctl.Add<LevelSelect1>(g => { g.albumPrefab = template; g.gameobjectParent = row; });
        ShellUi.BackButton(canvas, () => host.Scenes.Load(MenuScene.HubName));
        ShellUi.MusicButton(canvas);
        var scroll = ctl.Add<AlbumRowScroll>(s => s.Row = row);
        // the arrows sit under the row, where they never cover a tile
        scroll.Left = ShellUi.PictureButton(canvas, "ScrollLeft", ShellUi.Bottom, new Vec2(-170, 170), 190, "#F39C12", ShellArt.ArrowLeft, () => scroll.Scroll(-1), round: true, art: ShellUi.Pic(canvas, "ui/level/arrowLeft"));
        scroll.Right = ShellUi.PictureButton(canvas, "ScrollRight", ShellUi.Bottom, new Vec2(170, 170), 190, "#F39C12", ShellArt.ArrowRight, () => scroll.Scroll(1), round: true, art: ShellUi.Pic(canvas, "ui/level/arrowRight"));
    }

    public static void BuildButtons(EngineHost host)
    {
        UseAlbum(ButtonsName);
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, "#FFE2C6", "#FFF8EC", "ui/album/background");
        var ctl = host.CreateObject("SelectLevel");
        var sl = ctl.Add<SelectLevel>();
        ctl.Add<EscapeEvent>(e => e.sceneName = MenuScene.HubName);
        ShellUi.BackButton(canvas, () => host.Scenes.Load(MenuScene.HubName));
        ShellUi.MusicButton(canvas);

        var cfg = Tessellon.Config.sharedConfig;
        var lm = LevelManager.Instance;
        var album = lm != null && cfg.CurrentTheme <= lm.ClassicAlbums.Count ? lm.ClassicAlbums[cfg.CurrentTheme - 1] : null;
        int n = album?.Levels.Count ?? 0;
        if (n == 0) host.Log.Error($"album buttons: there is no classic album {cfg.CurrentTheme}");
        int cols = n <= 4 ? Math.Max(1, n) : n <= 10 ? (n + 1) / 2 : 6;
        int rows = Math.Max(1, (n + cols - 1) / cols);
        float cell = Math.Min(300, Math.Min(1700f / cols - 40, 820f / rows - 40));
        var levels = ShellUi.Element(canvas, "Levels", ShellUi.Centre, new Vec2(0, -40), new Vec2(1760, 860));
        levels.Add<FitWidth>(f => f.Needed = 1840);
        levels.Add<GridLayout>(g => { g.CellSize = new Vec2(cell, cell); g.Spacing = new Vec2(40, 40); g.Columns = cols; });
        for (int i = 0; i < n; i++)
        {
            int number = i + 1;
            var b = ShellUi.PictureButton(levels, "Level" + number, ShellUi.Centre, Vec2.Zero, cell, "#E67E22", null, () => sl.GoGamePage(number), album!.Levels[i].Pic);
            var badge = ShellUi.Element(b, "Number", ShellUi.Centre, new Vec2(cell * 0.34f, -cell * 0.34f), new Vec2(cell * 0.4f, cell * 0.4f));
            var numberArt = number <= 9 ? ShellUi.Pic(canvas, "ui/album/level" + number) : null;
            if (numberArt != null) ShellUi.Image(badge, numberArt, Rgba.White, raycast: false, keepAspect: true);
            else
            {
                ShellUi.Image(badge, ShellArt.Disc, Rgba.FromHex("#E67E22"), raycast: false);
                ShellUi.Text(badge, "Digit", ShellUi.Centre, Vec2.Zero, new Vec2(cell * 0.4f, cell * 0.4f), number.ToString(), cell * 0.22f, Rgba.White);
            }
            ShellUi.FinishedStar(b, ShellUi.Centre, new Vec2(-cell * 0.36f, cell * 0.36f), cell * 0.36f, Progress.IsLevelFinished(GameMode.Classic, cfg.CurrentTheme, number));
        }
    }
}

/// <summary>Scrolls the album row sideways with the arrows, the mouse wheel or a swipe when it is wider than the window.</summary>
public sealed class AlbumRowScroll : Behaviour
{
    public SceneObject? Row;
    public SceneObject? Left, Right;
    float _offset, _shown;
    bool _placed;

    /// <summary>How far the row may move either way, in canvas units.</summary>
    float Limit
    {
        get
        {
            if (Row == null) return 0;
            float minX = 0, maxX = 0;
            foreach (var c in Row.Children) { minX = Math.Min(minX, c.LocalPosition.x - 200); maxX = Math.Max(maxX, c.LocalPosition.x + 200); }
            float view = Canvas.ReferenceHeight * Screen.Aspect - 2 * 60;
            return Math.Max(0, Math.Max(-minX, maxX) - view / 2);
        }
    }

    public void Scroll(int direction)
    {
        AudioClipsButton();
        _offset = Math.Clamp(_offset - direction * LevelSelect1.Step * 2, -Limit, Limit);
    }

    static void AudioClipsButton() => Tessellon.AudioClips.instance?.ButtonSFX();

    public override void Update()
    {
        if (Row == null) return;
        if (!_placed && Row.ChildCount > 0)
        {
            // open on the first picture: the row starts at its left end
            _placed = true;
            _offset = _shown = Limit;
        }
        if (Input.MouseWheel != 0) _offset = Math.Clamp(_offset + Input.MouseWheel * 120, -Limit, Limit);
        Swipe();
        _shown = Mathf.Lerp(_shown, _offset, Math.Clamp(12 * Time.DeltaTime, 0, 1));
        if (Math.Abs(_shown - _offset) < 0.5f) _shown = _offset;
        var p = Row.LocalPosition;
        Row.LocalPosition = new Vec3(_shown, p.y, p.z);
        float limit = Limit;
        Left?.SetActive(_offset < limit - 1);
        Right?.SetActive(_offset > -limit + 1);
    }

    /// <summary>Window pixels a press on the row moves sideways before it is a swipe rather than a tap.</summary>
    public const float SwipeSlop = 24;
    bool _tracking, _swiping, _restore;
    float _swipeFrom, _swipeOffset;

    /// <summary>
    /// A finger or the mouse pressed on the row and moved sideways drags it along, as the arrows
    /// scroll it; a swipe that ends on a picture does not open it.
    /// </summary>
    void Swipe()
    {
        bool held; Vec2 pos;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            held = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            pos = t.position;
        }
        else { held = Input.GetMouseButton(0); pos = new Vec2(Input.MousePosition.x, Input.MousePosition.y); }
        if (_restore && !held) { SetTilesInteractable(true); _restore = false; }
        if (!held)
        {
            if (_swiping) _restore = true;
            _tracking = _swiping = false;
            return;
        }
        if (!_tracking)
        {
            if (!OnRow(pos)) return;
            _tracking = true; _swipeFrom = pos.x; _swipeOffset = _offset;
        }
        if (!_swiping && MathF.Abs(pos.x - _swipeFrom) > SwipeSlop)
        {
            _swiping = true;
            SetTilesInteractable(false);
        }
        if (_swiping)
        {
            float units = (pos.x - _swipeFrom) * Canvas.ReferenceHeight / Screen.Height;
            _offset = _shown = Math.Clamp(_swipeOffset + units, -Limit, Limit);
        }
    }

    /// <summary>Whether a screen point (origin bottom left) lies in the row's band across the window.</summary>
    bool OnRow(Vec2 screen)
    {
        var canvas = Row?.GetComponentInParent<Canvas>();
        if (Row == null || canvas == null) return false;
        float centre = canvas.ElementToWindow(Row).Apply(Vec2.Zero).y;
        float half = 200 * canvas.Scale;
        float y = Screen.Height - screen.y;
        return y >= centre - half && y <= centre + half;
    }

    void SetTilesInteractable(bool on)
    {
        if (Row == null) return;
        foreach (var tile in Row.Children)
        {
            var b = tile.GetComponent<Button>();
            if (b != null) b.Interactable = on;
        }
    }
}
