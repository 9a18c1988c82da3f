/*
 * Checks the cake page from the first choice to the victory screen, in simulated time.
 * CakePageTests runs on the small album of CakeFixture and covers timing, layout, sounds, the way
 * back and missing content; CakeAlbumTests plays the real album and also measures the pictures it
 * draws. A visit goes from the cake choice through CakeArriving and ChooseCream to Puzzle, and a
 * choice made in the wrong phase is ignored, so tests wait for the phase before they go on. Page
 * and board are reached through the statics CakePage.instance and SceneBlocks.Instance, which
 * change with each visit.
 */
using Pipkindle.Engine;
using Tessellon;

namespace Pipkindle.Game.Tests.Cake;

public class CakePageTests
{
    static float Now(HeadlessHost h) => h.Time.TimeSinceStart;

    [Fact]
    public void The_page_plays_theme_8_in_cake_mode_with_the_cake_album_count()
    {
        using var f = new CakeFixture();
        // A different theme is set first, so that the 8 below has to come from opening the page.
        // The level count of 2 is that of the fixture's album 8.
        Tessellon.Config.sharedConfig.CurrentTheme = 3;
        f.Open(level: 2);
        var c = Tessellon.Config.sharedConfig;
        Assert.Equal((8, 2, GameMode.CakeMode, 2), (c.CurrentTheme, c.CurrentLevel, c.GameMode, c.NLevelsInTheme));
    }

    [Fact]
    public void The_creams_arrive_6_s_after_the_cake_choice_and_the_cake_lands_on_the_dish()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        var chosen = f.Obj("Select2");
        h.TapObject(chosen);
        float t0 = Now(h) - h.FrameTime; // the click lands on the frame of the release
        var places = f.Page.SootherPositions!;
        var dish = f.Page.CakeDish!.Position;
        // Just after 2 s the chosen cake is at rest, half its width (50) right of the dish, and an
        // unchosen one has slid 800 to the right.
        h.StepUntil(() => Now(h) - t0 >= 2.05f);
        Assert.Equal(dish + new Vec3(CakeFixture.CakeWidth / 2, 0, 0), chosen.Position);
        Assert.Equal(places[1] + new Vec3(800, 0, 0), f.Obj("Select1").Position);

        // The two checks bracket the arrival: at 5.9 s a bag is still on its way and the phase
        // unchanged, at 6.02 s the bags stand exactly on their places.
        h.StepUntil(() => Now(h) - t0 >= 5.9f);
        Assert.NotEqual(places[1], f.Obj("BigSoother1").Position);
        Assert.Equal(CakePhase.CakeArriving, f.Page.Phase);
        h.StepUntil(() => Now(h) - t0 >= 6.02f);
        for (int k = 1; k <= 3; k++) Assert.Equal(places[k], f.Obj("BigSoother" + k).Position);
        Assert.Equal(CakePhase.ChooseCream, f.Page.Phase);
        Assert.True(f.Obj("cake").GetChild(0).ActiveSelf);
        Assert.Equal("picture/Select2", f.Obj("cake").GetChild(0).GetComponent<UIImage>()!.Sprite!.Name);
    }

    /// <summary>
    /// Level 1 has 13 cream spots and level 2 has 12, so piping takes 3.9 s or 3.6 s before the
    /// puzzle is due.
    /// </summary>
    [Theory]
    [InlineData(1, 13)]
    [InlineData(2, 12)]
    public void Creams_are_piped_every_0_3_s_then_the_puzzle_comes_0_5_s_later_and_its_first_block_0_1_s_after(int level, int creams)
    {
        using var f = new CakeFixture();
        var h = f.Open(level);
        h.TapObject(f.Obj("Select1"));
        h.StepUntil(() => f.Page.Phase == CakePhase.ChooseCream);
        h.TapObject(f.Obj("BigSoother3"));
        float t0 = Now(h) - h.FrameTime;
        var spots = f.Obj("cream");
        var shownAt = new List<float>();
        float? built = null, laidOut = null;
        // The condition doubles as a probe that runs as the host steps: it notes when each event
        // is first seen and ends the wait once the tray is filled. The inner loop relies on creams
        // appearing in child order and copes with several in one frame.
        h.StepUntil(() =>
        {
            while (shownAt.Count < spots.ChildCount && spots.GetChild(shownAt.Count).GetComponent<SpriteRenderer>()!.Enabled) shownAt.Add(Now(h) - t0);
            if (built == null && f.Page.Puzzle != null) built = Now(h) - t0;
            if (laidOut == null && SceneBlocks.Instance?.TrayPositions.Count > 0) laidOut = Now(h) - t0;
            return laidOut != null;
        }, 1200);
        Assert.Equal(creams, shownAt.Count);
        // Cream i is due at 0.3 * (i + 1), so the first at 0.3 s and the fifth at 1.5 s; the 0.02
        // s allows for an event being seen a frame late.
        for (int i = 0; i < creams; i++) Assert.InRange(shownAt[i], 0.3f * (i + 1) - 0.001f, 0.3f * (i + 1) + 0.02f);
        // Each stage is measured from the one before, so a frame lost while piping does not add to
        // the error here. On level 1 the puzzle comes at about 4.4 s and its first block at about
        // 4.5 s.
        Assert.InRange(built!.Value, shownAt[^1] + 0.5f - 0.02f, shownAt[^1] + 0.5f + 0.02f);
        Assert.InRange(laidOut!.Value, built.Value + 0.1f - 0.02f, built.Value + 0.1f + 0.02f);
        Assert.All(Enumerable.Range(0, creams), i => Assert.Equal("picture/cream3", spots.GetChild(i).GetComponent<SpriteRenderer>()!.Sprite!.Name));
    }

    /// <summary>
    /// The width to height ratios are about 1.78, 1.89 and 2.22, one for each of the three scales.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2160, 1140, 0.9f)]
    [InlineData(2400, 1080, 0.8f)]
    public void Wide_windows_shrink_the_cake_and_level_2_lays_its_creams_as_an_X_on_it(int w, int h, float scale)
    {
        using var f = new CakeFixture();
        var host = f.Open(level: 2, width: w, height: h);
        Assert.Equal(scale, f.Page.screenScale);
        Assert.Equal(new Vec3(scale, scale, scale), f.Obj("cakeBack").LocalScale);
        Assert.Equal(scale == 1f ? -840 : -935, f.Obj("back").LocalPosition.x);

        var centre = CakePage.CreamCrossCentre;
        var spots = f.Obj("cream");
        for (int i = 0; i < 12; i++)
        {
            var (p, rot) = CakePage.CrossSpots[i];
            // Spots shrink towards the centre of the cross and not towards the origin: at scale
            // 0.8 a spot 100 from the centre ends up 80 from it.
            var want = new Vec3(centre.x + (p.x - centre.x) * scale, centre.y + (p.y - centre.y) * scale, 0);
            Assert.True((spots.GetChild(i).Position - want).Length < 0.01f, $"spot {i} at {spots.GetChild(i).Position}, wanted {want}");
            Assert.Equal(new Vec3(Norm(rot.x), Norm(rot.y), Norm(rot.z)), spots.GetChild(i).EulerAngles);
        }
        if (scale == 1f)
            Assert.Equal(new Vec3(-600, 240, 0), spots.GetChild(0).Position);

        f.PlayToPuzzle();
        // Board and silhouettes must carry the same scale, or the places would no longer lie on
        // their silhouettes.
        Assert.Equal(new Vec3(scale, scale, scale), f.Page.Puzzle!.LocalScale);
        Assert.Equal(new Vec3(scale, scale, scale), f.Page.BlackPuzzle!.LocalScale);
        _ = host;
    }

    /// <summary>
    /// Brings an angle into 0 to 360, the range EulerAngles is compared in. In C# -45 % 360 stays
    /// -45, so 360 is added first: -45 gives 315, while 270 gives 630 and then 270 again.
    /// </summary>
    static float Norm(float a) => ((a % 360) + 360) % 360;

    [Fact]
    public void Level_1_keeps_the_spots_where_the_scene_puts_them()
    {
        using var f = new CakeFixture();
        f.Open(level: 1);
        // (-600, 240) is the first spot of level 2's cross at full scale, so finding it here would
        // mean that the cross had been laid on level 1 too.
        Assert.NotEqual(new Vec3(-600, 240, 0), f.Obj("cream").GetChild(0).Position);
        Assert.Equal(13, f.Obj("cream").ChildCount);
    }

    [Fact]
    public void Silhouettes_are_half_black_named_by_code_and_only_the_first_block_shows()
    {
        using var f = new CakeFixture();
        f.Open();
        f.PlayToPuzzle();
        var black = f.Page.blackParts;
        Assert.Equal(new[] { "character01AA", "character02AA", "character01BB", "character01CC" }, black.Select(b => b.Obj.Name));
        Assert.All(black, b => Assert.Equal(new Rgba(0, 0, 0, 0.5f), b.Color));
        Assert.Equal(new[] { 20, 21, 22, 23 }, black.Select(b => b.SortingOrder));
        // The first block is the two AA parts; the other two silhouettes exist already but wait,
        // disabled, for their turn.
        Assert.Equal(new[] { true, true, false, false }, black.Select(b => b.Enabled));
        // The silhouettes' object has a SceneBlocks of its own, which must stay off so that one
        // board alone is in play.
        Assert.False(f.Page.BlackPuzzle!.GetComponent<SceneBlocks>()!.Enabled);
    }

    [Fact]
    public void A_placement_shows_the_effect_above_right_of_the_place_for_0_3_s()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        f.PlayToPuzzle();
        var effect = f.Page.particalEffect!;
        // The part goes on its partner's place on purpose: the effect has to follow the place that
        // was filled, not the part's own solved position.
        f.DropAt(f.Part("part01AA"), f.Solved("part02AA"));
        Assert.True(effect.ActiveSelf);
        Assert.Equal(f.Solved("part02AA") + new Vec3(80, 90, 0), effect.Position);
        Assert.True(h.Audio.Recorder!.Played("playJigsaw"));
        h.StepSeconds(0.3f);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void The_win_sound_plays_once_0_2_s_after_completion_and_the_victory_screen_loads()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        f.PlayToPuzzle();
        f.PlaceAll();
        // PlaceAll skips its 0.6 s wait after the last part, so this is read right after
        // completion; that wait would have swallowed the 0.2 s delay.
        float done = Now(h);
        h.StepUntil(() => h.Audio.Recorder!.Played("sound/win"), 60);
        Assert.InRange(Now(h) - done, 0.2f - 0.02f, 0.2f + 0.02f);
        h.Step(3);
        Assert.Equal("Vectory", h.Scenes.ActiveScene);
        Assert.Single(h.Audio.Recorder!.Plays, p => p.Clip == "sound/win");
    }

    [Fact]
    public void A_stalled_frame_after_completion_still_gives_one_win_sound()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        f.PlayToPuzzle();
        f.PlaceAll();
        h.Step(3);
        // One such frame is longer than the whole 0.2 s delay, so the moment for the sound is
        // jumped over in a single step and must still count once.
        h.FrameTime = 0.3f;
        h.Step(2);
        Assert.Single(h.Audio.Recorder!.Plays, p => p.Clip == "sound/win");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Back_leads_to_the_menu_and_plays_the_music_again_unless_it_is_muted(bool muted, bool byKey)
    {
        using var f = new CakeFixture();
        var h = f.Open();
        var music = AudioSources.instance!.MusicAudioSource()!;
        music.Pause(); // as the menu leaves it
        music.Mute = muted;
        // Back is used twice in a row: the second press falls within the delay before the menu
        // loads and must not load it again, which the single history entry confirms.
        for (int i = 0; i < 2; i++)
        {
            if (!byKey) { h.TapObject(f.Obj("back")); continue; }
            // The key needs a frame between down and up, or the press would never be seen as held.
            h.Script.BackDown(); h.Step(); h.Script.BackUp(); h.Step();
        }
        Assert.True(h.Audio.Recorder!.Played("sound/select"));
        Assert.False(music.IsPlaying);
        h.StepSeconds(0.5f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
        // Music resumes with the change to the menu, not with the press, and stays silent when
        // muted.
        Assert.Equal(!muted, music.IsPlaying);
        Assert.Single(h.Scenes.History, "Menu");
    }

    [Fact]
    public void Taps_on_the_choices_while_a_choice_is_under_way_change_nothing()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        h.TapObject(f.Obj("Select1"));
        // A copy is taken, because comparing the array with itself would pass even if the page
        // changed it in place.
        var places = f.Page.SootherPositions!.ToArray();
        h.StepSeconds(0.5f);
        // another cake, the same cake again, and a cream that has not arrived yet
        h.TapObject(f.Obj("Select3"));
        h.TapObject(f.Obj("Select1"));
        // Called directly, since the bag has not yet arrived where it could be tapped.
        f.Page.SelectCream(2);
        Assert.Equal(places, f.Page.SootherPositions);
        Assert.Equal("picture/Select1", f.Obj("cake").GetChild(0).GetComponent<UIImage>()!.Sprite!.Name);
        h.StepUntil(() => f.Page.Phase == CakePhase.ChooseCream);
        // No cream may be down yet: the early SelectCream(2) has to be dropped, not kept until the
        // phase allows it.
        Assert.All(Enumerable.Range(0, 13), i => Assert.False(f.Obj("cream").GetChild(i).GetComponent<SpriteRenderer>()!.Enabled));

        h.TapObject(f.Obj("BigSoother2"));
        h.StepSeconds(1f);
        // Piping is under way after 1 s; neither another cream nor another cake may alter the
        // creams still to come or the cake shown.
        h.TapObject(f.Obj("BigSoother1"));
        f.Page.SelectCake(2);
        h.StepUntil(() => SceneBlocks.Instance?.TrayPositions.Count > 0);
        Assert.All(Enumerable.Range(0, 13), i => Assert.Equal("picture/cream2", f.Obj("cream").GetChild(i).GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.Single(h.FindObjectsOfType<SceneBlocks>(), b => b.Enabled);
        Assert.Equal("picture/Select1", f.Obj("cake").GetChild(0).GetComponent<UIImage>()!.Sprite!.Name);
    }

    [Fact]
    public void A_second_visit_without_a_board_leaves_the_board_of_the_first_alone()
    {
        using var f = new CakeFixture();
        var h = f.Open();
        f.PlayToPuzzle();
        // Index 7 is album 8, counted from zero.
        LevelManager.Instance!.ColorBlockAlbums[7].Levels[0].PrefabWithParts = null; // the board is gone
        h.Scenes.Load("CakePage");
        h.Step(2);
        // The static must not go on pointing at the first visit's board once the page has been
        // loaded again.
        Assert.Null(SceneBlocks.Instance);
        f.Page.SelectCake(1);
        h.StepSeconds(6.1f);
        f.Page.SelectCream(1);
        // Long enough for the slowest case: 13 creams at 0.3 s, then 0.5 s and 0.1 s, make 4.5 s.
        // The 6.1 s above likewise passes the 6 s arrival of the creams.
        h.StepSeconds(5f);
        Assert.True(h.Log.Contains("has no board"));
        Assert.DoesNotContain(h.Log.Entries, e => e.Text.Contains("exception"));
    }

    /// <summary>
    /// Missing pictures have no required message, hence the null; a missing board or album must be
    /// named in the log.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "has no board")]
    [InlineData(true, true, false, "no cake album")]
    [InlineData(true, false, true, null)]
    public void Missing_content_is_logged_and_the_page_still_works(bool board, bool pictures, bool album, string? logged)
    {
        using var f = new CakeFixture(board: board, pictures: pictures, album: album);
        var h = f.Open();
        // The choices are made by calls and not by taps, so the test does not depend on a picture
        // being there to hit.
        f.Page.SelectCake(1);
        h.StepSeconds(6.1f);
        f.Page.SelectCream(1);
        h.StepSeconds(5f);
        Assert.Equal(CakePhase.Puzzle, f.Page.Phase);
        // The puzzle needs both board and album but not the pictures; without a board the page
        // still reaches the Puzzle phase.
        Assert.Equal(board && album, f.Page.Puzzle != null);
        if (logged != null) Assert.True(h.Log.Contains(logged), logged);
        Assert.DoesNotContain(h.Log.Entries, e => e.Text.Contains("exception"));
        h.TapObject(f.Obj("back"));
        h.StepSeconds(0.6f);
        Assert.Equal("Menu", h.Scenes.ActiveScene);
    }
}

/// <summary>
/// Plays the page on the real album, with hosts made without a fixture folder. OpenBoard brings a
/// host as far as the filled tray, and PlayRealCake builds on it to finish the cake.
/// </summary>
public class CakeAlbumTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_real_cake_is_decorated_part_by_part_on_its_own_places_and_leads_to_the_victory_screen(int level)
    {
        var h = PlayRealCake(level, cake: 2, cream: 3);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_victory_picture_is_the_cake_the_child_made_so_two_different_cakes_give_two_different_pictures()
    {
        var pictures = new List<Texture2D>();
        foreach (var (cake, cream) in new[] { (1, 1), (3, 2) })
        {
            var h = PlayRealCake(1, cake, cream);
            var shown = h.Find("bg/image")!.GetComponent<UIImage>()!.Sprite;
            Assert.NotNull(shown);
            // The victory screen shows the very sprite the page left in its static FinishedCake.
            // Its texture is put in the list before the next round makes another cake.
            Assert.Same(CakePage.FinishedCake, shown);
            var t = shown!.Texture;
            // the cake fills the middle of its picture, the room around it is left out
            Assert.Equal(255, t.GetPixel32(t.Width / 2, t.Height / 2).a);
            Assert.Equal(0, t.GetPixel32(0, t.Height - 1).a);
            pictures.Add(t);
        }
        // Equal sizes are needed before the loop below may walk both pixel arrays with one index.
        Assert.Equal((pictures[0].Width, pictures[0].Height), (pictures[1].Width, pictures[1].Height));
        double diff = 0;
        for (int i = 0; i < pictures[0].Pixels.Length; i++)
        {
            var a = pictures[0].Pixels[i]; var b = pictures[1].Pixels[i];
            diff += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
        }
        // Mean difference per colour channel as a share of 255, with alpha left out. A gap of 51
        // in every channel would give 0.2; the limit of 0.05 asks for about 13 steps on average.
        diff /= pictures[0].Pixels.Length * 3 * 255.0;
        Assert.True(diff > 0.05, $"mean difference of the two cakes' pictures {diff:P1}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    public void Every_silhouette_stands_out_from_the_cake_under_it_and_none_is_hidden(int cake, int cream)
    {
        var h = GameHost.Create();
        var page = OpenBoard(h, 1, cake, cream);
        // Dish, cake and creams are drawn without the silhouettes, so the contrast is measured
        // against what lies under them.
        var ground = ObjectPicture.Render(h, new[] { page.CakeDish, h.Find("cake"), page.cream }, out var toPixel)!;
        int topCream = page.cream!.Children.Max(c => c.GetComponent<SpriteRenderer>()!.SortingOrder);
        foreach (var s in page.blackParts)
        {
            var o = s.Obj.GetComponent<SpriteOutline>();
            Assert.NotNull(o);
            float inner = CakePage.ShareStandingOut(o!.Color, ground, toPixel, s), outer = CakePage.ShareStandingOut(o.OuterColor, ground, toPixel, s);
            Assert.True(inner >= 0.5f, $"{s.Obj.Name}: its outline stands out 3:1 on only {inner:P0} of the cake under it");
            // The outer ring makes up for ground where the inner one is lost: an inner share of
            // 0.6 needs at least 0.3 from the outer.
            Assert.True(inner + outer >= 0.9f, $"{s.Obj.Name}: its two rings stand out 3:1 on only {inner + outer:P0} of the cake under it");
            Assert.True(s.SortingOrder > topCream, $"{s.Obj.Name} is drawn under the cream");
        }
    }

    /// <summary>A fresh launch on the real album: picks a cake and a cream, places every decoration, waits for the victory screen.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_cakes_and_cream_bags_wait_in_the_middle_of_the_tray_and_the_bags_pipe_with_their_nozzle_on_the_spot(int width, int height)
    {
        var h = GameHost.Create(width: width, height: height);
        Tessellon.Config.sharedConfig.CurrentLevel = 1;
        h.Start("CakePage");
        h.Step(2);
        var page = CakePage.instance!;
        var panel = Integration.TouchTargetTests.Covered(h, h.Find("selectBg")!)!.Value;
        // The cakes are measured before the choice, which slides them away; the bags can be
        // measured only after they have arrived.
        for (int k = 1; k <= 3; k++)
        {
            var cake = Integration.TouchTargetTests.Covered(h, h.Find("Select" + k)!)!.Value;
            Assert.InRange(cake.Center.x - panel.Center.x, -3f, 3f);
        }
        page.SelectCake(1);
        Assert.True(h.StepUntil(() => page.Phase == CakePhase.ChooseCream, 600));
        for (int k = 1; k <= 3; k++)
        {
            var bag = Integration.TouchTargetTests.Covered(h, h.Find("BigSoother" + k)!)!.Value;
            Assert.InRange(bag.Center.x - panel.Center.x, -3f, 3f);
        }

        // while piping, the bag's object keeps w / 1.5 right of the spot and its nozzle is drawn on it
        page.SelectCream(2);
        var spots = h.Find("cream")!;
        var t = h.Find("BigSoother2")!;
        // a cream goes down 0.3 s after the bag set off for its spot, the bag resting there for the last 0.1 s
        Assert.True(h.StepUntil(() => spots.GetChild(2).GetComponent<SpriteRenderer>()!.Enabled, 600));
        // The bag travels for 0.2 s and rests for 0.1 s, so 0.25 s after the third cream it is
        // resting at the fourth spot, index 3.
        h.StepSeconds(0.25f);
        var spot = spots.GetChild(3).Position;
        // With a picture 150 wide the object would stand 100 right of the spot. The check on the
        // drawn area below shows that the picture itself is still centred on it.
        Assert.Equal(spot + new Vec3(t.GetComponent<UIImage>()!.Sprite!.Texture.Width / 1.5f, 0, 0), t.Position);
        var drawn = Integration.TouchTargetTests.Covered(h, t)!.Value;
        Assert.InRange(drawn.Center.x - h.ToScreen(spot).x, -2f, 2f);
    }

    /// <summary>Opens the cake page at a level, picks the cake and the cream, and waits for the decorations' tray.</summary>
    static CakePage OpenBoard(HeadlessHost h, int level, int cake, int cream)
    {
        Tessellon.Config.sharedConfig.CurrentLevel = level;
        h.Start("CakePage");
        h.Step(2);
        var page = CakePage.instance!;
        page.SelectCake(cake);
        // A cream chosen before this phase would be ignored, and the wait for the tray would then
        // run out.
        Assert.True(h.StepUntil(() => page.Phase == CakePhase.ChooseCream, 600));
        page.SelectCream(cream);
        Assert.True(h.StepUntil(() => SceneBlocks.Instance?.TrayPositions.Count > 0, 600));
        return page;
    }

    /// <summary>
    /// Finishes a whole cake and returns the host on the victory screen, two frames after it became
    /// active, so callers can read its picture and the log.
    /// </summary>
    static HeadlessHost PlayRealCake(int level, int cake, int cream)
    {
        var h = GameHost.Create();
        h.Settings.SetInt("MUSIC", 1);
        OpenBoard(h, level, cake, cream);
        h.Step();
        // Kept in a local, because the wait after the last part outlasts the 0.2 s win delay and
        // the page has been left by the time FilledSlots is read.
        var board = SceneBlocks.Instance!;
        Assert.Equal(11, board.PartCount);
        for (int i = 0; i < board.PartCount; i++)
        {
            var part = board.PartRenderers[i].Obj;
            var from = h.ToScreen(part.Position);
            // The part trails the finger by 250 pixels, so the finger has to end that far to the
            // right of the place.
            h.Drag(from, h.ToScreen(board.SolvedPositions[i]) + new Vec2(250, 0), 8);
            h.Step();
            Assert.Equal(board.SolvedPositions[i], part.Position);
            // The next part slides up to the top of the tray; its position is read at the start of
            // the next round and has to be settled by then.
            h.StepSeconds(0.6f);
        }
        // Parts went on their own places in index order, so part names and place names must match
        // one for one.
        Assert.Equal(board.PartRenderers.Select(r => r.Obj.Name), board.FilledSlots);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "Vectory", 60));
        h.Step(2);
        return h;
    }
}
