/*
 * Checks that a drawing survives leaving the page, closing the window, bad files and failed
 * writes. Most tests draw or write a page file, leave and come back with LeaveAndComeBack, and
 * compare what the scene then holds; Marks turns the scene into lines of text for that. The file
 * looked at is the first page of a fresh data folder. Files prepared by hand must be there before
 * the DrawingPage is built, since its constructor already loads the kept page.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>The page is kept between visits in the data folder.</summary>
public class DrawingKeptTests
{
    /// <summary>What the child sees: every visible mark in drawing order.</summary>
    static List<string> Marks(DrawingPage page)
    {
        // Strokes and stamps are gathered apart, so each carries its sorting order to be merged
        // into one list at the end.
        var marks = new List<(int order, string what)>();
        foreach (var s in page.Strokes())
        {
            var lr = s.GetComponent<LineRenderer>()!;
            // Drips are children of their stroke, so they are counted there.
            var drips = s.Children.Count(c => c.Name == "PaintLine");
            // Puts the point count, both end points, width, colour, texture and drips into one
            // text. Two pages then compare as plain lists, and a failed check shows which part
            // differs.
            marks.Add((lr.SortingOrder, $"stroke {lr.PositionCount} {lr.GetPosition(0)} {lr.GetPosition(lr.PositionCount - 1)} {lr.StartWidth:0.###} {lr.StartColor} {lr.Material?.MainTexture?.Name} {lr.TextureMode} drips {drips}"));
        }
        foreach (var s in page.Stamps().Where(s => s.ActiveSelf))
        {
            var sr = s.GetComponent<SpriteRenderer>()!;
            // The angle is rounded to whole degrees, so a tiny error from saving and loading does
            // not count as a change.
            marks.Add((sr.SortingOrder, $"stamp {sr.Sprite!.Name} {s.Position} {MathF.Round(s.EulerAngles.z)} {sr.Color}"));
        }
        return marks.OrderBy(m => m.order).Select(m => $"{m.order}: {m.what}").ToList();
    }

    /// <summary>
    /// Lays down three strokes and two stamps with four different tools, so one round trip covers
    /// plain, dripping and textured strokes as well as stamps. The pictures come from ArtFixture,
    /// so callers pass it to the page.
    /// </summary>
    static void DrawSome(DrawingPage page)
    {
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 1), new Vec2(-1, 0), new Vec2(0, 1));
        page.Choose("Brush");
        page.Host.TapObject(page.Host.Find("color7")!);
        // A wave of 40 points from x = -4 to 1.85, swinging one unit around y = -2: long enough
        // for the brush to leave drips.
        var wave = Enumerable.Range(0, 40).Select(i => new Vec2(-4 + i * 0.15f, -2 + MathF.Sin(i * 0.3f))).ToArray();
        page.MouseStroke(wave);
        page.Choose("Beads");
        page.MouseStroke(new Vec2(-3, 3), new Vec2(0, 3), new Vec2(3, 3));
        page.Choose("Stamp");
        page.Host.TapObject(page.Host.Find("stamp5")!);
        page.MouseTap(3, -2);
        page.MouseTap(4, 1);
        page.Host.StepSeconds(3); // the drips come to rest
    }

    [Fact]
    public void Paint_drips_come_back_after_every_visit_not_only_the_first()
    {
        using var data = new TempDir();
        using var art = new TempDir();
        var page = new DrawingPage(DrawingPage.ArtFixture(art), dataDir: data.Path);
        DrawSome(page);
        var before = Marks(page);
        // Makes sure there are drips to lose; without them the comparison below would prove
        // nothing.
        Assert.Contains(before, m => !m.EndsWith("drips 0") && m.Contains("stroke"));
        page.LeaveAndComeBack();
        page.Choose("Pencil");
        page.MouseStroke(new Vec2(4, -3), new Vec2(5, -3), new Vec2(5.5f, -3.5f)); // a change, so the page is written again
        // The second visit reads a file written from loaded marks and not from freshly drawn ones,
        // so drips dropped while loading or writing again would show here.
        page.LeaveAndComeBack();
        // The pencil stroke was added last and lies on top, so taking the first marks leaves it
        // out.
        Assert.Equal(before, Marks(page).Take(before.Count));
    }

    [Fact]
    public void Strokes_and_stamps_come_back_as_they_were_left_and_new_marks_go_above_them()
    {
        using var data = new TempDir();
        using var art = new TempDir();
        var page = new DrawingPage(DrawingPage.ArtFixture(art), dataDir: data.Path);
        DrawSome(page);
        var before = Marks(page);
        page.LeaveAndComeBack();
        var after = Marks(page);
        Assert.Equal(before, after);
        // The marks come back but the undo history does not, so a reopened page starts with
        // nothing to undo.
        Assert.Equal(0, page.History.GetPoolSize());
        page.Choose("Pencil");
        page.MouseStroke(new Vec2(0, 0), new Vec2(1, 0), new Vec2(2, 0));
        // With the five marks of DrawSome the new stroke must get order 6, directly above the
        // highest one loaded.
        Assert.Equal(before.Count + 1, page.Strokes().Last().GetComponent<LineRenderer>()!.SortingOrder);
    }

    [Fact]
    public void Marks_hidden_by_undo_are_not_kept_and_the_trash_confirm_removes_the_kept_page()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        // Undo only hides the second stroke, so it is the saving that has to leave it out.
        page.Host.TapObject(page.Object("UndoButton"));
        page.LeaveAndComeBack();
        Assert.Single(page.Strokes());
        var file = DrawingPage.FirstPageFile(data.Path);
        Assert.True(File.Exists(file));

        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(10);
        page.Host.TapObject(page.Object("YesButton"));
        page.Host.Step();
        // The file goes as soon as yes is tapped, without waiting for the page to be left.
        Assert.False(File.Exists(file));
        Assert.Empty(page.Strokes());
        // Leaving saves the page, so this shows that an emptied page does not bring the old marks
        // back.
        page.LeaveAndComeBack();
        Assert.Empty(page.Strokes());
    }

    [Fact]
    public void Closing_the_window_keeps_the_page()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        // Ends the host without the leave button. The second DrawingPage is a new launch on the
        // same folder, so the stroke can only come from the file.
        page.Host.Shutdown();
        var again = new DrawingPage(dataDir: data.Path);
        Assert.Single(again.Strokes());
    }

    /// <summary>
    /// The flag says what must happen to the file: true for one that cannot be read, which is
    /// renamed with a .corrupt- ending, and false for one of a newer format, which stays where it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"marks\":[{\"kind\":\"stroke\",\"order\":1,\"positions\":[0,0,1", true)]  // truncated
    [InlineData("\u0001\u0002 not a page", true)]                                                    // corrupt
    [InlineData("{\"version\":1}", true)]                                                              // no marks
    [InlineData("{\"version\":7,\"marks\":[]}", false)]                                               // newer format
    public void A_bad_kept_page_is_reported_and_the_page_starts_blank(string content, bool setAside)
    {
        using var data = new TempDir();
        var file = DrawingPage.FirstPageFile(data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        var page = new DrawingPage(dataDir: data.Path);
        Assert.Empty(page.Strokes());
        Assert.True(page.Host.Log.Contains(setAside ? "it was set aside" : "written by a newer version"));
        // Exactly one renamed copy must exist when the file was set aside. For the newer format
        // this check fails if such a copy turns up.
        Assert.Equal(setAside, Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + ".corrupt-*").Length == 1);

        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        page.LeaveAndComeBack();
        // Once the bad file is out of the way, a new drawing is kept as usual. A newer page must
        // keep its text to the letter, even though the child drew and left.
        if (setAside) Assert.Single(page.Strokes());
        else Assert.Equal(content, File.ReadAllText(file));
    }

    [Fact]
    public void Marks_whose_pictures_are_missing_are_left_out_with_a_warning()
    {
        using var data = new TempDir();
        var file = DrawingPage.FirstPageFile(data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Only the first mark needs no picture. The other two name one that does not exist, so one
        // missing picture must not cost the whole page.
        File.WriteAllText(file, """
            {"version":1,"marks":[
              {"kind":"stroke","order":1,"positions":[0,0,1,0],"startWidth":0.1,"endWidth":0.1,"caps":8,"tile":false,"colors":[{"t":0,"color":"#FF0000FF"}],"drips":[]},
              {"kind":"stroke","order":2,"positions":[0,1,1,1],"startWidth":0.1,"endWidth":0.1,"caps":0,"tile":true,"texture":"ui/draw/gone","colors":[]},
              {"kind":"stamp","order":3,"picture":"ui/draw/gone","at":[1,1],"rotation":5,"scale":1,"color":"#FFFFFFFF"}
            ]}
            """);
        var page = new DrawingPage(dataDir: data.Path);
        Assert.Single(page.Strokes());
        Assert.Empty(page.Stamps());
        Assert.True(page.Host.Log.Contains("a kept stroke's picture 'ui/draw/gone' is missing"));
        Assert.True(page.Host.Log.Contains("a kept stamp's picture 'ui/draw/gone' is missing"));
    }

    [Fact]
    public void A_crash_while_keeping_the_page_leaves_the_previous_kept_page_intact()
    {
        using var data = new TempDir();
        var file = DrawingPage.FirstPageFile(data.Path);
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        page.LeaveAndComeBack();
        // Taken after a good save, as the text that the failed saves must leave alone.
        var kept = File.ReadAllText(file);
        // the stroke's own write and the one at the page's end both fail half-way
        AtomicFile.AfterTempWritten = _ => throw new IOException("disk pulled out");
        // The hook is static and so shared by the whole test run. Without the finally, a failure
        // in here would leave every later save broken.
        try
        {
            page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
            page.LeaveAndComeBack();
        }
        finally { AtomicFile.AfterTempWritten = null; }
        Assert.Equal(kept, File.ReadAllText(file));
        Assert.True(page.Host.Log.Contains("the page could not be kept"));
        // The stroke that could not be saved is lost, and the page that comes back is the last one
        // saved whole.
        Assert.Single(page.Strokes());
    }
}
