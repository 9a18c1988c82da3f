using System.Text.Json;
using System.Text.Json.Nodes;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Keeps the open page between visits: the visible marks are written to the page's own file in
    /// drawing/pages/ (see <see cref="DrawingPageStore"/>) when the page ends (any scene change, the
    /// window closing, or another page opened in its place) and put back at the next visit, under
    /// whatever is drawn next. Marks hidden by undo are not kept; the history starts empty. A page
    /// never drawn on gets no file. The holder must be the scene's first object: a scene change
    /// destroys objects in creation order, so this one still sees the whole page.
    /// </summary>
    public class FreeDrawAutosave : Behaviour
    {
        public const int FormatVersion = 1;
        /// <summary>Where earlier versions kept their one page; it is moved in as a gallery page when the drawing page opens.</summary>
        public const string FileName = DrawingPageStore.OldPageFile;

        public FreeDrawGameManager? manager;
        bool _leaveFileAlone;
        bool _saved;
        DrawingPageStore? _pages;

        /// <summary>The kept pages (null without a data folder).</summary>
        public DrawingPageStore? Pages => _pages ??= string.IsNullOrEmpty(Host.DataDir) ? null : new DrawingPageStore(Host.DataDir, Log);
        /// <summary>The page being drawn on; chosen from the kept pages when the scene opens.</summary>
        public PageFile? Page { get; private set; }
        public string? FilePath => Page?.FilePath;
        /// <summary>Raised after the open page's file was written.</summary>
        public event Action<PageFile>? Written;

        public override void Awake() => Host.Quitting += Save;

        bool _restored;

        // after every Start, so the controller's start-up (which numbers strokes from 0) has run,
        // and before its first Update reads a press
        public override void Update()
        {
            if (_restored) return;
            _restored = true;
            Restore();
        }

        public override void OnDestroy()
        {
            Host.Quitting -= Save;
            Save();
        }

        /// <summary>The trash button's confirm clears the open page: its kept file and thumbnail go too.</summary>
        public void Forget()
        {
            if (Page == null || _leaveFileAlone) return;
            Pages?.Delete(Page);
        }

        /// <summary>
        /// Puts another page in place of the open one (a page from the gallery, or a new blank one):
        /// the open page is kept first unless <paramref name="keepOpen"/> is false (it was just
        /// deleted), then cleared, and the other page's marks come back in order with an empty history.
        /// </summary>
        public void SwitchTo(PageFile page, bool keepOpen = true)
        {
            if (keepOpen) KeepNow();
            manager?.ClearPage(immediately: true);
            Page = page;
            _saved = false;
            _leaveFileAlone = false;
            Pages?.SetOpen(page);
            Restore();
        }

        /// <summary>Writes the open page now, and again whenever the page ends later (drawing goes on).</summary>
        public void KeepNow()
        {
            Save();
            _saved = false;
        }

        /// <summary>True when the open page has nothing on it and no file: a new page would be the same.</summary>
        public bool OpenPageIsBlank => (Page == null || !File.Exists(Page.FilePath)) && !HasMarks();

        bool HasMarks()
        {
            foreach (var root in Host.World.RootObjects)
                if (root.ActiveSelf && root.Name.StartsWith("Line", StringComparison.Ordinal) && root.GetComponent<LineRenderer>() is { PositionCount: > 0 }) return true;
            var page = manager?.CurrentDrawingContents;
            return page.Exists() && page!.Obj.Children.Any(c => c.ActiveSelf && c.Name == "Stamp");
        }

        public void Save()
        {
            var path = FilePath;
            if (path == null || _leaveFileAlone || _saved || manager == null || !manager.Exists()) return;
            var page = manager.CurrentDrawingContents;
            if (!page.Exists()) return;
            var marks = new List<(int order, JsonObject mark)>();
            foreach (var root in Host.World.RootObjects)
                if (root.ActiveSelf && root.Name.StartsWith("Line", StringComparison.Ordinal) && root.GetComponent<LineRenderer>() is { } lr && lr.PositionCount > 0)
                    if (StrokeToJson(root, lr) is { } s) marks.Add((lr.SortingOrder, s));
            foreach (var child in page!.Obj.Children)
                if (child.ActiveSelf && child.Name == "Stamp" && child.GetComponent<SpriteRenderer>() is { Sprite: not null } sr)
                    marks.Add((sr.SortingOrder, StampToJson(child, sr)));
            marks.Sort((a, b) => a.order.CompareTo(b.order));
            // a page never drawn on is not kept: it would be a blank picture in the gallery
            if (marks.Count == 0 && !File.Exists(path)) { _saved = true; return; }
            var doc = new JsonObject { ["version"] = FormatVersion, ["marks"] = new JsonArray(marks.Select(m => (JsonNode)m.mark).ToArray()) };
            try
            {
                AtomicFile.WriteAllText(path, doc.ToJsonString());
                _saved = true;
                Written?.Invoke(Page!);
            }
            catch (Exception e) { Log.Error($"drawing page: the page could not be kept: {e.Message}"); }
        }

        JsonObject? StrokeToJson(SceneObject obj, LineRenderer lr)
        {
            var o = new JsonObject
            {
                ["kind"] = "stroke",
                ["order"] = lr.SortingOrder,
                ["positions"] = Points(lr.Positions),
                ["startWidth"] = lr.StartWidth,
                ["endWidth"] = lr.EndWidth,
                ["caps"] = lr.NumCapVertices,
                ["tile"] = lr.TextureMode == LineTextureMode.Tile,
                ["colors"] = Gradient(lr.ColorGradient),
            };
            var texture = lr.Material?.MainTexture;
            if (texture != null)
            {
                if (!Assets.Exists(texture.Name, ".png")) { Log.Warning($"drawing page: a stroke's picture '{texture.Name}' is not an asset; the stroke is not kept"); return null; }
                o["texture"] = texture.Name;
            }
            var drips = new JsonArray();
            foreach (var child in obj.Children)
            {
                var paint = child.GetComponent<PaintLine>();
                var dl = child.GetComponent<LineRenderer>();
                if (paint == null || dl == null) continue;
                // a drip is kept where it comes to rest
                drips.Add(new JsonObject
                {
                    ["from"] = Point(paint.firstPoint), ["to"] = Point(paint.targetPoint),
                    ["startWidth"] = paint.startWidth, ["endWidth"] = paint.targetWidth, ["caps"] = dl.NumCapVertices,
                });
            }
            o["drips"] = drips;
            return o;
        }

        static JsonObject StampToJson(SceneObject obj, SpriteRenderer sr) => new()
        {
            ["kind"] = "stamp",
            ["order"] = sr.SortingOrder,
            ["picture"] = sr.Sprite!.Name,
            ["at"] = Point(obj.Position),
            ["rotation"] = obj.EulerAngles.z,
            ["scale"] = obj.LossyScale.x,
            ["color"] = Colour(sr.Color),
        };

        void Restore()
        {
            Page ??= Pages?.OpenPage();
            var path = FilePath;
            if (path == null || manager == null || !File.Exists(path)) return;
            JsonObject doc;
            try
            {
                doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
                int version = doc["version"]?.GetValue<int>() ?? throw new JsonException("no version");
                if (version > FormatVersion)
                {
                    Log.Warning($"drawing page: the kept page was written by a newer version ({version}); it is left as it is and the page starts blank");
                    LeaveAloneAndStartAnother();
                    return;
                }
                if (doc["marks"] is not JsonArray) throw new JsonException("no marks");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
            {
                var aside = AtomicFile.SetAside(path);
                Log.Warning($"drawing page: the kept page could not be read ({e.Message}); it was set aside as '{aside}' and the page starts blank");
                return;
            }
            var page = manager.CurrentDrawingContents;
            if (page == null) return;
            int lines = 0, highest = page.currentSortingOrder;
            foreach (var node in (JsonArray)doc["marks"]!)
            {
                try
                {
                    if (node is not JsonObject m) continue;
                    int order = m["order"]!.GetValue<int>();
                    bool made = (string?)m["kind"] switch
                    {
                        "stroke" => RestoreStroke(m, order, ref lines),
                        "stamp" => RestoreStamp(m, order, page),
                        _ => false,
                    };
                    if (made) highest = Math.Max(highest, order);
                }
                catch (Exception e)
                {
                    Log.Warning($"drawing page: a kept mark could not be read ({e.Message}); it is left out");
                }
            }
            manager.linesCount = Math.Max(manager.linesCount, lines);
            page.currentSortingOrder = Math.Max(highest, page.lastPartSortingOrder);
        }

        /// <summary>
        /// The open page's file must not be written in this run: what is drawn now goes to a new page
        /// of its own, so it is kept too.
        /// </summary>
        void LeaveAloneAndStartAnother()
        {
            if (Pages == null) { _leaveFileAlone = true; return; }
            Page = Pages.NewPage();
            Pages.SetOpen(Page);
        }

        bool RestoreStroke(JsonObject m, int order, ref int lines)
        {
            Material material;
            var texturePath = (string?)m["texture"];
            if (texturePath != null)
            {
                var texture = Assets.LoadTexture(texturePath);
                if (texture == null) { Log.Warning($"drawing page: a kept stroke's picture '{texturePath}' is missing; the stroke is left out"); return false; }
                material = new Material(Line.DefaultShader, texture);
            }
            else material = new Material(Line.DefaultShader);
            var obj = Host.CreateObject("Line" + lines++);
            var lr = obj.AddComponent<LineRenderer>();
            lr.Material = material;
            lr.SetPositions(ReadPoints(m["positions"]));
            lr.StartWidth = m["startWidth"]!.GetValue<float>();
            lr.EndWidth = m["endWidth"]!.GetValue<float>();
            lr.NumCapVertices = m["caps"]!.GetValue<int>();
            lr.TextureMode = m["tile"]!.GetValue<bool>() ? LineTextureMode.Tile : LineTextureMode.Stretch;
            lr.ColorGradient = ReadGradient(m["colors"]);
            lr.SortingOrder = order;
            if (m["drips"] is JsonArray drips)
                foreach (var d in drips.OfType<JsonObject>())
                {
                    var drip = Host.CreateObject("PaintLine", obj);
                    var dl = drip.AddComponent<LineRenderer>();
                    dl.Material = material;
                    dl.ColorGradient = lr.ColorGradient;
                    dl.SortingOrder = order;
                    dl.NumCapVertices = d["caps"]!.GetValue<int>();
                    dl.SetPositions(new[] { ReadPoint(d["from"]), ReadPoint(d["to"]) });
                    dl.StartWidth = d["startWidth"]!.GetValue<float>();
                    dl.EndWidth = d["endWidth"]!.GetValue<float>();
                }
            return true;
        }

        bool RestoreStamp(JsonObject m, int order, DrawingContents page)
        {
            var picture = (string?)m["picture"] ?? "";
            var texture = Assets.Exists(picture, ".png") ? Assets.LoadTexture(picture) : null;
            if (texture == null) { Log.Warning($"drawing page: a kept stamp's picture '{picture}' is missing; the stamp is left out"); return false; }
            var stamp = manager!.stampPrefab != null ? Instantiate(manager.stampPrefab) : Host.CreateObject("Stamp");
            stamp.Name = "Stamp";
            stamp.SetParent(page.Obj, false);
            stamp.Position = ReadPoint(m["at"]);
            stamp.EulerAngles = new Vec3(0, 0, m["rotation"]!.GetValue<float>());
            float scale = m["scale"]!.GetValue<float>();
            stamp.LocalScale = new Vec3(scale, scale, 1);
            var sr = stamp.GetComponent<SpriteRenderer>() ?? stamp.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vec2(0.5f, 0.5f));
            sr.Sprite.Name = picture;
            sr.Color = Rgba.FromHex((string?)m["color"] ?? "#FFFFFFFF");
            sr.SortingOrder = order;
            return true;
        }

        // ----- small JSON helpers -----
        static JsonArray Point(Vec3 p) => new(p.x, p.y);
        static JsonArray Points(IReadOnlyList<Vec3> ps)
        {
            var a = new JsonArray();
            foreach (var p in ps) { a.Add(p.x); a.Add(p.y); }
            return a;
        }
        static Vec3 ReadPoint(JsonNode? n) => new(n![0]!.GetValue<float>(), n[1]!.GetValue<float>());
        static List<Vec3> ReadPoints(JsonNode? n)
        {
            var a = (JsonArray)n!;
            var list = new List<Vec3>(a.Count / 2);
            for (int i = 0; i + 1 < a.Count; i += 2) list.Add(new Vec3(a[i]!.GetValue<float>(), a[i + 1]!.GetValue<float>()));
            return list;
        }
        static string Colour(Rgba c) { var b = c.ToRgba32(); return $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}"; }
        static JsonArray Gradient(ColorGradient g) => new(g.Keys.Select(k => (JsonNode)new JsonObject { ["t"] = k.Time, ["color"] = Colour(k.Color) }).ToArray());
        static ColorGradient ReadGradient(JsonNode? n)
        {
            var g = new ColorGradient();
            if (n is JsonArray a)
                foreach (var k in a.OfType<JsonObject>())
                    g.Keys.Add(new ColorKey(Rgba.FromHex((string)k["color"]!), k["t"]!.GetValue<float>()));
            return g.Keys.Count > 0 ? g : ColorGradient.Solid(Rgba.Black);
        }
    }
}
