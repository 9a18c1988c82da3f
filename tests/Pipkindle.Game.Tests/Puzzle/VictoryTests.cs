/*
 * Drives the victory scene, registered as "Vectory", through a headless host and checks its
 * layout, picture, next-level button and celebration. OpenVictory fills the shared config and
 * starts the scene; the tests then step the clock and look objects up by name. The seed decides
 * which kind of celebration comes up, so a test that needs one kind tries seeds until it appears,
 * mostly through CelebrationOf. Copies gathers the flying objects from the two parents they hang
 * under.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

public class VictoryTests
{
    /// <summary>
    /// The host is created first because LevelManager.Instance is needed to count the levels, and
    /// the config is filled before the scene starts. CakePage is registered with one plain object,
    /// so a move there can be seen without building the cake page.
    /// </summary>
    static HeadlessHost OpenVictory(PuzzleFixture assets, int width = 1920, int height = 1080, int seed = 1, GameMode mode = GameMode.Classic, int level = 1)
    {
        var h = GameHost.Create(assets.Root, width: width, height: height, seed: seed);
        h.Settings.SetInt("MUSIC", 1);
        h.Scenes.Register("CakePage", x => x.CreateObject("cake page"));
        var cfg = Tessellon.Config.sharedConfig;
        cfg.GameMode = mode;
        cfg.CurrentLevel = level;
        cfg.NLevelsInTheme = LevelManager.Instance!.LevelCount(mode, cfg.CurrentTheme);
        h.Start("Vectory");
        h.Step();
        return h;
    }

    /// <summary>
    /// The width-to-height ratio picks the row: 2.0 and 2.22 lift the button by 95 and shrink the
    /// background to 0.85, 1.89 gives 45 and 0.9, while 1.78 and 1.33 leave both as built.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, 95f, 0.85f)]
    [InlineData(2400, 1080, 95f, 0.85f)]
    [InlineData(1890, 1000, 45f, 0.9f)]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1440, 1080, 0f, 1f)]
    public void The_layout_follows_the_window_shape(int w, int hgt, float lift, float scale)
    {
        using var assets = new PuzzleFixture();
        var h = GameHost.Create(assets.Root, width: w, height: hgt);
        h.Scenes.Load("Vectory");
        h.Step();
        var next = h.Find("NextLevel")!;
        // Half the view is 540 units high, so 540 * w / hgt is half its width, and the button sits
        // 130 in from that edge but no further out than 560. At 1440x1080 this is min(560, 720 -
        // 130) = 560, and the cap wins in the wider rows too.
        float builtX = MathF.Min(560, 540f * w / hgt - 130), builtY = -330;
        // A lifted button also moves 15 to the left: at 2160x1080 it stands at (545, -235).
        Assert.Equal(new Vec3(builtX - (lift > 0 ? 15 : 0), builtY + lift, 0), next.LocalPosition);
        Assert.Equal(new Vec3(scale, scale, scale), h.Find("bg")!.LocalScale);
    }

    [Fact]
    public void The_finished_picture_is_shown()
    {
        using var assets = new PuzzleFixture();
        var h = OpenVictory(assets);
        Assert.Equal("picture/pic", h.Find("bg/image")!.GetComponent<UIImage>()!.Sprite?.Name);
    }

    [Fact]
    public void In_cake_mode_the_scene_shows_the_finished_cake_of_the_level()
    {
        var h = GameHost.Create();
        var cfg = Tessellon.Config.sharedConfig;
        cfg.GameMode = GameMode.CakeMode;
        cfg.CurrentTheme = 8;
        cfg.CurrentLevel = 2;
        h.Start("Vectory");
        h.Step();
        Assert.Equal("picture/cake/level2", h.Find("bg/image")!.GetComponent<UIImage>()!.Sprite?.Name);
    }

    /// <summary>
    /// Level 1 of 2 leads to 2, and level 2 of 2 wraps round to 1. Cake mode returns to its own
    /// page, the other modes to GamePage.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, 1, 2, "GamePage", 2)]
    [InlineData(GameMode.Classic, 2, 2, "GamePage", 1)]
    [InlineData(GameMode.ColorBlock, 2, 2, "GamePage", 1)]
    [InlineData(GameMode.CakeMode, 1, 2, "CakePage", 2)]
    public void The_next_level_button_plays_the_levels_of_a_theme_in_a_circle(GameMode mode, int level, int count, string scene, int expected)
    {
        using var assets = new PuzzleFixture();
        var h = OpenVictory(assets, mode: mode, level: level);
        // OpenVictory has already stored the catalogue's count, so the row's count must overwrite
        // it after the scene opens and before the tap.
        Tessellon.Config.sharedConfig.NLevelsInTheme = count;
        h.TapObject(h.Find("NextLevel")!);
        h.Step();
        Assert.Equal(scene, h.Scenes.ActiveScene);
        Assert.Equal(expected, Tessellon.Config.sharedConfig.CurrentLevel);
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == SoundNames.Select);
    }

    [Fact]
    public void The_next_level_button_glides_to_the_middle_only_after_ten_idle_seconds()
    {
        using var assets = new PuzzleFixture();
        var h = OpenVictory(assets);
        var next = h.Find("NextLevel")!;
        var start = next.Position;
        // At 9.9 s the button must not have moved at all; 2.3 s later, at about 12.2 s, the wait
        // and the whole glide to the origin must be over.
        h.StepSeconds(9.9f);
        Assert.Equal(start, next.Position);
        h.StepSeconds(2.3f);
        Assert.True(next.Position.XY.Length < 0.01f, $"{next.Position}");
    }

    /// <summary>The celebration's copies: balloons and bubbles above the picture, rockets behind it.</summary>
    static List<SceneObject> Copies(HeadlessHost h) =>
        h.Find("Balloons")!.Children.Concat(h.Find("Rockets")!.Children).Where(c => !c.IsDestroyed).ToList();

    /// <summary>
    /// The kind is random, so up to 40 celebrations are opened until one has rockets. Balloons and
    /// bubbles met on the way are checked to lie in front of the picture.
    /// </summary>
    [Fact]
    public void Rockets_fly_behind_the_finished_picture_and_balloons_in_front_of_it()
    {
        using var assets = new PuzzleFixture();
        var picture = (object?)null;
        for (int seed = 1; seed <= 40; seed++)
        {
            var h = OpenVictory(assets, seed: seed * 104729);
            // The first wave comes up 0.5 s after the screen opens, so 0.6 s is enough to have
            // copies to look at.
            h.StepSeconds(0.6f);
            var copies = Copies(h);
            picture = h.Find("bg/image")!.GetComponent<UIImage>();
            // Items later in the draw list are painted over earlier ones, so a smaller index means
            // behind the picture.
            int pic = h.DrawList.IndexOf(picture!);
            foreach (var c in copies)
            {
                int at = h.DrawList.IndexOf(c.GetComponent<UIImage>()!);
                // A copy that is not in the draw list has no place in the order to compare.
                if (at < 0) continue;
                if (c.Name.EndsWith("rocket", StringComparison.Ordinal)) Assert.True(at < pic, $"{c.Name} is drawn over the picture");
                else Assert.True(at > pic, $"{c.Name} is drawn under the picture");
            }
            if (copies.Any(c => c.Name.EndsWith("rocket", StringComparison.Ordinal))) return;
        }
        Assert.Fail("no rockets came up");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_celebration_sends_seven_waves_of_three_of_one_kind(int seed)
    {
        using var assets = new PuzzleFixture();
        var h = OpenVictory(assets, seed: seed);
        // The clock stops at about 0.45, 0.55, 6.45 and 6.65 s, just either side of the first and
        // the last wave. Six waves of three make 18, and the seventh makes 21.
        h.StepSeconds(0.45f);
        Assert.Empty(Copies(h));
        h.StepSeconds(0.1f);
        Assert.Equal(3, Copies(h).Count);               // wave 0 at once, 0.5 s after the screen opened
        h.StepSeconds(5.9f);
        Assert.Equal(18, Copies(h).Count);              // wave 6 leaves 6 s after the launch
        h.StepSeconds(0.2f);
        var all = Copies(h);
        Assert.Equal(21, all.Count);
        // The kind is read from the name: a balloon starts with "ballon", a bubble ends with
        // "bubble", and what is left counts as a rocket.
        var kinds = all.Select(c => c.Name.StartsWith("ballon") ? "balloon" : c.Name.EndsWith("bubble") ? "bubble" : "rocket").Distinct().ToList();
        Assert.Single(kinds);
        // balloons are named by their wave, bubbles and rockets by their colour
        var names = all.GroupBy(c => c.Name).ToDictionary(g => g.Key, g => g.Count());
        if (kinds[0] == "balloon") Assert.Equal(Enumerable.Range(0, 7).ToDictionary(i => "ballon" + i, _ => 3), names);
        else Assert.Equal(new[] { "red", "blue", "purple" }.ToDictionary(c => c + kinds[0], _ => 7), names);

        // every copy rises to three half-heights, the red balloon drifting right for 45 s, the rest left for 30 s
        foreach (var c in all)
        {
            // Single also demands that each copy has exactly one move running, even those of the
            // first wave, which have been rising for 6 s by now.
            var tw = h.Tweens.Running.Single(t => t.Target == c && t.Kind == TweenKind.Move);
            // A balloon's name holds only its wave, so the red one has to be recognised by sharing
            // the prefab's sprite.
            bool redBalloon = kinds[0] == "balloon" && c.GetComponent<UIImage>()!.Sprite == SuccessEfect.instance!.ballonPrefb!.GetComponent<UIImage>()!.Sprite;
            // The sideways drift is measured from the start point, but the height is absolute: 3 *
            // 540 = 1620.
            Assert.Equal((redBalloon ? 100 : -100, redBalloon ? 45f : 30f, 3 * 540f), (tw.To.x - tw.From.x, tw.Duration, tw.To.y));
            Assert.InRange(tw.From.x, -800, 800);
        }
    }

    [Fact]
    public void Celebrations_draw_every_kind()
    {
        using var assets = new PuzzleFixture();
        var kinds = new HashSet<string>();
        // seeds far apart: neighbouring seeds start with much the same numbers
        for (int seed = 1; seed <= 12; seed++)
        {
            var h = OpenVictory(assets, seed: seed * 104729);
            h.StepSeconds(0.6f);
            // Three letters are enough to tell the kinds apart. Only wave 0 is out at 0.6 s, so
            // the endings are "on0", "ble" and "ket"; a later look would add "on1" and spoil the
            // count.
            kinds.Add(Copies(h)[0].Name[^3..]);
        }
        Assert.Equal(3, kinds.Count);
    }

    /// <summary>Celebrations until one of the wanted kind comes up.</summary>
    static HeadlessHost CelebrationOf(PuzzleFixture assets, string prefix)
    {
        // The host comes back with 0.6 s already stepped and the first wave out, so callers can
        // use Copies at once and must count their times from there.
        for (int seed = 1; seed < 50; seed++)
        {
            var h = OpenVictory(assets, seed: seed * 104729);
            h.StepSeconds(0.6f);
            // Contains is used because bubble and rocket names begin with their colour.
            if (Copies(h)[0].Name.Contains(prefix)) return h;
        }
        throw new InvalidOperationException("no celebration of " + prefix);
    }

    [Fact]
    public void A_tapped_balloon_pops_and_is_gone_0_95_s_later()
    {
        using var assets = new PuzzleFixture();
        var h = CelebrationOf(assets, "ballon");
        var b = Copies(h)[0];
        h.TapObject(b);
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == SoundNames.Explode);
        // The balloon must still exist at 0.85 s, with its "play" flag already back to false, and
        // be gone at 1.0 s; the two looks enclose the 0.95 s.
        h.StepSeconds(0.85f);
        Assert.False(b.IsDestroyed);
        Assert.False(b.GetComponent<Animator>()!.GetBool("play"));
        h.StepSeconds(0.15f);
        Assert.True(b.IsDestroyed);
    }

    [Theory]
    [InlineData("bubble", "bubbleEffect", "blueBubbleEffect")]
    [InlineData("rocket", "rocketEffect", "blueRocketEffect")]
    public void A_tapped_bubble_or_rocket_bursts_at_once_and_its_burst_goes_after_0_3_s(string kind, string redBurst, string blueBurst)
    {
        using var assets = new PuzzleFixture();
        var h = CelebrationOf(assets, kind);
        var red = Copies(h).First(c => c.Name == "red" + kind);
        // The burst is a field of SuccessEfect named by the row, and reading it by reflection lets
        // one test serve both kinds.
        var burst = SuccessEfect.instance!.GetType().GetField(redBurst)!.GetValue(SuccessEfect.instance) as SceneObject;
        // Click is called on the button directly, so no frame passes before the checks below and
        // they hold at the moment of the tap.
        red.GetComponent<Button>()!.Click();
        // Only the image is switched off here; the object itself lives on until the burst ends.
        Assert.False(red.GetComponent<UIImage>()!.Enabled);
        Assert.True(burst!.ActiveSelf);
        Assert.Equal(red.Position, burst.Position);
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == (kind == "bubble" ? SoundNames.Bubble : SoundNames.Rocket));
        // The blue burst stays hidden, which shows that the copy's colour chooses the burst.
        Assert.False(((SceneObject)SuccessEfect.instance.GetType().GetField(blueBurst)!.GetValue(SuccessEfect.instance)!).ActiveSelf);
        h.StepSeconds(0.32f);
        Assert.False(burst.ActiveSelf);
        Assert.True(red.IsDestroyed);
    }

    [Fact]
    public void Two_bubbles_of_one_colour_share_the_burst_and_the_first_tap_hides_it()
    {
        using var assets = new PuzzleFixture();
        var h = CelebrationOf(assets, "bubble");
        // One more second brings up the next wave, and with it a second red bubble.
        h.StepSeconds(1.0f);
        var reds = Copies(h).Where(c => c.Name == "redbubble").Take(2).ToArray();
        var burst = SuccessEfect.instance!.bubbleEffect!;
        reds[0].GetComponent<Button>()!.Click();
        h.StepSeconds(0.1f);
        reds[1].GetComponent<Button>()!.Click();
        Assert.Equal(reds[1].Position, burst.Position);
        // This is 0.32 s after the first tap but only 0.22 s after the second. The burst has moved
        // to the second bubble, yet the first tap's 0.3 s still ends it.
        h.StepSeconds(0.22f);
        Assert.False(burst.ActiveSelf);
    }

    [Fact]
    public void A_bubble_of_no_known_colour_still_vanishes_with_its_sound()
    {
        using var assets = new PuzzleFixture();
        var h = CelebrationOf(assets, "bubble");
        var odd = Copies(h)[0];
        // The new name keeps its "bubble" ending but has none of the three colours, so there is no
        // burst to show; hiding, sound and removal must work without one.
        odd.Name = "greenbubble";
        odd.GetComponent<Button>()!.Click();
        Assert.False(odd.GetComponent<UIImage>()!.Enabled);
        h.StepSeconds(0.32f);
        Assert.True(odd.IsDestroyed);
        Assert.Contains(h.Audio.Recorder!.Plays, p => p.Clip == SoundNames.Bubble);
    }
}
