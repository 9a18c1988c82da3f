/*
 * Measures on-screen rectangles at several window sizes to prove that host screens and menu
 * buttons fit. Each rectangle is carried from canvas to window coordinates through the canvas's
 * matrix, then compared with the window's edges and, for menu buttons, with each other. A fresh
 * host is launched for each screen or scene.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Shell;

public class LayoutTests
{
    /// <summary>Every button on screen, as a window rectangle.</summary>
    static List<(string name, RectF rect)> Buttons(HeadlessHost h)
    {
        var list = new List<(string, RectF)>();
        foreach (var b in h.FindObjectsOfType<Button>())
        {
            if (!b.Obj.ActiveInHierarchy) continue;
            var rl = b.Obj.GetComponent<RectLayout>();
            var canvas = b.Obj.GetComponentInParent<Canvas>();
            // Without a layout or a canvas there is no rectangle to convert, so such a button is
            // left out.
            if (rl == null || canvas == null) continue;
            var m = canvas.ElementToWindow(b.Obj);
            var r = rl.Rect;
            var a = m.Apply(r.x, r.y);
            var c = m.Apply(r.xMax, r.yMax);
            // The mapping may flip an axis, so the corners are sorted: (10,90) and (60,40) give x
            // 10, y 40, width 50, height 50.
            list.Add((b.Obj.Name, new RectF(MathF.Min(a.x, c.x), MathF.Min(a.y, c.y), MathF.Abs(c.x - a.x), MathF.Abs(c.y - a.y))));
        }
        return list;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void The_host_screens_fit_the_window(int width, int height)
    {
        using var f = new ShellFixture(ShellFixture.DeploymentJson());
        foreach (var method in new[] { "DoExit", "GoPrivacy", "PlayCartoon" })
        {
            // A new launch for each method keeps one screen from still being open when the next is
            // measured.
            var h = f.Launch(width, height);
            h.Start("menu");
            h.Step(2);
            Pipkindle.Game.Shell.HostCalls.Call(method);
            h.Step(2);
            var card = Pipkindle.Game.Shell.DesktopShell.OpenScreen!.FindChild("Card")!;
            var canvas = card.GetComponentInParent<Canvas>()!;
            var r = card.GetComponent<RectLayout>()!.Rect;
            var m = canvas.ElementToWindow(card);
            var a = m.Apply(r.x, r.y);
            var c = m.Apply(r.xMax, r.yMax);
            Assert.True(MathF.Min(a.x, c.x) >= 0 && MathF.Max(a.x, c.x) <= width && MathF.Min(a.y, c.y) >= 0 && MathF.Max(a.y, c.y) <= height, $"{method} at {width}x{height} is cut off");
            Assert.True(Buttons(h).Count >= 2);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void Every_menu_button_is_whole_on_screen_and_clear_of_the_others(int width, int height)
    {
        using var f = new ShellFixture();
        foreach (var (scene, selectMode) in new[] { ("Menu", 1), ("menu", 1), ("ThemeSelect", 2), ("ThemeSelect", 4), ("ThemeSelectClassic", 1), ("ThemeSelectClassic", 3), ("LevelSelect", 1), ("SelectAlbumB", 1) })
        {
            var h = f.Launch(width, height);
            // Set before Start so that the value is in place while the scene is built.
            MainMenu.selectMode = selectMode;
            h.Start(scene);
            h.Step(3);
            var buttons = Buttons(h);
            // Guards the loops below, which would pass on an empty list.
            Assert.True(buttons.Count >= 3, $"{scene}: only {buttons.Count} buttons");
            foreach (var (name, r) in buttons)
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{scene} at {width}x{height}: '{name}' is cut off at {r}");
            // Starting j after i compares each pair once and never a button with itself.
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    var (a, ra) = buttons[i];
                    var (b, rb) = buttons[j];
                    // The strict comparisons let buttons touch: spans 0 to 100 and 100 to 200 do
                    // not overlap, since 100 < 100 is false.
                    bool overlap = ra.x < rb.xMax && rb.x < ra.xMax && ra.y < rb.yMax && rb.y < ra.yMax;
                    Assert.False(overlap, $"{scene} at {width}x{height}: '{a}' and '{b}' overlap");
                }
        }
    }
}
