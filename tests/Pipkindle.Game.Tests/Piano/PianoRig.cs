using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Game.Tests.Piano;

/// <summary>
/// The piano scene on a headless host with three two-second instrument clips of its own (and a
/// background tune), a stand-in "menu" scene, and helpers that speak in window pixels (origin
/// top-left) as the keyboard's rectangles do.
/// </summary>
public sealed class PianoRig : IDisposable
{
    readonly TempDir _assets = new();
    public HeadlessHost Host { get; }
    public PianoTouchScript Piano => Host.FindObjectOfType<PianoTouchScript>()!;

    public PianoRig(int width = 1920, int height = 1080, bool clips = true, Action<PianoTouchScript>? configure = null)
    {
        if (clips)
            foreach (var name in new[] { "piano1", "piano2", "piano3", "backgroundMusic" })
                WriteWav(Path.Combine(_assets.Path, "sound", name + ".wav"), seconds: 2);
        Host = GameHost.Create(_assets.Path, width: width, height: height);
        Host.Scenes.Register("menu", _ => { });
        Host.Scenes.Register("piano test", h =>
        {
            PianoScene.Build(h);
            configure?.Invoke(h.FindObjectOfType<PianoTouchScript>()!);
        });
        Host.Start("piano test");
    }

    /// <summary>A window point (origin top-left) as a screen position (origin bottom-left).</summary>
    public Vec2 Screen(Vec2 gui) => new(gui.x, Host.Screen.Height - gui.y);

    public Vec2 LowerMiddle(int whiteKey) => Piano.playRects[whiteKey].Center;

    public void Down(int finger, Vec2 gui) => Host.Script.TouchDown(finger, Screen(gui));
    public void Move(int finger, Vec2 gui) => Host.Script.TouchMove(finger, Screen(gui));
    public void Up(int finger) => Host.Script.TouchUp(finger);

    /// <summary>Taps the middle of a control bar rectangle with finger 0.</summary>
    public void Press(RectF r) => Host.Tap(Screen(r.Center));

    /// <summary>Keys struck since the recorder was last cleared, in order (from the voices' names).</summary>
    public List<(int key, int voice)> Strikes() => Host.Audio.Recorder!.Plays
        .Where(p => p.Player.StartsWith("Sounds", StringComparison.Ordinal))
        .Select(p => (int.Parse(p.Player[(p.Player.IndexOf('_') + 1)..]), p.Player[6] - '0'))
        .ToList();

    public void Dispose() => _assets.Dispose();

    /// <summary>A silent 8 kHz 8-bit mono WAV file of the given length.</summary>
    static void WriteWav(string path, float seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int n = (int)(8000 * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(n); w.Write(Enumerable.Repeat((byte)128, n).ToArray());
    }
}
