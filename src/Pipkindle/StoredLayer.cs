using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>
/// Pictures of the page layer, each of the window's part of it, kept in files, so that a full page
/// opened again as it was left shows in its first frame without drawing its thousand marks (some
/// 100 ms in a software GL). A picture is taken once the layer has stayed whole and unchanged for a
/// while; it is keyed by what the layer's items draw, by content, never by the ids of this run: each
/// item's kind, colour, corners or transform, its texture's file name and size, and each mesh's
/// vertices, plus the window size and the clear colour. A list whose leading items give the same key
/// draws the same pixels, so the stored picture stands in for them exactly.
///
/// The last <see cref="MaxPictures"/> pages shown keep theirs (a picture found is taken as just used);
/// a page deleted from the gallery takes them all with it. Each file, named by its key: a 64-byte
/// header ("PKLAYER1", window width and height, item count, vertex count, clear colour, key) and then
/// the window's part of the layer, RGBA rows in the layer texture's own order. A damaged file is
/// logged and removed; a picture that cannot be read or written costs only speed.
/// </summary>
sealed class StoredLayer : IDisposable
{
    const int HeaderBytes = 64;
    /// <summary>Pictures kept at most (3.7 MB each at 1280x720): the pages a child goes between.</summary>
    public const int MaxPictures = 4;
    static ReadOnlySpan<byte> Magic => "PKLAYER1"u8;

    // classes compared by hand, not records or tuples: their generated equality over fields of other
    // assemblies' structs could not be precompiled, and would be compiled in a page's first frame
    sealed class Header(int width, int height, int count, long vertices, Rgba clear, Hash128 key)
    {
        public readonly int Width = width, Height = height, Count = count;
        public readonly long Vertices = vertices;
        public readonly Rgba Clear = clear;
        public readonly Hash128 Key = key;

        public bool Same(Header? o) => o != null && o.Width == Width && o.Height == Height && o.Count == Count
            && o.Vertices == Vertices && o.Clear == Clear && o.Key == Key;
    }

    sealed class Picture(string path, Header head)
    {
        public readonly string Path = path;
        public readonly Header Head = head;
    }

    readonly string _folder;
    readonly Log _log;
    // the pictures' files and headers, read once, then kept up to date by this store
    List<Picture>? _heads;
    byte[]? _found;
    Task? _write;

    public StoredLayer(string folder, Log log) { _folder = folder; _log = log; }

    /// <summary>How many of the list's leading items a stored picture shows (0: none); the picture is then <see cref="TakeFound"/>.</summary>
    public int Find(ReadOnlySpan<DrawItem> items, int width, int height, Rgba clear)
    {
        var heads = Heads();
        if (heads.Count == 0) return 0;
        foreach (var picture in heads)
        {
            var (path, head) = (picture.Path, picture.Head);
            if (!Shows(head, items, width, height, clear)) continue;
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
                // just used: kept the longest
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"the page's stored picture {path} could not be read ({e.Message}); the page is drawn afresh");
                Forget(path);
                return 0;
            }
            if (!head.Same(Parse(file)) || file.Length != HeaderBytes + 4L * width * height)
            {
                Damaged(path);
                return 0;
            }
            _found = file;
            return head.Count;
        }
        return 0;
    }

    // whether the picture shows the list's leading items: cheap tests first, so that a list that merely
    // has as many items is not hashed
    bool Shows(Header head, ReadOnlySpan<DrawItem> items, int width, int height, Rgba clear)
    {
        if (head.Width != width || head.Height != height || head.Clear != clear || items.Length < head.Count) return false;
        var run = items[..head.Count];
        return Vertices(run) == head.Vertices && Key(run, width, height, clear, out var key) && key == head.Key;
    }

    /// <summary>The picture <see cref="Find"/> found (header and rows), once.</summary>
    public ReadOnlySpan<byte> TakeFound()
    {
        var f = _found;
        _found = null;
        return f == null ? default : f.AsSpan(HeaderBytes);
    }

    /// <summary>
    /// Keeps the picture of the layer holding the list's first count items; read gives the window's
    /// part of it (null when it cannot). False while an earlier picture is still being written (ask
    /// again later); true when kept or not worth keeping (one stored already, or items that cannot be
    /// keyed).
    /// </summary>
    public bool Keep(ReadOnlySpan<DrawItem> items, int count, int width, int height, Rgba clear, Func<byte[]?> read)
    {
        if (_write is { IsCompleted: false }) return false;
        var run = items[..count];
        if (!Key(run, width, height, clear, out var key)) return true;
        var head = new Header(width, height, count, Vertices(run), clear, key);
        if (Heads().Any(h => h.Head.Same(head))) return true;
        var pixels = read();
        if (pixels == null || pixels.Length != 4L * width * height) return true;
        var path = Path.Combine(_folder, key.ToString() + ".bin");
        _write = Task.Run(() =>
        {
            var file = new byte[HeaderBytes + pixels.Length];
            Write(head, file);
            pixels.CopyTo(file.AsSpan(HeaderBytes));
            try { AtomicFile.WriteAllBytes(path, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"the page's picture could not be stored in {path} ({e.Message}); the page is drawn afresh when it opens next");
                return;
            }
            lock (this) _heads!.Add(new Picture(path, head));
            Prune();
        });
        return true;
    }

    // the oldest pictures beyond the few kept go
    void Prune()
    {
        List<Picture> all;
        lock (this) all = _heads!.ToList();
        if (all.Count <= MaxPictures) return;
        var byAge = all.OrderByDescending(h => Written(h.Path)).ToList();
        foreach (var path in byAge.Skip(MaxPictures).Select(h => h.Path))
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Forget(path);
        }
    }

    static DateTime Written(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    void Forget(string path) { lock (this) _heads?.RemoveAll(h => h.Path == path); }

    List<Picture> Heads()
    {
        lock (this) if (_heads != null) return _heads;
        var heads = new List<Picture>();
        try
        {
            if (Directory.Exists(_folder))
                foreach (var path in Directory.EnumerateFiles(_folder, "*.bin"))
                    if (ReadHead(path) is { } head) heads.Add(new Picture(path, head));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the pages' stored pictures in {_folder} could not be listed ({e.Message}); pages are drawn afresh");
        }
        lock (this) return _heads ??= heads;
    }

    Header? ReadHead(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[HeaderBytes];
            int got = f.ReadAtLeast(bytes, HeaderBytes, throwOnEndOfStream: false);
            var head = got == HeaderBytes ? Parse(bytes) : null;
            if (head != null && f.Length == HeaderBytes + 4L * head.Width * head.Height) return head;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the page's stored picture {path} could not be read ({e.Message}); the page is drawn afresh");
            return null;
        }
        Damaged(path);
        return null;
    }

    void Damaged(string path)
    {
        _log.Warning($"the page's stored picture {path} is damaged; it is removed and the page drawn afresh");
        Forget(path);
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static Header? Parse(ReadOnlySpan<byte> b)
    {
        if (b.Length < HeaderBytes || !b[..8].SequenceEqual(Magic)) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(b[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(b[12..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[16..]);
        long vertices = BinaryPrimitives.ReadInt64LittleEndian(b[20..]);
        if (w is < 1 or > 16384 || h is < 1 or > 16384 || count < 1 || vertices < 0) return null;
        var clear = new Rgba(BinaryPrimitives.ReadSingleLittleEndian(b[28..]), BinaryPrimitives.ReadSingleLittleEndian(b[32..]),
            BinaryPrimitives.ReadSingleLittleEndian(b[36..]), BinaryPrimitives.ReadSingleLittleEndian(b[40..]));
        // the key as one little-endian 128-bit number: its low half first
        var key = new Hash128(BinaryPrimitives.ReadUInt64LittleEndian(b[52..]), BinaryPrimitives.ReadUInt64LittleEndian(b[44..]));
        return new Header(w, h, count, vertices, clear, key);
    }

    static void Write(Header head, Span<byte> b)
    {
        Magic.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], head.Width);
        BinaryPrimitives.WriteInt32LittleEndian(b[12..], head.Height);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], head.Count);
        BinaryPrimitives.WriteInt64LittleEndian(b[20..], head.Vertices);
        BinaryPrimitives.WriteSingleLittleEndian(b[28..], head.Clear.r);
        BinaryPrimitives.WriteSingleLittleEndian(b[32..], head.Clear.g);
        BinaryPrimitives.WriteSingleLittleEndian(b[36..], head.Clear.b);
        BinaryPrimitives.WriteSingleLittleEndian(b[40..], head.Clear.a);
        BinaryPrimitives.WriteUInt64LittleEndian(b[44..], head.Key.Low);
        BinaryPrimitives.WriteUInt64LittleEndian(b[52..], head.Key.High);
    }

    static long Vertices(ReadOnlySpan<DrawItem> items)
    {
        long v = 0;
        foreach (ref readonly var it in items) v += it.Kind == DrawKind.Mesh ? it.Mesh?.Count ?? 0 : 4;
        return v;
    }

    /// <summary>What the items draw, by content; false when one of them cannot be told by content (text, a picture made or changed at run time).</summary>
    public bool Key(ReadOnlySpan<DrawItem> items, int width, int height, Rgba clear, out Hash128 key)
    {
        key = default;
        var h = new ContentHash();
        Span<float> f = stackalloc float[24];
        Span<byte> mk = stackalloc byte[16];
        f[0] = width; f[1] = height; f[2] = clear.r; f[3] = clear.g; f[4] = clear.b; f[5] = clear.a;
        h.Append(MemoryMarshal.AsBytes(f[..6]));
        foreach (ref readonly var it in items)
        {
            if (it.Kind == DrawKind.Text) return false;
            if (it.Texture is { } t)
            {
                // a picture from a file, never changed, is its file
                if (!t.FromFile || t.Version != 1) return false;
                h.Append(MemoryMarshal.AsBytes(t.Name.AsSpan()));
                f[0] = t.Width; f[1] = t.Height; f[2] = (float)t.FilterMode; f[3] = (float)t.WrapMode;
                h.Append(MemoryMarshal.AsBytes(f[..4]));
            }
            f[0] = (float)it.Kind; f[1] = it.Color.r; f[2] = it.Color.g; f[3] = it.Color.b; f[4] = it.Color.a;
            int n = 5;
            if (it.Kind == DrawKind.Mesh)
            {
                if (it.Mesh == null) continue;
                var tr = it.Transform;
                f[n++] = tr.a; f[n++] = tr.b; f[n++] = tr.c; f[n++] = tr.d; f[n++] = tr.tx; f[n++] = tr.ty;
                h.Append(MemoryMarshal.AsBytes(f[..n]));
                var mesh = it.Mesh.ContentHash();
                BinaryPrimitives.WriteUInt64LittleEndian(mk, mesh.Low);
                BinaryPrimitives.WriteUInt64LittleEndian(mk[8..], mesh.High);
                h.Append(mk);
            }
            else
            {
                foreach (var p in (ReadOnlySpan<Vec2>)[it.P0, it.P1, it.P2, it.P3, it.Uv0, it.Uv1, it.Uv2, it.Uv3]) { f[n++] = p.x; f[n++] = p.y; }
                h.Append(MemoryMarshal.AsBytes(f[..n]));
            }
        }
        key = h.Value;
        return true;
    }

    /// <summary>Waits (a little) for a picture still being written, so that closing the app does not cut it off.</summary>
    public void Dispose()
    {
        try { _write?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
