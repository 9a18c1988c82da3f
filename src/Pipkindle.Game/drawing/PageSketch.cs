using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// A kept page drawn small, from its data alone (no scene object is made), so that a gallery
    /// thumbnail can be drawn away from the main thread: the strokes with their drips and the stamps
    /// in drawing order, on white, by the engine's CPU rasteriser and the line renderer's own mesh
    /// builder, as the page would show them. Marks kept but not shown are left out of the picture.
    /// </summary>
    public static class PageSketch
    {
        /// <summary>The sheet of a 16:9 window in world units: what a thumbnail shows at least.</summary>
        public static readonly RectF Sheet = new(-7.0f, -4.87f, 13.26f, 8.35f);

        /// <summary>
        /// Draws the page into a picture of the given size: the 16:9 sheet, widened to take in marks
        /// beyond it (up to a very wide window's sheet), centred. Pictures of stamps and textured strokes
        /// come from <paramref name="picture"/> (null: a stroke in its colours without it, no stamp).
        /// </summary>
        public static Texture2D Render(KeptPage page, int width, int height, Func<string, Texture2D?> picture)
        {
            var area = Sheet;
            foreach (var mark in page.Marks)
                if (mark is KeptStroke s) for (int i = 0; i + 1 < s.Points.Length; i += 2) area = Grow(area, s.Points[i], s.Points[i + 1]);
                else if (mark is KeptStamp st) area = Grow(area, st.At.x, st.At.y);
            // marks far beyond the sheet are cut off, as on the page
            area = Clip(area, new RectF(Sheet.x - Sheet.width / 2, Sheet.y - Sheet.height * 0.1f, Sheet.width * 2, Sheet.height * 1.2f));
            // keep the picture's shape: widen the shorter side around the middle
            float ppu = MathF.Min(width / area.width, height / area.height);
            var view = new RectF(area.x + area.width / 2 - width / ppu / 2, area.y + area.height / 2 - height / ppu / 2, width / ppu, height / ppu);
            var t = new Texture2D(width, height) { Name = "thumbnail" };
            t.Fill(new Rgba32(255, 255, 255));
            Vec2 Px(Vec2 w) => new((w.x - view.x) * ppu, (w.y - view.y) * ppu);
            var mesh = new LineMesh();
            var points = new List<Vec3>();
            void Draw(Texture2D? tex, bool tile)
            {
                var p = mesh.Positions; var uv = mesh.Uvs; var c = mesh.Colors;
                for (int i = 0; i + 2 < mesh.Count; i += 3)
                    SoftwareRaster.Triangle(t, Px(p[i]), Px(p[i + 1]), Px(p[i + 2]), uv[i], uv[i + 1], uv[i + 2], c[i], c[i + 1], c[i + 2], tex, tile);
            }
            foreach (var mark in page.Marks)
            {
                if (mark is KeptStroke s)
                {
                    var tex = s.Texture != null ? picture(s.Texture) : null;
                    var mode = s.Tile ? LineTextureMode.Tile : LineTextureMode.Stretch;
                    var colours = s.Colors.Length > 0 ? new ColorGradient(s.Colors) : ColorGradient.Solid(Rgba.Black);
                    points.Clear();
                    for (int i = 0; i + 1 < s.Points.Length; i += 2) points.Add(new Vec3(s.Points[i], s.Points[i + 1]));
                    mesh.Build(points, s.StartWidth, s.EndWidth, s.Caps, colours, mode);
                    Draw(tex, s.Tile);
                    foreach (var d in s.Drips)
                    {
                        points.Clear();
                        points.Add(new Vec3(d.From.x, d.From.y));
                        points.Add(new Vec3(d.To.x, d.To.y));
                        mesh.Build(points, d.StartWidth, d.EndWidth, d.Caps, colours, mode);
                        Draw(tex, s.Tile);
                    }
                }
                else if (mark is KeptStamp st && picture(st.Picture) is { } tex)
                {
                    // a stamp's sprite is its whole picture at 100 pixels per unit, centred
                    var m = Affine2.TRS(st.At.x, st.At.y, st.Rotation, st.Scale, st.Scale);
                    float hw = tex.Width / 200f, hh = tex.Height / 200f;
                    Vec2 a = Px(m.Apply(-hw, -hh)), b = Px(m.Apply(hw, -hh)), c = Px(m.Apply(hw, hh)), d = Px(m.Apply(-hw, hh));
                    var col = st.Color.ToRgba32();
                    SoftwareRaster.Triangle(t, a, b, c, new(0, 0), new(1, 0), new(1, 1), col, col, col, tex);
                    SoftwareRaster.Triangle(t, a, c, d, new(0, 0), new(1, 1), new(0, 1), col, col, col, tex);
                }
            }
            t.Apply();
            return t;
        }

        static RectF Clip(RectF r, RectF limit)
        {
            float x0 = MathF.Max(r.x, limit.x), y0 = MathF.Max(r.y, limit.y), x1 = MathF.Min(r.xMax, limit.xMax), y1 = MathF.Min(r.yMax, limit.yMax);
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }

        static RectF Grow(RectF r, float x, float y)
        {
            float x0 = MathF.Min(r.x, x), y0 = MathF.Min(r.y, y), x1 = MathF.Max(r.xMax, x), y1 = MathF.Max(r.yMax, y);
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
