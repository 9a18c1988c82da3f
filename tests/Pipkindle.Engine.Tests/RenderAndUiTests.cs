/*
 * Checks what a frame draws and how the UI answers the pointer: draw order, sprite placement, line
 * meshes, canvas buttons, anchors and OnGUI controls. The scene tests register a builder, start it
 * and step once before they read the draw list or a layout, while the line tests read a mesh from
 * a bare host with no frame run. Draw list corners are in window pixels with y down, but pointer
 * positions have y up, so the GUI test converts its rects by subtracting y from 1080.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class RenderAndUiTests
{
    /// <summary>
    /// 10 pixels at 10 per unit make a sprite one unit wide, so an object's scale is its width in
    /// units.
    /// </summary>
    static readonly Sprite Dot = Sprite.FromTexture(new Texture2D(10, 10), 10);

    [Fact]
    public void Draw_list_sorts_by_order_then_hierarchy_and_overlays_come_last()
    {
        var h = new HeadlessHost();
        // These are filled when the builder runs, so they may be used only after Start.
        SpriteRenderer? a = null, b = null, c = null;
        TextLabel? label = null;
        h.Scenes.Register("s", e =>
        {
            e.CreateObject("cam").Add<Camera>(k => k.OrthographicSize = 540);
            var canvas = e.CreateObject("ui").Add<Canvas>();
            // The label is created before the sprites, so its last place comes from being on a
            // canvas. Likewise "a" is created before "b" and "c" but drawn after them for its
            // order of 5, while those two tie on 1 and keep the order of creation.
            label = e.CreateObject("label", canvas.Obj).Add<TextLabel>(t => t.Text = "hi");
            a = e.CreateObject("a").Add<SpriteRenderer>(s => { s.Sprite = Dot; s.SortingOrder = 5; });
            b = e.CreateObject("b").Add<SpriteRenderer>(s => { s.Sprite = Dot; s.SortingOrder = 1; });
            c = e.CreateObject("c").Add<SpriteRenderer>(s => { s.Sprite = Dot; s.SortingOrder = 1; });
        });
        h.Start("s");
        h.Step();
        var dl = h.DrawList;
        Assert.True(dl.IndexOf(b!) < dl.IndexOf(c!));
        Assert.True(dl.IndexOf(c!) < dl.IndexOf(a!));
        Assert.True(dl.IndexOf(a!) < dl.IndexOf(label!));
    }

    [Fact]
    public void Sprite_lands_where_the_camera_puts_it()
    {
        var h = new HeadlessHost(1920, 1080);
        SpriteRenderer? s = null;
        h.Scenes.Register("s", e =>
        {
            e.CreateObject("cam").Add<Camera>(k => k.OrthographicSize = 540);
            s = e.CreateObject("sq").At(100, 100).Scaled(10).Add<SpriteRenderer>(r => r.Sprite = Dot); // 10 units wide
        });
        h.Start("s");
        h.Step();
        var item = h.DrawList[h.DrawList.IndexOf(s!)];
        // An orthographic size of 540 is half the height of 1080, so one unit is one pixel. The
        // centre is x 960 + 100 = 1060 and y 540 - 100 = 440, with 5 pixels to each side.
        Assert.Equal(new Vec2(1055, 435), item.P0); // top-left in window pixels
        Assert.Equal(new Vec2(1065, 445), item.P2);
    }

    [Fact]
    public void Line_mesh_has_round_caps_and_width()
    {
        var h = new HeadlessHost();
        var line = h.CreateObject("l").Add<LineRenderer>(l =>
        {
            l.SetPositions(new[] { new Vec3(0, 0), new Vec3(10, 0) });
            l.StartWidth = l.EndWidth = 2;
            l.NumCapVertices = 5;
        });
        var mesh = line.Mesh;
        // 5 cap vertices split a cap into 6 triangles. With the quad's 2 that makes 14 triangles,
        // or 42 vertices.
        Assert.Equal((2 + 2 * 6) * 3, mesh.Count); // one segment quad, two caps of 6 triangles
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < mesh.Count; i++) { minX = MathF.Min(minX, mesh.Positions[i].x); maxX = MathF.Max(maxX, mesh.Positions[i].x); maxY = MathF.Max(maxY, mesh.Positions[i].y); }
        // The width of 2 gives a cap radius of 1, so the line from 0 to 10 reaches from -1 to 11.
        Assert.Equal(-1f, minX, 3);
        Assert.Equal(11f, maxX, 3);
        Assert.Equal(1f, maxY, 3);
    }

    [Fact]
    public void A_huge_cap_vertex_count_is_bounded_so_the_mesh_stays_small()
    {
        var h = new HeadlessHost();
        var line = h.CreateObject("l").Add<LineRenderer>(l =>
        {
            l.SetPositions(new[] { new Vec3(0, 0), new Vec3(10, 0) });
            l.NumCapVertices = 2_000_000_000;
            l.NumCornerVertices = int.MaxValue;
        });
        Assert.Equal(LineRenderer.MaxCapVertices, line.NumCapVertices);
        Assert.Equal(LineRenderer.MaxCapVertices, line.NumCornerVertices);
        // The same sum as for a small cap, taken at the limit. A line of two points has no corner,
        // so the corner count adds nothing.
        Assert.Equal((2 + 2 * (LineRenderer.MaxCapVertices + 1)) * 3, line.Mesh.Count);
    }

    [Fact]
    public void Button_clicks_on_release_over_it_and_not_when_dragged_off()
    {
        var h = new HeadlessHost(1920, 1080);
        int clicks = 0;
        SceneObject? btn = null;
        h.Scenes.Register("s", e =>
        {
            var canvas = e.CreateObject("ui").Add<Canvas>();
            btn = e.CreateObject("btn", canvas.Obj);
            // Centred in the window, the button covers x 860 to 1060 and y 490 to 590.
            btn.Add<RectLayout>(r => { r.SizeDelta = new Vec2(200, 100); r.AnchoredPosition = new Vec2(0, 0); });
            btn.Add<UIImage>();
            btn.Add<Button>(b => b.OnClick.AddListener(() => clicks++));
        });
        h.Start("s");
        h.Step();
        var centre = h.ScreenPositionOf(btn!);
        Assert.Equal(new Vec2(960, 540), centre);
        h.Tap(centre);
        Assert.Equal(1, clicks);
        // The press starts on the button but the release at (10, 10) is outside it, so the count
        // stays at 1.
        h.Drag(centre, new Vec2(10, 10), frames: 5);
        Assert.Equal(1, clicks);
        // This is (1050, 580), close to a corner but still inside.
        h.Click(centre + new Vec2(90, 40));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Anchored_element_keeps_its_place_at_the_edge_when_the_window_widens()
    {
        var h = new HeadlessHost(1920, 1080);
        SceneObject? right = null;
        h.Scenes.Register("s", e =>
        {
            var canvas = e.CreateObject("ui").Add<Canvas>();
            right = e.CreateObject("right", canvas.Obj);
            // The anchor (1, 0.5) is the middle of the right edge and the position is an offset
            // from it, so the centre stays 60 pixels in from the edge at both widths: 1860, then
            // 2340.
            right.Add<RectLayout>(r => { r.Anchor = new Vec2(1, 0.5f); r.SizeDelta = new Vec2(100, 100); r.AnchoredPosition = new Vec2(-60, 0); });
            right.Add<UIImage>();
        });
        h.Start("s");
        h.Step();
        Assert.Equal(1920 - 60, h.ScreenPositionOf(right!).x, 2);
        h.Script.SetScreen(2400, 1080);
        h.Step();
        Assert.Equal(2400 - 60, h.ScreenPositionOf(right!).x, 2);
    }

    /// <summary>
    /// Drives the immediate-mode controls from OnGUI and keeps their results in fields, where the
    /// test can read them after the input has been played.
    /// </summary>
    sealed class SliderUser : Behaviour
    {
        public float Value;
        public bool Clicked;
        public override void OnGUI()
        {
            // The slider holds no value of its own: the last one is passed in and the result
            // stored, and without that the drag would be lost between calls.
            Value = Gui.HorizontalSlider(new RectF(100, 100, 1000, 50), Value, 0, 10, thumbWidth: 0);
            // Only ever set, so the click is still visible to the test after later calls return
            // false.
            if (Gui.Button(new RectF(0, 500, 100, 100))) Clicked = true;
        }
    }

    [Fact]
    public void Gui_slider_follows_a_drag_and_invisible_button_clicks()
    {
        var h = new HeadlessHost(1920, 1080);
        SliderUser? u = null;
        h.Scenes.Register("s", e => u = e.CreateObject("gui").Add<SliderUser>());
        h.Start("s");
        h.Step();
        // GUI y 125 is screen y 1080 - 125
        h.Drag(new Vec2(125, 955), new Vec2(1075, 955), frames: 4);
        // The track runs from x 100 to 1100, and letting go at 1075, 25 pixels short of its end,
        // already gives the full 10.
        Assert.Equal(10f, u!.Value, 2);
        // The button's GUI rect runs from y 500 to 600. Its middle, 550, is screen y 530.
        h.Tap(new Vec2(50, 1080 - 550));
        Assert.True(u.Clicked);
    }
}
