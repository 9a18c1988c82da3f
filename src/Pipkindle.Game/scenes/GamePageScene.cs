using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Where the game page's pieces go on a window of a given shape (world units, 1080 high). The tray
/// and the board sit side by side, centred as one block; the tray takes what the board leaves, at
/// most 640 wide, and the headline sits above the board.
/// </summary>
public readonly record struct GamePageLayout(float HalfWidth, float TrayLeft, float TrayWidth, float BoardX, float BoardY)
{
    public const float Margin = 30, BoardSize = 860, HeadlineY = 448, BackY = 428;

    public static GamePageLayout For(float aspect, GameMode mode)
    {
        float halfW = 540 * aspect;
        float tray = mode == GameMode.ColorBlock ? 300 : Math.Clamp(2 * halfW - BoardSize - 3 * Margin, 300, 640);
        float content = tray + Margin + BoardSize;
        float left = -content / 2;
        return new GamePageLayout(halfW, left, tray, left + tray + Margin + BoardSize / 2, -85);
    }

}

/// <summary>
/// The scene "GamePage": background, tray panel ("selectBg"), the board's parent ("Canvas"), the
/// headline, the back button ("back"), a cover that hides the board while it is built, the
/// placement sparkle and the frame template under classic boards.
/// </summary>
public static class GamePageScene
{
    public const string Name = "GamePage";
    static readonly Rgba Cream = Rgba.FromHex("#FFF4D6");
    static readonly Rgba TrayColour = Rgba.FromHex("#FFE3A8");

    public static void Build(EngineHost host)
    {
        var cfg = Tessellon.Config.sharedConfig;
        var L = GamePageLayout.For(host.Screen.Aspect, cfg.GameMode);

        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Cream; });

        // world-drawn backdrop: a picture behind everything and the tray panel
        var backdrop = Pictures.Or(host, "ui/game/background", () => Pictures.Sky(Rgba.FromHex("#CDEBFF"), Rgba.FromHex("#FFF4D6")));
        var background = host.CreateObject("background");
        background.Add<UIImage>(u =>
        {
            u.Sprite = backdrop;
            u.Size = Pictures.Covering(backdrop, 2 * L.HalfWidth + 4, 1084);
            u.SortingOrder = -100;
            u.RaycastTarget = false;
        });
        var selectBg = host.CreateObject("selectBg").At(L.TrayLeft, 0);
        selectBg.Add<RectLayout>(r => { r.Pivot = new Vec2(0, 0.5f); r.SizeDelta = new Vec2(L.TrayWidth, 1050); });
        selectBg.Add<UIImage>(u =>
        {
            // the content's tray picture is drawn for a tray about 320 wide; a wider one gets a drawn panel
            u.Sprite = L.TrayWidth <= 400
                ? Pictures.Or(host, "ui/game/tray", () => Pictures.Panel((int)L.TrayWidth / 2, 525, 24, TrayColour, Rgba.FromHex("#F5C46B"), 4))
                : Pictures.Panel((int)L.TrayWidth / 2, 525, 24, TrayColour, Rgba.FromHex("#F5C46B"), 4);
            u.SortingOrder = -90;
            u.RaycastTarget = false;
        });

        // the boards' parent: classic boards sit at (−258, −2) in it, colour-block boards at (−45, 65)
        var boardOffset = cfg.GameMode == GameMode.ColorBlock ? new Vec2(-45, 65) : new Vec2(-258, -2);
        var canvas = host.CreateObject("Canvas").At(L.BoardX - boardOffset.x, L.BoardY - boardOffset.y);

        // frame under a classic board's hint picture
        var frame = host.CreateTemplate("PuzzleBackCommon");
        frame.Add<UIImage>(u =>
        {
            u.Sprite = Pictures.Or(host, "ui/game/boardFrame", () => Pictures.Panel(140, 140, 10, Rgba.White, Rgba.FromHex("#F5C46B"), 3));
            u.Size = new Vec2(560, 560);
            u.RaycastTarget = false;
        });

        var sparkle = host.CreateObject("particalEffect").Scaled(100);
        sparkle.Add<SpriteRenderer>(s => { s.Sprite = Pictures.Or(host, "ui/game/sparkle", () => Pictures.Star(Rgba.FromHex("#FFD23F"))); s.SortingOrder = 60; });
        sparkle.Add<Sparkle>(s => { s.Life = 0.3f; s.FromScale = 0.5f; s.ToScale = 1.4f; s.Spin = 200; });
        sparkle.SetActive(false);

        // screen UI: cover, headline, back button
        var ui = host.CreateObject("UI");
        ui.Add<Canvas>(c => c.Mode = CanvasMode.Overlay);
        var cover = host.CreateObject("cover", ui);
        cover.Add<RectLayout>(r => { r.AnchorMin = Vec2.Zero; r.AnchorMax = Vec2.One; r.SizeDelta = Vec2.Zero; });
        // the cover looks like the page's own backdrop, so the board simply appears on it
        var coverImage = cover.Add<UIImage>(u => { u.Sprite = backdrop; u.RaycastTarget = false; });

        var headBg = host.CreateObject("HeadlineBack", ui);
        headBg.Add<RectLayout>(r => { r.SizeDelta = new Vec2(720, 110); r.AnchoredPosition = new Vec2(L.BoardX, GamePageLayout.HeadlineY); });
        headBg.Add<UIImage>(u => { u.Sprite = Pictures.Panel(360, 55, 26, new Rgba(1, 1, 1, 0.9f), Rgba.FromHex("#F5C46B"), 3); u.RaycastTarget = false; });
        var head = host.CreateObject("Headline", ui);
        head.Add<RectLayout>(r => { r.SizeDelta = new Vec2(700, 100); r.AnchoredPosition = new Vec2(L.BoardX, GamePageLayout.HeadlineY); });
        var headline = head.Add<TextLabel>(t => { t.FontSize = 64; t.Color = Rgba.FromHex("#5A3E2B"); t.Bold = true; });

        var back = host.CreateObject("back", ui);
        // inside the tray panel's rim, at its top left
        back.Add<RectLayout>(r => { r.SizeDelta = new Vec2(130, 130); r.AnchoredPosition = new Vec2(L.TrayLeft + 100, GamePageLayout.BackY); });
        back.Add<UIImage>(u => { u.Sprite = Pictures.Or(host, "ui/common/back", () => Pictures.ArrowButton(Rgba.FromHex("#FF8A3D"), pointsLeft: true)); u.PreserveAspect = true; });
        back.Add<DropShadow>(d => { d.Distance = new Vec2(0, -6); d.ShadowColor = new Rgba(0, 0, 0, 0.25f); });
        var backButton = back.Add<Button>();

        var pageObj = host.CreateObject("GamePage");
        var page = pageObj.Add<GamePage>(p =>
        {
            p.image = coverImage;
            p.Canvas = canvas;
            p.Headline = headline;
            p.PuzzleBackCommon = frame;
            p.particalEffect = sparkle;
        });
        backButton.OnClick.AddListener(page.GoBack);

    }
}
