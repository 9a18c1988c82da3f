/*
 * Turns a drawing page into versioned JSON bytes and back, using plain data that needs no scene.
 * Writing walks the marks in list order and hands each to the writer for its type. Reading checks
 * the root, the version and the mark list first, where a failure ends with an outcome and no page.
 * Then each mark goes through a reader chosen by its kind, whose helpers throw BadMark at the
 * first failed check; the loop catches that, keeps the mark's JSON and goes on to the next. The
 * format class holds no mutable state, so a call depends only on its argument, which must not
 * change while it is being written.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// A drawing page as it is kept on disk: its marks in drawing order. Plain data, with no scene
    /// objects, so a page can be written on another thread and read by anything that keeps pages.
    /// </summary>
    public sealed class KeptPage
    {
        /// <summary>
        /// List order is the order in the file. Neither Write nor Read sorts by Order, so whoever
        /// fills the list decides the sequence.
        /// </summary>
        public List<KeptMark> Marks { get; } = new();
    }

    public abstract class KeptMark
    {
        /// <summary>The mark's sorting order on the page (1 and up; the page's own parts lie below).</summary>
        public int Order;
    }

    /// <summary>A stroke: its line's points (x, y pairs, in world units of the page) and how it is drawn.</summary>
    public sealed class KeptStroke : KeptMark
    {
        public float[] Points = Array.Empty<float>();
        public float StartWidth, EndWidth;
        public int Caps;
        public bool Tile;
        public ColorKey[] Colors = Array.Empty<ColorKey>();
        /// <summary>The asset path of the stroke's picture (beads), or null for plain ink.</summary>
        public string? Texture;
        public KeptDrip[] Drips = Array.Empty<KeptDrip>();
        /// <summary>
        /// Two floats make one point, so 6 floats are 3 points. Both point readers return an even
        /// number of floats.
        /// </summary>
        public int PointCount => Points.Length / 2;
    }

    /// <summary>A paint drip of a stroke, where it comes to rest.</summary>
    public readonly record struct KeptDrip(Vec2 From, Vec2 To, float StartWidth, float EndWidth, int Caps);

    public sealed class KeptStamp : KeptMark
    {
        public string Picture = "";
        public Vec2 At;
        public float Rotation;
        public float Scale = 1;
        public Rgba Color = Rgba.White;
    }

    /// <summary>
    /// A mark that was refused when read (damaged, out of bounds, of a kind this version does not know):
    /// kept as the JSON it was read as, so that every later save writes it again unchanged.
    /// </summary>
    public sealed class KeptUnusedMark : KeptMark
    {
        /// <summary>
        /// Goes into the file without validation, so it must be one complete JSON value; anything
        /// else would break the whole page. The default is an empty object for that reason.
        /// </summary>
        public string Json = "{}";
        /// <summary>
        /// The message of the failed check. It is not written to the file; the next read works it
        /// out again.
        /// </summary>
        public string Reason = "";
    }

    /// <summary>
    /// The kept page's JSON: <c>{"version": 2, "marks": [...]}</c>. A stroke's points are packed
    /// little-endian float32 x, y pairs in base64 under "points"; version 1 wrote them as a number
    /// array under "positions", which is still read. Every mark is checked before anything is made
    /// from it; one that fails the checks is kept verbatim as a <see cref="KeptUnusedMark"/>.
    /// </summary>
    public static class KeptPageFormat
    {
        /// <summary>
        /// Stamped on every page written, so a page read as version 1 becomes version 2 at its next
        /// save. Raising it makes readers with a lower number answer Newer instead of trying the
        /// marks.
        /// </summary>
        public const int Version = 2;

        // Bounds of a mark worth showing. The page spans about 18 x 10 units and the camera zooms and
        // pans within it, so points far outside are damage, not drawing.
        public const float MaxCoordinate = 1000;
        public const float MaxWidth = 20;
        public const float MaxStampScale = 100;
        /// <summary>
        /// Counts x, y pairs, not floats: 200,000 points are 400,000 floats, or 1,600,000 bytes
        /// before base64.
        /// </summary>
        public const int MaxPoints = 200_000;
        public const int MaxDrips = 10_000;
        public const int MaxColorKeys = 16;
        public const int MaxOrder = 1_000_000;
        public const int MaxPictureName = 256;

        /// <summary>
        /// Read means the page's frame was sound, even if some of its marks were refused.
        /// KeptPageFile sets the file aside only for Corrupt, so a failure reported as Corrupt
        /// moves the user's file.
        /// </summary>
        public enum Outcome { Read, Newer, Corrupt }

        /// <summary>
        /// Page is set only for Read, and Problem only for Corrupt. Version is 0 when the failure
        /// came before a usable version was found.
        /// </summary>
        public readonly record struct ReadResult(Outcome Outcome, KeptPage? Page, int Version, string? Problem);

        // ----- writing -----

        public static byte[] Write(KeptPage page)
        {
            // Only a starting size: 10 marks ask for 6,656 bytes, and the buffer grows when long
            // strokes need more.
            var buffer = new ArrayBufferWriter<byte>(4096 + page.Marks.Count * 256);
            // With validation skipped, the writer does not notice unbalanced start and end calls,
            // so they must be paired by hand here and in the mark writers. Leaving the using block
            // flushes the writer, which has to happen before the buffer is copied below.
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", Version);
                w.WriteStartArray("marks");
                foreach (var mark in page.Marks)
                {
                    // A new type of mark needs a case here and a matching kind in ReadMark.
                    switch (mark)
                    {
                        case KeptStroke s: WriteStroke(w, s); break;
                        case KeptStamp s: WriteStamp(w, s); break;
                        // The raw text carries its own order and any fields not known here, so
                        // changing Order on an unused mark does not alter what is saved.
                        case KeptUnusedMark u: w.WriteRawValue(u.Json, skipInputValidation: true); break;
                    }
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }

        static void WriteStroke(Utf8JsonWriter w, KeptStroke s)
        {
            w.WriteStartObject();
            w.WriteString("kind", "stroke");
            w.WriteNumber("order", s.Order);
            w.WritePropertyName("points");
            // On a little-endian machine the floats in memory already have the file's byte layout
            // and are encoded directly; otherwise each is converted first. The single point (1, 0)
            // is 8 bytes and becomes "AACAPwAAAAA=". NaN and infinity pass through as bits and are
            // refused by the range check in ReadStroke.
            if (BitConverter.IsLittleEndian) w.WriteBase64StringValue(MemoryMarshal.AsBytes(s.Points.AsSpan()));
            else
            {
                var bytes = new byte[s.Points.Length * 4];
                for (int i = 0; i < s.Points.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), s.Points[i]);
                w.WriteBase64StringValue(bytes);
            }
            Number(w, "startWidth", s.StartWidth);
            Number(w, "endWidth", s.EndWidth);
            w.WriteNumber("caps", s.Caps);
            w.WriteBoolean("tile", s.Tile);
            w.WriteStartArray("colors");
            foreach (var k in s.Colors)
            {
                w.WriteStartObject();
                Number(w, "t", k.Time);
                w.WriteString("color", Hex(k.Color));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (s.Texture != null) w.WriteString("texture", s.Texture);
            w.WriteStartArray("drips");
            foreach (var d in s.Drips)
            {
                w.WriteStartObject();
                Point(w, "from", d.From);
                Point(w, "to", d.To);
                Number(w, "startWidth", d.StartWidth);
                Number(w, "endWidth", d.EndWidth);
                w.WriteNumber("caps", d.Caps);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        static void WriteStamp(Utf8JsonWriter w, KeptStamp s)
        {
            w.WriteStartObject();
            w.WriteString("kind", "stamp");
            w.WriteNumber("order", s.Order);
            w.WriteString("picture", s.Picture);
            Point(w, "at", s.At);
            Number(w, "rotation", s.Rotation);
            Number(w, "scale", s.Scale);
            w.WriteString("color", Hex(s.Color));
            w.WriteEndObject();
        }

        // A number JSON cannot hold (NaN, infinity) is written as text: the page is still written, and
        // that mark is refused when read, instead of every later save failing.
        static void Number(Utf8JsonWriter w, string name, float v)
        {
            if (float.IsFinite(v)) w.WriteNumber(name, v);
            else w.WriteString(name, v.ToString(CultureInfo.InvariantCulture));
        }

        static void Point(Utf8JsonWriter w, string name, Vec2 p)
        {
            w.WriteStartArray(name);
            // If either coordinate is not finite, both are written as text. The array still has
            // two entries, and Coordinate refuses it for not holding numbers.
            if (float.IsFinite(p.x) && float.IsFinite(p.y)) { w.WriteNumberValue(p.x); w.WriteNumberValue(p.y); }
            else { w.WriteStringValue(p.x.ToString(CultureInfo.InvariantCulture)); w.WriteStringValue(p.y.ToString(CultureInfo.InvariantCulture)); }
            w.WriteEndArray();
        }

        /// <summary>
        /// Alpha is written even when opaque: channels 255, 128, 0, 255 give "#FF8000FF", the
        /// nine-character form that Colour accepts.
        /// </summary>
        public static string Hex(Rgba c) { var b = c.ToRgba32(); return $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}"; }

        // ----- reading -----

        public static ReadResult Read(ReadOnlyMemory<byte> utf8)
        {
            JsonDocument doc;
            // Write's own marks nest six levels deep at most, down to a drip's "from" array.
            // Refused marks go back at the depth they were read from, so they still fit the limit.
            try { doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 32 }); }
            catch (JsonException e) { return new ReadResult(Outcome.Corrupt, null, 0, e.Message); }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return new ReadResult(Outcome.Corrupt, null, 0, "the page is not a JSON object");
                // The kind is tested first because TryGetInt32 throws on anything but a number. A
                // fraction such as 2.5 is no version either.
                if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version < 1)
                    return new ReadResult(Outcome.Corrupt, null, 0, "no version");
                // Tested before the marks, so a newer page with another layout is reported as
                // Newer rather than Corrupt.
                if (version > Version) return new ReadResult(Outcome.Newer, null, version, null);
                if (!root.TryGetProperty("marks", out var marks) || marks.ValueKind != JsonValueKind.Array)
                    return new ReadResult(Outcome.Corrupt, null, version, "no marks");
                var page = new KeptPage();
                // The order of the mark before, lent to a refused mark whose own order is missing
                // or out of range. With orders 1, missing, 3 the middle mark gets 1; a first mark
                // gets 0.
                int lastOrder = 0;
                foreach (var m in marks.EnumerateArray())
                {
                    KeptMark mark;
                    try { mark = ReadMark(m); }
                    catch (BadMark e)
                    {
                        // a refused mark keeps its place among the others
                        int order = m.ValueKind == JsonValueKind.Object && m.TryGetProperty("order", out var o) && o.TryGetInt32(out var oi) && oi >= 1 && oi <= MaxOrder ? oi : lastOrder;
                        // GetRawText returns a string of its own, so the mark outlives the
                        // document, which is disposed when Read returns.
                        mark = new KeptUnusedMark { Order = order, Json = m.GetRawText(), Reason = e.Message };
                    }
                    lastOrder = mark.Order;
                    page.Marks.Add(mark);
                }
                return new ReadResult(Outcome.Read, page, version, null);
            }
        }

        /// <summary>
        /// Carries a failed check from any depth of the mark readers up to the loop in Read, where
        /// its message becomes the mark's Reason.
        /// </summary>
        sealed class BadMark(string message) : Exception(message);

        static KeptMark ReadMark(JsonElement m)
        {
            if (m.ValueKind != JsonValueKind.Object) throw new BadMark("not an object");
            int order = Int(m, "order", 1, MaxOrder);
            string kind = m.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            return kind switch
            {
                "stroke" => ReadStroke(m, order),
                "stamp" => ReadStamp(m, order),
                _ => throw new BadMark($"unknown kind '{kind}'"),
            };
        }

        static KeptStroke ReadStroke(JsonElement m, int order)
        {
            var s = new KeptStroke { Order = order };
            // The field's name decides the form, not the page's version. A refused version 1
            // stroke saved verbatim into a version 2 page can therefore still be read by its
            // "positions".
            if (m.TryGetProperty("points", out var packed)) s.Points = PackedPoints(packed);
            else if (m.TryGetProperty("positions", out var list)) s.Points = ListedPoints(list);
            else throw new BadMark("no points");
            // Both point readers let an empty result through, for instance a list holding one
            // number, so it is refused here.
            if (s.Points.Length == 0) throw new BadMark("no points");
            // The comparison is negated so that NaN, which fails every comparison, is refused too.
            // Index 5 is the y of point 2.
            for (int i = 0; i < s.Points.Length; i++)
                if (!(MathF.Abs(s.Points[i]) <= MaxCoordinate)) throw new BadMark($"point {i / 2} lies outside the page ({s.Points[i].ToString(CultureInfo.InvariantCulture)})");
            s.StartWidth = Float(m, "startWidth", 0, MaxWidth);
            s.EndWidth = Float(m, "endWidth", 0, MaxWidth);
            s.Caps = Int(m, "caps", 0, LineRenderer.MaxCapVertices);
            s.Tile = Bool(m, "tile");
            s.Colors = Colours(m);
            if (m.TryGetProperty("texture", out var t) && t.ValueKind != JsonValueKind.Null) s.Texture = PictureName(t, "texture");
            if (m.TryGetProperty("drips", out var drips) && drips.ValueKind != JsonValueKind.Null)
            {
                if (drips.ValueKind != JsonValueKind.Array) throw new BadMark("drips is not a list");
                // Checked before the list is allocated, so the length given by the file cannot ask
                // for more than the limit.
                if (drips.GetArrayLength() > MaxDrips) throw new BadMark($"more than {MaxDrips} drips");
                var list = new List<KeptDrip>(drips.GetArrayLength());
                foreach (var d in drips.EnumerateArray())
                {
                    if (d.ValueKind != JsonValueKind.Object) throw new BadMark("a drip is not an object");
                    list.Add(new KeptDrip(Vec(d, "from"), Vec(d, "to"), Float(d, "startWidth", 0, MaxWidth), Float(d, "endWidth", 0, MaxWidth),
                        Int(d, "caps", 0, LineRenderer.MaxCapVertices)));
                }
                s.Drips = list.ToArray();
            }
            return s;
        }

        /// <summary>
        /// Only the colour may be missing, and it is then white. Scale must be at least 0.0001, so
        /// zero and negative scales are refused.
        /// </summary>
        static KeptStamp ReadStamp(JsonElement m, int order)
        {
            if (!m.TryGetProperty("picture", out var p)) throw new BadMark("no picture");
            var s = new KeptStamp
            {
                Order = order,
                Picture = PictureName(p, "picture"),
                At = Vec(m, "at"),
                Rotation = Float(m, "rotation", -36000, 36000),
                Scale = Float(m, "scale", 1e-4f, MaxStampScale),
                Color = m.TryGetProperty("color", out var c) ? Colour(c) : Rgba.White,
            };
            return s;
        }

        static float[] PackedPoints(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.String || !e.TryGetBytesFromBase64(out var bytes)) throw new BadMark("points are not base64");
            // A point is 8 bytes, so 12 bytes would end with an x that has no y.
            if (bytes.Length % 8 != 0) throw new BadMark("points are cut short");
            if (bytes.Length / 8 > MaxPoints) throw new BadMark($"more than {MaxPoints} points");
            var points = new float[bytes.Length / 4];
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, float>(bytes).CopyTo(points);
            else for (int i = 0; i < points.Length; i++) points[i] = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
            return points;
        }

        static float[] ListedPoints(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new BadMark("positions are not a list");
            int n = e.GetArrayLength();
            if (n / 2 > MaxPoints) throw new BadMark($"more than {MaxPoints} points");
            // Rounds down to whole pairs: 7 numbers give room for 6, and the loop stops before
            // looking at the seventh.
            var points = new float[n / 2 * 2];
            int i = 0;
            foreach (var v in e.EnumerateArray())
            {
                if (i == points.Length) break; // a lone last number was never a point
                points[i++] = Coordinate(v, "positions");
            }
            return points;
        }

        static Vec2 Vec(JsonElement m, string name)
        {
            if (!m.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2) throw new BadMark($"{name} is not a point");
            return new Vec2(Coordinate(a[0], name), Coordinate(a[1], name));
        }

        static float Coordinate(JsonElement v, string name)
        {
            // The bound is tested on the double, before narrowing, and the negated form also
            // refuses infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !(Math.Abs(d) <= MaxCoordinate))
                throw new BadMark($"{name} holds {v.GetRawText()}, outside the page");
            return (float)d;
        }

        static float Float(JsonElement m, string name, float min, float max)
        {
            if (!m.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d))
                throw new BadMark($"{name} is not a number");
            // Both ends are allowed. The test comes before narrowing, so 20.0000001 is refused for
            // a width although it would round to 20 as a float.
            if (!(d >= min && d <= max)) throw new BadMark($"{name} {v.GetRawText()} is out of range");
            return (float)d;
        }

        static int Int(JsonElement m, string name, int min, int max)
        {
            if (!m.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) throw new BadMark($"{name} is not a number");
            // TryGetInt64 fails on fractions and on numbers beyond 64 bits. Since min and max are
            // ints, the cast below cannot overflow.
            if (!v.TryGetInt64(out var l) || l < min || l > max) throw new BadMark($"{name} {v.GetRawText()} is out of range");
            return (int)l;
        }

        static bool Bool(JsonElement m, string name)
        {
            if (!m.TryGetProperty(name, out var v)) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new BadMark($"{name} is not true or false"),
            };
        }

        static ColorKey[] Colours(JsonElement m)
        {
            if (!m.TryGetProperty("colors", out var a) || a.ValueKind == JsonValueKind.Null) return Array.Empty<ColorKey>();
            if (a.ValueKind != JsonValueKind.Array) throw new BadMark("colors is not a list");
            if (a.GetArrayLength() > MaxColorKeys) throw new BadMark($"more than {MaxColorKeys} colours");
            var keys = new ColorKey[a.GetArrayLength()];
            int i = 0;
            foreach (var k in a.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object || !k.TryGetProperty("color", out var c)) throw new BadMark("a colour is damaged");
                // One bad colour or time refuses the whole stroke. Keys stay in file order.
                keys[i++] = new ColorKey(Colour(c), Float(k, "t", 0, 1));
            }
            return keys;
        }

        static Rgba Colour(JsonElement c)
        {
            var s = c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
            // The length is tested first, so s[0] is not reached for the empty text that stands
            // for a non-string.
            bool ok = s.Length is 7 or 9 && s[0] == '#' && s.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;
            if (!ok) throw new BadMark($"colour {c.GetRawText()} is not #RRGGBB or #RRGGBBAA");
            return Rgba.FromHex(s);
        }

        static string PictureName(JsonElement e, string name)
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
            // Checks only that there is text of acceptable length; whether such a picture exists
            // is not looked up here.
            if (string.IsNullOrEmpty(s) || s.Length > MaxPictureName) throw new BadMark($"{name} is not a picture's name");
            return s;
        }
    }
}
