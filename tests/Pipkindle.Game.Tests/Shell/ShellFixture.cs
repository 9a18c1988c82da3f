using System.Net;
using System.Net.Sockets;
using System.Text;
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>
/// A small assets folder for the shell's tests: a catalogue with albums of different lengths
/// (colour-block 9, 6, then 2 each up to the cake album 8; classic 3 and 10), a tiny picture per
/// level named after it, the click and music sounds, and an optional deployment file.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    /// <summary>
    /// Album numbers start at 1, so entry 0 is album 1. Tests rely on these lengths, for example on
    /// 9 followed by 6 to see a level brought into range.
    /// </summary>
    public static readonly int[] ColorBlockCounts = { 9, 6, 2, 2, 2, 2, 2, 2 };
    public static readonly int[] ClassicCounts = { 3, 10 };
    /// <summary>
    /// Owns the folder on disk, which the fixture gives up in Dispose. Hosts launched on it should
    /// not be used after that.
    /// </summary>
    readonly TempDir _dir = new();
    public string Assets => _dir.Path;

    /// <summary>
    /// A null deployment writes no file at all, whereas an empty string would write an empty one.
    /// Passing false for credits leaves the credits file out.
    /// </summary>
    public ShellFixture(string? deployment = null, bool credits = true)
    {
        // One picture is encoded once and written for every level, so tests can tell levels apart
        // by sprite name but not by content.
        var png = new Texture2D(4, 4);
        png.Fill(new Rgba32(200, 120, 40));
        var bytes = png.EncodePng();
        var sb = new StringBuilder("{\"ColorBlockAlbums\":[");
        // The index a starts at 0, so a + 1 gives the album number: the second count, 6, yields
        // cb2_1 to cb2_6. Album also writes the pictures while the text is being joined.
        sb.AppendJoin(",", ColorBlockCounts.Select((n, a) => Album(bytes, "cb", a + 1, n, "\"PrefabWithParts\":\"\"")));
        sb.Append("],\"ClassicAlbums\":[");
        sb.AppendJoin(",", ClassicCounts.Select((n, a) => Album(bytes, "cl", a + 1, n, "\"Mask\":\"\"")));
        sb.Append("]}");
        File.WriteAllText(Path.Combine(Assets, "catalogue.json"), sb.ToString());
        Directory.CreateDirectory(Path.Combine(Assets, "sound"));
        // startPlay lies in the root of the assets folder and the other two under sound, so a
        // clip's name here is its path without extension.
        foreach (var clip in new[] { "sound/select", "sound/backgroundMusic", "startPlay" })
            File.WriteAllBytes(Path.Combine(Assets, clip + ".wav"), Wav(0.2f));
        if (deployment != null) File.WriteAllText(Path.Combine(Assets, Deployment.FileName), deployment);
        File.WriteAllText(Path.Combine(Assets, DesktopShell.PrivacyFile), "# Privacy\n\nPipkindle collects **no** personal data.");
        if (credits) File.WriteAllText(Path.Combine(Assets, DesktopShell.CreditsFile), "# Credits\n\n- Fixture pictures by the test suite (CC0)");
    }

    /// <summary>
    /// Writes the pictures of one album and returns its JSON. For "cl", album 1 and count 3 it
    /// makes pics/cl1_1.png to pics/cl1_3.png. The extra text goes into each level as it is, so it
    /// must be a valid JSON property.
    /// </summary>
    string Album(byte[] png, string kind, int album, int count, string extra)
    {
        var levels = new List<string>();
        Directory.CreateDirectory(Path.Combine(Assets, "pics"));
        for (int l = 1; l <= count; l++)
        {
            // The catalogue names the picture without its extension, which is added only for the
            // file on disk.
            var pic = $"pics/{kind}{album}_{l}";
            File.WriteAllBytes(Path.Combine(Assets, pic + ".png"), png);
            levels.Add($"{{\"Name\":\"{kind}{album}_{l}\",\"Pic\":\"{pic}\",{extra}}}");
        }
        return "{\"Levels\":[" + string.Join(",", levels) + "]}";
    }

    /// <summary>A silent 8 kHz mono WAV of the given length.</summary>
    static byte[] Wav(float seconds)
    {
        // At 8000 one-byte samples a second, n is both the sample count and the data size: 0.2 s
        // gives 1600.
        int n = (int)(8000 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36, plus n.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + n); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // In order: chunk size 16, PCM, one channel, 8000 samples a second, 8000 bytes a second, 1
        // byte per frame, 8 bits per sample.
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(n); w.Write(new byte[n]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A deployment file with a remote switch folder and, unless told otherwise, the three links.</summary>
    public static string DeploymentJson(string adsTextUrl = "", string cartoon = "https://example.org/cartoons") =>
        $"{{\"adsTextUrl\":\"{adsTextUrl}\",\"channel\":\"desktop\",\"configName\":\"Pipkindle\",\"links\":{{\"PlayCartoon\":\"{cartoon}\",\"GoZarnet\":\"https://example.org/zarnet\",\"GoFizzmoor\":\"https://example.org/fizzmoor\"}}}}";

    /// <summary>
    /// Builds a new host on the same folder at each call and installs the app, but starts no scene:
    /// the caller does that after any setup. Without a bridge argument the host has a DesktopHost,
    /// which some tests cast to.
    /// </summary>
    public HeadlessHost Launch(int width = 1920, int height = 1080, IHostBridge? bridge = null, string? dataDir = null)
    {
        var h = new HeadlessHost(width, height, Assets, dataDir, 1, bridge);
        GameApp.Install(h);
        return h;
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>Records the links the app would open instead of starting a browser.</summary>
public sealed class RecordingOpener : ILinkOpener
{
    /// <summary>
    /// Addresses in the order they were opened, repeats included.
    /// </summary>
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>A host whose listed methods fail, passing the rest to a desktop host.</summary>
public sealed class FailingBridge : IHostBridge
{
    public DesktopHost Inner { get; }
    /// <summary>
    /// Names are matched exactly. The set can be changed during a test to make a method start or
    /// stop failing.
    /// </summary>
    public HashSet<string> Failing { get; }
    public FailingBridge(Log log, params string[] failing) { Inner = new DesktopHost(log); Failing = new(failing); }
    /// <summary>
    /// Throws before passing the call on, so a failed call is not recorded in Inner.Calls.
    /// </summary>
    public void Call(string method) { if (Failing.Contains(method)) throw new InvalidOperationException($"host failed on {method}"); Inner.Call(method); }
    public string CallString(string method) { if (Failing.Contains(method)) throw new InvalidOperationException($"host failed on {method}"); return Inner.CallString(method); }
}

/// <summary>A loopback web server answering every request with a fixed status and body, or never.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    /// <summary>
    /// Requests left unanswered by a hanging server, kept here so that they stay referenced while
    /// the client waits.
    /// </summary>
    readonly List<HttpListenerContext> _held = new();
    public string Prefix { get; }
    /// <summary>
    /// Paths without the query, in order of arrival. The server's task adds to the list under a
    /// lock on the list itself.
    /// </summary>
    public List<string> Paths { get; } = new();

    public LoopbackServer(int status, string body, bool hang = false)
    {
        // Port 0 makes the system choose a free port. HttpListener needs the number in its prefix,
        // so a short-lived probe finds one first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
        // Listening begins before the constructor returns, so a test may send its request straight
        // away.
        _listener.Start();
        // Runs in the background and handles one request after another. It ends when Dispose stops
        // the listener and the pending GetContextAsync throws.
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Recorded before the reply is sent, so a client that has its answer is already
                // counted.
                lock (Paths) Paths.Add(ctx.Request.Url!.AbsolutePath);
                // The loop goes on without replying, so later requests are still accepted and
                // counted.
                if (hang) { lock (_held) _held.Add(ctx); continue; }
                var data = Encoding.UTF8.GetBytes(body);
                ctx.Response.StatusCode = status;
                // The length is in encoded bytes, not characters, as the two differ for text
                // outside ASCII.
                ctx.Response.ContentLength64 = data.Length;
                ctx.Response.OutputStream.Write(data);
                ctx.Response.Close();
            }
        });
    }

    public int Requests { get { lock (Paths) return Paths.Count; } }

    public void Dispose()
    {
        // Stopping also ends the background loop. A listener that is already disposed is accepted
        // quietly.
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

static class HostExtensions
{
    /// <summary>Taps the active object at a path ("Page1/Mode2").</summary>
    public static void TapPath(this HeadlessHost h, string path)
    {
        // Fails with the path and the active scene in the message, which says more than a null
        // reference would.
        var o = h.Find(path) ?? throw new InvalidOperationException($"'{path}' is not on screen in scene '{h.Scenes.ActiveScene}'");
        h.TapObject(o);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the app sees both as separate events.
    /// </summary>
    public static void PressBack(this HeadlessHost h)
    {
        h.Script.BackDown();
        h.Step();
        h.Script.BackUp();
        h.Step();
    }

    /// <summary>
    /// For a FailingBridge these are the calls that were passed on, without those that failed.
    /// Another kind of bridge gives an empty list.
    /// </summary>
    public static List<string> HostCalls(this HeadlessHost h) => h.Bridge switch
    {
        DesktopHost d => d.Calls,
        FailingBridge f => f.Inner.Calls,
        _ => new List<string>(),
    };
}
