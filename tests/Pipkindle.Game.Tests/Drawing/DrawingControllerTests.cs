/*
 * Plays whole drawing sessions on a DrawingPage, from a press on the page to the stroke or stamp
 * that stays behind. A test picks a tool or content, feeds mouse or touch input in page units,
 * then reads the marks, the history and the sorting order, which have to stay in step. A stroke
 * carries a Line component while it is being drawn and loses it when it is properly ended, so the
 * tests use that component to tell finished strokes from abandoned ones.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

public class DrawingControllerTests
{
    [Fact]
    public void A_mouse_drag_on_the_page_draws_a_smoothed_stroke_in_the_chosen_colour_and_width()
    {
        var page = new DrawingPage();
        page.Host.TapObject(page.Host.Find("color1")!);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 1), new Vec2(-1, 0), new Vec2(0, 1));
        var stroke = Assert.Single(page.Strokes());
        Assert.Equal("Line0", stroke.Name);
        var lr = stroke.GetComponent<LineRenderer>()!;
        // Only four points were given, so a higher count shows that smoothing put extra points
        // between them.
        Assert.True(lr.PositionCount > 4);
        Assert.Equal(page.Tool("Pencil").contents[0]!.GetComponent<FreeDrawToolContent>()!.FirstColor, lr.StartColor);
        // The width is the chosen thickness times the tool's own factor, so the same thickness can
        // give different widths with different tools.
        Assert.Equal(page.Manager.currentThickness!.value * page.Tool("Pencil").lineThicknessFactor, lr.StartWidth, 5);
        Assert.Null(stroke.GetComponent<Line>());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_tap_leaves_a_dot_with_a_rounded_tool_and_nothing_with_a_square_one(bool rounded, int marks)
    {
        var page = new DrawingPage();
        page.Manager.currentTool!.roundedEdges = rounded;
        page.MouseTap(1, 1);
        Assert.Equal(marks, page.Strokes().Count);
        Assert.Equal(marks, page.History.GetPoolSize());
        // The sorting order advances only for a mark that is kept. A discarded tap must not use up
        // a number or leave an entry in the history.
        Assert.Equal(marks, page.Contents.currentSortingOrder);
        if (rounded)
        {
            var lr = page.Strokes()[0].GetComponent<LineRenderer>()!;
            // A dot is a line of two positions, which shows only because the tool's rounded ends
            // give it a body.
            Assert.Equal(2, lr.PositionCount);
            Assert.Equal(1, lr.GetPosition(0).x, 3);
        }
    }

    [Fact]
    public void On_a_touch_screen_a_finger_draws_and_a_finger_tap_leaves_a_dot()
    {
        var page = new DrawingPage(mobile: true);
        page.Host.Drag(page.Screen(-3, 0), page.Screen(0, 1), frames: 8);
        page.Host.Tap(page.Screen(2, -2));
        var strokes = page.Strokes();
        Assert.Equal(2, strokes.Count);
        Assert.True(strokes[0].GetComponent<LineRenderer>()!.PositionCount > 4);
        Assert.Equal(2, strokes[1].GetComponent<LineRenderer>()!.PositionCount);
        Assert.All(strokes, s => Assert.Null(s.GetComponent<Line>()));
        Assert.False(FreeDrawGameManager.interactable);
    }

    [Fact]
    public void On_the_desktop_the_mouse_also_drives_touch_0_and_a_tap_still_ends_its_stroke()
    {
        // the window backend reports the held left button as touch 0 as well
        var page = new DrawingPage();
        var at = page.Screen(0, 0);
        page.Script.MoveMouse(at); page.Host.Step();
        // Both inputs go down in the same frame and up in the same frame. One press must still
        // give a single, finished two-point stroke and not one for each input.
        page.Script.MouseDown(); page.Script.TouchDown(0, at); page.Host.Step(2);
        page.Script.MouseUp(); page.Script.TouchUp(0); page.Host.Step(2);
        var stroke = Assert.Single(page.Strokes());
        Assert.Null(stroke.GetComponent<Line>());
        Assert.Equal(2, stroke.GetComponent<LineRenderer>()!.PositionCount);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    public void The_first_mark_lies_above_the_page_s_own_parts(int lastPart, int order)
    {
        var page = new DrawingPage();
        // New marks start one above this value: with 5 the first mark gets 6. The history element
        // must carry the same order as the renderer.
        page.Contents.lastPartSortingOrder = lastPart;
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        Assert.Equal(order, page.Strokes()[0].GetComponent<LineRenderer>()!.SortingOrder);
        Assert.Equal(order, page.History.GetLastElement()!.sortingOrder);
    }

    [Fact]
    public void A_press_outside_the_page_or_over_the_tool_bar_draws_nothing()
    {
        var page = new DrawingPage();
        // One click lands on a tool bar button and the other near the right edge of the window,
        // past the page. Neither may start a stroke.
        page.Host.Click(page.Host.ScreenPositionOf(page.Object("Thickness3")));
        page.Host.Click(new Vec2(1900, 600));
        Assert.Empty(page.Strokes());
    }

    [Fact]
    public void Trash_confirm_clears_every_mark_the_child_made_and_numbering_starts_again()
    {
        var page = new DrawingPage();
        // Two strokes and two stamps are made and three of the four are then undone, so a clear
        // that handled only visible marks would leave hidden objects behind.
        page.MouseStroke(new Vec2(-2, 0), new Vec2(-1, 0), new Vec2(0, 0));
        page.MouseStroke(new Vec2(-2, 1), new Vec2(-1, 1), new Vec2(0, 1));
        page.Choose("Stamp");
        page.MouseTap(2, 2);
        page.MouseTap(3, 2);
        page.Host.TapObject(page.Object("UndoButton"));   // hides the second stamp
        page.Host.TapObject(page.Object("UndoButton"));   // and the first
        page.Host.TapObject(page.Object("UndoButton"));   // and the second stroke
        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(20);
        page.Host.TapObject(page.Object("YesButton"));
        page.Host.Step();

        Assert.Empty(page.Strokes());
        Assert.Empty(page.Stamps());
        // Looks through the scene's root objects by name as well, so a stroke that was left
        // outside the page is also found.
        Assert.DoesNotContain(page.Host.World.RootObjects, o => o.Name.StartsWith("Line"));
        Assert.Equal(0, page.History.GetPoolSize());
        Assert.True(page.Host.Log.Contains("Trash Confirm Dialog : Yes button clicked"));

        page.Choose("Pencil");
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        var again = Assert.Single(page.Strokes());
        // Both the name counter and the sorting order have to start over: Line0 again, with order
        // 1.
        Assert.Equal("Line0", again.Name);
        Assert.Equal(1, again.GetComponent<LineRenderer>()!.SortingOrder);
    }

    [Fact]
    public void A_second_finger_stops_the_stroke_where_it_is_and_lifting_ends_nothing()
    {
        var page = new DrawingPage(mobile: true);
        page.Script.TouchDown(0, page.Screen(0, 0)); page.Host.Step();
        page.Script.TouchMove(0, page.Screen(1, 0)); page.Host.Step();
        page.Script.TouchMove(0, page.Screen(2, 0)); page.Host.Step();
        // The line holds (0,0), (1,0) and (2,0) when the second finger lands. The later move to
        // (3,0) must not be added, which is why the count below is 3.
        page.Script.TouchDown(1, page.Screen(2, 2)); page.Host.Step();
        page.Script.TouchMove(0, page.Screen(3, 0)); page.Host.Step();
        page.Script.TouchUp(1); page.Script.TouchUp(0); page.Host.Step(2);
        var stroke = Assert.Single(page.Strokes());
        var line = stroke.GetComponent<Line>();
        Assert.NotNull(line);                 // abandoned, never ended
        Assert.Equal(3, line!.GetPointsCount());
        // The manager has let go of the line although its Line component remains, so the next
        // press can start a fresh stroke.
        Assert.Null(page.Manager.currentLine);
    }

    [Fact]
    public void Stamps_go_under_the_page_tilted_by_whole_degrees_from_minus_15_to_14_with_the_stamp_sound()
    {
        var page = new DrawingPage(GameHost.RepoAssets);
        page.Choose("Stamp");
        var clip = new AudioClip("stamp", 0.3f);
        page.Tool("Stamp").audioClip = clip;
        var seen = new HashSet<int>();
        // Forty taps on a grid of 8 columns and 5 rows, one unit apart: i = 0 lands at (-3, -2)
        // and i = 39 at (4, 2). The integer division i / 8 picks the row.
        for (int i = 0; i < 40; i++) page.MouseTap(-3 + i % 8, -2 + i / 8);
        foreach (var s in page.Stamps())
        {
            float z = s.EulerAngles.z;
            // Euler angles are read as 0 to 360 here, so a tilt to the other side shows as a large
            // value: 350 becomes -10.
            float signed = z > 180 ? z - 360 : z;
            Assert.InRange(signed, -15f, 14f);
            Assert.Equal(MathF.Round(signed), signed, 3);
            seen.Add((int)MathF.Round(signed));
            Assert.Same(page.Manager.currentToolContent!.Obj.GetComponent<UIImage>()!.Sprite, s.GetComponent<SpriteRenderer>()!.Sprite);
        }
        // Thirty different tilts are possible. Asking for more than ten among forty stamps catches
        // a tilt that is fixed or hardly varies, without depending on the exact sequence.
        Assert.True(seen.Count > 10);
        Assert.Contains(page.Host.Audio.Recorder!.Plays, p => p.Clip == "stamp");
        // Orders must run from 1 to 40 without a gap or repeat, in the sequence in which the
        // stamps were made, so each later stamp lies on top.
        Assert.Equal(Enumerable.Range(1, 40), page.Stamps().Select(s => s.GetComponent<SpriteRenderer>()!.SortingOrder));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_stamp_sound_is_silent_once_the_sound_button_is_off(int? music, bool heard)
    {
        var page = new DrawingPage();
        // With null the setting is never written, which must count as sound on. Only a stored 0
        // silences the stamp.
        if (music is int m) page.Host.Settings.SetInt("MUSIC", m);
        page.Choose("Stamp");
        page.Tool("Stamp").audioClip = new AudioClip("stamp", 0.3f);
        page.MouseTap(1, 1);
        // The stamp is placed in either case; the setting affects the sound alone.
        Assert.Single(page.Stamps());
        Assert.Equal(heard, page.Host.Audio.Recorder!.Plays.Any(p => p.Clip == "stamp"));
    }

    [Fact]
    public void Choosing_a_content_shows_that_index_on_every_other_tool_button()
    {
        var page = new DrawingPage();
        page.Choose("Stamp");
        page.Host.TapObject(page.Host.Find("stamp4")!);
        // The object names count from 1 and the index from 0, so stamp4 is index 3.
        Assert.Equal(3, page.Tool("Stamp").selectedContentIndex);
        foreach (var name in new[] { "Pencil", "FeltPen", "Brush", "Beads" })
        {
            var tool = page.Tool(name);
            Assert.Same(tool.contents[3]!.GetComponent<UIImage>()!.Sprite, tool.Obj.GetComponent<UIImage>()!.Sprite);
        }
        // The hand tool is the exception and must not take over the picture of the chosen content.
        Assert.True(page.Tool("Hand").Obj.GetComponent<UIImage>()!.Sprite != page.Tool("Stamp").contents[3]!.GetComponent<UIImage>()!.Sprite);
    }

    [Fact]
    public void The_hand_tool_draws_nothing()
    {
        var page = new DrawingPage();
        page.Choose("Hand");
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        Assert.Empty(page.Strokes());
        Assert.Empty(page.Stamps());
    }
}
