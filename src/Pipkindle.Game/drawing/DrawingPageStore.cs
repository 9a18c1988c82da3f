using System.Globalization;
using System.Text.RegularExpressions;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>One kept drawing page: its file and the thumbnail cached beside it.</summary>
    public sealed record PageFile(int Number, string FilePath)
    {
        public string Id => DrawingPageStore.IdOf(Number);
        public string ThumbnailPath => Path.ChangeExtension(FilePath, ".png");
    }

    /// <summary>
    /// The drawing pages kept in the data folder: one file per page in drawing/pages/ (page-000001.json,
    /// numbered in the order they were started, so newest first is highest number first), each with
    /// its thumbnail beside it (page-000001.png), and a small note of the page that was open last
    /// (drawing/pages/open). Only file names are handled here; what is in a page file is the
    /// autosave's business. A page that was never drawn on has no file.
    /// The single kept page of earlier versions, drawing/current.json, is moved in as a page of its
    /// own the first time the store opens (a rename: its content is never rewritten or lost).
    /// </summary>
    public sealed partial class DrawingPageStore
    {
        public const string PagesFolder = "drawing/pages";
        public const string OldPageFile = "drawing/current.json";
        const string OpenNote = "open";

        readonly Log _log;
        public string Folder { get; }
        public string DataDir { get; }

        [GeneratedRegex(@"^page-(\d{1,9})\.json$")]
        private static partial Regex PageName();

        public DrawingPageStore(string dataDir, Log log)
        {
            DataDir = dataDir;
            Folder = Path.Combine(dataDir, PagesFolder);
            _log = log;
        }

        public static string IdOf(int number) => "page-" + number.ToString("D6", CultureInfo.InvariantCulture);

        public PageFile PageFor(int number) => new(number, Path.Combine(Folder, IdOf(number) + ".json"));

        /// <summary>Every kept page, newest first.</summary>
        public List<PageFile> List()
        {
            var pages = new List<PageFile>();
            try
            {
                if (!Directory.Exists(Folder)) return pages;
                foreach (var f in Directory.EnumerateFiles(Folder, "page-*.json"))
                {
                    var m = PageName().Match(Path.GetFileName(f));
                    if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) pages.Add(new PageFile(n, f));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: the folder {Folder} could not be listed ({e.Message})");
            }
            pages.Sort((a, b) => b.Number.CompareTo(a.Number));
            return pages;
        }

        /// <summary>A page number after every kept one; nothing is written until the page is drawn on.</summary>
        public PageFile NewPage()
        {
            var pages = List();
            return PageFor(pages.Count == 0 ? 1 : pages[0].Number + 1);
        }

        /// <summary>
        /// The page to show when the drawing page opens: the one open last time (even if it was still
        /// blank), else the newest kept page, else a new one. Moves an old single page in first.
        /// </summary>
        public PageFile OpenPage()
        {
            MoveOldPageIn();
            var note = ReadOpenNote();
            var pages = List();
            // a noted page that went (deleted from outside) must not come back in the middle of the others
            if (note != null && (File.Exists(note.FilePath) || pages.Count == 0 || note.Number > pages[0].Number)) return note;
            return pages.Count > 0 ? pages[0] : NewPage();
        }

        /// <summary>Remembers the page that is open, for the next visit.</summary>
        public void SetOpen(PageFile page)
        {
            try { AtomicFile.WriteAllText(Path.Combine(Folder, OpenNote), page.Id); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: the open page could not be noted ({e.Message})");
            }
        }

        PageFile? ReadOpenNote()
        {
            try
            {
                var path = Path.Combine(Folder, OpenNote);
                if (!File.Exists(path)) return null;
                var m = PageName().Match(File.ReadAllText(path).Trim() + ".json");
                return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? PageFor(n) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        /// <summary>
        /// Moves drawing/current.json (the one page earlier versions kept) in as the newest page and
        /// makes it the open one. When the move fails the old file stays where it is, for a later try.
        /// </summary>
        public void MoveOldPageIn()
        {
            var old = Path.Combine(DataDir, OldPageFile);
            if (!File.Exists(old)) return;
            var page = NewPage();
            try
            {
                Directory.CreateDirectory(Folder);
                File.Move(old, page.FilePath, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: the kept page {old} could not be moved to {page.FilePath} ({e.Message}); it stays where it is");
                return;
            }
            _log.Info($"drawing pages: the kept page {old} is now {page.FilePath}");
            SetOpen(page);
        }

        /// <summary>Removes a page, its thumbnail and the window's stored pictures of pages. True when the page file is gone.</summary>
        public bool Delete(PageFile page)
        {
            try
            {
                if (File.Exists(page.FilePath)) File.Delete(page.FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: {page.FilePath} could not be removed ({e.Message})");
                return false;
            }
            try { if (File.Exists(page.ThumbnailPath)) File.Delete(page.ThumbnailPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: the thumbnail {page.ThumbnailPath} could not be removed ({e.Message})");
            }
            // the window keeps pictures of the last full pages it showed, which may show this one: they go too
            var pictures = DataFolder.PagePictures(DataDir);
            try { if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"drawing pages: the page pictures in {pictures} could not be removed ({e.Message})");
            }
            return true;
        }

        /// <summary>
        /// True when the page's cached thumbnail is missing or was not made from the page as it is now.
        /// A thumbnail carries its page's modification time as its own (see <see cref="MarkThumbnailMade"/>):
        /// a page written while its thumbnail was being drawn leaves a thumbnail newer than the page yet
        /// made from the earlier page, which a plain "older than" test would take as fresh.
        /// </summary>
        public static bool ThumbnailStale(PageFile page)
        {
            try
            {
                var thumb = new FileInfo(page.ThumbnailPath);
                if (!thumb.Exists || thumb.Length == 0) return true;
                return thumb.LastWriteTimeUtc != File.GetLastWriteTimeUtc(page.FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }

        /// <summary>The page's modification time before it is read for a thumbnail.</summary>
        public static DateTime PageTime(PageFile page)
        {
            try { return File.GetLastWriteTimeUtc(page.FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
        }

        /// <summary>Marks a thumbnail just written as made from the page as it was at <paramref name="pageTime"/>.</summary>
        public static void MarkThumbnailMade(PageFile page, DateTime pageTime) => File.SetLastWriteTimeUtc(page.ThumbnailPath, pageTime);
    }
}
