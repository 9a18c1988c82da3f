/*
 * Turns the current page into a PNG on disk. SavePicture hands the sheet's bounds and a fixed
 * scale to PagePicture.Render, which gathers the visible renderers from the live scene, sorts them
 * and lets a Raster paint each one as triangles into a new texture. A Raster serves one render
 * only and holds its target and the mapping from world to pixels. The encoded bytes then go to a
 * file whose name was free when chosen. An exception on the way ends in one catch, which logs it
 * and shows the notice for three seconds.
 */
using Pipkindle.Engine;
using Wrenfield.Scribblewood.Utility;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Draws the whole page (not the zoomed view) into a picture: the sheet, the strokes with their
    /// drips and the stamps, in drawing order, by the engine's CPU rasteriser, so that the picture is the same with or without a window.
    /// </summary>
    public static class PagePicture
    {
        public static Texture2D Render(DrawingContents page, RectF area, float pixelsPerUnit)
        {
            // An area of 10 by 6 units at 150 pixels per unit gives 1500 by 900 pixels. Max keeps
            // a tiny or empty area at one pixel a side.
            int w = Math.Max(1, (int)MathF.Round(area.width * pixelsPerUnit)), h = Math.Max(1, (int)MathF.Round(area.height * pixelsPerUnit));
            var picture = new Texture2D(w, h) { Name = "page" };
            picture.Fill(new Rgba32(255, 255, 255));
            var items = new List<(int order, int index, Component r)>();
            void Collect(SceneObject o)
            {
                // Returning here skips the children too, so an inactive object hides its whole
                // subtree.
                if (!o.ActiveInHierarchy) return;
                foreach (var c in o.Components)
                    if (c is SpriteRenderer { IsVisible: true } or LineRenderer { IsVisible: true }) items.Add((((IRenderable)c).SortingOrder, o.HierarchyIndex, c));
                foreach (var ch in o.Children) Collect(ch);
            }
            Collect(page.Obj);
            // Strokes may be root objects outside the page's own tree, and only the name prefix,
            // matched case-sensitively, brings them in. Renaming them would drop them from the
            // picture.
            foreach (var root in page.Host.World.RootObjects)
                if (root.Name.StartsWith("Line", StringComparison.Ordinal)) Collect(root);
            // List.Sort is not stable, so equal sorting orders need the hierarchy index to settle
            // them: (2,5), (1,9), (2,3) becomes (1,9), (2,3), (2,5). Later items paint over
            // earlier ones.
            items.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            var raster = new Raster(picture, area, pixelsPerUnit);
            foreach (var (_, _, r) in items)
            {
                if (r is SpriteRenderer sr) raster.Sprite(sr);
                else raster.Line((LineRenderer)r);
            }
            picture.Apply();
            return picture;
        }

        sealed class Raster
        {
            readonly Texture2D _dst;
            readonly RectF _area;
            readonly float _ppu;
            public Raster(Texture2D dst, RectF area, float ppu) { _dst = dst; _area = area; _ppu = ppu; }

            /// <summary>
            /// The area's x and y become pixel 0,0: with area.x = -7 and 150 pixels per unit, world
            /// x = -6 lands on pixel 150. The y axis is not flipped here.
            /// </summary>
            Vec2 ToPixel(Vec2 world) => new((world.x - _area.x) * _ppu, (world.y - _area.y) * _ppu);

            public void Sprite(SpriteRenderer sr)
            {
                var s = sr.Sprite!;
                var m = sr.Obj.LocalToWorld;
                var lb = s.LocalBounds;
                var t = s.Texture;
                // Turns the sprite's pixel rectangle into fractions of its texture: x from 64 to
                // 128 in a texture 256 wide gives 0.25 to 0.5.
                float u0 = s.Rect.x / t.Width, u1 = s.Rect.xMax / t.Width, v0 = s.Rect.y / t.Height, v1 = s.Rect.yMax / t.Height;
                // Each corner is transformed by itself, so a rotated sprite keeps its shape. They
                // run round the rectangle, and the two triangles below share the diagonal from a
                // to c.
                Vec2 a = ToPixel(m.Apply(lb.x, lb.y)), b = ToPixel(m.Apply(lb.xMax, lb.y)), c = ToPixel(m.Apply(lb.xMax, lb.yMax)), d = ToPixel(m.Apply(lb.x, lb.yMax));
                var col = sr.Color.ToRgba32();
                Triangle(a, b, c, new(u0, v0), new(u1, v0), new(u1, v1), col, col, col, t, false);
                Triangle(a, c, d, new(u0, v0), new(u1, v1), new(u0, v1), col, col, col, t, false);
            }

            public void Line(LineRenderer lr)
            {
                var mesh = lr.Mesh;
                var tint = (lr.Material?.Color ?? Rgba.White).ToRgba32();
                var texture = lr.Material?.MainTexture;
                bool tile = lr.TextureMode == LineTextureMode.Tile;
                // World-space meshes already hold world positions; applying the object's transform
                // as well would move them twice.
                var m = lr.UseWorldSpace ? Affine2.Identity : lr.Obj.LocalToWorld;
                // Three vertices in a row make one triangle, and an incomplete last group is left
                // out: 7 vertices give two triangles.
                for (int i = 0; i + 2 < mesh.Count; i += 3)
                    Triangle(ToPixel(m.Apply(mesh.Positions[i])), ToPixel(m.Apply(mesh.Positions[i + 1])), ToPixel(m.Apply(mesh.Positions[i + 2])),
                        mesh.Uvs[i], mesh.Uvs[i + 1], mesh.Uvs[i + 2],
                        Mul(mesh.Colors[i], tint), Mul(mesh.Colors[i + 1], tint), Mul(mesh.Colors[i + 2], tint), texture, tile);
            }

            static Rgba32 Mul(Rgba32 a, Rgba32 b) => SoftwareRaster.Mul(a, b);

            void Triangle(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 t0, Vec2 t1, Vec2 t2, Rgba32 c0, Rgba32 c1, Rgba32 c2, Texture2D? tex, bool tile)
                => SoftwareRaster.Triangle(_dst, p0, p1, p2, t0, t1, t2, c0, c1, c2, tex, tile);
        }
    }

    /// <summary>
    /// The camera button: the whole page goes to a PNG in the pictures folder (Pipkindle under
    /// $XDG_PICTURES_DIR, else ~/Pictures), named by date and time and never over another picture.
    /// A flash and a shutter sound say it worked; a friendly notice says when it did not.
    /// </summary>
    public class PictureSaver : Behaviour
    {
        public const float PixelsPerUnit = 150;

        public FreeDrawGameManager? manager;
        public SpriteRenderer? sheet;
        public UIImage? flash;
        public SceneObject? failedNotice;
        public AudioClip? shutter;
        /// <summary>
        /// Set only once the file is fully written, so after a failed save it still names the
        /// previous picture.
        /// </summary>
        public string? lastSaved;

        public static string PicturesFolder()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            // A blank or relative value is ignored, since a relative one would depend on the
            // current directory.
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(root, "Pipkindle");
        }

        public void SavePicture()
        {
            var page = manager?.CurrentDrawingContents;
            // Without a page or sheet nothing happens at all, not even the failure notice.
            if (page == null || sheet == null) return;
            // Declared outside the try so that the catch can name the file; it stays null if
            // drawing or creating the folder fails.
            string? path = null;
            try
            {
                var png = PagePicture.Render(page, sheet.Bounds, PixelsPerUnit).EncodePng();
                var folder = PicturesFolder();
                Directory.CreateDirectory(folder);
                var stem = "Drawing " + DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss");
                int n = 1;
                // The first pass tries the plain stem and leaves n at 2; the second leaves it at 3
                // and tries "(2)".
                do path = Path.Combine(folder, n++ == 1 ? stem + ".png" : $"{stem} ({n - 1}).png");
                while (File.Exists(path));
                try
                {
                    // CreateNew: an existing picture is never written over
                    using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    f.Write(png);
                    // Pushes the data past the system's buffers before success is reported.
                    f.Flush(flushToDisk: true);
                }
                catch
                {
                    try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { }
                    throw;
                }
                lastSaved = path;
                Log.Info($"drawing page: picture saved as '{path}'");
                if (flash != null) flash.Color = flash.Color.WithAlpha(0.85f);
                CommonUtil.PlayOneShotClipAt(Host, shutter, Vec3.Zero, CommonUtil.EffectsVolume(Host));
            }
            catch (Exception e)
            {
                Log.Error($"drawing page: the picture could not be saved{(path != null ? $" as '{path}'" : "")}: {e.Message}");
                // Cancelling the pending hide restarts the three seconds: failures at 0 and 2
                // seconds keep the notice up until 5, not 3.
                if (failedNotice != null) { failedNotice.SetActive(true); CancelInvoke(nameof(HideNotice)); Invoke(nameof(HideNotice), 3f); }
            }
        }

        public void HideNotice() { if (failedNotice != null) failedNotice.SetActive(false); }
    }
}
