/*
 * Verifies that menu buttons hidden through ParentSettings vanish from drawing and from hit
 * testing, and that the remaining ones move together. CheckPage does the geometric work by
 * raycasting over the window and measuring the shown row, while the other tests cover empty pages,
 * the rule that one activity stays visible, and saving. Choices are changed either directly with
 * SetShown or by tapping the parent area's switches, and an open menu follows them.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>Menu buttons a grown-up hides are gone, and the others close ranks.</summary>
public class MenuChoicesTests
{
    /// <summary>
    /// Maps two opposite corners to the window and sorts them, so width and height are never
    /// negative. The object needs a RectLayout and a canvas above it.
    /// </summary>
    static RectF WindowRect(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>()!;
        var r = o.GetComponent<RectLayout>()!.Rect;
        var m = canvas.ElementToWindow(o);
        var a = m.Apply(r.x, r.y);
        var c = m.Apply(r.xMax, r.yMax);
        return new RectF(MathF.Min(a.x, c.x), MathF.Min(a.y, c.y), MathF.Abs(c.x - a.x), MathF.Abs(c.y - a.y));
    }

    /// <summary>
    /// A raycast may return a child of the button, such as its label, so the parents are walked up
    /// to the root. A null hit gives false.
    /// </summary>
    static bool IsUnder(SceneObject? hit, SceneObject o)
    {
        for (var p = hit; p != null; p = p.Parent) if (p == o) return true;
        return false;
    }

    /// <summary>Checks one page: hidden buttons nowhere under the pointer, shown ones whole, apart, hit at their centre and centred as a row.</summary>
    static void CheckPage(HeadlessHost h, string[] hidden, string[] shownRow, int width, int height, string what)
    {
        // Names alone are not enough: only objects that carry a Button count. Inactive ones must
        // be listed too, as they are what is checked next.
        var all = h.World.OrderedObjects.Where(o => hidden.Contains(o.Name) && o.GetComponent<Button>() != null).ToList();
        Assert.All(all, o => Assert.False(o.ActiveInHierarchy, $"{what}: hidden '{o.Name}' is active"));
        // Probes a grid of 48 by 27 points; at 1280x720 that is one about every 26.7 pixels both
        // ways, starting 4 pixels in.
        for (float x = 4; x < width; x += width / 48f)
            for (float y = 4; y < height; y += height / 27f)
            {
                var hit = h.UIEvents.Raycast(new Vec2(x, y));
                Assert.False(all.Any(o => IsUnder(hit, o)), $"{what}: a hidden button answers at ({x},{y})");
            }
        var rects = new List<RectF>();
        foreach (var name in shownRow)
        {
            var o = h.World.OrderedObjects.First(x => x.Name == name && x.GetComponent<Button>() != null);
            Assert.True(o.ActiveInHierarchy, $"{what}: '{name}' is not shown");
            var r = WindowRect(o);
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{what}: '{name}' is cut off at {r}");
            Assert.True(IsUnder(h.UIEvents.Raycast(r.Center), o), $"{what}: '{name}' does not answer at its centre");
            // Compares with the buttons already placed, so each pair is checked once; touching
            // edges are allowed.
            Assert.DoesNotContain(rects, q => r.x < q.xMax && q.x < r.xMax && r.y < q.yMax && q.y < r.yMax);
            rects.Add(r);
        }
        // Min and Max throw on an empty list, so a row without names skips the centring check.
        if (rects.Count > 0)
        {
            // The middle of the whole row, not of one button: a row from 300 to 980 gives 640, the
            // centre of a 1280 window.
            float mid = (rects.Min(r => r.x) + rects.Max(r => r.xMax)) / 2;
            Assert.True(MathF.Abs(mid - width / 2f) < 2, $"{what}: the row is not centred ({mid} of {width})");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void Hidden_buttons_are_neither_drawn_nor_hit_and_the_rest_close_ranks(int width, int height)
    {
        using var f = new ShellFixture(ShellFixture.DeploymentJson());
        var h = f.Launch(width, height);
        // SetShown returns false when it refuses, so the result is checked. The names span both
        // pages and the links, which lets one setup serve all the checks.
        foreach (var name in new[] { "Mode2", "Mode3", "Feedback", "Piano", "AlbumA", "Zarnet" }) Assert.True(ParentSettings.SetShown(name, false));
        h.Start("Menu");
        h.Step(2);
        string[] hidden = { "Mode2", "Mode3", "Feedback", "Piano", "AlbumA", "Zarnet" };
        CheckPage(h, hidden, new[] { "Mode1", "Mode4", "Mode5" }, width, height, $"page 1 at {width}x{height}");
        // the corner closes ranks too: the parent area's button takes the feedback's place
        Assert.True(WindowRect(h.Find("Page1/Parent")!).x < WindowRect(h.Find("Page1/Privacy")!).xMax + 80 * height / 1080f);

        h.TapPath("NextPageHolder/NextPage");
        CheckPage(h, hidden, new[] { "Draw", "Letters", "AlbumB" }, width, height, $"page 2 at {width}x{height}");
        CheckPage(h, hidden, new[] { "Cartoons", "Fizzmoor" }, width, height, $"links at {width}x{height}");

        // a change made while the menu is open shows at once
        ParentSettings.SetShown("Piano", true);
        // One frame is enough for the open menu to lay itself out again.
        h.Step();
        CheckPage(h, new[] { "Mode2", "AlbumA" }, new[] { "Draw", "Piano", "Letters", "AlbumB" }, width, height, $"page 2 after showing the piano at {width}x{height}");
    }

    [Fact]
    public void A_page_with_nothing_left_is_skipped_and_the_corner_stays_reachable()
    {
        using var f = new ShellFixture(ShellFixture.DeploymentJson());
        var h = f.Launch();
        for (int i = 1; i <= 5; i++) ParentSettings.SetShown("Mode" + i, false);
        h.Start("Menu");
        h.Step(2);
        Assert.NotNull(h.Find("Page2/Activities/Draw"));
        // With the modes page empty there is nowhere to turn to, so neither arrow is shown.
        Assert.Null(h.Find("Page2/LastPage"));
        Assert.Null(h.Find("NextPageHolder/NextPage"));
        // The corner buttons sit under Page1 by path, yet they must remain when that page is
        // skipped, or the parent area could not be reached.
        Assert.NotNull(h.Find("Page1/Parent"));
        Assert.NotNull(h.Find("Page1/Privacy"));

        // the other way round: the hub's own scene opens on the first page when the second is empty
        foreach (var c in ParentSettings.Choices) ParentSettings.SetShown(c.ObjectName, true);
        // Works only because all choices were shown again first: with the modes still hidden,
        // SetShown would refuse to hide the last activity.
        foreach (var n in new[] { "Draw", "Piano", "Letters", "AlbumA", "AlbumB", "Cartoons", "Zarnet", "Fizzmoor" }) ParentSettings.SetShown(n, false);
        h.Start("menu");
        h.Step(2);
        Assert.NotNull(h.Find("Page1/Mode1"));
        Assert.Null(h.Find("NextPageHolder/NextPage"));
    }

    [Fact]
    public void The_last_activity_cannot_be_hidden_and_a_file_that_hides_all_still_shows_one()
    {
        using var f = new ShellFixture();
        var h = f.Launch();
        var activities = ParentSettings.Choices.Where(c => c.IsActivity).ToArray();
        foreach (var c in activities.Skip(1)) Assert.True(ParentSettings.SetShown(c.ObjectName, false));
        // All other activities are hidden by now, so this is the last one and the call must be
        // refused without changing it.
        Assert.False(ParentSettings.SetShown(activities[0].ObjectName, false));
        Assert.True(ParentSettings.IsShown(activities[0].ObjectName));

        // Writes the stored values directly, past SetShown's refusal, as an edited settings file
        // could. IsShown then has to fall back to Mode1.
        foreach (var c in activities) h.Settings.SetInt(ParentSettings.ShowPrefix + c.Key, 0);
        Assert.Equal(new[] { "Mode1" }, activities.Where(c => ParentSettings.IsShown(c.ObjectName)).Select(c => c.ObjectName));
    }

    [Fact]
    public void The_parent_areas_switches_hide_buttons_and_are_kept()
    {
        using var f = new ShellFixture();
        using var data = new TempDir();
        var h = f.Launch(dataDir: data.Path);
        Grown.OpenParentArea(h);
        h.TapPath(ParentArea.ScreenName + "/Card/TabMenu");
        h.TapPath(ParentArea.ScreenName + "/Card/PageMenu/ShowMode4/Toggle");
        Assert.Null(h.Find("Page1/Mode4"));
        h.TapPath(ParentArea.ScreenName + "/Card/PageMenu/ShowFeedback/Toggle");
        Assert.Null(h.Find("Page1/Feedback"));
        h.TapPath(ParentArea.ScreenName + "/Card/PageMenu/ShowFeedback/Toggle");
        Assert.NotNull(h.Find("Page1/Feedback"));
        // The file is read only after Shutdown, when the settings have been written.
        h.Shutdown();
        var json = File.ReadAllText(Path.Combine(data.Path, "settings.json"));
        // The stored key differs from the object's name: Mode4 is kept as MoreJigsaws. Feedback,
        // switched off and on again, is stored as 1.
        Assert.Contains("\"Show.MoreJigsaws\": 0", json);
        Assert.Contains("\"Show.Feedback\": 1", json);
    }
}
