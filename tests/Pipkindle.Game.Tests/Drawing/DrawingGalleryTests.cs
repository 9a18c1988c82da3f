/*
 * Plays the gallery through taps, strokes, swipes and keys on a headless drawing page, then checks
 * both the scene and the files on disk. Each test has its own temporary data folder, where a page
 * is a numbered JSON file with a PNG thumbnail beside it. Tests that need many, old or damaged
 * pages write those files before building the DrawingPage, because its constructor starts the
 * scene, which opens a kept page straight away. Taps only take effect as the host steps, so steps
 * stand between an action and what is checked.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>Every page is kept: new pages, the gallery of thumbnails, reopening and deleting.</summary>
public class DrawingGalleryTests
{
    /// <summary>
    /// Takes the folder name from the store, so the tests look where pages are really written.
    /// </summary>
    static string PagesDir(TempDir data) => Path.Combine(data.Path, DrawingPageStore.PagesFolder);
    /// <summary>
    /// Gives the sorted page file names, or none while the folder does not exist yet. Thumbnails
    /// fall outside the pattern, and sorting is needed because the file system promises no order.
    /// </summary>
    static string[] PageFiles(TempDir data) => Directory.Exists(PagesDir(data))
        ? Directory.GetFiles(PagesDir(data), "page-*.json").Select(f => Path.GetFileName(f)).Order().ToArray()
        : Array.Empty<string>();

    /// <summary>The first point of every stroke on the page, in drawing order.</summary>
    static List<Vec3> StrokeStarts(DrawingPage page) => page.Strokes()
        .Select(s => s.GetComponent<LineRenderer>()!).OrderBy(l => l.SortingOrder).Select(l => l.GetPosition(0)).ToList();

    /// <summary>
    /// Looked up at each call, so that it still finds the gallery after LeaveAndComeBack has
    /// started the scene again.
    /// </summary>
    static DrawingGallery Gallery(DrawingPage page) => page.Host.FindObjectOfType<DrawingGallery>()!;

    /// <summary>
    /// Draws a short level stroke from x = -3 to -1. Its height is its mark: StrokeStarts later
    /// gives (-3, y), which tells which stroke, and so which page, is showing.
    /// </summary>
    static void Line(DrawingPage page, float y) => page.MouseStroke(new Vec2(-3, y), new Vec2(-2, y), new Vec2(-1, y));

    /// <summary>
    /// Opens the gallery by its button and proves it is open, so a later failure to find a tile is
    /// not mistaken for a button that did nothing.
    /// </summary>
    static void OpenGallery(DrawingPage page)
    {
        page.Host.TapObject(page.Object("GalleryButton"));
        page.Host.Step(2);
        Assert.True(Gallery(page).IsOpen);
    }

    /// <summary>The pages whose tiles are in view, left to right and top to bottom.</summary>
    static List<string> TilesShown(DrawingPage page) => Gallery(page).PagesInView().Select(p => p.Id).ToList();

    [Fact]
    public void New_pages_keep_the_open_one_and_a_tile_reopens_its_page_with_its_marks_in_order_and_no_history()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        Line(page, 0);
        Line(page, 1);
        page.Host.TapObject(page.Object("NewPageButton"));
        page.Host.Step();
        // The first page's two strokes have left the scene, and the undo history has gone with
        // them, so undo cannot reach into another page.
        Assert.Empty(page.Strokes());
        Assert.Equal(0, page.History.GetPoolSize());
        Line(page, 2);
        page.Host.TapObject(page.Object("NewPageButton"));
        page.Host.Step();
        // a new page on a blank page is the same blank page: nothing empty is kept
        page.Host.TapObject(page.Object("NewPageButton"));
        page.Host.Step();
        // Three taps on the new page button gave two files, since only two pages were ever drawn
        // on.
        Assert.Equal(new[] { "page-000001.json", "page-000002.json" }, PageFiles(data));

        OpenGallery(page);
        // Newest first, and the blank page that is open has no tile.
        Assert.Equal(new[] { "page-000002", "page-000001" }, TilesShown(page));
        page.Host.TapObject(page.Object("Tile page-000001"));
        page.Host.Step();
        Assert.False(Gallery(page).IsOpen);
        // Rounded because the points went from world to screen and back, which leaves tiny errors.
        // The order 0 then 1 shows that the marks came back in the order they were drawn.
        Assert.Equal(new[] { new Vec3(-3, 0), new Vec3(-3, 1) }, StrokeStarts(page).Select(p => new Vec3(MathF.Round(p.x, 3), MathF.Round(p.y, 3))));
        Assert.Equal(0, page.History.GetPoolSize());
        Assert.False(page.Object("UndoButton").GetComponent<Button>()!.Interactable);

        // drawing goes on above the page's marks, and the page opens again at the next visit
        Line(page, -1);
        // The reopened marks hold orders 1 and 2, so the new stroke must get 3 to lie on top.
        Assert.Equal(3, page.Strokes().Max(s => s.GetComponent<LineRenderer>()!.SortingOrder));
        page.LeaveAndComeBack();
        // Three strokes mean page 1 opened again; the newer page 2 has only one.
        Assert.Equal(3, page.Strokes().Count);
        // Drawing on a reopened page writes back to its own file and makes no third one.
        Assert.Equal(new[] { "page-000001.json", "page-000002.json" }, PageFiles(data));
    }

    [Fact]
    public void The_old_single_kept_page_is_moved_in_as_the_first_gallery_page_unchanged()
    {
        using var data = new TempDir();
        // The old page must be in place before the DrawingPage is built, as the move happens while
        // the scene starts.
        var old = Path.Combine(data.Path, DrawingPageStore.OldPageFile);
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        const string kept = """{"version":1,"marks":[{"kind":"stroke","order":1,"positions":[-3,0,-2,0.5,-1,0],"startWidth":0.2,"endWidth":0.2,"caps":8,"tile":false,"colors":[{"t":0,"color":"#E53935FF"}],"drips":[]}]}""";
        File.WriteAllText(old, kept);
        var page = new DrawingPage(dataDir: data.Path);
        Assert.False(File.Exists(old));
        // Compared as text, so the page has to be moved as it is and not read and written out
        // anew.
        Assert.Equal(kept, File.ReadAllText(DrawingPage.FirstPageFile(data.Path)));
        Assert.Single(page.Strokes());

        OpenGallery(page);
        Assert.Equal(new[] { "page-000001" }, TilesShown(page));
        // its thumbnail is made from the page and cached beside it
        var thumb = Texture2D.Decode(File.ReadAllBytes(Path.ChangeExtension(DrawingPage.FirstPageFile(data.Path), ".png")));
        Assert.Equal((PageThumbnails.Width, PageThumbnails.Height), (thumb.Width, thumb.Height));
        // The stroke's #E53935 is red 229, green 57, blue 53, so one pixel within these limits
        // proves the stroke was drawn into the thumbnail.
        Assert.Contains(thumb.Pixels, p => p.r > 200 && p.g < 90 && p.b < 90);
    }

    [Fact]
    public void A_page_is_deleted_only_after_yes_and_deleting_the_open_page_opens_the_newest_one_left()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        // Makes pages 1, 2 and 3 with strokes at heights 0, 1 and 2, and ends on a blank page that
        // is not kept. The height of a page's stroke is thus its number less one.
        foreach (var y in new[] { 0f, 1f, 2f })
        {
            Line(page, y);
            page.Host.TapObject(page.Object("NewPageButton"));
            page.Host.Step();
        }
        OpenGallery(page);
        Assert.Equal(new[] { "page-000003", "page-000002", "page-000001" }, TilesShown(page));
        // Each tile has its own Delete child, so it is looked up under the tile and not by name in
        // the whole scene.
        page.Host.TapObject(page.Object("Tile page-000002").FindChild("Delete")!);
        page.Host.Step(20);
        page.Host.TapObject(page.Object("DeleteNo"));
        page.Host.Step(20);
        // Answering no leaves all three files in place.
        Assert.Equal(3, PageFiles(data).Length);

        // the window's stored pictures of pages may show the deleted one: they go with it
        var pictures = DataFolder.PagePictures(data.Path);
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(pictures, "0123.bin"), "a page's picture");
        page.Host.TapObject(page.Object("Tile page-000002").FindChild("Delete")!);
        page.Host.Step(20);
        page.Host.TapObject(page.Object("DeleteYes"));
        page.Host.Step(20);
        Assert.Equal(new[] { "page-000001.json", "page-000003.json" }, PageFiles(data));
        // The thumbnail goes with its page.
        Assert.False(File.Exists(Path.Combine(PagesDir(data), "page-000002.png")));
        Assert.False(Directory.Exists(pictures));
        Assert.Equal(new[] { "page-000003", "page-000001" }, TilesShown(page));

        // the open page (opened from its tile) goes: the newest page left takes its place, and the
        // deleted one is not written again when the page ends
        page.Host.TapObject(page.Object("Tile page-000001"));
        // Tapping the tile opens page 1 and closes the gallery, which is why the gallery is opened
        // again before that page is deleted.
        page.Host.Step();
        OpenGallery(page);
        page.Host.TapObject(page.Object("Tile page-000001").FindChild("Delete")!);
        page.Host.Step(20);
        page.Host.TapObject(page.Object("DeleteYes"));
        page.Host.Step(20);
        // A stroke at height 2 belongs to page 3, the only page left. It is already on the drawing
        // page while the gallery is still open over it.
        Assert.Equal(new[] { new Vec3(-3, 2) }, StrokeStarts(page).Select(p => new Vec3(MathF.Round(p.x, 3), MathF.Round(p.y, 3))));
        // The back button is held for one frame and then let go, and it closes the gallery without
        // leaving the drawing page.
        page.Script.BackDown();
        page.Host.Step();
        page.Script.BackUp();
        page.Host.Step();
        Assert.False(Gallery(page).IsOpen);
        page.LeaveAndComeBack();
        // Leaving writes the open page, so a page 1 still held as the open one would show up here
        // again.
        Assert.Equal(new[] { "page-000003.json" }, PageFiles(data));
        Assert.Single(page.Strokes());
    }

    [Fact]
    public void What_is_drawn_after_a_look_at_the_gallery_is_kept_too()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        Line(page, 0);
        OpenGallery(page);
        // Closes the gallery without choosing a tile, so the same page stays open and the second
        // stroke must join the first one in its file.
        page.Host.TapObject(page.Object("GalleryClose"));
        page.Host.Step(2);
        Line(page, 1);
        page.LeaveAndComeBack();
        Assert.Equal(2, page.Strokes().Count);
    }

    [Fact]
    public void The_trash_clears_only_the_open_page()
    {
        using var data = new TempDir();
        var page = new DrawingPage(dataDir: data.Path);
        Line(page, 0);
        page.Host.TapObject(page.Object("NewPageButton"));
        page.Host.Step();
        Line(page, 1);
        // Page 2 is open at this point, with page 1 already kept. The trash asks first, and only
        // the yes button clears.
        page.Host.TapObject(page.Object("TrashButton"));
        page.Host.Step(10);
        page.Host.TapObject(page.Object("YesButton"));
        page.Host.Step();
        Assert.Empty(page.Strokes());
        // Page 2's file is gone as well as its stroke, while page 1 is untouched.
        Assert.Equal(new[] { "page-000001.json" }, PageFiles(data));
    }

    [Fact]
    public void Two_hundred_pages_open_with_a_few_tiles_scroll_by_arrow_and_swipe_and_a_swipe_opens_nothing()
    {
        using var data = new TempDir();
        var store = new DrawingPageStore(data.Path, new Log { ToStderr = false });
        Directory.CreateDirectory(store.Folder);
        // Writes the pages straight to disk, which is far quicker than drawing them. The stamp
        // number runs from 1 to 12 and x from -4 to 4: page 210 gets stamp 7 at x = -1.
        for (int n = 1; n <= 210; n++)
            File.WriteAllText(store.PageFor(n).FilePath, $$"""{"version":1,"marks":[{"kind":"stamp","order":1,"picture":"ui/draw/stamp{{1 + n % 12}}","at":[{{n % 9 - 4}},0],"rotation":0,"scale":1,"color":"#FFFFFFFF"}]}""");
        var page = new DrawingPage(dataDir: data.Path);
        Assert.Single(page.Stamps()); // the newest page is the one opened
        OpenGallery(page);
        var gallery = Gallery(page);
        Assert.Equal(210, gallery.Pages.Count);
        int tiles = page.Host.World.OrderedObjects.Count(o => o.Name.StartsWith("Tile"));
        // The tile objects stay far fewer than the 210 pages, so the gallery cannot be making one
        // for each page.
        Assert.InRange(tiles, 9, 30);
        Assert.Equal("page-000210", TilesShown(page)[0]);

        var first = TilesShown(page);
        // The first screen must run 210, 209, 208 and so on, with no gap or repeat.
        Assert.Equal(Enumerable.Range(0, first.Count).Select(i => DrawingPageStore.IdOf(210 - i)), first);
        page.Host.TapObject(page.Object("GalleryRight"));
        page.Host.Step(60);
        // a screenful on: the next pages follow the last ones seen
        var next = TilesShown(page);
        // The arrow moves on by exactly one screenful: with twelve tiles in view, the next screen
        // would start at page 198.
        Assert.Equal(DrawingPageStore.IdOf(210 - first.Count), next[0]);

        // a swipe to the right goes back towards the newest pages and opens nothing
        var from = page.Host.ScreenPositionOf(page.Object("Tile " + next[0]));
        page.Host.Drag(from, from + new Vec2(1200, 0), frames: 12);
        page.Host.Step(60);
        Assert.True(gallery.IsOpen);
        Assert.Contains("page-000210", TilesShown(page));

        // Each press gets one frame down and one frame up, so that it counts as a press of its
        // own. Presses left over at the end must keep the oldest page in view.
        for (int i = 0; i < 40; i++) { page.Script.KeyDown(Key.Right); page.Host.Step(); page.Script.KeyUp(Key.Right); page.Host.Step(); }
        page.Host.Step(90);
        Assert.Contains("page-000001", TilesShown(page));
        // Counted again after going from end to end, to show that scrolling does not pile up
        // tiles.
        Assert.InRange(page.Host.World.OrderedObjects.Count(o => o.Name.StartsWith("Tile")), 9, 30);
    }

    /// <summary>
    /// The last number is the columns expected at that window shape. There are three rows, so 1280
    /// by 720 must show 4 * 3 = 12 tiles.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 4)]
    [InlineData(1024, 768, 3)]
    [InlineData(1280, 1024, 2)]
    [InlineData(2560, 1080, 6)]
    public void Tiles_are_big_enough_for_a_finger_and_stand_clear_of_the_arrows_at_every_window_shape(int w, int hgt, int columns)
    {
        using var data = new TempDir();
        var store = new DrawingPageStore(data.Path, new Log { ToStderr = false });
        Directory.CreateDirectory(store.Folder);
        // Forty pages fill the second screen even at the widest shape: 18 before it, 18 on it and
        // 4 after it. Pages without marks still get tiles when their files exist.
        for (int n = 1; n <= 40; n++) File.WriteAllText(store.PageFor(n).FilePath, """{"version":1,"marks":[]}""");
        var page = new DrawingPage(width: w, height: hgt, dataDir: data.Path);
        OpenGallery(page);
        page.Host.TapObject(page.Object("GalleryRight"));
        page.Host.Step(60);
        var shown = TilesShown(page);
        Assert.Equal(columns * 3, shown.Count);
        // The layout is 1080 units high at every window size, so this turns units into pixels: at
        // 720 high it is 2/3.
        float scale = hgt / 1080f;
        // The room for tiles begins 75 layout units in from each arrow's centre, which is 50
        // pixels in a window 720 high.
        float left = page.Host.ScreenPositionOf(page.Object("GalleryLeft")).x + 75 * scale;
        float right = page.Host.ScreenPositionOf(page.Object("GalleryRight")).x - 75 * scale;
        foreach (var id in shown)
        {
            var picture = page.Object("Tile " + id).FindChild("Picture")!;
            // The size is in layout units and must be scaled before it is held against pixels. At
            // 720 high, 160 pixels are 240 units.
            float width = picture.GetComponent<RectLayout>()!.Size.x * scale;
            Assert.True(width >= 160, $"{id} is {width} pixels wide");
            // The position is the picture's centre, so half the width on either side gives its
            // edges.
            float x = page.Host.ScreenPositionOf(picture).x;
            Assert.InRange(x - width / 2, left, right);
            Assert.InRange(x + width / 2, left, right);
        }
    }

    [Fact]
    public void Thumbnails_are_rebuilt_when_stale_or_damaged_and_a_page_that_cannot_be_read_shows_a_blank_tile()
    {
        using var data = new TempDir();
        var store = new DrawingPageStore(data.Path, new Log { ToStderr = false });
        Directory.CreateDirectory(store.Folder);
        // One level stroke, three units thick, through the middle of the page, so the pixel read
        // later lies well inside it.
        string Stroke(string colour) => $$"""{"version":1,"marks":[{"kind":"stroke","order":1,"positions":[-5,0,5,0],"startWidth":3,"endWidth":3,"caps":0,"tile":false,"colors":[{"t":0,"color":"{{colour}}"}],"drips":[]}]}""";
        // the newest page is opened on the drawing page; the others are only seen in the gallery
        File.WriteAllText(store.PageFor(1).FilePath, "not a page at all");
        File.WriteAllText(store.PageFor(2).FilePath, Stroke("#1E6FD9FF"));
        File.WriteAllText(store.PageFor(3).FilePath, Stroke("#E53935FF"));
        // a stale thumbnail (red where the page is blue), newer than its page: it was being made when
        // the page was written again; and a damaged one
        var red = new Texture2D(PageThumbnails.Width, PageThumbnails.Height);
        red.Fill(new Rgba32(255, 0, 0));
        File.WriteAllBytes(store.PageFor(2).ThumbnailPath, red.EncodePng());
        // Dated ahead of its page, so comparing file times alone would take the wrong picture for
        // a fresh one.
        File.SetLastWriteTimeUtc(store.PageFor(2).ThumbnailPath, DateTime.UtcNow.AddMinutes(5));
        // Three bytes are no PNG. This file is dated ahead too, so only trying to read it shows
        // the damage.
        File.WriteAllBytes(store.PageFor(3).ThumbnailPath, new byte[] { 1, 2, 3 });
        File.SetLastWriteTimeUtc(store.PageFor(3).ThumbnailPath, DateTime.UtcNow.AddMinutes(5));

        var page = new DrawingPage(dataDir: data.Path);
        OpenGallery(page);
        // Reads the thumbnail back from disk, so it checks what was cached and not just what the
        // tile shows. The row is the share of the sheet's height that lies below y = 0.
        Rgba32 Middle(int n)
        {
            var t = Texture2D.Decode(File.ReadAllBytes(store.PageFor(n).ThumbnailPath));
            // where the stroke along y = 0 runs
            return t.GetPixel32(t.Width / 2, (int)(t.Height * (0 - PageSketch.Sheet.y) / PageSketch.Sheet.height));
        }
        // The page's blue is 30, 111, 217, while the stale picture was pure red, so this passes
        // only if the thumbnail was made again.
        Assert.True(Middle(2).b > 180 && Middle(2).r < 100, $"page 2 thumbnail {Middle(2)}");
        // made from the pages as they are now, and known to be so at the next visit
        Assert.False(DrawingPageStore.ThumbnailStale(store.PageFor(2)));
        Assert.True(Middle(3).r > 180 && Middle(3).b < 100, $"page 3 thumbnail {Middle(3)}");
        Assert.True(page.Host.Log.Contains("page-000001.json is not a page this version can show"));
        // the gallery only reads pages: the bad one is left as it is
        Assert.Equal("not a page at all", File.ReadAllText(store.PageFor(1).FilePath));
        var tile = page.Object("Tile page-000001").FindChild("Picture")!.GetComponent<UIImage>()!;
        // The unreadable page keeps its tile and shows the gallery's own picture for such pages.
        Assert.Equal(Gallery(page).unreadableSprite, tile.Sprite);
    }
}
