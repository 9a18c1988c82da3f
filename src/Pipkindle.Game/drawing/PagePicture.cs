using Pipkindle.Engine;
using Wrenfield.Scribblewood.Utility;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Draws the whole page (not the zoomed view) into a picture: the sheet, the strokes with their
    /// drips and the stamps, in drawing order, by a small triangle rasteriser of its own.
    /// </summary>
    public static class PagePicture
    {
        public static Texture2D Render(DrawingContents page, RectF area, float pixelsPerUnit)
        {
            int w = Math.Max(1, (int)MathF.Round(area.width * pixelsPerUnit)), h = Math.Max(1, (int)MathF.Round(area.height * pixelsPerUnit));
            var picture = new Texture2D(w, h) { Name = "page" };
            picture.Fill(new Rgba32(255, 255, 255));
            var items = new List<(int order, int index, Component r)>();
            void Collect(SceneObject o)
            {
                if (!o.ActiveInHierarchy) return;
                foreach (var c in o.Components)
                    if (c is SpriteRenderer { IsVisible: true } or LineRenderer { IsVisible: true }) items.Add((((IRenderable)c).SortingOrder, o.HierarchyIndex, c));
                foreach (var ch in o.Children) Collect(ch);
            }
            Collect(page.Obj);
            foreach (var root in page.Host.World.RootObjects)
                if (root.Name.StartsWith("Line", StringComparison.Ordinal)) Collect(root);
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

        /// <summary>Alpha-blended triangles into a picture; the page thumbnails draw with it too.</summary>
        internal sealed class Raster
        {
            readonly Texture2D _dst;
            readonly RectF _area;
            readonly float _ppu;
            public Raster(Texture2D dst, RectF area, float ppu) { _dst = dst; _area = area; _ppu = ppu; }

            Vec2 ToPixel(Vec2 world) => new((world.x - _area.x) * _ppu, (world.y - _area.y) * _ppu);

            public void Sprite(SpriteRenderer sr)
            {
                var s = sr.Sprite!;
                var m = sr.Obj.LocalToWorld;
                var lb = s.LocalBounds;
                var t = s.Texture;
                float u0 = s.Rect.x / t.Width, u1 = s.Rect.xMax / t.Width, v0 = s.Rect.y / t.Height, v1 = s.Rect.yMax / t.Height;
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
                var m = lr.UseWorldSpace ? Affine2.Identity : lr.Obj.LocalToWorld;
                for (int i = 0; i + 2 < mesh.Count; i += 3)
                    Triangle(ToPixel(m.Apply(mesh.Positions[i])), ToPixel(m.Apply(mesh.Positions[i + 1])), ToPixel(m.Apply(mesh.Positions[i + 2])),
                        mesh.Uvs[i], mesh.Uvs[i + 1], mesh.Uvs[i + 2],
                        Mul(mesh.Colors[i], tint), Mul(mesh.Colors[i + 1], tint), Mul(mesh.Colors[i + 2], tint), texture, tile);
            }

            static Rgba32 Mul(Rgba32 a, Rgba32 b) => new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));

            internal void Triangle(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 t0, Vec2 t1, Vec2 t2, Rgba32 c0, Rgba32 c1, Rgba32 c2, Texture2D? tex, bool tile)
            {
                float area = (p1.x - p0.x) * (p2.y - p0.y) - (p2.x - p0.x) * (p1.y - p0.y);
                if (MathF.Abs(area) < 1e-8f) return;
                int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.x, MathF.Min(p1.x, p2.x))));
                int maxX = Math.Min(_dst.Width - 1, (int)MathF.Ceiling(MathF.Max(p0.x, MathF.Max(p1.x, p2.x))));
                int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.y, MathF.Min(p1.y, p2.y))));
                int maxY = Math.Min(_dst.Height - 1, (int)MathF.Ceiling(MathF.Max(p0.y, MathF.Max(p1.y, p2.y))));
                float inv = 1f / area;
                var px = _dst.Pixels;
                for (int y = minY; y <= maxY; y++)
                {
                    float cy = y + 0.5f;
                    for (int x = minX; x <= maxX; x++)
                    {
                        float cx = x + 0.5f;
                        float w0 = ((p1.x - cx) * (p2.y - cy) - (p2.x - cx) * (p1.y - cy)) * inv;
                        float w1 = ((p2.x - cx) * (p0.y - cy) - (p0.x - cx) * (p2.y - cy)) * inv;
                        float w2 = 1 - w0 - w1;
                        if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                        float r = c0.r * w0 + c1.r * w1 + c2.r * w2, g = c0.g * w0 + c1.g * w1 + c2.g * w2;
                        float b = c0.b * w0 + c1.b * w1 + c2.b * w2, a = c0.a * w0 + c1.a * w1 + c2.a * w2;
                        if (tex != null)
                        {
                            float u = t0.x * w0 + t1.x * w1 + t2.x * w2, v = t0.y * w0 + t1.y * w1 + t2.y * w2;
                            if (tile) u -= MathF.Floor(u);
                            var s = tex.GetPixel32((int)(u * tex.Width), (int)(v * tex.Height));
                            r = r * s.r / 255; g = g * s.g / 255; b = b * s.b / 255; a = a * s.a / 255;
                        }
                        if (a <= 0) continue;
                        ref var d = ref px[y * _dst.Width + x];
                        float k = a / 255f, rest = 1 - k;
                        d = new Rgba32((byte)(r * k + d.r * rest), (byte)(g * k + d.g * rest), (byte)(b * k + d.b * rest), (byte)Math.Min(255, a + d.a * rest));
                    }
                }
            }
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
        public string? lastSaved;

        public static string PicturesFolder()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(root, "Pipkindle");
        }

        public void SavePicture()
        {
            var page = manager?.CurrentDrawingContents;
            if (page == null || sheet == null) return;
            string? path = null;
            try
            {
                var png = PagePicture.Render(page, sheet.Bounds, PixelsPerUnit).EncodePng();
                var folder = PicturesFolder();
                Directory.CreateDirectory(folder);
                var stem = "Drawing " + DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss");
                int n = 1;
                do path = Path.Combine(folder, n++ == 1 ? stem + ".png" : $"{stem} ({n - 1}).png");
                while (File.Exists(path));
                try
                {
                    // CreateNew: an existing picture is never written over
                    using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    f.Write(png);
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
                if (failedNotice != null) { failedNotice.SetActive(true); CancelInvoke(nameof(HideNotice)); Invoke(nameof(HideNotice), 3f); }
            }
        }

        public void HideNotice() { if (failedNotice != null) failedNotice.SetActive(false); }
    }
}
