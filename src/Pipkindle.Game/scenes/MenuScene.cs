using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game;

/// <summary>
/// The main menu ("Menu") and the activity hub ("menu", the same scene opened on its second page).
/// Page1: the five puzzle modes, privacy and the feedback picture. Page2: drawing, piano, letters
/// and the two albums; cartoons and the sibling games; the arrow back to the first page.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu", HubName = "menu";

    public static void Build(EngineHost host) => BuildMenu(host, hubPage: false);
    public static void BuildHub(EngineHost host) => BuildMenu(host, hubPage: true);

    static Sprite? CbPic(int theme) => LevelManager.Instance is { } lm && theme <= lm.ColorBlockAlbums.Count && lm.ColorBlockAlbums[theme - 1].Levels.Count > 0 ? lm.ColorBlockAlbums[theme - 1].Levels[0].Pic : null;
    static Sprite? ClassicPic(int theme) => LevelManager.Instance is { } lm && theme <= lm.ClassicAlbums.Count && lm.ClassicAlbums[theme - 1].Levels.Count > 0 ? lm.ClassicAlbums[theme - 1].Levels[0].Pic : null;

    static void BuildMenu(EngineHost host, bool hubPage)
    {
        var canvas = ShellUi.Canvas(host);
        ShellUi.Background(canvas, "#BDE3FF", "#FFF6DD", "ui/menu/background");
        var ctl = host.CreateObject("MainMenu");
        var main = ctl.Add<MainMenu>();
        var hub = ctl.Add<menu>();
        var pages = ctl.Add<MenuPages>(m => m.Wanted = hubPage ? 2 : 1);

        ShellUi.Text(canvas, "Title", ShellUi.Top, new Vec2(0, -120), new Vec2(1100, 150), "Pipkindle", 120, Rgba.FromHex("#E67E22"));

        // page 1: the puzzle modes
        var page1 = ShellUi.Stretch(canvas, "Page1");
        page1.Add<FitWidth>(f => f.Needed = 1840);
        // a button with its own picture shows neither glyph nor level picture: those are only made without it
        var modes = new (string caption, string color, Func<Sprite?> pic, Func<Sprite> glyph, string art)[]
        {
            ("Blocks", "#E74C3C", () => CbPic(1), () => ShellArt.Blocks, "ui/menu/modeColorBlock1"),
            ("Jigsaw", "#3498DB", () => ClassicPic(1), () => ShellArt.Puzzle, "ui/menu/modeClassic1"),
            ("More blocks", "#27AE60", () => CbPic(4), () => ShellArt.Blocks, "ui/menu/modeColorBlock2"),
            ("More jigsaws", "#8E44AD", () => ClassicPic(5), () => ShellArt.Puzzle, "ui/menu/modeClassic2"),
            ("Cake", "#F06292", () => CbPic(8), () => ShellArt.Cake, "ui/menu/modeCake"),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            int play = i + 1;
            var m = modes[i];
            var art = ShellUi.Pic(canvas, m.art);
            pages.Modes.Add(ShellUi.PictureButton(page1, "Mode" + play, ShellUi.Centre, new Vec2(-700 + 350 * i, 20), 310, m.color, art == null ? m.glyph() : null, () => main.ChoseNextScene(play),
                art == null ? m.pic() : null, m.caption, art: art, artSize: new Vec2(330, 314)));
        }
        CakeStars(page1.FindChild("Mode5"));
        var privacy = ShellUi.Pic(canvas, "ui/menu/privacy");
        pages.Corner.Add(ShellUi.PictureButton(page1, "Privacy", ShellUi.BottomLeft, new Vec2(110, 100), 130, "#7F8C8D", privacy == null ? ShellArt.Info : null, main.GoPrivacy, round: true, art: privacy));
        var feedbackArt = ShellUi.Pic(canvas, "ui/menu/feedback");
        pages.Corner.Add(ShellUi.PictureButton(page1, "Feedback", ShellUi.BottomLeft, new Vec2(270, 100), 130, "#F06292", feedbackArt == null ? ShellArt.Heart : null, main.OpenOpinionImg, round: true, art: feedbackArt));
        // the way to the parent area: small, grey and in the corner, away from where a child taps
        pages.Corner.Add(ShellUi.PictureButton(page1, "Parent", ShellUi.BottomLeft, new Vec2(430, 100), 130, "#95A5A6", ShellArt.Gear, () => ParentArea.Open(host), round: true));

        // page 2: the activity hub
        var page2 = ShellUi.Stretch(canvas, "Page2");
        page2.Add<FitWidth>(f => f.Needed = 1840);
        var activities = ShellUi.Stretch(page2, "Activities");
        var acts = new (string name, string caption, string color, Func<Sprite?> pic, Func<Sprite> glyph, Action go, string art)[]
        {
            ("Draw", "Draw", "#E67E22", () => null, () => ShellArt.Pencil, hub.Goeasypaint, "ui/menu/activity_drawing"),
            ("Piano", "Piano", "#8E44AD", () => null, () => ShellArt.Piano, hub.Gopiano, "ui/menu/activity_piano"),
            ("Letters", "Letters", "#16A085", () => null, () => ShellArt.Info, hub.Goabc, "ui/menu/activity_letters"),
            ("AlbumA", "Album", "#3498DB", () => ClassicPic(1), () => ShellArt.Pictures, hub.Gopaint, "ui/menu/activity_album1"),
            ("AlbumB", "Album 2", "#2980B9", () => ClassicPic(2), () => ShellArt.Pictures, hub.GopaintB, "ui/menu/activity_album2"),
        };
        for (int i = 0; i < acts.Length; i++)
        {
            var a = acts[i];
            var art = ShellUi.Pic(canvas, a.art);
            // the content's activity pictures carry their own names
            var b = ShellUi.PictureButton(activities, a.name, ShellUi.Centre, new Vec2(-700 + 350 * i, 70), 310, a.color, a.name == "Letters" || art != null ? null : a.glyph(), a.go, art == null ? a.pic() : null, art == null ? a.caption : null, art: art);
            if (a.name == "Letters" && art == null) ShellUi.Text(b, "ABC", ShellUi.Centre, Vec2.Zero, new Vec2(300, 300), "ABC", 110, Rgba.White);
            pages.Activities.Add(b);
        }
        var links = ShellUi.Stretch(page2, "Links");
        var linkButtons = new (string name, string color, Func<Sprite> glyph, Action go, string art)[]
        {
            ("Cartoons", "#E67E22", () => ShellArt.Tv, hub.playCartoon, "ui/menu/activity_cartoons"),
            ("Zarnet", "#34495E", () => ShellArt.Star, hub.DownloadZarnet, "ui/menu/activity_zarnet"),
            ("Fizzmoor", "#C0392B", () => ShellArt.Star, hub.DownloadFizzmoor, "ui/menu/activity_fizzmoor"),
        };
        for (int i = 0; i < linkButtons.Length; i++)
        {
            var l = linkButtons[i];
            var art = ShellUi.Pic(canvas, l.art);
            pages.Links.Add(ShellUi.PictureButton(links, l.name, ShellUi.Centre, new Vec2(-300 + 300 * i, -290), 200, l.color, art == null ? l.glyph() : null, l.go, caption: art == null ? l.name : null, art: art));
        }
        var prevArt = ShellUi.Pic(canvas, "ui/menu/pagePrev");
        pages.LastArrow = ShellUi.PictureButton(page2, "LastPage", ShellUi.BottomLeft, new Vec2(130, 130), 170, "#F39C12", prevArt == null ? ShellArt.ArrowLeft : null, main.LastPage, round: true, art: prevArt);
        pages.ActivityRow = activities;
        pages.LinkRow = links;

        // the arrow to the second page shows while the first page does
        var arrowHolder = ShellUi.Stretch(canvas, "NextPageHolder");
        var nextArt = ShellUi.Pic(canvas, "ui/menu/pageNext");
        pages.NextArrow = ShellUi.PictureButton(arrowHolder, "NextPage", ShellUi.BottomRight, new Vec2(-130, 130), 170, "#F39C12", nextArt == null ? ShellArt.ArrowRight : null, main.NextPage, round: true, art: nextArt);

        ShellUi.MusicButton(canvas);
        main.VersionChannel = ShellUi.Text(canvas, "Version", ShellUi.Bottom, new Vec2(0, 36), new Vec2(600, 40), "", 26, new Rgba(1, 1, 1, 0.9f));

        // the feedback picture over a shade; a tap anywhere closes it
        var shade = ShellUi.Blocker(canvas, "BgImg", 0.5f, main.CloseOpinionImg);
        var backdrop = ShellUi.Pic(canvas, "ui/menu/feedbackBackdrop");
        if (backdrop != null) { var img = shade.GetComponent<UIImage>()!; img.Sprite = backdrop; img.Color = Rgba.White; }
        var feedback = ShellUi.Pic(canvas, "ui/menu/feedbackPicture");
        var card = ShellUi.Element(canvas, "OpinionImg", ShellUi.Centre, Vec2.Zero, new Vec2(1000, 640));
        card.Add<Button>().OnClick.AddListener(main.CloseOpinionImg);
        if (feedback != null) ShellUi.Image(card, feedback, Rgba.White, keepAspect: true);
        else
        {
            ShellUi.Image(card, null, Rgba.Clear);
            ShellUi.Panel(card, "Panel", ShellUi.Centre, Vec2.Zero, new Vec2(1000, 640), Rgba.FromHex("#FFFDF5"));
            ShellUi.Image(ShellUi.Element(card, "Heart", ShellUi.Centre, new Vec2(0, 90), new Vec2(300, 300)), ShellArt.Heart, Rgba.FromHex("#F06292"), raycast: false);
            ShellUi.Text(card, "Thanks", ShellUi.Centre, new Vec2(0, -160), new Vec2(860, 90), "Thank you for playing!", 60);
        }
        main.OpinionImg = card;
        main.BgImg = shade;
        shade.SetActive(false);
        card.SetActive(false);

        // which page shows and which buttons stand on it (the parent area can hide some)
        pages.Apply();
    }

    /// <summary>
    /// The cake has no level selection of its own (a cake is chosen for the child), so its mode
    /// button is its tile: one star along the top for each cake finished in any run.
    /// </summary>
    static void CakeStars(SceneObject? button)
    {
        var lm = LevelManager.Instance;
        if (button == null || lm == null) return;
        int n = lm.LevelCount(GameMode.CakeMode, 8), shown = 0;
        for (int level = 1; level <= n; level++)
            if (Progress.IsLevelFinished(GameMode.CakeMode, 8, level))
                ShellUi.FinishedStar(button, ShellUi.TopLeft, new Vec2(40 + 80 * shown++, -40), 90, shown: true).Name = "Star" + level;
    }
}
