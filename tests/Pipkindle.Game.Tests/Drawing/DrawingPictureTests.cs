/*
 * Saves pages through the camera button and reads the PNG files back to check their pixels, or
 * checks what the child is told when saving fails. PicturesFolder sends the pictures to a
 * temporary folder by setting XDG_PICTURES_DIR, and has to be in place before the button is
 * tapped. Pixels are looked up by world position, so the checks use the same coordinates as the
 * strokes.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Drawing;

/// <summary>The camera button saves the whole page as a picture file.</summary>
public class DrawingPictureTests
{
    /// <summary>
    /// Points the pictures folder elsewhere until disposed. The variable belongs to the whole
    /// process, so it must be put back or later tests would save there too.
    /// </summary>
    sealed class PicturesFolder : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the change.
        /// </summary>
        readonly string? _before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        public PicturesFolder(string path) => Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", path);
        /// <summary>
        /// If the variable was not set before, the null removes it again.
        /// </summary>
        public void Dispose() => Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _before);
    }

    [Fact]
    public void The_whole_page_is_saved_with_the_strokes_where_they_were_drawn_even_when_zoomed()
    {
        using var pictures = new TempDir();
        // Declared after the temporary folder and so disposed before it: the variable is put back
        // while the folder still exists.
        using var _ = new PicturesFolder(pictures.Path);
        var page = new DrawingPage();
        page.Host.TapObject(page.Host.Find("color1")!);
        page.Host.TapObject(page.Object("Thickness4"));
        page.MouseStroke(new Vec2(-2, 1), new Vec2(0, 1), new Vec2(2, 1));
        // Zooms in, so a picture of only what the camera shows would miss part of the sheet. The
        // two seconds after it let the zoom settle.
        FreeDrawCameraZoom.currentOrthographicSize = 2.5f;
        page.Host.StepSeconds(2);
        page.Host.TapObject(page.Object("SavePictureButton"));
        // A second tap straight after the first must give a second file and not write over the
        // first.
        page.Host.TapObject(page.Object("SavePictureButton"));

        var files = Directory.GetFiles(Path.Combine(pictures.Path, "Pipkindle"), "Drawing *.png");
        Assert.Equal(2, files.Length);
        var picture = Texture2D.Decode(File.ReadAllBytes(files[0]));
        var sheet = page.Object("Sheet").GetComponent<SpriteRenderer>()!.Bounds;
        // The width comes from the sheet alone, whatever the zoom.
        Assert.Equal((int)MathF.Round(sheet.width * PictureSaver.PixelsPerUnit), picture.Width);
        // Turns a world point into a pixel by measuring from the sheet's corner: a point two units
        // in from the left is at column 2 * PixelsPerUnit.
        Rgba32 At(float x, float y) => picture.GetPixel32((int)((x - sheet.x) * PictureSaver.PixelsPerUnit), (int)((y - sheet.y) * PictureSaver.PixelsPerUnit));
        var red = page.Host.Find("color1")!.GetComponent<FreeDrawToolContent>()!.FirstColor.ToRgba32();
        // Allows two steps per channel for rounding in drawing and colour conversion.
        static bool Near(Rgba32 a, Rgba32 b) => Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2;
        // Reads the middle and just inside both ends of the stroke, which runs from -2 to 2, so a
        // shifted or scaled picture fails.
        foreach (var x in new[] { -1.9f, 0f, 1.9f }) Assert.True(Near(red, At(x, 1)), $"{At(x, 1)} at x={x}");
        Assert.Equal(new Rgba32(255, 255, 255), At(0, -1));
        // Half a unit above the stroke's centre must still be paper, which catches a stroke drawn
        // too thick.
        Assert.Equal(new Rgba32(255, 255, 255), At(0, 1.5f));
        Assert.True(page.Object("Flash").GetComponent<UIImage>()!.Color.a > 0.5f);
    }

    [Fact]
    public void The_picture_of_a_page_reopened_from_the_gallery_shows_that_page_only()
    {
        using var pictures = new TempDir();
        using var data = new TempDir();
        using var _ = new PicturesFolder(pictures.Path);
        var page = new DrawingPage(dataDir: data.Path);
        page.Host.TapObject(page.Object("Thickness4"));
        page.Host.TapObject(page.Host.Find("color1")!);
        page.MouseStroke(new Vec2(-2, 1), new Vec2(0, 1), new Vec2(2, 1));
        page.Host.TapObject(page.Object("NewPageButton"));
        page.Host.TapObject(page.Host.Find("color7")!);
        // Drawn at y = -1, clear of the first page's stroke at y = 1, so each place in the picture
        // can belong to one page only.
        page.MouseStroke(new Vec2(-2, -1), new Vec2(0, -1), new Vec2(2, -1));
        page.Host.TapObject(page.Object("GalleryButton"));
        page.Host.Step(2);
        page.Host.TapObject(page.Object("Tile page-000001"));
        page.Host.Step(2);
        page.Host.TapObject(page.Object("SavePictureButton"));

        // Assert.Single also hands back the one file it found, so a second picture would fail
        // here.
        var picture = Texture2D.Decode(File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(pictures.Path, "Pipkindle"), "Drawing *.png"))));
        var sheet = page.Object("Sheet").GetComponent<SpriteRenderer>()!.Bounds;
        Rgba32 At(float x, float y) => picture.GetPixel32((int)((x - sheet.x) * PictureSaver.PixelsPerUnit), (int)((y - sheet.y) * PictureSaver.PixelsPerUnit));
        var red = page.Host.Find("color1")!.GetComponent<FreeDrawToolContent>()!.FirstColor.ToRgba32();
        Assert.True(Math.Abs(At(0, 1).r - red.r) <= 2 && Math.Abs(At(0, 1).b - red.b) <= 2, $"{At(0, 1)} where the first page's stroke is");
        Assert.Equal(new Rgba32(255, 255, 255), At(0, -1)); // the other page's stroke is not in it
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_and_the_page_is_untouched()
    {
        using var dir = new TempDir();
        // A plain file stands where the folder should be, so no folder or picture can be made
        // below it.
        var blocked = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var _ = new PicturesFolder(blocked);
        var page = new DrawingPage();
        page.MouseStroke(new Vec2(-2, 1), new Vec2(0, 1), new Vec2(2, 1));
        page.Host.TapObject(page.Object("SavePictureButton"));
        Assert.True(page.Host.Log.Contains("the picture could not be saved"));
        Assert.True(page.Host.Find("SaveFailedNotice")!.ActiveInHierarchy);
        Assert.Single(page.Strokes());
        // The notice goes away by itself within this time, and is then no longer found in the
        // scene.
        page.Host.StepSeconds(3.5f);
        Assert.Null(page.Host.Find("SaveFailedNotice"));
        // Drawing still works after the failed save.
        page.MouseStroke(new Vec2(-2, 2), new Vec2(0, 2), new Vec2(2, 2));
        Assert.Equal(2, page.Strokes().Count);
    }
}
