using System.Collections.Concurrent;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// The gallery's small pictures of kept pages. Each is cached as a PNG beside its page and
    /// rebuilt from the page file when it is missing, unreadable or not made from the page as it is now. Reading,
    /// decoding, drawing and writing all happen in background work (inline on the headless host);
    /// two at a time, the last asked for first, and only the most recently used stay in memory.
    /// Invalidation: a page written (<see cref="Forget"/> by the autosave's Written event), a page
    /// deleted, and a page whose cached picture turns out stale when it is next asked for.
    /// </summary>
    public sealed class PageThumbnails
    {
        public const int Width = 320, Height = 200;
        const int MaxInFlight = 2, MaxKept = 64;

        readonly EngineHost _host;
        readonly Dictionary<string, Entry> _kept = new();
        readonly LinkedList<PageFile> _queue = new();
        readonly HashSet<string> _inFlight = new();
        readonly ConcurrentDictionary<string, Texture2D?> _pictures = new();
        long _clock;

        sealed class Entry { public Texture2D? Picture; public bool Failed; public long Used; }

        public PageThumbnails(EngineHost host) { _host = host; }

        /// <summary>Jobs not finished yet (asked for and not handed back).</summary>
        public int Waiting => _queue.Count + _inFlight.Count;

        /// <summary>The page's picture when it is ready; null while it is being made, or when the page can't be shown.</summary>
        public Texture2D? Get(PageFile page, out bool failed)
        {
            failed = false;
            if (_kept.TryGetValue(page.FilePath, out var e))
            {
                e.Used = ++_clock;
                failed = e.Failed;
                return e.Picture;
            }
            if (!_inFlight.Contains(page.FilePath) && !_queue.Any(p => p.FilePath == page.FilePath)) _queue.AddFirst(page);
            else if (_queue.FirstOrDefault(p => p.FilePath == page.FilePath) is { } queued) { _queue.Remove(queued); _queue.AddFirst(queued); }
            Pump();
            if (_kept.TryGetValue(page.FilePath, out e)) { failed = e.Failed; return e.Picture; }
            return null;
        }

        /// <summary>The page changed or went: its picture is made again the next time it is asked for.</summary>
        public void Forget(PageFile page)
        {
            _kept.Remove(page.FilePath);
            _generation.TryGetValue(page.FilePath, out int g);
            _generation[page.FilePath] = g + 1;
        }

        /// <summary>Drops the waiting requests (the gallery closed); jobs already running still finish.</summary>
        public void CancelWaiting() => _queue.Clear();

        readonly Dictionary<string, int> _generation = new();

        void Pump()
        {
            while (_inFlight.Count < MaxInFlight && _queue.First is { } node)
            {
                var page = node.Value;
                _queue.RemoveFirst();
                _inFlight.Add(page.FilePath);
                _generation.TryGetValue(page.FilePath, out int generation);
                var assets = _host.Assets;
                _host.Background.Run(() => Make(page, assets), result =>
                {
                    _inFlight.Remove(page.FilePath);
                    _generation.TryGetValue(page.FilePath, out int now);
                    // a page written or deleted while its picture was being made: keep nothing stale,
                    // and leave no picture behind a page that went
                    if (now != generation && !File.Exists(page.FilePath))
                    {
                        try { File.Delete(page.ThumbnailPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    }
                    if (now == generation)
                    {
                        if (result.warning != null) _host.Log.Warning(result.warning);
                        _kept[page.FilePath] = new Entry { Picture = result.picture, Failed = result.picture == null, Used = ++_clock };
                        Trim();
                    }
                    Pump();
                }, e =>
                {
                    _inFlight.Remove(page.FilePath);
                    _host.Log.Warning($"drawing gallery: the picture of {page.Id} could not be made ({e.Message})");
                    _kept[page.FilePath] = new Entry { Failed = true, Used = ++_clock };
                    Pump();
                });
            }
        }

        void Trim()
        {
            while (_kept.Count > MaxKept)
            {
                var oldest = _kept.MinBy(kv => kv.Value.Used).Key;
                _kept.Remove(oldest);
            }
        }

        /// <summary>Background work: the cached picture if it is fresh, else one drawn from the page and cached.</summary>
        (Texture2D? picture, string? warning) Make(PageFile page, AssetStore assets)
        {
            if (!DrawingPageStore.ThumbnailStale(page))
            {
                try { return (Texture2D.Decode(File.ReadAllBytes(page.ThumbnailPath), page.Id), null); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NullReferenceException) { }
            }
            // read only: a page that cannot be read or understood is left as it is (the drawing page decides about its own)
            var pageTime = DrawingPageStore.PageTime(page);
            switch (StoredFile.TryRead(page.FilePath, out var data, out var problem))
            {
                case StoredFileState.Missing: return (null, null);
                case StoredFileState.Unreadable: return (null, $"drawing gallery: {page.FilePath} could not be read ({problem})");
            }
            var read = KeptPageFormat.Read(data);
            if (read.Outcome != KeptPageFormat.Outcome.Read || read.Page == null)
                return (null, $"drawing gallery: {page.FilePath} is not a page this version can show");
            var picture = PageSketch.Render(read.Page, Width, Height, path => Picture(assets, path));
            picture.Name = page.Id;
            try
            {
                AtomicFile.WriteAllBytes(page.ThumbnailPath, picture.EncodePng());
                DrawingPageStore.MarkThumbnailMade(page, pageTime);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (picture, $"drawing gallery: the thumbnail {page.ThumbnailPath} could not be written ({e.Message})");
            }
            return (picture, null);
        }

        /// <summary>A stamp's or brush's picture, decoded once, read on any thread.</summary>
        Texture2D? Picture(AssetStore assets, string path) => _pictures.GetOrAdd(path, p =>
        {
            var file = assets.FilePath(p, ".png");
            if (file == null || !File.Exists(file)) return null;
            try { return Texture2D.Decode(File.ReadAllBytes(file), p); }
            catch (Exception) { return null; }
        });
    }
}
