/*
 * Checks what the engine keeps on disk and what it fetches over HTTP: settings, atomic writes, the
 * pictures scenes load, and web requests. The storage tests work in a TempDir and play a restart
 * by opening another HeadlessHost on the same folder, with a Step first so that changed settings
 * can be saved. The fetch tests talk to a listener on the loopback address that picks its answer
 * by the request's path. StoredFile.ReadFault and AtomicFile.AfterTempWritten are static hooks, so
 * the tests that set them clear them again in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

/// <summary>
/// A folder for one test, named by a fresh GUID so that tests running at the same time do not meet
/// in it. It is created with the object and deleted with its contents on Dispose. An IOException
/// there, such as from a file still open, is swallowed so that cleaning up does not fail the test.
/// </summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// This property hides the Path class inside TempDir, which is why System.IO.Path is written
    /// out.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pipkindle-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class StorageTests
{
    [Fact]
    public void Settings_survive_a_reload()
    {
        using var dir = new TempDir();
        var h = new HeadlessHost(dataDir: dir.Path);
        h.Settings.SetInt("MUSIC", 0);
        h.Settings.SetFloat("SFXAudioSourceMute", 0.25f);
        h.Settings.SetString("name", "Ada ✓");
        h.Step();
        var again = new HeadlessHost(dataDir: dir.Path);
        // The fallback of 1 differs from the stored 0, so a lost key would show up as 1.
        Assert.Equal(0, again.Settings.GetInt("MUSIC", 1));
        Assert.Equal(0.25f, again.Settings.GetFloat("SFXAudioSourceMute"));
        Assert.Equal("Ada ✓", again.Settings.GetString("name"));
        Assert.False(again.Settings.HasKey("Rated"));
    }

    [Fact]
    public void A_value_for_this_run_only_is_read_but_never_saved_until_the_key_is_set()
    {
        using var dir = new TempDir();
        var h = new HeadlessHost(dataDir: dir.Path);
        h.Settings.SetInt("MUSIC", 1);
        h.Settings.SetInt("Other", 3);
        h.Step();
        var run = new HeadlessHost(dataDir: dir.Path);
        run.Settings.SetIntForThisRun("MUSIC", 0);
        // This forces a save while the run-only 0 is in place. The file must come out with the old
        // MUSIC value of 1, neither 0 nor missing, which would read as 7.
        run.Settings.SetInt("Other", 4); // something else changes and is saved
        run.Step();
        Assert.Equal(0, run.Settings.GetInt("MUSIC", 1));
        Assert.Equal(1, new HeadlessHost(dataDir: dir.Path).Settings.GetInt("MUSIC", 7));
        // switched in the run, it is the user's choice and kept
        run.Settings.SetInt("MUSIC", 0);
        run.Step();
        Assert.Equal(0, new HeadlessHost(dataDir: dir.Path).Settings.GetInt("MUSIC", 7));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_writes_nothing_but_still_ends_a_run_only_value()
    {
        using var dir = new TempDir();
        var h = new HeadlessHost(dataDir: dir.Path);
        h.Settings.SetInt("MUSIC", 1); h.Settings.SetFloat("SFX", 0.5f); h.Settings.SetString("Day", "2026-12-24");
        h.Step();
        string file = Path.Combine(dir.Path, "settings.json");
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the time back an hour makes a rewrite show up however coarse the file system's
        // clock is.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        var run = new HeadlessHost(dataDir: dir.Path);
        run.Settings.SetInt("MUSIC", 1); run.Settings.SetFloat("SFX", 0.5f); run.Settings.SetString("Day", "2026-12-24");
        run.Step();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        // the user switching back to the stored value replaces the run's own
        run.Settings.SetIntForThisRun("MUSIC", 0);
        // The stored value is 1 already, so there is nothing to save, yet the run's 0 must still
        // give way.
        run.Settings.SetInt("MUSIC", 1);
        Assert.Equal(1, run.Settings.GetInt("MUSIC"));
    }

    /// <summary>
    /// An array in place of the object and an object cut off halfway count as corrupt too. From the
    /// cut one nothing is salvaged, though its MUSIC entry can be made out by eye.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"MUSIC\": 0")]
    [InlineData("")]
    public void A_corrupt_settings_file_is_set_aside(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "settings.json"), content);
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.False(h.Settings.HasKey("MUSIC"));
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
        h.Settings.SetInt("MUSIC", 1);
        h.Step();
        Assert.Equal(1, new HeadlessHost(dataDir: dir.Path).Settings.GetInt("MUSIC"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_falls_back_alone_and_what_the_store_does_not_know_is_written_back()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "settings.json");
        // The four warnings come from MUSIC (text), Huge (above the int limit of 2,147,483,647),
        // SFXAudioSourceMute (an array) and name (a number). 2.0 is taken as the whole number 2,
        // and the unknown "parent" section causes no warning.
        File.WriteAllText(file, """
            {"ints": {"MUSIC": "loud", "Rated": 1, "Whole": 2.0, "Huge": 1e12},
             "floats": {"MusicAudioSourceMute": 0.25, "SFXAudioSourceMute": [1]},
             "strings": {"name": 7, "theme": "sea"},
             "parent": {"kiosk": true, "minutes": 30}}
            """);
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.False(h.Settings.HasKey("MUSIC"));
        Assert.Equal(1, h.Settings.GetInt("MUSIC", 1));
        Assert.Equal(1, h.Settings.GetInt("Rated"));
        Assert.Equal(2, h.Settings.GetInt("Whole"));
        Assert.False(h.Settings.HasKey("Huge"));
        Assert.Equal(0.25f, h.Settings.GetFloat("MusicAudioSourceMute"));
        Assert.Equal(1f, h.Settings.GetFloat("SFXAudioSourceMute", 1f));
        Assert.Equal("sea", h.Settings.GetString("theme"));
        Assert.Equal("x", h.Settings.GetString("name", "x"));
        Assert.Equal(4, h.Log.Count(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));

        // Changing one key makes the store write the whole file. "loud" must survive that, since
        // MUSIC was never set, while the array under SFXAudioSourceMute is replaced by the new
        // number.
        h.Settings.SetInt("Rated", 0);
        h.Settings.SetFloat("SFXAudioSourceMute", 0.5f);
        h.Step();
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var root = saved.RootElement;
        Assert.Equal("loud", root.GetProperty("ints").GetProperty("MUSIC").GetString());
        Assert.Equal(0.5, root.GetProperty("floats").GetProperty("SFXAudioSourceMute").GetDouble(), 6);
        Assert.True(root.GetProperty("parent").GetProperty("kiosk").GetBoolean());
        Assert.Equal(30, root.GetProperty("parent").GetProperty("minutes").GetInt32());
        var again = new HeadlessHost(dataDir: dir.Path);
        Assert.Equal(0, again.Settings.GetInt("Rated", 1));
        Assert.Equal("sea", again.Settings.GetString("theme"));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_left_untouched_for_the_run()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(file, "{\"ints\": {\"MUSIC\": 0}}");
        // Fails reads of this one path and returns null for others, so hosts in tests running
        // alongside are not disturbed. It is needed only while the host is built, which is when
        // the settings are read.
        StoredFile.ReadFault = p => p == file ? new UnauthorizedAccessException("Access to the path is denied.") : null;
        HeadlessHost h;
        try { h = new HeadlessHost(dataDir: dir.Path); }
        finally { StoredFile.ReadFault = null; }
        Assert.True(h.Log.Contains("cannot be read"));
        h.Settings.SetInt("MUSIC", 1);
        h.Step();
        // The change holds in memory for the run, while the file keeps its old text.
        Assert.Equal(1, h.Settings.GetInt("MUSIC"));
        Assert.Equal("{\"ints\": {\"MUSIC\": 0}}", File.ReadAllText(file));
        // A single file means that nothing was set aside as corrupt and no temporary file was
        // left.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_writer_are_removed_at_start()
    {
        using var dir = new TempDir();
        var drawing = Directory.CreateDirectory(Path.Combine(dir.Path, "drawing")).FullName;
        const int gone = 999_999_999; // above any process id the system hands out
        // The names carry the writer's process id, with or without a counter after it. One lies in
        // the data folder and one in a folder below it, so the clean-up has to reach both.
        var leftovers = new[]
        {
            Path.Combine(dir.Path, $".settings.json.{gone}.tmp"),
            Path.Combine(drawing, $".current.json.{gone}-3.tmp"),
        };
        // Same pattern as the leftovers, but with the id of this test process, which is running.
        var live = Path.Combine(drawing, $".current.json.{Environment.ProcessId}-1.tmp");
        var other = Path.Combine(drawing, "notes.tmp");
        foreach (var f in leftovers.Append(live).Append(other)) File.WriteAllText(f, "half a page");
        var h = new HeadlessHost(dataDir: dir.Path);
        Assert.All(leftovers, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(live));   // a write of a running process
        Assert.True(File.Exists(other));  // not a temporary file of a writer
        Assert.True(h.Log.Contains("removed 2 leftover temporary file(s)"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "f.json");
        AtomicFile.WriteAllText(file, "old");
        // the hook is process-wide and other test classes write files at the same time: fail only this folder's writes
        AtomicFile.AfterTempWritten = tmp => { if (tmp.StartsWith(dir.Path, StringComparison.Ordinal)) throw new IOException("disk pulled"); };
        try { Assert.Throws<IOException>(() => AtomicFile.WriteAllText(file, "new")); }
        finally { AtomicFile.AfterTempWritten = null; }
        Assert.Equal("old", File.ReadAllText(file));
        // The temporary file must be gone as well, not just the old text kept.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Missing_asset_returns_null_and_warns_once()
    {
        using var dir = new TempDir();
        var h = new HeadlessHost(assetsRoot: dir.Path);
        Assert.Null(h.Assets.LoadSprite("picture/nothing"));
        Assert.Null(h.Assets.LoadSprite("picture/nothing"));
        Assert.Null(h.Assets.LoadClip("../etc/passwd"));
        // One warning for the sprite, asked for twice, and one for the clip whose path leads out
        // of the assets folder.
        Assert.Equal(2, h.Log.Count(LogLevel.Warning));
    }

    /// <summary>Scenes showing pictures from files in the folder; with <paramref name="start"/>, that scene started and one frame run.</summary>
    static HeadlessHost PictureScenes(TempDir dir, string? start = null)
    {
        foreach (var p in new[] { "one/a", "two/b", "kept/c" })
        {
            Directory.CreateDirectory(Path.Combine(dir.Path, Path.GetDirectoryName(p)!));
            var t = new Texture2D(2, 2);
            t.Fill(new Rgba32(10, 20, 30));
            File.WriteAllBytes(Path.Combine(dir.Path, p + ".png"), t.EncodePng());
        }
        var h = new HeadlessHost(assetsRoot: dir.Path);
        // Pictures whose names start with this prefix stay loaded when a scene that does not show
        // them takes over.
        h.Assets.KeptFolders.Add("kept/");
        // The renderers hold the sprites, so a picture is in use for as long as its scene's
        // objects exist.
        void Show(EngineHost host, params string[] pictures)
        {
            foreach (var p in pictures) host.CreateObject(p).Add<SpriteRenderer>(r => r.Sprite = host.Assets.LoadSprite(p));
        }
        h.Scenes.Register("one", host => Show(host, "one/a", "kept/c"));
        h.Scenes.Register("two", host => Show(host, "two/b"));
        h.Scenes.Register("both", host => Show(host, "one/a", "two/b"));
        // a scene that asks for its picture in a Start, as the victory scene does for the finished picture
        h.Scenes.Register("late", host => host.CreateObject("late").Add<ShowInStart>(s => s.Path = "two/b"));
        if (start != null) { h.Start(start); h.Step(); }
        return h;
    }

    /// <summary>
    /// Asks for its picture only when Start runs, not while the scene is being built. Path is set
    /// in the Add callback, before Start reads it.
    /// </summary>
    sealed class ShowInStart : Behaviour
    {
        public string Path = "";
        public override void Start() => Obj.Add<SpriteRenderer>(r => r.Sprite = Host.Assets.LoadSprite(Path));
    }

    [Fact]
    public void A_scenes_pictures_are_let_go_when_the_next_scene_does_not_ask_for_them_and_freed_once_unused()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir, start: "one");
        Assert.Equal(new[] { "kept/c", "one/a" }, h.Assets.LoadedPictures.Order());
        h.Scenes.Load("two");
        h.Step(2);
        Assert.Equal(new[] { "kept/c", "two/b" }, h.Assets.LoadedPictures.Order());
        // LoadedPictures lists what the store holds, AlivePictures what still exists in memory.
        // After a forced collection "one/a" can be missing from the second list only if nothing in
        // the engine refers to it any longer.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain("one/a", h.Assets.AlivePictures);
        Assert.Contains("kept/c", h.Assets.AlivePictures);
    }

    [Fact]
    public void A_picture_both_scenes_show_is_the_same_texture_and_a_picture_still_drawn_is_not_decoded_again()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir);
        h.Start("both");
        h.Step();
        var b = h.Assets.LoadTexture("two/b");
        // The assert at the end uses this local again, which keeps the sprite alive through the
        // collection.
        var a = h.Assets.LoadSprite("one/a");
        h.Scenes.Load("two");
        h.Step(2);
        // Scene "two" asks for the same picture, so the store carries the texture object over
        // instead of decoding the file again.
        Assert.Same(b, h.Assets.LoadTexture("two/b"));
        // the store let go of "one/a", but something still holds it: asking again gives that one
        GC.Collect();
        Assert.Same(a, h.Assets.LoadSprite("one/a"));
    }

    [Theory]
    [InlineData("two")]
    [InlineData("late")]
    public void Pictures_decoded_ahead_are_the_ones_the_scene_then_gets(string next)
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir);
        h.Assets.DecodesAhead = true;
        // Names the pictures a scene will want. "missing/x" has no file, so only one decoded
        // picture may come out, and the second NextDecodedAhead call below gives null.
        h.Assets.ScenePictures = scene => scene == next ? new[] { "two/b", "missing/x" } : Array.Empty<string>();
        h.Start("one");
        h.Step();
        h.Scenes.Expect(next);
        // Decoding runs in the background, so the test polls for its end, for 5 seconds at most.
        Assert.True(SpinWait.SpinUntil(() => !h.Assets.DecodingAhead, 5000));
        var ahead = h.Assets.NextDecodedAhead();
        Assert.NotNull(ahead);
        Assert.Null(h.Assets.NextDecodedAhead());
        h.Scenes.Load(next);
        h.Step(2);
        Assert.Equal(next, h.Scenes.ActiveScene);
        // The same object shows that the work done ahead was used. The "late" case checks that it
        // is still there when a Start asks for it.
        Assert.Same(ahead, h.Assets.LoadTexture("two/b"));
    }

    [Fact]
    public void A_picture_from_a_file_lets_its_pixels_go_and_a_later_reader_gets_them_from_the_file_for_good()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir, start: "one");
        var t = h.Assets.LoadTexture("one/a")!;
        // ReleasePixels answers true when it has dropped the pixels. Reading one afterwards loads
        // them from the file again, and from then on the texture keeps them, so the second release
        // is refused.
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Equal(new Rgba32(10, 20, 30), t.GetPixel32(1, 1));
        Assert.False(t.ReleasePixels());
        Assert.True(t.HasPixels);
    }

    [Fact]
    public void Once_a_scene_settles_every_picture_it_holds_from_a_file_lets_its_pixels_go_shown_or_not()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir, start: "both");
        var a = h.Assets.LoadTexture("one/a")!;
        var b = h.Assets.LoadTexture("two/b")!;
        var made = new Texture2D(2, 2);
        // Two pictures of 4 pixels at 4 bytes each make 32 bytes let go. A second call finds
        // nothing left to drop and gives 0.
        Assert.Equal(2 * 4 * 4, h.Assets.LetPixelsGo());
        Assert.False(a.HasPixels || b.HasPixels);
        // This texture was made by hand and has no file to read its pixels back from, so it is
        // passed over.
        Assert.True(made.HasPixels);
        Assert.Equal(0, h.Assets.LetPixelsGo());
        Assert.Equal(new Rgba32(10, 20, 30), a.GetPixel32(1, 1));
    }

    [Theory]
    [InlineData("made in memory")]
    [InlineData("changed and applied")]
    [InlineData("not handed to a scene")]
    public void Pictures_their_file_would_not_give_back_as_they_are_keep_their_pixels(string kind)
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir, start: "one");
        // Decode is given bare bytes, so that texture does not know which file they came from. The
        // changed one does have a file, but reading it again would lose the edit.
        var t = kind switch
        {
            "made in memory" => new Texture2D(2, 2),
            "not handed to a scene" => Texture2D.Decode(File.ReadAllBytes(Path.Combine(dir.Path, "one/a.png"))),
            _ => h.Assets.LoadTexture("one/a")!,
        };
        if (kind == "changed and applied") { t.SetPixel32(0, 0, new Rgba32(1, 2, 3)); t.Apply(); }
        Assert.False(t.ReleasePixels());
        // The edited pixel must still have its new colour. The other two pictures are of one
        // colour throughout, so any two of their pixels are equal.
        Assert.Equal(kind == "changed and applied" ? new Rgba32(1, 2, 3) : t.GetPixel32(1, 1), t.GetPixel32(0, 0));
    }

    [Fact]
    public void A_picture_whose_file_is_gone_when_its_pixels_are_read_again_reads_as_transparent_with_a_warning()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir, start: "one");
        var t = h.Assets.LoadTexture("one/a")!;
        Assert.True(t.ReleasePixels());
        File.Delete(Path.Combine(dir.Path, "one/a.png"));
        // The pixels are already dropped when the file goes, so there is nothing to fall back on
        // but zeros. The array still has 2 * 2 entries, so callers can index it as before, and the
        // two reads share one warning.
        Assert.Equal(default, t.GetPixel32(1, 1));
        Assert.Equal(4, t.Pixels.Length);
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_shown_picture_that_let_its_pixels_go_gets_them_back_ahead_of_a_scene_expected_to_ask_for_it()
    {
        using var dir = new TempDir();
        var h = PictureScenes(dir);
        h.Assets.DecodesAhead = true;
        h.Assets.ScenePictures = scene => scene == "two" ? new[] { "two/b" } : Array.Empty<string>();
        h.Start("both");
        h.Step();
        var b = h.Assets.LoadTexture("two/b")!;
        Assert.True(b.ReleasePixels());
        // Expecting the scene fills the pixels of the existing texture in the background. Unlike a
        // read through GetPixel32, this leaves it free to release them again.
        h.Scenes.Expect("two");
        Assert.True(SpinWait.SpinUntil(() => !h.Assets.DecodingAhead, 5000));
        Assert.True(b.HasPixels);
        // given back for the scene, not for good: once the GPU holds it again they may go again
        Assert.True(b.ReleasePixels());
    }

    [Fact]
    public void Png_round_trips_with_bottom_up_rows()
    {
        var t = new Texture2D(3, 2);
        // Two opposite corners of a 3 by 2 picture are marked, so rows or columns swapped on the
        // way out or back would be noticed.
        t.SetPixel32(0, 0, new Rgba32(255, 0, 0));   // bottom-left
        t.SetPixel32(2, 1, new Rgba32(0, 0, 255));   // top-right
        var back = Texture2D.Decode(t.EncodePng());
        Assert.Equal(new Rgba32(255, 0, 0), back.GetPixel32(0, 0));
        Assert.Equal(new Rgba32(0, 0, 255), back.GetPixel32(2, 1));
    }
}

/// <summary>
/// Fetches from a small web server inside the test process. xUnit creates the class anew for each
/// test case, so each gets its own listener and port, and Dispose shuts them down.
/// </summary>
public class HttpFetchTests : IDisposable
{
    readonly HttpListener _listener = new();
    readonly string _base;
    /// <summary>
    /// Cancelled in Dispose, to end the answers that would otherwise go on forever.
    /// </summary>
    readonly CancellationTokenSource _stop = new();

    public HttpFetchTests()
    {
        int port;
        // HttpListener needs a definite port. Binding to port 0 makes the system choose a free
        // one, and the probe is stopped so that the listener can take it over.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; l.Stop(); }
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        // Runs in the background for the life of the test. The listener must be started first, or
        // waiting for a request would fail and end the loop.
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this wait throw, which is the normal way out of the loop.
            try { ctx = await _listener.GetContextAsync(); } catch { return; }
            // Each request is answered on a task of its own, so one that hangs does not hold up
            // the next.
            _ = Task.Run(async () =>
            {
                var path = ctx.Request.Url!.AbsolutePath;
                // Far longer than the 0.3 seconds the timeout test allows. When the delay ends,
                // the request falls through to the 404 below.
                if (path == "/hang") { try { await Task.Delay(10_000, _stop.Token); } catch { } }
                if (await Misbehave(ctx, path)) return;
                ctx.Response.StatusCode = path == "/ok" ? 200 : 404;
                var bytes = System.Text.Encoding.UTF8.GetBytes(path == "/ok" ? "0" : "missing");
                // The client may have given up and closed the connection by now, so a failed write
                // is ignored.
                try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); } catch { }
            });
        }
    }

    /// <summary>Answers that never end, are too big, trickle, or lead elsewhere.</summary>
    async Task<bool> Misbehave(HttpListenerContext ctx, string path)
    {
        var res = ctx.Response;
        var chunk = new byte[16 * 1024];
        Array.Fill(chunk, (byte)'0');
        try
        {
            // A case returns true once it has dealt with the response, and Serve must then leave
            // it alone. A failure, such as the client hanging up at its limit, aborts the response
            // and counts as dealt with too.
            switch (path)
            {
                case "/endless": // chunked, no length, forever
                    res.SendChunked = true;
                    while (!_stop.IsCancellationRequested) await res.OutputStream.WriteAsync(chunk, _stop.Token);
                    return true;
                case "/huge": // says 4 GB up front
                    // The L matters: 4 << 30 as an int would overflow to 0.
                    res.ContentLength64 = 4L << 30;
                    while (!_stop.IsCancellationRequested) await res.OutputStream.WriteAsync(chunk, _stop.Token);
                    return true;
                case "/just-over": // 64 KB and one byte, with no length given
                    res.SendChunked = true;
                    // 65,537 bytes, the smallest body over the limit, so an off-by-one in the
                    // check would let it through.
                    await res.OutputStream.WriteAsync(new byte[64 * 1024 + 1]);
                    res.Close();
                    return true;
                case "/trickle": // one byte every 50 ms, forever
                    res.SendChunked = true;
                    while (!_stop.IsCancellationRequested)
                    {
                        // Data keeps coming, so a limit on silence alone would not end this fetch.
                        // At 20 bytes a second or fewer it stays far below 64 KB for the whole
                        // test, which leaves the time limit to stop it.
                        await res.OutputStream.WriteAsync(chunk.AsMemory(0, 1), _stop.Token);
                        // Without the flush the single bytes could sit in a buffer instead of
                        // reaching the client one by one.
                        await res.OutputStream.FlushAsync(_stop.Token);
                        await Task.Delay(50, _stop.Token);
                    }
                    return true;
                case "/to-ftp":
                case "/to-ok":
                case "/loop":
                    res.StatusCode = 302;
                    // "/loop" points back at itself, so only a cap on the number of redirects can
                    // end it.
                    res.RedirectLocation = path switch { "/to-ok" => _base + "ok", "/loop" => _base + "loop", _ => "ftp://example.org/secret" };
                    res.Close();
                    return true;
            }
        }
        catch { try { res.Abort(); } catch { } return true; }
        // Other paths, "/ok" among them, are left for Serve to answer.
        return false;
    }

    static HttpRequest Wait(HttpRequest r)
    {
        // The request finishes on another thread, so this polls it for up to 10 seconds. It
        // returns the request even if it is still running, so a test about timing has to check
        // IsDone itself.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        return r;
    }

    [Fact]
    public void Fetch_gives_body_on_200_and_error_on_404()
    {
        var h = new HeadlessHost();
        var ok = Wait(h.Http.Get(_base + "ok"));
        Assert.Null(ok.Error);
        Assert.Equal("0", ok.Text);
        var missing = Wait(h.Http.Get(_base + "nope"));
        // The server's text "missing" did arrive, but a 404 still sets Error along with the
        // status.
        Assert.Equal(404, missing.StatusCode);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void Fetch_times_out()
    {
        var h = new HeadlessHost();
        var r = Wait(h.Http.Get(_base + "hang", timeoutSeconds: 0.3f));
        Assert.True(r.IsDone);
        Assert.Equal("timed out", r.Error);
    }

    [Theory]
    [InlineData("endless", "larger than 64 KB")]
    [InlineData("huge", "larger than 64 KB")]
    [InlineData("just-over", "larger than 64 KB")]
    [InlineData("trickle", "timed out")]
    [InlineData("to-ftp", "not fetched")]
    [InlineData("loop", "too many redirects")]
    public void A_long_slow_or_misleading_answer_ends_in_an_error_and_an_empty_body(string path, string error)
    {
        var h = new HeadlessHost();
        // asked to wait a minute, the fetch still gives up at its own limit, long before Wait does
        var r = Wait(h.Http.Get(_base + path, timeoutSeconds: 60));
        Assert.True(r.IsDone);
        Assert.Contains(error, r.Error);
        // Some of these answers had already delivered bytes. They are dropped, so a caller does
        // not take a partial body for a whole one.
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void A_redirect_to_another_web_address_is_followed()
    {
        var h = new HeadlessHost();
        var r = Wait(h.Http.Get(_base + "to-ok"));
        Assert.Null(r.Error);
        Assert.Equal("0", r.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_are_fetched(string url)
    {
        var h = new HeadlessHost();
        // There is no Wait here: such an address is refused within the call, and the request comes
        // back already done.
        var r = h.Http.Get(url);
        Assert.True(r.IsDone);
        Assert.NotNull(r.Error);
    }

    /// <summary>
    /// Cancelling ends the delays and endless writes, and closing the listener ends the loop in
    /// Serve.
    /// </summary>
    public void Dispose() { _stop.Cancel(); _listener.Close(); }
}
