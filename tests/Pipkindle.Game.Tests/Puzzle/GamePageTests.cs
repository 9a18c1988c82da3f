/*
 * Drives the GamePage scene through a scripted host and checks its layout, the classic board it
 * builds, its effects and the ways out of it. Most tests open a level through PuzzlePlay and act
 * on play.Host; those that need a special window or asset folder create a host themselves on the
 * same temporary assets. The level to build is read from the shared Tessellon.Config, which
 * therefore has to be set before the scene starts. Placed parts are tracked by name in the static
 * PuzzleModule.partList, which the finished-board test reads to pick the next loose part.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

public class GamePageTests
{
    /// <summary>
    /// The rows sit on three aspect ratios: 2.22 and 2.0 move the button by 110, about 1.89 by 50,
    /// and 1.78 or narrower not at all.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, -110)]
    [InlineData(2160, 1080, -110)]
    [InlineData(2160, 1140, -50)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1440, 1080, 0)]
    public void Very_wide_windows_move_the_back_button_down(int w, int hgt, float dy)
    {
        // PuzzlePlay supplies just the asset folder here; the host is created directly so that the
        // page starts at the row's window size.
        using var play = new PuzzlePlay();
        var h = GameHost.Create(play.Assets.Root, width: w, height: hgt);
        h.Start("GamePage");
        h.Step(2);
        Assert.Equal(GamePageLayout.BackY + dy, h.Find("back")!.Position.y, 3);
    }

    /// <summary>
    /// The windows run from 1.25 to 2.0 in aspect ratio, since the room beside the board shrinks as
    /// the window narrows.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, GameMode.Classic, 1, 1)]
    [InlineData(1920, 1080, GameMode.Classic, 1, 2)]
    [InlineData(2160, 1080, GameMode.Classic, 1, 2)]
    [InlineData(1440, 1080, GameMode.Classic, 1, 2)]
    [InlineData(1280, 1024, GameMode.Classic, 1, 2)]
    [InlineData(1440, 1080, GameMode.ColorBlock, 1, 2)]
    [InlineData(2160, 1080, GameMode.ColorBlock, 1, 2)]
    [InlineData(2160, 1080, GameMode.ColorBlock, 3, 1)]
    [InlineData(1440, 1080, GameMode.ColorBlock, 3, 1)]
    public void Tray_pieces_are_on_screen_apart_from_each_other_and_off_the_board(int w, int hgt, GameMode mode, int theme, int level)
    {
        using var play = new PuzzlePlay().Open(mode, theme, level, w, hgt);
        var h = play.Host;
        var cam = h.Cameras.Main!;
        var half = cam.HalfExtents;
        var board = h.Find("Canvas")!.GetChild(0);
        // A classic board is the 512-pixel picture at scale 1.6, 819.2 units square; a
        // colour-block board is its 860-unit backdrop. Both are centred on the board's position,
        // hence the half sizes.
        var boardBox = mode == GameMode.Classic
            ? new RectF(board.Position.x - 256 * 1.6f, board.Position.y - 256 * 1.6f, 512 * 1.6f, 512 * 1.6f)
            : new RectF(board.Position.x - 430, board.Position.y - 430, 860, 860);
        Assert.InRange(boardBox.x, -half.x, half.x); Assert.InRange(boardBox.xMax, -half.x, half.x);
        Assert.InRange(boardBox.y, -half.y, half.y); Assert.InRange(boardBox.yMax, -half.y, half.y);
        // Disabled parts are left out: a colour-block board shows its parts in blocks, so of five
        // parts two are on screen at first.
        var tray = play.Board.Parts.Where(p => p.Enabled).Select(p => p.Bounds).ToList();
        Assert.NotEmpty(tray);
        foreach (var r in tray)
        {
            Assert.True(r.x >= -half.x && r.xMax <= half.x && r.y >= -half.y && r.yMax <= half.y, $"{r} leaves the window");
            // A piece must lie wholly to the left or right of the board; being above or below it
            // doesn't count.
            Assert.True(r.xMax <= boardBox.x || r.x >= boardBox.xMax, $"{r} lies on the board {boardBox}");
        }
        // Compares each pair once. Two boxes overlap when they cross on both axes, and the strict
        // comparisons let pieces touch edge to edge.
        for (int i = 0; i < tray.Count; i++)
            for (int j = i + 1; j < tray.Count; j++)
                Assert.False(tray[i].x < tray[j].xMax && tray[j].x < tray[i].xMax && tray[i].y < tray[j].yMax && tray[j].y < tray[i].yMax, $"{tray[i]} overlaps {tray[j]}");
        // the headline shows the level's name above the board
        var head = h.Find("Headline")!;
        Assert.Equal(mode == GameMode.Classic ? (level == 1 ? "Kite" : "Grid") : theme == 3 ? "Big" : "Five", head.GetComponent<TextLabel>()!.Text);
        Assert.True(head.Position.y - 50 > boardBox.yMax);
    }

    [Fact]
    public void A_classic_board_has_named_pieces_over_a_hint_picture_and_each_piece_covers_its_grey_area()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var h = play.Host;
        // The board object is named after the catalogue level, "Kite" plus "Puzzle".
        var root = h.Find("KitePuzzle")!;
        Assert.NotNull(root.FindChild("PuzzleBack"));
        var hint = root.FindChild("Image")!.GetComponent<UIImage>()!;
        Assert.Equal(new Vec2(0, 0), hint.Sprite!.Pivot);
        var parts = root.FindChild("Parts")!;
        Assert.Equal(new[] { "part0", "part1", "part2", "part3" }, parts.Children.Select(c => c.Name));
        var yellow = parts.GetChild(3);
        var sr = yellow.GetComponent<SpriteRenderer>()!;
        // The yellow quarter covers columns 256 to 511 and, below the white strip, rows 256 to
        // 499, which gives 256 by 244.
        Assert.Equal((new Vec2(0, 0), 256f, 244f), (sr.Sprite!.Pivot, sr.Sprite.Rect.width, sr.Sprite.Rect.height));
        // solved places: the boxes' corners in the frame, texture pixel (x, y) at (x − 256, y − 256)
        Assert.True(Vec2.Distance(new Vec2(0, 0), parts.InverseTransformPoint(play.Board.PartsPositions[3].XY)) < 1e-3f);
        // The red box starts at texture pixel (0, 0), so its corner lies half a picture left of
        // and below the centre.
        Assert.True(Vec2.Distance(new Vec2(-256, -256), parts.InverseTransformPoint(play.Board.PartsPositions[0].XY)) < 1e-3f);
        Assert.Equal(new Vec2(5, -20), yellow.GetComponent<DropShadow>()!.Distance);
        // the collider is the piece's own shape: the magenta corner of the red piece's box is not red
        var red = parts.GetChild(0);
        // Both points are inside the red piece's box, so a plain box collider would claim them
        // both. The second check also passes when nothing at all is hit.
        Assert.Same(red, h.Physics.OverlapPoint(red.TransformPoint(new Vec2(1.0f, 1.0f)))?.Obj);
        Assert.NotSame(red, h.Physics.OverlapPoint(red.TransformPoint(new Vec2(2.5f, 2.5f)))?.Obj);
    }

    [Fact]
    public void A_finished_classic_board_shows_the_level_picture_without_shadows_or_smudges()
    {
        // The grid mask has no white strip and no ownerless colour, so the sixteen pieces together
        // must show the whole picture.
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 2);
        var h = play.Host;
        int n = play.Board.nParts;
        for (int placed = 0; placed < n; placed++)
        {
            // Takes the lowest-numbered part that is shown and not yet placed; First throws if
            // none is left.
            int i = Enumerable.Range(0, n).First(k => play.Board.Parts[k].Enabled && !PuzzleModule.partList.Contains(play.Board.Parts[k].Obj.Name));
            play.DragPart(i);
            Assert.Equal(placed + 1, PuzzleModule.partList.Count);
            Assert.False(play.Board.Parts[i].Obj.GetComponent<DropShadow>()!.Enabled);
            // the others slide up in the tray
            if (placed + 1 < n) h.StepSeconds(0.6f);
        }
        // the sparkle of the last piece is gone, the victory screen not yet there
        h.StepSeconds(0.35f);
        // The sparkle lasts 0.3 s and a classic board waits 0.5 s before the victory screen, so
        // 0.35 s after the last drop lies between the two.
        Assert.Equal("GamePage", h.Scenes.ActiveScene);
        var shot = new Texture2D(h.Screen.Width, h.Screen.Height);
        SoftwareRaster.Draw(h.DrawList, shot);
        // the picture's place on the screen is the hint image's rectangle
        var hint = h.Find("GridPuzzle/Image")!;
        var picture = PuzzleFixture.Picture();
        var cam = h.Cameras.Main!;
        double diff = 0; int samples = 0, smudged = 0;
        // Every third pixel, 2 to 509 on both axes, gives 170 x 170 = 28900 samples. The margin of
        // 2 keeps the picture's edge out of the comparison.
        for (int y = 2; y < picture.Height - 2; y += 3)
            for (int x = 2; x < picture.Width - 2; x += 3)
            {
                // The half pixel aims at the texel's centre, and subtracting half the size moves
                // the origin from the picture's corner to its middle.
                var world = hint.TransformPoint(new Vec2(x + 0.5f - picture.Width / 2f, y + 0.5f - picture.Height / 2f));
                var sp = cam.WorldToScreenPoint(new Vec3(world.x, world.y, 0));
                var a = shot.GetPixel32((int)sp.x, (int)sp.y);
                var b = picture.GetPixel32(x, y);
                int d = Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                diff += d;
                // The threshold is 76 of a possible 765 over three channels. With 28900 samples,
                // fewer than 144 may exceed it.
                if (d > 3 * 255 / 10) smudged++;
                samples++;
            }
        // Scales the sum to a mean difference per channel between 0 and 1, so the limit of 0.02
        // means two per cent.
        diff /= samples * 3 * 255.0;
        Assert.True(diff < 0.02, $"mean difference from the level's picture {diff:P2}");
        // no dark bars: hardly a pixel off by more than a tenth
        Assert.True(smudged < samples / 200, $"{smudged} of {samples} samples differ by more than a tenth");
    }

    [Fact]
    public void Themes_above_3_take_the_alternative_background_pictures()
    {
        using var play = new PuzzlePlay();
        var bg = new Texture2D(4, 4); bg.Fill(new Rgba32(1, 2, 3));
        Directory.CreateDirectory(Path.Combine(play.Assets.Root, "picture"));
        File.WriteAllBytes(Path.Combine(play.Assets.Root, "picture", "background.png"), bg.EncodePng());
        File.WriteAllBytes(Path.Combine(play.Assets.Root, "picture", "select.png"), bg.EncodePng());
        // 3 and 4 lie on either side of the switch. The two files hold the same pixels, so the
        // sprite's name is what tells the pictures apart.
        foreach (var theme in new[] { 3, 4 })
        {
            var h = GameHost.Create(play.Assets.Root);
            Tessellon.Config.sharedConfig.CurrentTheme = theme;
            h.Start("GamePage");
            h.Step(2);
            Assert.Equal(theme > 3, h.Find("background")!.GetComponent<UIImage>()!.Sprite?.Name == "picture/background");
            Assert.Equal(theme > 3, h.Find("selectBg")!.GetComponent<UIImage>()!.Sprite?.Name == "picture/select");
        }
    }

    [Theory]
    [InlineData("back button")]
    [InlineData("Esc")]
    public void Back_leads_to_level_selection_after_the_button_sound(string how)
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var h = play.Host;
        // The step between press and release gives the page a frame in which the key is down.
        if (how == "Esc") { h.Script.BackDown(); h.Step(); h.Script.BackUp(); }
        else h.TapObject(h.Find("back")!);
        // The page must still be active after 0.4 s, which shows that the scene change waits
        // instead of following the press at once.
        h.StepSeconds(0.4f);
        Assert.Equal("GamePage", h.Scenes.ActiveScene);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "LevelSelect", 30));
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == SoundNames.Select);
    }

    [Fact]
    public void A_placement_sparkles_beside_the_part_for_0_3_s()
    {
        using var play = new PuzzlePlay().Open(GameMode.ColorBlock, 1, 1);
        var fx = GamePage.instance!.particalEffect!;
        Assert.False(fx.ActiveSelf);
        play.DragPart(1);
        Assert.True(fx.ActiveSelf);
        // The effect is placed relative to the part's solved place, 80 to the right and 90 up.
        Assert.Equal(play.Board.PartsPositions[1] + new Vec3(80, 90, 0), fx.Position);
        // Just past 0.3 s, so a longer-lived effect fails here.
        play.Host.StepSeconds(0.32f);
        Assert.False(fx.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_plays_the_paused_music_again_unless_it_is_muted(bool muted)
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var h = play.Host;
        var music = Tessellon.AudioSources.instance!.MusicAudioSource()!;
        // Muted and paused are separate states: the music is paused in both rows, and the mute
        // flag alone decides whether leaving starts it again.
        music.Mute = muted;
        music.Pause();
        h.TapObject(h.Find("back")!);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "LevelSelect", 60));
        Assert.Equal(!muted, music.IsPlaying);
    }

    /// <summary>
    /// Four ways to fail: a level number past the album's two, a theme past the three in the
    /// catalogue, a board file that doesn't parse, and a classic level without its mask file.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, 1, 9, "classic level 9 of theme 1 is not in the catalogue")]
    [InlineData(GameMode.ColorBlock, 7, 1, "colour-block level 1 of theme 7 is not in the catalogue")]
    [InlineData(GameMode.ColorBlock, 2, 1, "board 'boards/b4' could not be read")]
    [InlineData(GameMode.Classic, 2, 1, "lacks its mask")]
    public void A_level_that_cannot_be_built_is_logged_and_the_page_still_leads_back(GameMode mode, int theme, int level, string logged)
    {
        using var play = new PuzzlePlay();
        // Overwrites the good board with JSON that breaks off inside an array. Both kinds of
        // damage are done before the host exists, so the page meets them when it loads.
        if (mode == GameMode.ColorBlock && theme == 2) play.Assets.Write("boards/b4.json", "{ \"name\": \"Board\", \"children\": [ { ");
        if (mode == GameMode.Classic && theme == 2) File.Delete(Path.Combine(play.Assets.Root, "masks", "Mask1.png"));
        var h = GameHost.Create(play.Assets.Root);
        // Registers a one-object LevelSelect, so that the back button has a scene to lead to.
        h.Scenes.Register("LevelSelect", x => x.CreateObject("level select"));
        var cfg = Tessellon.Config.sharedConfig;
        cfg.GameMode = mode; cfg.CurrentTheme = theme; cfg.CurrentLevel = level;
        h.Start("GamePage");
        h.StepSeconds(0.5f);
        Assert.True(h.Log.Contains(logged));
        Assert.Equal("This puzzle is missing", h.Find("Headline")!.GetComponent<TextLabel>()!.Text);
        // The cover has to be switched off even though no board was built.
        Assert.False(h.Find("cover")!.GetComponent<UIImage>()!.Enabled);
        h.TapObject(h.Find("back")!);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "LevelSelect", 60));
    }
}
