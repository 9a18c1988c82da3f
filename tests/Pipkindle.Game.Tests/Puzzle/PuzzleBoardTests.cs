/*
 * Plays puzzle boards through scripted fingers and mouse, and checks picking up, dropping, the
 * tray, part blocks, sounds and the end of a round. PuzzlePlay opens a level; DragPart carries a
 * part to its solved place, or to an offset from it, and the assertions then read the board's
 * public state. PuzzleModule.partList is static and holds the names of placed parts, so its count
 * measures progress. Slides and block changes take time, so tests step the host before they read
 * positions or pick the next part.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

public class PuzzleBoardTests
{
    [Theory]
    [InlineData(GameMode.Classic, 1, 1, 0.5f)]
    [InlineData(GameMode.ColorBlock, 1, 2, 1.5f)]
    public void A_solved_board_leads_to_the_victory_screen_after_its_finish_wait(GameMode mode, int theme, int level, float wait)
    {
        using var play = new PuzzlePlay().Open(mode, theme, level);
        var h = play.Host;
        int n = play.Board.nParts;
        for (int placed = 0; placed < n; placed++)
        {
            // Loose parts are those enabled and not yet in partList. On the colour-block board
            // later parts stay disabled until their block's turn, so they can't be chosen too
            // early.
            int i = Enumerable.Range(0, n).First(k => play.Board.Parts[k].Enabled && !PuzzleModule.partList.Contains(play.Board.Parts[k].Obj.Name));
            play.DragPart(i);
            Assert.Equal(placed + 1, PuzzleModule.partList.Count);
            // There is no pause after the last part, because it would use up the very wait being
            // measured.
            if (placed < n - 1) h.StepSeconds(0.6f);
        }
        float placedAt = h.Time.TimeSinceStart;
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "Vectory", 300));
        // The clock is read after DragPart returns, when the part already counts as placed, so the
        // measured wait may come out slightly short; the range allows for that and for whole
        // frames.
        Assert.InRange(h.Time.TimeSinceStart - placedAt, wait - 0.05f, wait + 0.1f);
    }

    /// <summary>
    /// The limit applies to each axis separately and includes 150 itself: (150, 150) is about 212
    /// units away and still snaps, while (150.01, 0) doesn't.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, true)]
    [InlineData(-150f, -150f, true)]
    [InlineData(150.01f, 0f, false)]
    [InlineData(0f, -150.01f, false)]
    public void A_drop_snaps_within_a_square_of_150_units(float dx, float dy, bool snaps)
    {
        using var play = new PuzzlePlay().Open(GameMode.ColorBlock, 1, 1);
        play.DragPart(0, new Vec3(dx, dy, 0));
        // Names count from 1 and indices from 0, so Parts[0] is "part1".
        Assert.Equal(snaps, PuzzleModule.partList.Contains("part1"));
        if (snaps) Assert.Equal(play.Board.PartsPositions[0], play.Board.Parts[0].Obj.Position);
    }

    [Theory]
    [InlineData("finger")]
    [InlineData("mouse")]
    [InlineData("mouse as the window reports it")]
    public void A_finger_drags_a_piece_250_pixels_to_its_left_and_the_mouse_keeps_it_where_it_was_grabbed(string pointer)
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var h = play.Host;
        var part = play.Board.Parts[0];
        var cam = h.Cameras.Main!;
        Vec2 World(Vec2 screen) => cam.ScreenToWorldPoint(screen).XY;
        var from = play.TouchPoint(part);
        // The grabbed point is kept in the part's own coordinates, because the part grows while
        // held and a fixed world offset would no longer name the same spot.
        var grabbed = part.Obj.InverseTransformPoint(World(from));
        var to = from + new Vec2(-300, 120);
        bool finger = pointer == "finger";
        // With MouseAsFinger on, mouse input must still behave as a mouse and not take the
        // finger's 250-pixel offset. The plain "mouse" row turns it off.
        h.Script.MouseAsFinger = pointer != "mouse";
        if (finger) h.Script.TouchDown(0, from); else { h.Script.MoveMouse(from); h.Script.MouseDown(); }
        h.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Six equal moves of (-50, 20) pixels, one per frame, so the drag is followed over
            // several frames and not as one jump.
            var at = Vec2.Lerp(from, to, i / 6f);
            if (finger) h.Script.TouchMove(0, at); else h.Script.MoveMouse(at);
            h.Step();
        }
        // held still while it grows to its board size
        h.StepSeconds(0.6f);
        Assert.True(play.Board.isDraging);
        if (finger)
            Assert.True(Vec2.Distance(World(to - new Vec2(250, 0)), part.Obj.Position.XY) < 0.01f);
        else
            Assert.True(Vec2.Distance(grabbed, part.Obj.InverseTransformPoint(World(to))) < 0.01f, "the grabbed point stays under the mouse");
    }

    [Fact]
    public void A_missed_piece_goes_back_to_its_tray_slot_with_its_tray_scale()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var b = play.Board;
        // The first entry of randomOrder is the part in the first tray slot.
        int p = b.randomOrder[0];
        var slot = b.PartsInitPostions[p];
        // 400 units to the side is well outside the snap limit of 150, so the drop misses.
        play.DragPart(p, new Vec3(400, 0, 0));
        Assert.Empty(PuzzleModule.partList);
        play.Host.StepSeconds(0.6f);
        var o = b.Parts[p].Obj;
        Assert.True(Vec3.Distance(slot, o.Position) < 0.01f, $"{o.Position} is not back at {slot}");
        // Position is compared with a tolerance, but the scale must return to exactly its starting
        // value.
        Assert.Equal(b.PartsInitScales[p], o.LocalScale);
        Assert.Equal(20, b.Parts[p].SortingOrder);
    }

    [Fact]
    public void The_tray_closes_up_after_a_placement()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 2);
        var b = play.Board;
        int top = b.randomOrder[0];
        play.DragPart(top);
        play.Host.StepSeconds(0.6f);
        // every remaining piece moved up one slot, keeping the random order
        for (int k = 1; k < b.nParts; k++)
        {
            var o = b.Parts[b.randomOrder[k]].Obj;
            Assert.True(Vec3.Distance(b.PartsInitPostions[b.randomOrder[k - 1]], o.Position) < 0.01f);
        }
    }

    [Fact]
    public void A_placed_part_cannot_be_picked_up_again()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var b = play.Board;
        play.DragPart(0);
        var o = b.Parts[0].Obj;
        var placed = o.Position;
        // Starts on the placed part itself, so a pickup would carry it away from its place.
        play.Host.Drag(play.TouchPoint(b.Parts[0]), play.TouchPoint(b.Parts[0]) + new Vec2(-300, -200), frames: 5);
        play.Host.Step(3);
        Assert.False(b.isDraging);
        Assert.Equal(placed, o.Position);
        Assert.Equal(20, b.Parts[0].SortingOrder);
    }

    [Fact]
    public void With_two_fingers_the_first_drives_and_the_drop_waits_for_both()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        var h = play.Host; var b = play.Board;
        // The screen point at which a finger holds the part over its solved place, so that the
        // later drop is delayed by the second finger and not by a miss.
        var target = play.PointerFor(b.PartsPositions[1]);
        h.Script.TouchDown(0, play.TouchPoint(b.Parts[1]));
        h.Step();
        h.Script.TouchDown(1, new Vec2(1800, 100));
        h.Step();
        h.Script.TouchMove(0, target);
        h.Step();
        Assert.True(Vec2.Distance(b.PartsPositions[1].XY, b.Parts[1].Obj.Position.XY) < 0.01f);
        h.Script.TouchUp(0);
        h.Step(3);
        // The part already lies on its solved place, yet it stays held and uncounted while the
        // second finger is down.
        Assert.True(b.isDraging);
        Assert.Empty(PuzzleModule.partList);
        h.Script.TouchUp(1);
        h.Step(2);
        Assert.False(b.isDraging);
    }

    [Fact]
    public void A_pointer_at_the_screen_corner_starts_nothing()
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1);
        // a part moved so that it covers the screen's corner: a tap there would pick it up but for the rule
        var part = play.Board.Parts[0];
        var b = part.Bounds;
        var corner = play.Host.Cameras.FirstEnabled!.ScreenToWorldPoint(Vec2.Zero);
        var centre = part.Obj.Position;
        // Shifts the part so that a quarter of its box lies beyond the corner on both axes: a box
        // 100 wide then runs from 25 left of the corner to 75 right of it.
        part.Obj.Position = new Vec3(corner.x + (centre.x - b.x) - b.width / 4, corner.y + (centre.y - b.y) - b.height / 4, centre.z);
        play.Host.Step();
        // Confirms the setup: without a part under the corner, the tap below would prove nothing.
        Assert.Equal(part.Obj, play.Host.Physics.OverlapPoint(corner)?.Obj);

        play.Host.Tap(Vec2.Zero);
        Assert.False(play.Board.isDraging);
        // a pixel away from the corner the same part is picked up
        play.Host.Step();
        play.Host.Script.TouchDown(0, new Vec2(1, 1));
        play.Host.Step(2);
        Assert.True(play.Board.isDraging);
    }

    [Fact]
    public void Five_colour_block_parts_come_in_blocks_of_2_2_and_1()
    {
        using var play = new PuzzlePlay().Open(GameMode.ColorBlock, 1, 2);
        var b = play.Board;
        var shown = new List<int[]>();
        // ToArray fixes the block before its parts are dragged; a lazy query would change as
        // partList fills.
        int[] Shown() => Enumerable.Range(0, b.nParts).Where(k => b.Parts[k].Enabled && !PuzzleModule.partList.Contains(b.Parts[k].Obj.Name)).ToArray();
        while (PuzzleModule.partList.Count < b.nParts)
        {
            var block = Shown();
            shown.Add(block);
            // The pause after each part lets the next block appear before the loop looks for it.
            foreach (var k in block) { play.DragPart(k); play.Host.StepSeconds(0.6f); }
        }
        Assert.Equal(new[] { new[] { 0, 1 }, new[] { 2, 3 }, new[] { 4 } }, shown);
        Assert.Equal(1, b.blocksArray[2]);
        // every silhouette went with its part
        Assert.Null(play.Host.Find("character5"));
    }

    [Fact]
    public void Only_the_current_blocks_silhouettes_show()
    {
        using var play = new PuzzlePlay().Open(GameMode.ColorBlock, 1, 2);
        var page = GamePage.instance!;
        Assert.Equal(new[] { true, true, false, false, false }, page.blackParts.Select(s => s.Enabled));
        Assert.All(page.blackParts, s => Assert.Equal(new Rgba(0, 0, 0, 0.7f), s.Color));
        play.DragPart(0); play.DragPart(1);
        // The first two entries belong to the placed parts and are skipped; of the rest, the
        // second block's two now show and the fifth still waits.
        Assert.Equal(new[] { true, true, false }, page.blackParts.Skip(2).Select(s => s.Enabled));
    }

    [Fact]
    public void Picking_up_part_2_of_level_5_of_theme_3_asks_for_its_voice_music352()
    {
        using var play = new PuzzlePlay().Open(GameMode.ColorBlock, 3, 5);
        var b = play.Board;
        // Part 2 belongs to the second block, so the first two parts must be placed before it can
        // be picked up.
        play.DragPart(0); play.DragPart(1);
        play.Host.StepSeconds(0.3f);
        play.Host.Script.TouchDown(0, play.TouchPoint(b.Parts[2]));
        play.Host.Step(2);
        Assert.True(b.isDraging);
        Assert.Equal(2, b.DragingPartIndex);
        // The name joins theme 3, level 5 and part index 2. The fixture has no such clip, so the
        // log of the failed lookup reveals which name was asked for.
        Assert.True(play.Host.Log.Contains("asset not found: sound 'music352'"));
        Assert.True(play.Host.Log.Contains("music is null"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void MUSIC_0_silences_every_effect_of_a_round(int music)
    {
        using var play = new PuzzlePlay().Open(GameMode.Classic, 1, 1, music: music);
        var h = play.Host;
        for (int i = 0; i < play.Board.nParts; i++) play.DragPart(i);
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "Vectory", 120));
        h.StepSeconds(1.5f);
        // Takes the first balloon whose image is enabled, so the click goes to one that is
        // showing.
        var balloon = h.World.OrderedObjects.First(o => o.GetComponent<Ballon>() != null && o.GetComponent<UIImage>()!.Enabled);
        balloon.GetComponent<Button>()!.Click();
        h.Find("NextLevel")!.GetComponent<Button>()!.Click();
        h.Step(2);
        // Keeps one-shot plays and leaves out the rest, such as looping music, which this rule
        // doesn't cover.
        var effects = h.Audio.Recorder!.Plays.Where(p => p.OneShot).Select(p => p.Clip).ToList();
        // Silence is checked strictly, with no effect allowed. With sound on, the three named
        // clips must occur and others may.
        if (music == 0) Assert.Empty(effects);
        else Assert.Superset(new HashSet<string> { "playJigsaw", SoundNames.Win, SoundNames.Select }, effects.ToHashSet());
    }
}
