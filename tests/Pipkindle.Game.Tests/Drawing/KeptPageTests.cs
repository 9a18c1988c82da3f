/*
 * Checks that a drawing outlives a kill, a damaged file or a failed write, by comparing the
 * strokes on screen, the page's JSON file in a temporary data folder and the log. Tests draw with
 * DrawingPage's scripted mouse, wait for the background write to end, then read the marks from the
 * file or open a second DrawingPage on the same folder as the next launch. Others write the file
 * by hand, which has to happen before the page opens and reads it. The hooks on AtomicFile and
 * StoredFile that hold or fail file access are static, so the tests that set them clear them in a
 * finally block.
 */
using System.Text.Json;
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>The kept page is written while drawing, and a damaged or unreadable one never costs a mark.</summary>
public class KeptPageTests
{
    /// <summary>
    /// Looked up anew on each call, because leaving the page and coming back starts the scene again
    /// and a reference held from before would belong to the earlier one.
    /// </summary>
    static FreeDrawAutosave Autosave(DrawingPage page) => page.Host.FindObjectOfType<FreeDrawAutosave>()!;
    static string KeptFile(TempDir data) => DrawingPage.FirstPageFile(data.Path);

    static void WritePage(TempDir data, string json)
    {
        // Tests call this before a page has run on the folder, and File.WriteAllText does not
        // create missing directories.
        Directory.CreateDirectory(Path.GetDirectoryName(KeptFile(data))!);
        File.WriteAllText(KeptFile(data), json);
    }

    /// <summary>The kept marks as JSON text, in file order.</summary>
    static List<string> KeptMarks(TempDir data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(KeptFile(data)));
        // GetRawText keeps the exact text of a mark, so a test can compare it character for
        // character. ToList has to run here: the elements can no longer be read once the document
        // is disposed.
        return doc.RootElement.GetProperty("marks").EnumerateArray().Select(m => m.GetRawText()).ToList();
    }

    /// <summary>
    /// The positions are x and y in turn, so these six numbers are the three points (0,0), (1,0)
    /// and (2,1). Its order is 1, which is why marks placed after it in the tests' files start at
    /// order 2.
    /// </summary>
    const string GoodStroke = """{"kind":"stroke","order":1,"positions":[0,0,1,0,2,1],"startWidth":0.1,"endWidth":0.1,"caps":8,"tile":false,"colors":[{"t":0,"color":"#FF0000FF"}],"drips":[]}""";

    [Fact]
    public void A_finished_mark_is_on_disk_as_soon_as_the_writer_has_finished()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 1), new Vec2(-1, 0));   // two frames after the release
        Autosave(page).WaitForWrite();
        Assert.True(Autosave(page).IsSaved);
        // the app is killed here: the next launch finds the stroke
        var again = new DrawingPage(dataDir: data.Path);
        // The first page was neither left nor shut down, so the stroke can only have come from the
        // background write.
        Assert.Single(again.Strokes());
    }

    [Fact]
    public void Each_mark_of_busy_drawing_is_kept_and_the_stroke_being_drawn_is_not_half_kept()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.Choose("Stamp");
        // The taps land at x = -3 to 2, one unit apart. The file is counted after each one, so a
        // write that skipped a mark and caught up later would fail here.
        for (int stamps = 1; stamps <= 6; stamps++)
        {
            page.MouseTap(-4 + stamps, 0);
            Autosave(page).WaitForWrite();
            Assert.Equal(stamps, KeptMarks(data).Count);
        }

        // pressed and held: the held stroke is not in the background write
        page.Choose("Pencil");
        page.Script.MoveMouse(page.Screen(0, -3));
        page.Host.Step();
        page.Script.MouseDown();
        page.Host.Step();
        page.Script.MoveMouse(page.Screen(2, -3));
        // Six seconds pass with the button still down, giving the autosave time to write if it
        // were going to. The file must still hold just the six stamps.
        page.Host.StepSeconds(6);
        Autosave(page).WaitForWrite();
        Assert.Equal(6, KeptMarks(data).Count);
        Assert.DoesNotContain(KeptMarks(data), m => m.Contains("\"stroke\""));
        page.Script.MouseUp();
        page.Host.Step(2);
        Autosave(page).WaitForWrite();
        // The release finishes the stroke, and only then does it join the stamps in the file, as
        // one mark.
        Assert.Single(KeptMarks(data), m => m.Contains("\"stroke\""));
    }

    [Fact]
    public void Undo_and_redo_are_kept_too()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        page.Host.TapObject(page.Object("UndoButton"));
        page.Host.Step(2);
        Autosave(page).WaitForWrite();
        // Undo has to reach the file as well: with the write left at two marks, a kill now would
        // bring the undone stroke back.
        Assert.Single(KeptMarks(data));
        page.Host.TapObject(page.Object("RedoButton"));
        page.Host.Step(2);
        Autosave(page).WaitForWrite();
        Assert.Equal(2, KeptMarks(data).Count);
    }

    [Fact]
    public void The_trash_confirm_is_kept_at_once_and_the_next_mark_too()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        Autosave(page).WaitForWrite();
        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(10);
        page.Host.TapObject(page.Object("YesButton"));
        page.Host.Step(2);
        Autosave(page).WaitForWrite();
        Assert.Empty(new DrawingPage(dataDir: data.Path).Strokes());   // killed here: the page comes back blank
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        Autosave(page).WaitForWrite();
        // The blank launch above only read the folder while the first page went on running. One
        // stroke here means that the new mark was written and the one cleared by the trash did not
        // return with it.
        Assert.Single(new DrawingPage(dataDir: data.Path).Strokes());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_page_read_ahead_before_the_page_left_wrote_its_last_marks_is_not_the_page_that_opens(bool asTheWindowStarts)
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
        Autosave(page).WaitForWrite();
        page.Host.Background.Inline = false;   // the window's way: read on workers
        // The two ways a page is read early: StartsWith needs only the data folder and a log, so
        // it can run before there is a host, while Expect goes through the scenes of a running
        // host.
        void ReadAhead()
        {
            if (asTheWindowStarts) GameApp.StartsWith(FreeDrawScene.Name, data.Path, page.Host.Log);
            else page.Host.Scenes.Expect(FreeDrawScene.Name);
        }
        // the drawing page is asked for again while it still runs (a page opened from the gallery): it
        // is read ahead at once, then a mark more is drawn, and written as the page ends
        ReadAhead();
        // The early read was asked for when the file held one mark. There is no WaitForWrite after
        // this stroke, so the restart itself must see to it that the new scene gets both; a count
        // of 1 below would mean that the outdated read was used.
        page.MouseStroke(new Vec2(-3, 1), new Vec2(-2, 1), new Vec2(-1, 1));
        page.Host.Start(FreeDrawScene.Name);
        page.Host.Step(3);
        Assert.Equal(2, page.Strokes().Count);
        // an early read of the page as it now is opens as it is
        ReadAhead();
        page.Host.Start(FreeDrawScene.Name);
        page.Host.Step(3);
        Assert.Equal(2, page.Strokes().Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_page_read_ahead_is_set_aside_and_said_once_though_the_read_that_set_it_aside_is_not_the_one_that_opens(bool asTheWindowStarts)
    {
        using var data = new TempDir();
        var file = DrawingPage.FirstPageFile(data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "\u0001\u0002 not a page");
        // The host is created but no scene is started, so the read ahead is the first to meet the
        // damaged file.
        var host = GameHost.Create(null, data.Path, width: 1920, height: 1080);
        host.Background.Inline = false;   // the window's way: read on workers
        if (asTheWindowStarts) GameApp.StartsWith(FreeDrawScene.Name, data.Path, host.Log);
        else host.Scenes.Expect(FreeDrawScene.Name);
        // the read ahead has set the page aside before the scene opens
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(file), TimeSpan.FromSeconds(10)));
        host.Start(FreeDrawScene.Name);
        host.Step(3);
        // The opening scene no longer finds the damaged file, so the message has to come from the
        // early read, reach this host's log and not be repeated.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Text.Contains("it was set aside")));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + ".corrupt-*"));
    }

    [Fact]
    public void Marks_finished_during_a_write_go_into_exactly_one_write_after_it()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        page.Host.Background.Inline = false;   // a real worker, held at a gate while the first write is under way
        using var gate = new ManualResetEventSlim(false);
        int writes = 0;
        // The hook sees the writes of the whole process, so paths outside this test's folder are
        // let through uncounted. A write is counted before it waits, so the held one is included,
        // and once the gate is set it stays open for the writes that follow.
        AtomicFile.AfterTempWritten = tmp =>
        {
            if (!tmp.StartsWith(data.Path, StringComparison.Ordinal)) return;
            Interlocked.Increment(ref writes);
            gate.Wait();
        };
        try
        {
            page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));   // its write starts and is held
            // These two strokes are finished while the worker stands at the gate, so drawing must
            // not wait for the write: if it did, the test would hang here, as the gate is set
            // further down on this same thread.
            page.MouseStroke(new Vec2(-3, 1), new Vec2(-2, 1), new Vec2(-1, 1));
            page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
            Assert.False(Autosave(page).IsSaved);
            gate.Set();
            Autosave(page).WaitForWrite();
            page.Host.Step();   // the one follow-up, with both later strokes
            Autosave(page).WaitForWrite();
            page.Host.Step(10);
            Autosave(page).WaitForWrite();
        }
        finally { AtomicFile.AfterTempWritten = null; }
        // The first write carried one stroke and the second the other two. The ten extra frames
        // before this would have shown a third, needless write.
        Assert.Equal(2, writes);
        Assert.True(Autosave(page).IsSaved);
        Assert.Equal(3, KeptMarks(data).Count);
    }

    [Fact]
    public void The_page_is_kept_as_version_2_with_packed_points_and_a_version_1_page_still_opens()
    {
        using var data = new TempDir();
        WritePage(data, "{\"version\":1,\"marks\":[" + GoodStroke + "]}");
        var page = new DrawingPage(dataDir: data.Path);
        var restored = Assert.Single(page.Strokes()).GetComponent<LineRenderer>()!;
        Assert.Equal(new[] { new Vec3(0, 0), new Vec3(1, 0), new Vec3(2, 1) }, restored.Positions);
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2.2f, 2.7f), new Vec2(-1, 2));
        // Copied to a list before the page is left, because the stroke's own object does not
        // outlast the scene.
        var drawn = page.Strokes().Last().GetComponent<LineRenderer>()!.Positions.ToList();
        page.LeaveAndComeBack();

        using (var doc = JsonDocument.Parse(File.ReadAllText(KeptFile(data))))
        {
            Assert.Equal(2, doc.RootElement.GetProperty("version").GetInt32());
            // Index 1 is the drawn stroke, since the restored one comes first. Its points are
            // packed as 4-byte floats, x then y, so a point takes 8 bytes and three points would
            // take 24; z is not stored.
            var packed = doc.RootElement.GetProperty("marks")[1].GetProperty("points").GetBytesFromBase64();
            var floats = new float[packed.Length / 4];
            Buffer.BlockCopy(packed, 0, floats, 0, packed.Length);
            // Compared without a tolerance: the packed floats must be the very values on screen,
            // so that repeated saving and opening cannot shift a line.
            Assert.Equal(drawn.SelectMany(p => new[] { p.x, p.y }), floats);
        }
        Assert.Equal(drawn, page.Strokes().Last().GetComponent<LineRenderer>()!.Positions);
        Assert.Equal(2, page.Strokes().Count);
    }

    /// <summary>
    /// Each row is one damaged mark and a piece of the log message that must explain it. At 8 bytes
    /// a point, the "cut short" row ends halfway through its second point, and the last row is one
    /// point over KeptPageFormat.MaxPoints. 1e39 is valid JSON but beyond the range of a float,
    /// which ends near 3.4e38.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { """{"kind":"stroke","order":2,"positions":[0,1,1,1],"startWidth":0.1,"endWidth":0.1,"caps":2000000000,"tile":false,"colors":[]}""", "caps 2000000000 is out of range" },
        { """{"kind":"stroke","order":2,"positions":[0,1,1e39,1],"startWidth":0.1,"endWidth":0.1,"caps":8,"tile":false,"colors":[]}""", "outside the page" },
        { """{"kind":"stroke","order":2,"positions":[0,1,1,1],"startWidth":"wide","endWidth":0.1,"caps":8,"tile":false,"colors":[]}""", "startWidth is not a number" },
        { """{"kind":"stroke","order":2,"points":"AAAAAAAAgD8AAAAA","startWidth":0.1,"endWidth":0.1,"caps":8,"tile":false,"colors":[]}""", "points are cut short" },
        { """{"kind":"stroke","order":2,"positions":[0,1,1,1],"startWidth":0.1,"endWidth":0.1,"caps":8,"tile":false,"colors":[{"t":0,"color":"red"}]}""", "is not #RRGGBB" },
        { """{"kind":"stamp","order":2,"picture":"ui/draw/stamp1","at":[1,"x"],"rotation":5,"scale":1,"color":"#FFFFFFFF"}""", "outside the page" },
        { """{"kind":"cloud","order":2}""", "unknown kind 'cloud'" },
        { """[1,2]""", "not an object" },
        { "{\"kind\":\"stroke\",\"order\":2,\"points\":\"" + Convert.ToBase64String(new byte[8 * (KeptPageFormat.MaxPoints + 1)]) + "\",\"startWidth\":0.1,\"endWidth\":0.1,\"caps\":8,\"tile\":false,\"colors\":[]}", "more than 200000 points" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_mark_is_not_made_at_all_and_is_written_back_unchanged_by_every_later_save(string damaged, string why)
    {
        using var data = new TempDir();
        WritePage(data, "{\"version\":1,\"marks\":[" + GoodStroke + "," + damaged + "]}");
        var page = new DrawingPage(dataDir: data.Path);
        // Only the good stroke is made. A damaged mark must not leave a half-built stroke or
        // stamp, nor stop the marks beside it from opening.
        Assert.Single(page.Strokes());
        Assert.Empty(page.Stamps());
        Assert.True(page.Host.Log.Contains(why), string.Join("\n", page.Host.Log.Entries));
        Assert.Equal(1, page.Host.Log.Entries.Count(e => e.Text.Contains("left out and kept in the file")));

        // later saves go through, above the damaged mark, and keep it as it was
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        page.LeaveAndComeBack();
        page.MouseStroke(new Vec2(-3, 3), new Vec2(-2, 3), new Vec2(-1, 3));
        page.LeaveAndComeBack();
        // The restored stroke and the two drawn ones are shown, while the file holds four marks.
        // The damaged one keeps its place at index 1 and its exact text through both saves.
        Assert.Equal(3, page.Strokes().Count);
        var marks = KeptMarks(data);
        Assert.Equal(4, marks.Count);
        Assert.Equal(damaged, marks[1]);
    }

    [Fact]
    public void A_mark_whose_picture_is_missing_stays_in_the_file_and_comes_back_with_its_picture()
    {
        using var data = new TempDir();
        using var art = new TempDir();
        var assets = DrawingPage.ArtFixture(art);
        var picture = Path.Combine(assets, "ui", "draw", "stamp3.png");
        var kept = File.ReadAllBytes(picture);
        // The picture goes before the page opens, so the stamp and the textured stroke cannot be
        // made; its bytes are held to put it back later.
        File.Delete(picture);
        WritePage(data, """
            {"version":1,"marks":[
              {"kind":"stamp","order":1,"picture":"ui/draw/stamp3","at":[1,1],"rotation":5,"scale":1,"color":"#FFFFFFFF"},
              {"kind":"stroke","order":2,"positions":[0,1,1,1],"startWidth":0.1,"endWidth":0.1,"caps":0,"tile":true,"texture":"ui/draw/stamp3","colors":[]}
            ]}
            """);
        var page = new DrawingPage(assets, dataDir: data.Path);
        Assert.Empty(page.Stamps());
        Assert.Empty(page.Strokes());
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        page.LeaveAndComeBack();
        Assert.Single(page.Strokes());
        Assert.Equal(3, KeptMarks(data).Count);

        File.WriteAllBytes(picture, kept);
        var later = new DrawingPage(assets, dataDir: data.Path);
        Assert.Single(later.Stamps());
        Assert.Equal(2, later.Strokes().Count);
        Assert.Equal(1, later.Stamps()[0].GetComponent<SpriteRenderer>()!.SortingOrder);
        // The new stroke took order 3 although the page was showing nothing when it was drawn, so
        // orders 1 and 2 of the hidden marks were counted. Numbering from the visible marks alone
        // would make them clash once the picture is back.
        Assert.Equal(new[] { 2, 3 }, later.Strokes().Select(s => s.GetComponent<LineRenderer>()!.SortingOrder).Order());
    }

    [Fact]
    public void The_trash_confirm_clears_the_marks_not_shown_as_well()
    {
        using var data = new TempDir();
        WritePage(data, "{\"version\":1,\"marks\":[" + GoodStroke + ",{\"kind\":\"cloud\",\"order\":2}]}");
        var page = new DrawingPage(dataDir: data.Path);
        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(10);
        page.Host.TapObject(page.Object("YesButton"));
        page.Host.Step();
        page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
        page.LeaveAndComeBack();
        // Had the trash cleared only what was on screen, the unknown "cloud" mark would have been
        // written back and there would be two marks here.
        Assert.Single(KeptMarks(data));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_page_that_cannot_be_read_or_is_newer_is_left_untouched_and_the_run_is_kept_beside_it(bool unreadable)
    {
        using var data = new TempDir();
        var content = unreadable ? "{\"version\":1,\"marks\":[" + GoodStroke + "]}" : "{\"version\":9,\"marks\":[]}";
        WritePage(data, content);
        var file = KeptFile(data);
        // Only the unreadable case fails, and only for this one file; returning null lets a read
        // go ahead, so the file kept beside it can still be opened.
        StoredFile.ReadFault = p => unreadable && p == file ? new UnauthorizedAccessException("Access to the path is denied.") : null;
        try
        {
            var page = new DrawingPage(dataDir: data.Path);
            Assert.Empty(page.Strokes());
            Assert.True(page.Host.Log.Contains(unreadable ? "cannot be read" : "written by a newer version"));
            page.MouseStroke(new Vec2(-3, 2), new Vec2(-2, 2), new Vec2(-1, 2));
            page.LeaveAndComeBack();
            Assert.Single(page.Strokes());   // this run's drawing, from the file beside
            page.Host.Shutdown();
        }
        finally { StoredFile.ReadFault = null; }
        Assert.Equal(content, File.ReadAllText(file));
        var dir = Path.GetDirectoryName(file)!;
        // Unlike a damaged page, this one may be perfectly good, so it must not be renamed as
        // corrupt either.
        Assert.Empty(Directory.GetFiles(dir, Path.GetFileName(file) + ".corrupt-*"));
        var beside = Assert.Single(Directory.GetFiles(dir, "page-*.json"), f => f != file);
        // Just this run's stroke: the marks of the page that could not be opened are not mixed
        // into the new file.
        Assert.Single(KeptPageFormat.Read(File.ReadAllBytes(beside)).Page!.Marks);
    }

    [Fact]
    public void A_failed_background_write_is_said_once_and_tried_again()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        AtomicFile.AfterTempWritten = _ => throw new IOException("disk full");
        try
        {
            page.MouseStroke(new Vec2(-3, 0), new Vec2(-2, 0), new Vec2(-1, 0));
            // Every pass waits out the retry delay, so the write fails again and again, yet the
            // log below may hold the message only once.
            for (int i = 0; i < 3; i++) { page.Host.StepSeconds(FreeDrawAutosave.RetryDelay); Autosave(page).WaitForWrite(); }
            page.Host.Step();
        }
        finally { AtomicFile.AfterTempWritten = null; }
        Assert.Equal(1, page.Host.Log.Entries.Count(e => e.Text.Contains("could not be kept")));
        // Nothing more is drawn, so the stroke can reach the disk only if the autosave tries again
        // by itself; the extra 0.1 s carries the clock past the delay.
        page.Host.StepSeconds(FreeDrawAutosave.RetryDelay + 0.1f);
        Autosave(page).WaitForWrite();
        Assert.True(Autosave(page).IsSaved);
        Assert.Single(KeptMarks(data));
    }
}
