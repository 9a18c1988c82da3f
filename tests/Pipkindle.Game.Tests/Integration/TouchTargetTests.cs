using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Integration;

/// <summary>
/// Everything a child can touch, in every scene on the real assets: big enough for a small finger
/// on a 1280x720 window, and whole inside the window (and inside its panel) at 16:9, 2:1, 4:3 and 5:4.
/// </summary>
public class TouchTargetTests
{
    /// <summary>A thing to touch: its window rectangle (top-left origin) and the panel it belongs in, if any.</summary>
    public readonly record struct Target(string Name, RectF Rect, RectF? Panel, bool TrayPart);

    static RectF Box(Vec2 a, Vec2 b, Vec2 c, Vec2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    static RectF Inset(RectF r, float d) => new(r.x + d, r.y + d, r.width - 2 * d, r.height - 2 * d);

    static RectF ToWindow(Affine2 m, RectF r) => Box(m.Apply(r.x, r.y), m.Apply(r.xMax, r.y), m.Apply(r.xMax, r.yMax), m.Apply(r.x, r.yMax));

    /// <summary>A world rectangle through the main camera.</summary>
    static RectF WorldToWindow(HeadlessHost h, RectF world) => ToWindow(h.Cameras.Main!.WorldToWindow, world);

    /// <summary>The window rectangle an object with a UI graphic (in a canvas or in the world) or a sprite covers.</summary>
    internal static RectF? Covered(HeadlessHost h, SceneObject o)
    {
        var g = o.GetComponent<UIGraphic>();
        var local = g?.LocalRect ?? o.GetComponent<RectLayout>()?.Rect;
        if (local != null)
        {
            var canvas = o.GetComponentInParent<Canvas>();
            var m = canvas != null ? canvas.ElementToWindow(o) : h.Cameras.Main!.WorldToWindow * o.LocalToWorld;
            return ToWindow(m, local.Value);
        }
        var sr = o.GetComponent<SpriteRenderer>();
        return sr?.Sprite != null ? WorldToWindow(h, sr.Bounds) : null;
    }

    public static List<Target> Targets(HeadlessHost h)
    {
        var list = new List<Target>();
        // the tray panel's inside: its picture has a shadow and a rim about 24 units wide
        var trayPanel = h.Find("selectBg") is { } bg && Covered(h, bg) is { } pr ? Inset(pr, 24 * h.Screen.Height / 1080f) : (RectF?)null;
        foreach (var b in h.FindObjectsOfType<Button>())
        {
            // the celebration's balloons and rockets fly across and off the screen on purpose
            if (!b.Obj.ActiveInHierarchy || !b.Enabled || !b.Interactable || b.Obj.GetComponent<Ballon>() != null) continue;
            if (b.Obj.GetComponent<UIGraphic>() is { } g && (!g.Enabled || g.Color.a <= 0)) continue;
            if (Covered(h, b.Obj) is not { } r) continue;
            // the album row scrolls: a tile at its end shows part of itself to say there is more
            if (b.Obj.Parent?.Name == "Row" && h.FindObjectOfType<AlbumRowScroll>() != null) continue;
            bool inTray = trayPanel != null && b.Obj.Name == "back" && h.Scenes.ActiveScene == "GamePage";
            list.Add(new Target(b.Obj.Name, r, inTray ? trayPanel : null, false));
        }
        // puzzle parts waiting in the tray
        IEnumerable<SpriteRenderer> tray = PuzzleModule.Instance is { } pm && pm.Obj.ActiveInHierarchy
            ? pm.Parts.Where(p => !PuzzleModule.partList.Contains(p.Obj.Name))
            : SceneBlocks.Instance is { } sb ? sb.PartRenderers.Where(p => !SceneBlocks.PlacedParts.Contains(p.Obj.Name)) : Enumerable.Empty<SpriteRenderer>();
        foreach (var p in tray)
        {
            if (!p.Enabled || !p.Obj.ActiveInHierarchy || p.Sprite == null) continue;
            if (p.Obj.GetComponent<Collider2D>() is { Enabled: false }) continue;
            list.Add(new Target(p.Obj.Name, WorldToWindow(h, p.Bounds), trayPanel, true));
        }
        if (h.FindObjectOfType<PianoTouchScript>() is { LaidOut: true } piano)
        {
            list.Add(new Target("piano menu", piano.MenuRect, null, false));
            list.Add(new Target("scroll slider", piano.ScrollSliderRect, null, false));
            list.Add(new Target("zoom slider", piano.ZoomSliderRect, null, false));
            list.Add(new Target("instrument 1", piano.Inst1Rect, null, false));
            list.Add(new Target("instrument 2", piano.Inst2Rect, null, false));
            list.Add(new Target("instrument 3", piano.Inst3Rect, null, false));
            if (!piano.hidesustain) list.Add(new Target("sustain", piano.SustainRect, null, false));
        }
        return list;
    }

    /// <summary>Every scene of the app in the state a child meets it in; the puzzles with their trays laid out.</summary>
    public static IEnumerable<(string what, Action<HeadlessHost> open)> Scenes()
    {
        Action<HeadlessHost> Scene(string name, int selectMode = 1) => h => { MainMenu.selectMode = selectMode; h.Start(name); h.StepSeconds(1); };
        Action<HeadlessHost> Level(string mode, int theme, int level) => h =>
        {
            Assert.Null(GameApp.ApplyStartOptions(mode, theme, level));
            h.Start("GamePage");
            h.StepSeconds(1);
        };
        yield return ("Menu", Scene("Menu"));
        yield return ("menu", Scene("menu"));
        yield return ("ThemeSelect", Scene("ThemeSelect", 2));
        yield return ("ThemeSelect 2", Scene("ThemeSelect", 4));
        yield return ("ThemeSelectClassic", Scene("ThemeSelectClassic", 1));
        yield return ("ThemeSelectClassic 2", Scene("ThemeSelectClassic", 3));
        yield return ("LevelSelect", Scene("LevelSelect"));
        yield return ("SelectAlbum", Scene("SelectAlbum"));
        yield return ("SelectAlbumB", Scene("SelectAlbumB"));
        yield return ("FreeDraw", Scene("FreeDraw/FreeDraw"));
        yield return ("piano", Scene("PianoAsset/Scenes/PianoScene"));
        yield return ("letters", Scene("Glyphwander/Scenes/Main"));
        yield return ("Vectory", h => { Assert.Null(GameApp.ApplyStartOptions("Classic", 1, 1)); h.Start("Vectory"); h.StepSeconds(1); });
        yield return ("cake choices", Scene("CakePage"));
        yield return ("cake tray", h =>
        {
            h.Start("CakePage");
            h.Step(2);
            CakePage.instance!.SelectCake(2);
            Assert.True(h.StepUntil(() => CakePage.instance!.Phase == CakePhase.ChooseCream, 600));
            CakePage.instance!.SelectCream(1);
            Assert.True(h.StepUntil(() => SceneBlocks.Instance?.TrayPositions.Count > 0, 600));
            // the cream bag has slid away
            h.StepSeconds(1.5f);
        });
        // 4, 6, 9 and 16 pieces
        foreach (var (t, l) in new[] { (1, 1), (2, 3), (3, 5), (1, 7), (8, 8) }) yield return ($"jigsaw {t}-{l}", Level("Classic", t, l));
        // every album's first level, and the levels with tray scales of their own
        foreach (var (t, l) in new[] { (1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (6, 2), (4, 5), (7, 4) }) yield return ($"blocks {t}-{l}", Level("ColorBlock", t, l));
    }

    public static TheoryData<string> SceneNames()
    {
        var d = new TheoryData<string>();
        foreach (var (what, _) in Scenes()) d.Add(what);
        return d;
    }

    static List<Target> Open(string what, int w, int h, out HeadlessHost host)
    {
        host = GameHost.Create(width: w, height: h);
        host.Settings.SetInt("MUSIC", 0);
        Scenes().First(s => s.what == what).open(host);
        var targets = Targets(host);
        Assert.NotEmpty(targets);
        return targets;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Everything_a_child_taps_is_at_least_60_pixels_across_at_1280x720(string scene)
    {
        var targets = Open(scene, 1280, 720, out var h);
        var small = targets.Where(t => MathF.Min(t.Rect.width, t.Rect.height) < 60 - 0.5f).Select(t => $"{t.Name} {t.Rect.width:0}x{t.Rect.height:0}").ToList();
        Assert.True(small.Count == 0, $"{scene}: too small: {string.Join(", ", small)}");
        if (scene.StartsWith("blocks", StringComparison.Ordinal))
        {
            var specks = targets.Where(t => t.TrayPart && MathF.Max(t.Rect.width, t.Rect.height) < 100 - 0.5f).Select(t => $"{t.Name} {t.Rect.width:0}x{t.Rect.height:0}").ToList();
            Assert.True(specks.Count == 0, $"{scene}: tray parts drawn tiny: {string.Join(", ", specks)}");
        }
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Everything_a_child_can_touch_lies_whole_in_the_window_and_its_panel(string scene)
    {
        foreach (var (w, hgt) in new[] { (1280, 720), (2160, 1080), (2400, 1080), (1024, 768), (1280, 1024) })
        {
            var targets = Open(scene, w, hgt, out _);
            foreach (var t in targets)
            {
                var r = t.Rect;
                // wholly out of sight (a choice that has left, a tile scrolled away) is nothing to touch
                if (r.xMax <= 0 || r.x >= w || r.yMax <= 0 || r.y >= hgt) continue;
                Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= hgt + 0.5f, $"{scene} at {w}x{hgt}: '{t.Name}' leaves the window at {r}");
                if (t.Panel is { } p)
                    Assert.True(r.x >= p.x - 0.5f && r.y >= p.y - 0.5f && r.xMax <= p.xMax + 0.5f && r.yMax <= p.yMax + 0.5f, $"{scene} at {w}x{hgt}: '{t.Name}' runs over its panel {p} at {r}");
            }
        }
    }
}
