/*
 * Checks point queries against box and polygon colliders, the camera's conversion between screen
 * and world, and transforms inherited from a parent. The tests that need a camera or physics build
 * their objects through Scene, which starts a one-camera scene and runs one frame before the host
 * is queried. The transform test creates its objects straight on a host and runs no frame. A point
 * query gives the object hit, or null when the point lies outside the enabled colliders.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class PhysicsAndCameraTests
{
    static HeadlessHost Scene(Action<EngineHost> build)
    {
        var h = new HeadlessHost();
        h.Scenes.Register("s", e => { e.CreateObject("cam").Add<Camera>(c => c.OrthographicSize = 540); build(e); });
        h.Start("s");
        h.Step();
        return h;
    }

    /// <summary>
    /// The box spans x -50 to 50 and y -30 to 30, so (49, 29) is just inside and (51, 0) just
    /// outside. The triangle narrows to its tip at (300, 50); at y 10 it still reaches 20 units to
    /// each side of x 300.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "box")]
    [InlineData(49, 29, "box")]
    [InlineData(51, 0, null)]
    [InlineData(300, 10, "tri")]
    [InlineData(300, 90, null)]       // above the triangle's slanted side
    [InlineData(-500, 0, null)]       // disabled collider
    public void Point_query_hits_the_right_shape(float x, float y, string? expected)
    {
        var h = Scene(e =>
        {
            e.CreateObject("box").Add<BoxCollider2D>(b => b.Size = new Vec2(100, 60));
            e.CreateObject("tri").At(300, 0).Add<PolygonCollider2D>(p => p.SetPath(new Vec2(-50, -50), new Vec2(50, -50), new Vec2(0, 50)));
            e.CreateObject("off").At(-500, 0).Add<BoxCollider2D>(b => { b.Size = new Vec2(100, 100); b.Enabled = false; });
        });
        Assert.Equal(expected, h.Physics.OverlapPoint(new Vec2(x, y))?.Name);
    }

    [Fact]
    public void Overlapping_colliders_report_the_one_drawn_on_top()
    {
        var tex = new Texture2D(4, 4);
        var h = Scene(e =>
        {
            // "high" is created before "low", so its win must come from the sorting order. The
            // pair at x 200 has no renderer, and there the later created object wins.
            e.CreateObject("high").Add<BoxCollider2D>(b => b.Size = new Vec2(100, 100)).Obj.Add<SpriteRenderer>(s => { s.SortingOrder = 50; s.Sprite = Sprite.FromTexture(tex); });
            e.CreateObject("low").Add<BoxCollider2D>(b => b.Size = new Vec2(100, 100)).Obj.Add<SpriteRenderer>(s => { s.SortingOrder = 20; s.Sprite = Sprite.FromTexture(tex); });
            e.CreateObject("later").At(200, 0).Add<BoxCollider2D>(b => b.Size = new Vec2(100, 100));
            e.CreateObject("latest").At(200, 0).Add<BoxCollider2D>(b => b.Size = new Vec2(100, 100));
        });
        Assert.Equal("high", h.Physics.OverlapPoint(new Vec2(0, 0))!.Name);
        Assert.Equal("latest", h.Physics.OverlapPoint(new Vec2(200, 0))!.Name);
    }

    [Fact]
    public void Polygon_shaped_from_sprite_pixels_hits_only_opaque_pixels()
    {
        var tex = new Texture2D(10, 10);
        for (int y = 0; y < 10; y++) for (int x = 0; x < 5; x++) tex.SetPixel32(x, y, new Rgba32(255, 0, 0, 255));
        var sprite = Sprite.Create(tex, new RectF(0, 0, 10, 10), Vec2.Zero, 100);
        var h = Scene(e =>
        {
            // 10 pixels at 100 per unit are 0.1 units, and the scale of 100 makes that 10, so one
            // world unit is one pixel. The zero pivot puts the picture's corner at the origin: x 2
            // falls in an opaque column, x 8 in a clear one.
            var o = e.CreateObject("piece").Scaled(100);
            o.Add<SpriteRenderer>(s => s.Sprite = sprite);
            o.Add<PolygonCollider2D>(p => p.ShapeFromSprite(sprite));
        });
        Assert.NotNull(h.Physics.OverlapPoint(new Vec2(2, 5)));   // left half opaque
        Assert.Null(h.Physics.OverlapPoint(new Vec2(8, 5)));      // right half clear
    }

    [Theory]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 720, 17, 700)]
    [InlineData(2400, 1080, 2399, 1)]
    public void Screen_to_world_round_trip(int w, int h, float sx, float sy)
    {
        var host = Scene(_ => { });
        host.Script.SetScreen(w, h);
        host.Step();
        var cam = host.Cameras.Main!;
        cam.Obj.Position = new Vec3(30, -40, -10);
        var world = cam.ScreenToWorldPoint(new Vec3(sx, sy, 0));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.x, 3);
        Assert.Equal(sy, back.y, 3);
        // a wider window shows more width, never less height
        Assert.Equal(540, cam.HalfExtents.y);
    }

    [Fact]
    public void World_transform_follows_the_parent_chain()
    {
        var h = new HeadlessHost();
        var p = h.CreateObject("p").At(100, 0).Scaled(2).Rotated(90);
        // The child's (10, 0) is local: scaled by 2 it is (20, 0), turned by 90 degrees (0, 20),
        // and moved by the parent (100, 20).
        var c = h.CreateObject("c", p).At(10, 0);
        Assert.Equal(100f, c.Position.x, 3);
        Assert.Equal(20f, c.Position.y, 3);
        Assert.Equal(90f, c.EulerAngles.z, 3);
        // Detaching keeps the world pose, so the parent's scale of 2 has to move into the child's
        // own local scale.
        c.SetParent(null);
        Assert.Equal(20f, c.Position.y, 3);
        Assert.Equal(2f, c.LocalScale.x, 3);
    }
}
