/*
 * Drives the page camera with scripted mouse, wheel and touch input and checks its size and
 * position after it has settled. Zooming works through the static
 * FreeDrawCameraZoom.currentOrthographicSize, the wanted size toward which the camera eases over
 * several frames. Panning moves the camera against the pointer and is limited by how far the page
 * is zoomed in, so most pan tests call ZoomTo first. Waits with StepSeconds let easing and gliding
 * finish before a position is read.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

public class DrawingCameraTests
{
    /// <summary>
    /// Sets the wanted size directly, without the wheel, and gives the camera three seconds to ease
    /// there. Pixel-to-unit sums in the tests hold only after that wait.
    /// </summary>
    static void ZoomTo(DrawingPage page, float size)
    {
        FreeDrawCameraZoom.currentOrthographicSize = size;
        page.Host.StepSeconds(3);
    }

    /// <summary>A left-button drag by screen pixels, in even steps, ending with the given last step.</summary>
    static void MouseDrag(DrawingPage page, Vec2 from, Vec2 delta, int frames)
    {
        // The pointer gets a frame at the start point before the press, so the drag begins there
        // and not with a leap from wherever the mouse was.
        page.Script.MoveMouse(from); page.Host.Step();
        page.Script.MouseDown(); page.Host.Step();
        for (int i = 1; i <= frames; i++) { page.Script.MoveMouse(from + delta * (i / (float)frames)); page.Host.Step(); }
        page.Script.MouseUp(); page.Host.Step();
    }

    [Fact]
    public void At_the_starting_size_the_page_cannot_be_panned()
    {
        var page = new DrawingPage();
        page.Choose("Hand");
        MouseDrag(page, new Vec2(900, 500), new Vec2(300, 200), 10);
        page.Host.StepSeconds(1);
        Assert.Equal(Vec3.Zero, page.Camera.Obj.Position);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(1, 1)]
    public void Zoomed_to_3_on_16_9_the_camera_may_travel_16_9_times_2_across_and_2_up_and_down(int sx, int sy)
    {
        var page = new DrawingPage();
        // At size 3 the 1080 pixel high window shows 6 units, or 180 pixels a unit. The room to
        // travel is 5 - 3 = 2 units up and down and 2 * 16 / 9 = 3.56 across. The drag asks for
        // 420 / 180 = 2.33 and 700 / 180 = 3.89, so both axes run into their limit.
        ZoomTo(page, 3);
        page.Choose("Hand");
        // the page follows the hand, so the camera goes the other way
        MouseDrag(page, new Vec2(920, 470), new Vec2(-sx * 700, -sy * 420), 20);
        page.Host.StepSeconds(2);
        var p = page.Camera.Obj.Position;
        Assert.Equal(sx * 2 * 16f / 9f, p.x, 2);
        Assert.Equal(sy * 2f, p.y, 2);
    }

    [Theory]
    [InlineData(40f, 2f)]
    [InlineData(-40f, 5f)]
    public void Wheel_zoom_eases_toward_the_wanted_size_which_stays_within_2_and_5(float wheel, float limit)
    {
        var page = new DrawingPage();
        page.Script.MoveMouse(new Vec2(900, 500));
        page.Host.Step();
        // Sixty large turns ask for far more than the range allows. The size is checked in each
        // frame, so an overshoot during the easing fails too, not just a wrong final size.
        for (int i = 0; i < 60; i++)
        {
            page.Script.Scroll(wheel);
            page.Host.Step();
            Assert.InRange(page.Camera.OrthographicSize, 2f, 5f);
        }
        page.Host.StepSeconds(3);
        Assert.Equal(limit, page.Camera.OrthographicSize, 2);
    }

    [Fact]
    public void The_wheel_does_nothing_over_the_tool_bar()
    {
        var page = new DrawingPage();
        page.Script.MoveMouse(page.Host.ScreenPositionOf(page.Object("Pencil")));
        page.Host.Step();
        for (int i = 0; i < 30; i++) { page.Script.Scroll(5); page.Host.Step(); }
        Assert.Equal(5f, page.Camera.OrthographicSize);
    }

    [Fact]
    public void A_flick_glides_on_by_five_last_movements()
    {
        var page = new DrawingPage();
        ZoomTo(page, 3);
        page.Choose("Hand");
        // size 3: 180 pixels a unit; five steps of 0.2 units
        MouseDrag(page, new Vec2(900, 500), new Vec2(180, 0), 5);
        // The drag itself moves the camera by -1 unit. The glide adds five times the last step of
        // 0.2, another -1, which gives -2 and stays inside the 3.56 limit.
        page.Host.StepSeconds(4);
        Assert.Equal(-2.0f, page.Camera.Obj.Position.x, 2);
    }

    [Fact]
    public void After_a_zoom_and_a_flick_the_camera_comes_to_rest_and_stays_exactly_still()
    {
        var page = new DrawingPage();
        page.Script.MoveMouse(new Vec2(900, 500));
        page.Host.Step();
        for (int i = 0; i < 5; i++) { page.Script.Scroll(1); page.Host.Step(); }
        page.Host.StepSeconds(6);
        Assert.Equal(FreeDrawCameraZoom.currentOrthographicSize, page.Camera.OrthographicSize);
        page.Choose("Hand");
        MouseDrag(page, new Vec2(900, 500), new Vec2(180, 60), 5);
        page.Host.StepSeconds(6);
        var (size, at) = (page.Camera.OrthographicSize, page.Camera.Obj.Position);
        // The comparisons after these 30 frames have no tolerance, so easing that only creeps ever
        // closer to its target would fail.
        page.Host.Step(30);
        Assert.Equal(size, page.Camera.OrthographicSize);
        Assert.Equal(at, page.Camera.Obj.Position);
    }

    [Fact]
    public void The_secondary_button_pans_with_any_tool_and_stops_on_release()
    {
        var page = new DrawingPage();
        ZoomTo(page, 3);
        page.Script.MoveMouse(new Vec2(900, 500)); page.Host.Step();
        page.Script.MouseDown(1); page.Host.Step();
        // 180 pixels up is one unit, so the camera goes down by one. The pointer then rests for
        // the remaining frames, and the expected -1 leaves no room for a glide after release.
        page.Script.MoveMouse(new Vec2(900, 680)); page.Host.Step(30);
        page.Script.MouseUp(1); page.Host.StepSeconds(2);
        Assert.Equal(-1f, page.Camera.Obj.Position.y, 2);
        Assert.False(FreeDrawCameraDrag.isRunning);
        Assert.Empty(page.Strokes());
    }

    [Fact]
    public void After_a_pinch_the_remaining_finger_drags_on_from_where_it_is_without_a_jump()
    {
        var page = new DrawingPage(mobile: true);
        page.Choose("Hand");
        Vec2 a = new(700, 500), b = new(1100, 500);
        page.Script.TouchDown(0, a); page.Script.TouchDown(1, b); page.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            page.Script.TouchMove(0, a - new Vec2(15 * i, 0));
            page.Script.TouchMove(1, b + new Vec2(15 * i, 0));
            page.Host.Step();
        }
        page.Script.TouchUp(1); page.Host.StepSeconds(2);
        Assert.InRange(page.Camera.OrthographicSize, 2f, 4f);
        var before = page.Camera.Obj.Position;
        // The fingers end at x 550 and 1250, so their midpoint is still 900. Were the drag to go
        // on measuring from that midpoint, the first small move of the remaining finger would
        // shift the page by about 350 pixels. A 3 pixel move must therefore shift it by next to
        // nothing.
        var finger = a - new Vec2(150, 0);
        page.Script.TouchMove(0, finger + new Vec2(0, 3)); page.Host.Step();
        Assert.True((page.Camera.Obj.Position - before).Length < 0.02f);
        page.Script.TouchMove(0, finger + new Vec2(0, -60)); page.Host.StepSeconds(2);
        Assert.True(page.Camera.Obj.Position.y > before.y + 0.1f);
    }
}
