/*
 * Checks that StoredLayer writes a page's picture to disk, finds it again by the content of the
 * draw items, and drops old or damaged ones. Page builds a draw list, Keep stores a picture for
 * its first items, and a new StoredLayer on the same folder then plays the part of a later run.
 * Find answers with the number of leading items the stored picture covers, or 0 when none fits.
 */
using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

/// <summary>The layer's stored picture: kept by what the items draw, found again for the same page, never for another.</summary>
public sealed class StoredLayerTests : IDisposable
{
    const int W = 64, H = 32;
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a folder of its own and
    /// Dispose removes it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pipkindle-stored-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { ToStderr = false };
    string Folder => DataFolder.PagePictures(_dir);
    /// <summary>
    /// The folder may not exist when nothing was stored, which counts as no files.
    /// </summary>
    string[] Files => Directory.Exists(Folder) ? Directory.GetFiles(Folder) : Array.Empty<string>();

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } }

    /// <summary>
    /// 4 bytes for each of the 64 x 32 pixels, 8192 in all. The values vary, so a shifted or cut
    /// picture would not compare equal.
    /// </summary>
    static readonly byte[] Picture = Enumerable.Range(0, 4 * W * H).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>A sheet from a file, then marks made afresh each time (new meshes, same triangles), then a cursor.</summary>
    static DrawList Page(int marks, float nudge = 0, bool textOnSheet = false, Texture2D? sheet = null)
    {
        var list = new DrawList { Width = W, Height = H, ClearColor = Rgba.White };
        if (sheet == null)
        {
            // The default sheet has a file reader, unlike the "made" one passed in below; that is
            // what lets its page be stored. The reader gives null, so these tests do without real
            // pixels.
            sheet = new Texture2D(4, 4) { Name = "drawing/sheet.png" };
            sheet.ReadFrom(_ => null);
        }
        list.AddQuad(sheet, new Vec2(0, 0), new Vec2(W, 0), new Vec2(W, H), new Vec2(0, H),
            new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), Rgba.White, null, -1);
        if (textOnSheet) list.AddText("hello", new Vec2(2, 2), 10, Rgba.Black, false, null, -1);
        for (int i = 0; i < marks; i++)
        {
            var m = new MeshBuffer();
            m.Ensure(30);
            m.Count = 30;
            // The nudge moves all 30 vertices of the last mark and leaves the earlier marks as
            // they were.
            for (int v = 0; v < 30; v++) { m.Positions[v] = new Vec2(v + i, v * 0.5f + (i == marks - 1 ? nudge : 0)); m.Colors[v] = new Rgba32(30, 110, 217, 255); }
            m.Changed(0);
            list.AddMesh(m, new Affine2(10, 0, 0, -10, 32, 16), null, Rgba.White, null, i + 1);
        }
        list.AddQuad(null, new Vec2(5, 5), new Vec2(9, 5), new Vec2(9, 9), new Vec2(5, 9),
            new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0), Rgba.White, null, 32001);
        return list;
    }

    /// <summary>
    /// The count leaves out the cursor: a sheet and 5 marks are 6 items, the cursor is the seventh.
    /// The result is true even for pages that leave no file, so tests must look at Files to learn
    /// whether a picture was stored.
    /// </summary>
    void Keep(DrawList list, int count)
    {
        using var store = new StoredLayer(Folder, _log);
        Assert.True(store.Keep(list.Items, count, list.Width, list.Height, list.ClearColor, () => Picture));
    }

    [Fact]
    public void The_same_page_drawn_afresh_finds_its_picture_and_any_other_page_or_window_does_not()
    {
        Keep(Page(5), 6);
        var store = new StoredLayer(Folder, _log);
        Assert.Equal(6, store.Find(Page(5).Items, W, H, Rgba.White));
        Assert.Equal(Picture, store.TakeFound().ToArray());
        // The found picture is handed over once; a second call gives an empty span.
        Assert.True(store.TakeFound().IsEmpty);
        // one vertex elsewhere, one mark fewer, another window size or clear colour: not this picture
        Assert.Equal(0, new StoredLayer(Folder, _log).Find(Page(5, nudge: 0.001f).Items, W, H, Rgba.White));
        Assert.Equal(0, new StoredLayer(Folder, _log).Find(Page(4).Items, W, H, Rgba.White));
        Assert.Equal(0, new StoredLayer(Folder, _log).Find(Page(5).Items, W + 1, H, Rgba.White));
        Assert.Equal(0, new StoredLayer(Folder, _log).Find(Page(5).Items, W, H, Rgba.Black));
        // A page that does not match is an ordinary miss, not damage, so nothing is logged.
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Items_that_cannot_be_told_by_content_are_not_kept()
    {
        // a picture made at run time, and text (its font atlas may change under it)
        Keep(Page(5, sheet: new Texture2D(4, 4) { Name = "made" }), 6);
        Keep(Page(5, textOnSheet: true), 7);
        Assert.Empty(Files);
    }

    [Fact]
    public void The_last_few_pages_shown_keep_their_pictures_and_a_picture_found_counts_as_just_shown()
    {
        // pages of 1, 2, 3 ... marks, each with a last mark of its own
        DrawList Shown(int marks) => Page(marks, nudge: marks * 0.01f);
        // The nudge differs with the number of marks. Without it the page of 2 marks would begin
        // with exactly the items of the page of 1, and one stored picture could stand for both.
        for (int marks = 1; marks <= StoredLayer.MaxPictures; marks++) Keep(Shown(marks), marks + 1);
        Assert.Equal(StoredLayer.MaxPictures, Files.Length);
        // the first page is opened again, then one more page is shown: the oldest other one makes room
        Assert.Equal(2, new StoredLayer(Folder, _log).Find(Shown(1).Items, W, H, Rgba.White));
        // Finding page 1 made it the most recent, so page 2 is now the oldest and gives way to
        // page 9.
        Keep(Shown(9), 10);
        Assert.Equal(StoredLayer.MaxPictures, Files.Length);
        var store = new StoredLayer(Folder, _log);
        Assert.Equal(2, store.Find(Shown(1).Items, W, H, Rgba.White));
        Assert.Equal(0, store.Find(Shown(2).Items, W, H, Rgba.White));
        Assert.Equal(4, store.Find(Shown(3).Items, W, H, Rgba.White));
        Assert.Equal(10, store.Find(Shown(9).Items, W, H, Rgba.White));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("another kind of file")]
    [InlineData("a size it does not have")]
    public void A_damaged_picture_is_logged_and_removed_and_the_page_is_drawn_afresh(string damage)
    {
        Keep(Page(5), 6);
        var file = Assert.Single(Files);
        var bytes = File.ReadAllBytes(file);
        // Each case spoils one thing: the length, the first byte, or the four bytes at offset 8.
        // All must end alike: no picture found, a log entry, and the file gone.
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "another kind of file": bytes[0] = (byte)'X'; break;
            case "a size it does not have": BitConverter.GetBytes(9000).CopyTo(bytes, 8); break;
        }
        File.WriteAllBytes(file, bytes);
        Assert.Equal(0, new StoredLayer(Folder, _log).Find(Page(5).Items, W, H, Rgba.White));
        Assert.True(_log.Contains("is damaged"), string.Join("\n", _log.Entries));
        Assert.Empty(Files);
    }
}
