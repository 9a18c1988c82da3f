using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Keeps the open page between visits in its own file of drawing/pages/ (see DrawingPageStore and
    /// KeptPageFormat; the drawing/current.json of earlier versions is moved in as a page).
    /// The page is written in the background as soon as a mark is finished (undo, redo and the trash
    /// count too): a snapshot is taken on the main thread in the next frame and written on a worker,
    /// one write at a time; changes made while a write is under way go into one more write when it has
    /// ended. A kill therefore costs at most the stroke being drawn. The page is written once more, at
    /// once, when it ends (any scene change, or the app ending on a close or a signal). At the next visit the
    /// marks are put back under whatever is drawn next; marks hidden by undo are not kept and the
    /// history starts empty.
    ///
    /// A kept mark that cannot be shown (damaged, or its picture missing) is logged, left off the page
    /// and written back unchanged with every later save, so it returns when it can be shown. The trash
    /// button's confirm clears the page and those marks with it.
    ///
    /// When the page's file cannot be used (it cannot be read, or a newer version wrote it), it is left
    /// untouched and what is drawn goes to a new page of its own. A page never drawn on gets no file.
    /// Another page can be put in place of the open one (<see cref="SwitchTo"/>: the gallery).
    ///
    /// The holder must be the scene's first object: a scene change destroys objects in creation order,
    /// so this one still sees the whole page.
    /// </summary>
    public class FreeDrawAutosave : Behaviour
    {
        public const int FormatVersion = KeptPageFormat.Version;
        /// <summary>Where earlier versions kept their one page; it is moved in as a gallery page when the drawing page opens.</summary>
        public const string FileName = DrawingPageStore.OldPageFile;
        /// <summary>Seconds before a failed write is tried again.</summary>
        public const float RetryDelay = 10f;
        const int DetailedWarnings = 5;

        public FreeDrawGameManager? manager;

        readonly KeptPageWriter _writer = new();
        readonly List<KeptMark> _carried = new();
        readonly Dictionary<string, bool> _isAsset = new();
        readonly HashSet<SceneObject> _warned = new();
        int _changes, _snapshotChanges, _savedChanges;
        double _retryAt;
        bool _restored, _closed, _failing;

        DrawingPageStore? _pages;

        /// <summary>The kept pages (null without a data folder).</summary>
        public DrawingPageStore? Pages => _pages ??= string.IsNullOrEmpty(Host.DataDir) ? null : new DrawingPageStore(Host.DataDir, Log);
        /// <summary>The page being drawn on; chosen from the kept pages when the scene opens.</summary>
        public PageFile? Page { get; private set; }
        public string? FilePath => Page?.FilePath;
        /// <summary>Raised on the main thread after the open page's file was written.</summary>
        public event Action<PageFile>? Written;

        /// <summary>Time of the last background write, for the log and measurements.</summary>
        public double LastWriteMilliseconds { get; private set; }

        // the opening page, read and its strokes' meshes built on a worker while the rest of the scene is made
        Task<ReadPage>? _readAhead;

        public override void Awake() => Host.Quitting += SaveNow;

        /// <summary>
        /// Starts reading the opening page, and building its strokes' meshes, on a worker while the rest
        /// of the scene is made (the scene's builder calls it first); its first frame takes what is ready.
        /// The headless host reads it in that frame, as without this.
        /// </summary>
        public void ReadAhead()
        {
            if (Host.Background.Inline || _readAhead != null) return;
            Page ??= Pages?.OpenPage();
            if (FilePath is { } path) _readAhead = TakeEarly(path) ?? Task.Run(() => Read(path));
        }

        /// <summary>A page read before its scene was built, and its file as it was when the read began.</summary>
        sealed record EarlyRead(string Path, DateTime Written, long Length, Task<ReadPage> Read);
        static EarlyRead? _early;

        /// <summary>
        /// The drawing page is about to open (its button was pressed, its load asked for, or it is the
        /// start scene while the window opens): the page it will open is read on a worker from now, so
        /// that its first frame need not wait. The scene takes that read only if the file is still the
        /// one that was read (the page left before writes it once more as it ends); any other scene
        /// expected drops it. The headless host reads in the scene's first frame, as always.
        /// </summary>
        public static void Expected(EngineHost host, string scene)
        {
            if (scene != Pipkindle.Game.FreeDrawScene.Name) { Interlocked.Exchange(ref _early, null); return; }
            if (host.Background.Inline || string.IsNullOrEmpty(host.DataDir)) return;
            ReadEarly(host.DataDir, host.Log);
        }

        /// <summary>
        /// Starts reading the page the drawing page will open, from the data folder alone: the window's
        /// start-up calls it at once when the drawing page is the start scene, before the engine is
        /// made (a full page takes longer to read than the window takes to open).
        /// </summary>
        public static void ReadEarly(string dataDir, Log log)
        {
            try
            {
                var path = new DrawingPageStore(dataDir, log).OpenPage().FilePath;
                var file = new FileInfo(path);
                if (!file.Exists) { Interlocked.Exchange(ref _early, null); return; }
                if (Volatile.Read(ref _early) is { } e && e.Path == path && e.Written == file.LastWriteTimeUtc && e.Length == file.Length) return;
                // a thread of its own: the pool's workers may all be decoding the scene's pictures
                var read = Task.Factory.StartNew(() => Read(path, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                Volatile.Write(ref _early, new EarlyRead(path, file.LastWriteTimeUtc, file.Length, read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"drawing page: the page could not be read ahead ({e.Message}); it is read as it opens");
            }
        }

        // the read begun early for this page, if its file is still as it was then; a damaged page that
        // read set aside itself is gone, and that read is the one that tells of it
        static Task<ReadPage>? TakeEarly(string path)
        {
            var e = Interlocked.Exchange(ref _early, null);
            if (e == null || e.Path != path) return null;
            var file = new FileInfo(path);
            if (file.Exists) return file.LastWriteTimeUtc == e.Written && file.Length == e.Length ? e.Read : null;
            return e.Read.ContinueWith(t => t.IsCompletedSuccessfully && t.Result.Loaded.State == KeptPageFile.State.Corrupt ? t.Result : Read(path),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        // after every Start, so the controller's start-up (which numbers strokes from 0) has run,
        // and before its first Update reads a press
        public override void Update()
        {
            if (!_restored)
            {
                _restored = true;
                Restore();
                return;
            }
            Collect();
            // a change made while a write is under way waits for it: then one write takes all such changes
            if (_closed || _changes == _snapshotChanges || _writer.Busy || Time.UnscaledTime < _retryAt) return;
            SaveInBackground();
        }

        public override void OnDestroy()
        {
            Host.Quitting -= SaveNow;
            SaveNow();
        }

        /// <summary>A mark was finished, undone or redone: the page is written from the next frame (called mid-frame, when the mark may not be settled yet).</summary>
        public void PageChanged() => _changes++;

        /// <summary>The page has no unsaved change and no write under way.</summary>
        public bool IsSaved => _changes == _savedChanges && !_writer.Busy;

        /// <summary>Waits for a background write under way (tests; the page's end waits too).</summary>
        public void WaitForWrite()
        {
            _writer.Wait();
            Collect();
        }

        /// <summary>The trash button's confirm starts a new page: the kept one goes too, with marks not shown.</summary>
        public void Forget()
        {
            WaitForWrite();
            _carried.Clear();
            _savedChanges = _snapshotChanges = _changes;
            if (Page != null) Pages?.Delete(Page);
        }

        /// <summary>
        /// Puts another page in place of the open one (a page from the gallery, or a new blank one):
        /// the open page is kept first unless <paramref name="keepOpen"/> is false (it was just
        /// deleted), then cleared, and the other page's marks come back in order with an empty history.
        /// </summary>
        public void SwitchTo(PageFile page, bool keepOpen = true)
        {
            if (keepOpen) KeepNow();
            else WaitForWrite();
            manager?.ClearPage(immediately: true);
            _carried.Clear();
            _warned.Clear();
            _changes = _snapshotChanges = _savedChanges = 0;
            _failing = false;
            _retryAt = 0;
            Page = page;
            Pages?.SetOpen(page);
            Restore();
        }

        /// <summary>Writes the open page now if it has unsaved changes (a stroke being drawn left out); drawing goes on.</summary>
        public void KeepNow()
        {
            if (_closed) return;
            WaitForWrite();
            var path = FilePath;
            if (path == null || _changes == _savedChanges || manager == null || !manager.Exists() || !manager.CurrentDrawingContents.Exists()) return;
            try
            {
                KeptPageFile.Save(path, Snapshot(finishedOnly: true));
                _savedChanges = _snapshotChanges = _changes;
                    Written?.Invoke(Page!);
            }
            catch (Exception e) { Log.Error($"drawing page: the page could not be kept: {e.Message}"); }
        }

        /// <summary>Starts writing the open page in the background now if it has unsaved changes (the gallery opening).</summary>
        public void KeepSoon()
        {
            if (_closed || _changes == _snapshotChanges || _writer.Busy) return;
            SaveInBackground();
        }

        /// <summary>True when the open page has nothing on it and no file: a new page would be the same.</summary>
        public bool OpenPageIsBlank => (Page == null || !File.Exists(Page.FilePath)) && _changes == 0 && !HasMarks();

        bool HasMarks()
        {
            foreach (var root in Host.World.RootObjects)
                if (root.ActiveSelf && root.Name.StartsWith("Line", StringComparison.Ordinal) && root.GetComponent<LineRenderer>() is { PositionCount: > 0 }) return true;
            var page = manager?.CurrentDrawingContents;
            return page.Exists() && page!.Obj.Children.Any(c => c.ActiveSelf && c.Name == "Stamp");
        }

        /// <summary>
        /// The page ends, or the app: the whole page is written now, on this thread, a stroke being
        /// drawn included, when anything is unsaved; and no more after.
        /// </summary>
        public void SaveNow()
        {
            if (_closed) return;
            _closed = true;
            WaitForWrite();
            var path = FilePath;
            if (path == null || manager == null || !manager.Exists() || !manager.CurrentDrawingContents.Exists()) return;
            if (_changes == _savedChanges && manager.currentLine == null) return;
            try
            {
                KeptPageFile.Save(path, Snapshot(finishedOnly: false));
                _savedChanges = _changes;
                Written?.Invoke(Page!);
            }
            catch (Exception e) { Log.Error($"drawing page: the page could not be kept: {e.Message}"); }
        }

        void SaveInBackground()
        {
            var path = FilePath;
            if (path == null || manager == null || !manager.Exists() || !manager.CurrentDrawingContents.Exists()) return;
            var page = Snapshot(finishedOnly: true);
            _writer.Inline = Host.Background.Inline; // the headless host writes at once, for deterministic tests
            if (!_writer.Start(path, page, _changes)) return;
            _snapshotChanges = _changes;
        }

        void Collect()
        {
            if (_writer.Collect() is not { } done) return;
            LastWriteMilliseconds = done.Milliseconds;
            if (done.Error == null)
            {
                _savedChanges = Math.Max(_savedChanges, done.Stamp);
                if (_failing) Log.Info("drawing page: the page is kept again");
                _failing = false;
                if (Page != null) Written?.Invoke(Page);
                return;
            }
            // the changes are still unsaved: try again later, and say so once
            if (!_failing) Log.Error($"drawing page: the page could not be kept: {done.Error.Message}; trying again");
            _failing = true;
            _snapshotChanges = _savedChanges;
            _retryAt = Time.UnscaledTime + RetryDelay;
        }

        // ----- the page as data -----

        /// <summary>
        /// The visible marks and the marks kept but not shown, in drawing order: plain data that can be
        /// written on another thread. finishedOnly leaves out the stroke being drawn.
        /// </summary>
        public KeptPage Snapshot(bool finishedOnly)
        {
            var page = manager!.CurrentDrawingContents!;
            var skip = finishedOnly ? manager.currentLine?.Obj : null;
            var marks = new List<KeptMark>();
            foreach (var root in Host.World.RootObjects)
                if (root != skip && root.ActiveSelf && root.Name.StartsWith("Line", StringComparison.Ordinal) && root.GetComponent<LineRenderer>() is { PositionCount: > 0 } lr)
                    if (StrokeOf(root, lr) is { } s) marks.Add(s);
            foreach (var child in page.Obj.Children)
                if (child.ActiveSelf && !child.IsDestroyed && child.Name == "Stamp" && child.GetComponent<SpriteRenderer>() is { Sprite: not null } sr)
                    marks.Add(new KeptStamp
                    {
                        Order = sr.SortingOrder, Picture = sr.Sprite!.Name, At = new Vec2(child.Position.x, child.Position.y),
                        Rotation = child.EulerAngles.z, Scale = child.LossyScale.x, Color = sr.Color,
                    });
            marks.AddRange(_carried);
            var kept = new KeptPage();
            kept.Marks.AddRange(marks.OrderBy(m => m.Order)); // stable: equal orders keep their places
            return kept;
        }

        KeptStroke? StrokeOf(SceneObject obj, LineRenderer lr)
        {
            var texture = lr.Material?.MainTexture;
            if (texture != null && !IsAsset(texture.Name))
            {
                if (_warned.Add(obj)) Log.Warning($"drawing page: a stroke's picture '{texture.Name}' is not an asset; the stroke is not kept");
                return null;
            }
            var positions = lr.Positions;
            var points = new float[positions.Count * 2];
            for (int i = 0; i < positions.Count; i++) { points[2 * i] = positions[i].x; points[2 * i + 1] = positions[i].y; }
            List<KeptDrip>? drips = null;
            foreach (var child in obj.Children)
            {
                var paint = child.GetComponent<PaintLine>();
                var dl = child.GetComponent<LineRenderer>();
                if (dl == null) continue;
                // a drip is kept where it comes to rest
                if (paint != null)
                    (drips ??= new()).Add(new KeptDrip(new Vec2(paint.firstPoint.x, paint.firstPoint.y), new Vec2(paint.targetPoint.x, paint.targetPoint.y),
                        paint.startWidth, paint.targetWidth, dl.NumCapVertices));
                // a drip put back from the file is a line at rest, without the easing
                else if (child.Name == "PaintLine" && dl.PositionCount == 2)
                    (drips ??= new()).Add(new KeptDrip(new Vec2(dl.GetPosition(0).x, dl.GetPosition(0).y), new Vec2(dl.GetPosition(1).x, dl.GetPosition(1).y),
                        dl.StartWidth, dl.EndWidth, dl.NumCapVertices));
            }
            return new KeptStroke
            {
                Order = lr.SortingOrder, Points = points, StartWidth = lr.StartWidth, EndWidth = lr.EndWidth, Caps = lr.NumCapVertices,
                Tile = lr.TextureMode == LineTextureMode.Tile, Colors = lr.ColorGradient.Keys.ToArray(), Texture = texture?.Name,
                Drips = drips?.ToArray() ?? Array.Empty<KeptDrip>(),
            };
        }

        bool IsAsset(string picture)
        {
            if (!_isAsset.TryGetValue(picture, out var yes)) _isAsset[picture] = yes = Assets.Exists(picture, ".png");
            return yes;
        }

        // ----- putting the page back -----

        void Restore()
        {
            Page ??= Pages?.OpenPage();
            var path = FilePath;
            if (path == null || manager == null) return;
            var ahead = _readAhead;
            _readAhead = null;
            var read = ahead != null && ahead.GetAwaiter().GetResult() is { } r && r.Path == path ? r : Read(path);
            var loaded = read.Loaded;
            switch (loaded.State)
            {
                case KeptPageFile.State.Missing: return;
                case KeptPageFile.State.Corrupt:
                    if (!read.Told) Log.Warning(SetAside(loaded));
                    return;
                case KeptPageFile.State.Unreadable:
                    KeepRunBeside(path, $"cannot be read ({loaded.Problem})");
                    return;
                case KeptPageFile.State.Newer:
                    KeepRunBeside(path, $"was written by a newer version ({loaded.Version})");
                    return;
            }
            PutBack(loaded.Page!, read.Strokes);
        }

        /// <summary>A kept page as read, with what its strokes need built ahead (plain data, made on any thread).</summary>
        /// <remarks>Told: the read said already that the page was damaged and set aside (a read ahead, which may not be taken).</remarks>
        sealed record ReadPage(string Path, KeptPageFile.Loaded Loaded, Dictionary<KeptStroke, StrokeAhead> Strokes, bool Told = false);

        static string SetAside(KeptPageFile.Loaded loaded)
            => $"drawing page: the kept page could not be read ({loaded.Problem}); it was set aside as '{loaded.SetAsideAs}' and the page starts blank";

        /// <summary>A stroke's points, gradient and mesh, the ones <see cref="BuildStroke"/> gives its line.</summary>
        sealed record StrokeAhead(List<Vec3> Positions, ColorGradient Gradient, LineMesh Mesh);

        // log: a read ahead's, which tells of a page it set aside itself, whether or not a scene takes it
        static ReadPage Read(string path, Log? log = null)
        {
            var loaded = KeptPageFile.Load(path);
            var strokes = new Dictionary<KeptStroke, StrokeAhead>(ReferenceEqualityComparer.Instance);
            if (loaded.Page == null)
            {
                bool told = log != null && loaded.State == KeptPageFile.State.Corrupt;
                if (told) log!.Warning(SetAside(loaded));
                return new ReadPage(path, loaded, strokes, told);
            }
            // the strokes' meshes on a few cores (a full page holds a thousand, some 45 ms on one; on
            // every core they would slow the scene being built beside them more than they gain), each
            // mesh's content hash too, which the window's stored picture of a page is found by
            var kept = loaded.Page.Marks.OfType<KeptStroke>().ToArray();
            var built = new StrokeAhead[kept.Length];
            var few = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 4) };
            Parallel.For(0, kept.Length, few, i =>
            {
                built[i] = Ahead(kept[i]);
                built[i].Mesh.ContentHash();
            });
            for (int i = 0; i < kept.Length; i++) strokes[kept[i]] = built[i];
            return new ReadPage(path, loaded, strokes);
        }

        static StrokeAhead Ahead(KeptStroke s)
        {
            // filled through a span: the list's own Add over the engine's struct is never precompiled,
            // and would run a thousand strokes' points through its first, slow compilation
            var positions = new List<Vec3>(s.PointCount);
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(positions, s.PointCount);
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions);
            for (int i = 0; i < span.Length; i++) span[i] = new Vec3(s.Points[2 * i], s.Points[2 * i + 1]);
            var gradient = s.Colors.Length > 0 ? new ColorGradient(s.Colors) : ColorGradient.Solid(Rgba.Black);
            var mesh = new LineMesh();
            mesh.Build(positions, s.StartWidth, s.EndWidth, Math.Clamp(s.Caps, 0, LineRenderer.MaxCapVertices), gradient,
                s.Tile ? LineTextureMode.Tile : LineTextureMode.Stretch);
            return new StrokeAhead(positions, gradient, mesh);
        }

        /// <summary>
        /// Makes the marks of a kept page on the drawing page, under whatever is drawn next. Those that
        /// cannot be shown are logged and carried into every later save of this page.
        /// </summary>
        public void PutBack(KeptPage kept) => PutBack(kept, null);

        void PutBack(KeptPage kept, Dictionary<KeptStroke, StrokeAhead>? ahead)
        {
            var page = manager?.CurrentDrawingContents;
            if (page == null) return;
            int lines = manager!.linesCount, highest = page.currentSortingOrder, warnings = 0;
            foreach (var mark in kept.Marks)
            {
                string? problem = mark switch
                {
                    KeptStroke s => BuildStroke(s, ahead != null && ahead.TryGetValue(s, out var a) ? a : null, ref lines),
                    KeptStamp s => BuildStamp(s, page),
                    KeptUnusedMark u => $"a kept mark could not be read ({u.Reason})",
                    _ => "a kept mark is of an unknown kind",
                };
                highest = Math.Max(highest, mark.Order);
                if (problem == null) continue;
                _carried.Add(mark);
                if (++warnings <= DetailedWarnings) Log.Warning($"drawing page: {problem}; it is left out and kept in the file");
            }
            if (warnings > DetailedWarnings) Log.Warning($"drawing page: {warnings} kept marks in all are left out and kept in the file");
            manager.linesCount = Math.Max(manager.linesCount, lines);
            page.currentSortingOrder = Math.Max(highest, page.lastPartSortingOrder);
        }

        void KeepRunBeside(string path, string why)
        {
            if (Pages == null) return;
            Page = Pages.NewPage();
            Pages.SetOpen(Page);
            Log.Warning($"drawing page: the kept page {why}; it is left as it is, the page starts blank and what is drawn is kept in '{Page.FilePath}'");
        }

        /// <summary>Makes a checked stroke; returns why it cannot be shown, or null.</summary>
        string? BuildStroke(KeptStroke s, StrokeAhead? ahead, ref int lines)
        {
            Material material;
            if (s.Texture != null)
            {
                var texture = IsAsset(s.Texture) ? Assets.LoadTexture(s.Texture) : null;
                if (texture == null) return $"a kept stroke's picture '{s.Texture}' is missing";
                material = new Material(Line.DefaultShader, texture);
            }
            else material = new Material(Line.DefaultShader);
            var gradient = ahead?.Gradient ?? (s.Colors.Length > 0 ? new ColorGradient(s.Colors) : ColorGradient.Solid(Rgba.Black));
            var obj = Host.CreateObject("Line" + lines++);
            var lr = obj.AddComponent<LineRenderer>();
            lr.Material = material;
            if (ahead != null) lr.SetPositions(ahead.Positions);
            else
            {
                var positions = new Vec3[s.PointCount];
                for (int i = 0; i < positions.Length; i++) positions[i] = new Vec3(s.Points[2 * i], s.Points[2 * i + 1]);
                lr.SetPositions(positions);
            }
            lr.StartWidth = s.StartWidth;
            lr.EndWidth = s.EndWidth;
            lr.NumCapVertices = s.Caps;
            lr.TextureMode = s.Tile ? LineTextureMode.Tile : LineTextureMode.Stretch;
            lr.ColorGradient = gradient;
            lr.SortingOrder = s.Order;
            if (ahead != null) lr.UseMeshBuiltAhead(ahead.Mesh);
            foreach (var d in s.Drips)
            {
                var drip = Host.CreateObject("PaintLine", obj);
                var dl = drip.AddComponent<LineRenderer>();
                dl.Material = material;
                dl.ColorGradient = gradient;
                dl.SortingOrder = s.Order;
                dl.NumCapVertices = d.Caps;
                dl.SetPositions(new[] { new Vec3(d.From.x, d.From.y), new Vec3(d.To.x, d.To.y) });
                dl.StartWidth = d.StartWidth;
                dl.EndWidth = d.EndWidth;
            }
            return null;
        }

        string? BuildStamp(KeptStamp s, DrawingContents page)
        {
            var texture = IsAsset(s.Picture) ? Assets.LoadTexture(s.Picture) : null;
            if (texture == null) return $"a kept stamp's picture '{s.Picture}' is missing";
            var stamp = manager!.stampPrefab != null ? Instantiate(manager.stampPrefab) : Host.CreateObject("Stamp");
            stamp.Name = "Stamp";
            stamp.SetParent(page.Obj, false);
            stamp.Position = new Vec3(s.At.x, s.At.y);
            stamp.EulerAngles = new Vec3(0, 0, s.Rotation);
            stamp.LocalScale = new Vec3(s.Scale, s.Scale, 1);
            var sr = stamp.GetComponent<SpriteRenderer>() ?? stamp.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vec2(0.5f, 0.5f));
            sr.Sprite.Name = s.Picture;
            sr.Color = s.Color;
            sr.SortingOrder = s.Order;
            return null;
        }
    }
}
