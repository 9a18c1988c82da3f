/*
 * Checks the rules of the decoration board: which places accept a part, where a refused part
 * returns to, how the tray is laid out and when the next block appears. Each test opens a
 * CakeFixture, plays through the cake and cream choice with PlayToPuzzle, then drags parts by
 * simulated touch or mouse. Results are read from the scene objects and from the SceneBlocks
 * statics, so PlayToPuzzle has to come before Part or Solved. Waits of 0.6 s let a tray slide
 * finish before positions are compared.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Cake;

public class CakeBoardTests
{
    [Theory]
    [InlineData("part01AA", "part01AA")]
    [InlineData("part01AA", "part02AA")]
    [InlineData("part02AA", "part01AA")]
    [InlineData("part02AA", "part02AA")]
    public void Parts_of_one_group_fill_either_place_and_a_taken_place_sends_the_second_back(string first, string slot)
    {
        using var f = new CakeFixture();
        f.Open();
        var board = f.PlayToPuzzle();
        string second = first == "part01AA" ? "part02AA" : "part01AA";
        string otherSlot = slot == "part01AA" ? "part02AA" : "part01AA";

        // The drop is 50 units off the place (40 across, 30 down), well within the snap tolerance,
        // yet the part must end exactly on it.
        f.DropAt(f.Part(first), f.Solved(slot) + new Vec3(40, -30, 0));
        Assert.Equal(f.Solved(slot), f.Part(first).Position);
        Assert.Equal(new[] { slot }, board.FilledSlots);
        // The last four characters are the code, so "part01AA" leads to "character01AA", the
        // silhouette that goes once its place is filled.
        Assert.Null(f.Host.Find("character" + slot[^4..]));

        // Read after the first placement, because the part left over has moved up and this is now
        // the spot it must return to.
        var trayTop = board.TrayPositions[0];
        f.DropAt(f.Part(second), f.Solved(slot));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(trayTop, f.Part(second).Position);
        Assert.Single(SceneBlocks.PlacedParts);

        f.DropAt(f.Part(second), f.Solved(otherSlot));
        Assert.Equal(f.Solved(otherSlot), f.Part(second).Position);
        // PlacedParts names the parts in the order they were placed, while FilledSlots names the
        // places; the two differ when a part sits on its partner's place.
        Assert.Equal(new[] { first, second }, SceneBlocks.PlacedParts);
    }

    [Fact]
    public void A_part_dropped_on_its_free_place_is_placed_even_when_a_filled_place_of_its_group_is_near()
    {
        // three candles 90 apart, closer than the snap tolerance of 150
        using var f = new CakeFixture(parts: new[] { ("part01CA", -90f, 100f), ("part02CA", 0f, 100f), ("part03CA", 90f, 100f), ("part01BB", 0f, -150f) });
        f.Open();
        var board = f.PlayToPuzzle();
        f.DropAt(f.Part("part02CA"), f.Solved("part02CA"));
        f.Host.StepSeconds(0.6f);
        f.DropAt(f.Part("part01CA"), f.Solved("part01CA"));
        f.Host.StepSeconds(0.6f);
        // The free place is 0 away and the filled middle one 90 away, both within 150. A search
        // that stopped at the filled place would send this part back.
        f.DropAt(f.Part("part03CA"), f.Solved("part03CA"));
        Assert.Equal(f.Solved("part03CA"), f.Part("part03CA").Position);
        Assert.Equal(new[] { "part02CA", "part01CA", "part03CA" }, board.FilledSlots);
    }

    [Fact]
    public void A_part_dropped_on_a_place_of_another_group_goes_back_to_the_tray()
    {
        using var f = new CakeFixture();
        f.Open();
        var board = f.PlayToPuzzle();
        var part = f.Part("part01AA");
        var tray = part.Position;
        // This place is about 269 units from part01AA's own (100 across, 250 down), so no place of
        // its group is within the snap tolerance.
        f.DropAt(part, f.Solved("part01BB"));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(tray, part.Position);
        // A refused part must take on the tray's look again: scale 120 instead of the board's 100,
        // and order 20 instead of the order it had while dragged.
        Assert.Equal(new Vec3(120, 120, 1), part.LocalScale);
        Assert.Empty(SceneBlocks.PlacedParts);
        Assert.Equal(20, part.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_tray_starts_at_the_model_and_stacks_downwards_by_texture_height_plus_300_at_scale_120()
    {
        using var f = new CakeFixture();
        f.Open();
        f.PlayToPuzzle();
        var model = f.Obj("model").Position;
        var a = f.Part("part01AA");
        var b = f.Part("part02AA");
        Assert.Equal(new Vec3(model.x, model.y, 0), a.Position);
        // With a texture height of 160 the second part lies 460 below the first.
        Assert.Equal(new Vec3(model.x, model.y - CakeFixture.PartHeight - 300, 0), b.Position);
        Assert.All(new[] { a, b }, p => Assert.Equal(new Vec3(120, 120, 1), p.LocalScale));
        // the second block is still hidden and untouchable
        var c = f.Part("part01BB");
        Assert.False(c.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(c.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void With_the_mouse_a_part_is_placed_where_the_pointer_lets_it_go()
    {
        using var f = new CakeFixture();
        f.Open();
        f.PlayToPuzzle();
        var h = f.Host;
        var part = f.Part("part01AA");
        var from = h.ToScreen(part.Position);
        // the pointer carries the part's middle from the tray to the middle of its place
        var to = h.ToScreen(f.Solved("part01AA"));
        // Unlike a finger, which the part trails by 250 pixels, the mouse holds the part by its
        // middle, so the path ends on the place itself with no offset added.
        h.Script.MouseAsFinger = true;
        h.Script.MoveMouse(from);
        h.Script.MouseDown();
        h.Step();
        for (int i = 1; i <= 8; i++) { h.Script.MoveMouse(Vec2.Lerp(from, to, i / 8f)); h.Step(); }
        // The pointer rests before the release so that the part can come to lie under it; the
        // check before MouseUp shows that the position comes from the pointer and not from
        // snapping.
        h.StepSeconds(0.5f);
        Assert.True(Vec2.Distance(f.Solved("part01AA").XY, part.Position.XY) < 1f);
        h.Script.MouseUp();
        h.Step(2);
        Assert.Contains("part01AA", SceneBlocks.Instance!.FilledSlots);
    }

    [Fact]
    public void A_picked_up_part_is_drawn_on_top_and_makes_no_sound()
    {
        using var f = new CakeFixture();
        f.Open();
        f.PlayToPuzzle();
        var part = f.Part("part01AA");
        // Opening the page and choosing a cake and cream may have played sounds, so the recorder
        // is emptied just before the touch.
        f.Host.Audio.Recorder!.Clear();
        f.Host.Script.TouchDown(0, f.Host.ToScreen(part.Position));
        f.Host.Step(3);
        Assert.True(SceneBlocks.Instance!.IsDragging);
        Assert.Equal(SceneBlocks.DragSortingOrder, part.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Empty(f.Host.Audio.Recorder.Plays);
    }

    [Fact]
    public void Finishing_a_block_offers_the_next_with_its_silhouettes_and_a_part_grabbed_while_sliding_stays_placed()
    {
        using var f = new CakeFixture();
        f.Open();
        var board = f.PlayToPuzzle();
        f.DropAt(f.Part("part01AA"), f.Solved("part01AA"));
        // part02AA now slides up to the top slot; grab it at once and place it
        f.DropAt(f.Part("part02AA"), f.Solved("part02AA"));
        // The wait outlasts the interrupted slide; if that slide were still running, it would have
        // pulled the part off its place by now.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(f.Solved("part02AA"), f.Part("part02AA").Position);
        // The end index is exclusive: the first block is parts 0 and 1, the second is 2 and 3, so
        // 01BB and 01CC share a block although their groups differ.
        Assert.Equal(4, board.CurrentBlockEnd);
        foreach (var code in new[] { "01BB", "01CC" })
            Assert.True(f.Obj("character" + code).GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(f.Part("part01BB").GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void Retry_on_a_partly_placed_block_sends_its_other_part_back_without_reaching_into_the_next_block()
    {
        using var f = new CakeFixture();
        f.Open();
        var board = f.PlayToPuzzle();
        f.DropAt(f.Part("part01AA"), f.Solved("part01AA"));
        var top = board.TrayPositions[0];
        var other = f.Part("part02AA");
        // Setting the position directly leaves the part outside both tray and board without a
        // drop, so only Retry can bring it back.
        other.Position = new Vec3(0, 0, 0); // left lying about
        f.Page.Retry();
        f.Host.StepSeconds(0.6f);
        Assert.Equal(top, other.Position);
        // One part of the first block is still unplaced, so the next block has to stay hidden.
        Assert.False(f.Part("part01BB").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(f.Solved("part01AA"), f.Part("part01AA").Position);
    }
}
