using System.Text.Json;
using System.Text.Json.Nodes;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// What a kept page shows, read from its file without building any scene object, so that a
    /// thumbnail can be drawn away from the main thread: strokes (points, widths, colours, picture,
    /// drips) and stamps, in drawing order. Marks that cannot be read, or whose numbers are out of
    /// any sane range, are left out of the picture (never out of the file).
    /// </summary>
    public sealed class PageSketch
    {
        public sealed record Stroke(List<Vec3> Points, float StartWidth, float EndWidth, int Caps, bool Tile, ColorGradient Colours, string? Picture, List<Drip> Drips);
        public sealed record Drip(Vec3 From, Vec3 To, float StartWidth, float EndWidth, int Caps);
        public sealed record Stamp(string Picture, Vec3 At, float Rotation, float Scale, Rgba Colour);

        /// <summary>Strokes and stamps in drawing order.</summary>
        public readonly List<object> Marks = new();

        /// <summary>The sheet of a 16:9 window in world units: what a thumbnail shows at least.</summary>
        public static readonly RectF Sheet = new(-7.0f, -4.87f, 13.26f, 8.35f);

        const float Far = 1000, MaxWidth = 50;
        const int MaxPoints = 200_000, MaxCaps = 64;

        /// <summary>Reads a kept page document; null when it is not one this version understands.</summary>
        public static PageSketch? Read(string json)
        {
            JsonObject doc;
            try { doc = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("not an object"); }
            catch (JsonException) { return null; }
            if (doc["marks"] is not JsonArray marks) return null;
            var sketch = new PageSketch();
            var ordered = new List<(int order, int index, object mark)>();
            int i = 0;
            foreach (var node in marks)
            {
                if (node is not JsonObject m) continue;
                try
                {
                    int order = m["order"]?.GetValue<int>() ?? 0;
                    object? mark = (string?)m["kind"] switch { "stroke" => ReadStroke(m), "stamp" => ReadStamp(m), _ => null };
                    if (mark != null) ordered.Add((order, i++, mark));
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or NullReferenceException or IndexOutOfRangeException or ArgumentException) { }
            }
            ordered.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            sketch.Marks.AddRange(ordered.Select(o => o.mark));
            return sketch;
        }

        static bool Sane(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;
        static float Width(JsonNode? n) { float w = n!.GetValue<float>(); return Sane(w, MaxWidth) && w >= 0 ? w : throw new FormatException("width"); }
        static int Caps(JsonNode? n) => Math.Clamp(n?.GetValue<int>() ?? 0, 0, MaxCaps);

        static Vec3 Point(JsonNode? n)
        {
            float x = n![0]!.GetValue<float>(), y = n[1]!.GetValue<float>();
            return Sane(x, Far) && Sane(y, Far) ? new Vec3(x, y) : throw new FormatException("point");
        }

        static List<Vec3> Points(JsonNode? n)
        {
            var list = new List<Vec3>();
            if (n is JsonArray a)
            {
                if (a.Count / 2 > MaxPoints) throw new FormatException("too many points");
                for (int i = 0; i + 1 < a.Count; i += 2)
                {
                    float x = a[i]!.GetValue<float>(), y = a[i + 1]!.GetValue<float>();
                    if (!Sane(x, Far) || !Sane(y, Far)) throw new FormatException("point");
                    list.Add(new Vec3(x, y));
                }
            }
            else if (n is JsonValue v && v.TryGetValue<string>(out var packed))
            {
                // little-endian float pairs in base64
                var bytes = Convert.FromBase64String(packed);
                if (bytes.Length / 8 > MaxPoints) throw new FormatException("too many points");
                for (int i = 0; i + 8 <= bytes.Length; i += 8)
                {
                    float x = BitConverter.ToSingle(bytes, i), y = BitConverter.ToSingle(bytes, i + 4);
                    if (!Sane(x, Far) || !Sane(y, Far)) throw new FormatException("point");
                    list.Add(new Vec3(x, y));
                }
            }
            return list;
        }

        static Stroke? ReadStroke(JsonObject m)
        {
            var points = Points(m["positions"]);
            if (points.Count == 0) return null;
            var g = new ColorGradient();
            if (m["colors"] is JsonArray keys)
                foreach (var k in keys.OfType<JsonObject>())
                    g.Keys.Add(new ColorKey(Rgba.FromHex((string)k["color"]!), k["t"]!.GetValue<float>()));
            if (g.Keys.Count == 0) g = ColorGradient.Solid(Rgba.Black);
            var drips = new List<Drip>();
            if (m["drips"] is JsonArray ds)
                foreach (var d in ds.OfType<JsonObject>())
                    drips.Add(new Drip(Point(d["from"]), Point(d["to"]), Width(d["startWidth"]), Width(d["endWidth"]), Caps(d["caps"])));
            return new Stroke(points, Width(m["startWidth"]), Width(m["endWidth"]), Caps(m["caps"]), m["tile"]?.GetValue<bool>() ?? false, g, (string?)m["texture"], drips);
        }

        static Stamp? ReadStamp(JsonObject m)
        {
            var picture = (string?)m["picture"];
            if (string.IsNullOrEmpty(picture)) return null;
            float rotation = m["rotation"]?.GetValue<float>() ?? 0, scale = m["scale"]?.GetValue<float>() ?? 1;
            if (!Sane(rotation, 1e6f) || !Sane(scale, 100)) return null;
            return new Stamp(picture, Point(m["at"]), rotation, scale, Rgba.FromHex((string?)m["color"] ?? "#FFFFFFFF"));
        }

        /// <summary>
        /// Draws the page on white into a picture of the given size: the 16:9 sheet, widened to take in
        /// marks beyond it, centred. Pictures of stamps and textured strokes come from <paramref name="picture"/>
        /// (null: drawn in their colour without it).
        /// </summary>
        public Texture2D Render(int width, int height, Func<string, Texture2D?> picture)
        {
            var area = Sheet;
            foreach (var mark in Marks)
                if (mark is Stroke s) foreach (var p in s.Points) area = Grow(area, p.x, p.y);
                else if (mark is Stamp st) area = Grow(area, st.At.x, st.At.y);
            // a very wide window's sheet at most; marks far beyond it are cut off, as on the page
            area = Clip(area, new RectF(Sheet.x - Sheet.width / 2, Sheet.y - Sheet.height * 0.1f, Sheet.width * 2, Sheet.height * 1.2f));
            // keep the picture's shape: widen the shorter side around the middle
            float ppu = MathF.Min(width / area.width, height / area.height);
            var view = new RectF(area.x + area.width / 2 - width / ppu / 2, area.y + area.height / 2 - height / ppu / 2, width / ppu, height / ppu);
            var t = new Texture2D(width, height) { Name = "thumbnail" };
            t.Fill(new Rgba32(255, 255, 255));
            var mesh = new LineMesh();
            void Draw(LineMesh lm, Texture2D? tex, bool tile)
            {
                for (int i = 0; i + 2 < lm.Count; i += 3)
                    SoftwareRaster.Triangle(t, Px(lm.Positions[i]), Px(lm.Positions[i + 1]), Px(lm.Positions[i + 2]), lm.Uvs[i], lm.Uvs[i + 1], lm.Uvs[i + 2], lm.Colors[i], lm.Colors[i + 1], lm.Colors[i + 2], tex, tile);
            }
            Vec2 Px(Vec2 w) => new((w.x - view.x) * ppu, (w.y - view.y) * ppu);
            foreach (var mark in Marks)
            {
                if (mark is Stroke s)
                {
                    var tex = s.Picture != null ? picture(s.Picture) : null;
                    var mode = s.Tile ? LineTextureMode.Tile : LineTextureMode.Stretch;
                    mesh.Build(s.Points, s.StartWidth, s.EndWidth, s.Caps, s.Colours, mode);
                    Draw(mesh, tex, s.Tile);
                    foreach (var d in s.Drips)
                    {
                        mesh.Build(new List<Vec3> { d.From, d.To }, d.StartWidth, d.EndWidth, d.Caps, s.Colours, mode);
                        Draw(mesh, tex, s.Tile);
                    }
                }
                else if (mark is Stamp st && picture(st.Picture) is { } tex)
                {
                    var m = Affine2.TRS(st.At.x, st.At.y, st.Rotation, st.Scale, st.Scale);
                    float hw = tex.Width / 200f, hh = tex.Height / 200f;
                    Vec2 a = Px(m.Apply(-hw, -hh)), b = Px(m.Apply(hw, -hh)), c = Px(m.Apply(hw, hh)), d = Px(m.Apply(-hw, hh));
                    var col = st.Colour.ToRgba32();
                    SoftwareRaster.Triangle(t, a, b, c, new(0, 0), new(1, 0), new(1, 1), col, col, col, tex, false);
                    SoftwareRaster.Triangle(t, a, c, d, new(0, 0), new(1, 1), new(0, 1), col, col, col, tex, false);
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
