using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// A scene that shows every kind of renderer at known places, for the window smoke test and
/// frame-time measurements: rotated and tinted sprites, a texture written pixel by pixel, thick lines
/// with round caps and a gradient, a textured line, a UI image with a drop shadow, UI text in two
/// weights, a GUI slider, and a picture the backend drew of the runtime texture.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";

    public static void Build(EngineHost host)
    {
        var cam = host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#FFF4D6"); });
        _ = cam;

        // a texture written at run time: four solid quadrants
        var tex = new Texture2D(64, 64) { FilterMode = FilterMode.Point, Name = "quadrants" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel32(x, y, (x < 32, y < 32) switch
                {
                    (true, true) => new Rgba32(230, 40, 40),
                    (false, true) => new Rgba32(40, 180, 60),
                    (true, false) => new Rgba32(40, 90, 230),
                    _ => new Rgba32(250, 200, 30),
                });
        tex.Apply();
        var quad = host.CreateObject("runtime texture").At(-600, 200).Scaled(400);
        quad.Add<SpriteRenderer>(s => s.Sprite = Sprite.FromTexture(tex, 100));

        var white = new Texture2D(8, 8) { Name = "white" };
        white.Fill(new Rgba32(255, 255, 255));
        white.Apply();
        var whiteSprite = Sprite.FromTexture(white, 8);
        var tinted = host.CreateObject("tinted sprite").At(0, 200).Scaled(200).Rotated(30);
        tinted.Add<SpriteRenderer>(s => { s.Sprite = whiteSprite; s.Color = Rgba.FromHex("#8E44AD"); s.SortingOrder = 1; });

        var line = host.CreateObject("line").Add<LineRenderer>(l =>
        {
            l.SetPositions(new[] { new Vec3(300, 100), new Vec3(500, 300), new Vec3(700, 100) });
            l.StartWidth = l.EndWidth = 40;
            l.NumCapVertices = 8;
            l.ColorGradient = new ColorGradient(new ColorKey(Rgba.FromHex("#E74C3C"), 0), new ColorKey(Rgba.FromHex("#3498DB"), 1));
            l.SortingOrder = 2;
        });
        _ = line;

        var canvas = host.CreateObject("Canvas").Add<Canvas>(c => c.Mode = CanvasMode.Overlay);
        var label = host.CreateObject("label", canvas.Obj);
        label.Add<RectLayout>(r => { r.SizeDelta = new Vec2(1200, 120); r.AnchoredPosition = new Vec2(0, -300); });
        label.Add<TextLabel>(t => { t.Text = "Pipkindle"; t.FontSize = 96; t.Color = Rgba.FromHex("#2C3E50"); });

        // a UI image of the same texture with a drop shadow down and to the right
        var image = host.CreateObject("ui image", canvas.Obj);
        image.Add<RectLayout>(r => { r.SizeDelta = new Vec2(160, 100); r.AnchoredPosition = new Vec2(-700, -200); });
        image.Add<UIImage>(i => i.Sprite = Sprite.FromTexture(tex, 100));
        image.Add<DropShadow>(d => d.Distance = new Vec2(12, -12));

        // a textured line: texture u runs along it, v across (v = 1 on its left, which is up here)
        host.CreateObject("textured line").Add<LineRenderer>(l =>
        {
            l.SetPositions(new[] { new Vec3(-300, -150), new Vec3(300, -150) });
            l.StartWidth = l.EndWidth = 60;
            l.Material = new Material("Sprites/Default", tex);
        });

        // small regular text near the top; the "œ" lies outside the fonts' first character set
        var small = host.CreateObject("small label", canvas.Obj);
        small.Add<RectLayout>(r => { r.SizeDelta = new Vec2(1200, 60); r.AnchoredPosition = new Vec2(0, 470); });
        small.Add<TextLabel>(t => { t.Text = "Sœur et café: 30 units high, regular"; t.FontSize = 30; t.Bold = false; t.Color = Rgba.FromHex("#2C3E50"); });

        host.CreateObject("slider").Add<GuiSlider>();

        // the runtime texture's sprite drawn by the backend into a picture, shown small at the top right
        host.CreateObject("picture of the texture").At(780, 400).Add<PictureCopy>(p => p.Original = quad);
    }

    /// <summary>At its start, draws an object into a picture and shows that picture, 150 units wide.</summary>
    sealed class PictureCopy : Behaviour
    {
        public SceneObject? Original;
        public override void Start()
        {
            var picture = ObjectPicture.Render(Host, new[] { Original }, pixelsPerUnit: 0.25f, margin: 0);
            if (picture == null) { Log.Error("render test: the picture of the texture is empty"); return; }
            picture.FilterMode = FilterMode.Point;
            Obj.LocalScale = new Vec3(150f / picture.Width * 100, 150f / picture.Height * 100, 1);
            Obj.Add<SpriteRenderer>(s => s.Sprite = Sprite.FromTexture(picture, 100));
        }
    }

    /// <summary>A slider in the bottom quarter of the window.</summary>
    sealed class GuiSlider : Behaviour
    {
        float _value = 0.5f;
        Texture2D? _track, _thumb;
        public override void Start()
        {
            _track = new Texture2D(4, 4); _track.Fill(new Rgba32(120, 120, 120)); _track.Apply();
            _thumb = new Texture2D(4, 4); _thumb.Fill(new Rgba32(255, 120, 0)); _thumb.Apply();
        }
        public override void OnGUI()
        {
            float w = Screen.Width, h = Screen.Height;
            _value = Gui.HorizontalSlider(new RectF(w * 0.25f, h * 0.85f, w * 0.5f, h * 0.05f), _value, 0, 1, _track, _thumb, h * 0.05f);
        }
    }

    public const string BenchName = "RenderBench";

    /// <summary>
    /// The frame-time measurement scene: 300 textured sprites turning a little every frame and 50
    /// thick lines with round caps, laid out in pixels of a 1280x720 window. tools/RaylibBare draws
    /// the same picture with plain raylib calls to compare against; keep the two layouts in step.
    /// </summary>
    public static void BuildBench(EngineHost host)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#20242C"); });
        // 1280x720 pixels to world units of the 1080-high reference (1.5 units a pixel), y up
        static Vec3 W(float px, float py) => new((px - 640) * 1.5f, (360 - py) * 1.5f);

        var tex = new Texture2D(BenchTexSize, BenchTexSize) { Name = "bench ball" };
        for (int y = 0; y < BenchTexSize; y++)
            for (int x = 0; x < BenchTexSize; x++)
                tex.SetPixel32(x, y, BenchTexel(x, BenchTexSize - 1 - y));
        tex.Apply();
        var sprite = Sprite.FromTexture(tex, 100);
        var spin = host.CreateObject("bench sprites").Add<BenchSpin>();
        for (int i = 0; i < 300; i++)
        {
            var (px, py) = BenchSpritePos(i);
            var o = host.CreateObject($"sprite {i}", spin.Obj).At(W(px, py).x, W(px, py).y).Scaled(BenchSpritePixels * 1.5f / (BenchTexSize / 100f));
            o.Add<SpriteRenderer>(s => { s.Sprite = sprite; s.Color = BenchTint(i); });
            spin.Sprites.Add(o);
        }
        for (int j = 0; j < 50; j++)
        {
            var (x, y) = BenchLineStart(j);
            var c = BenchLineColor(j);
            host.CreateObject($"line {j}").Add<LineRenderer>(l =>
            {
                l.SetPositions(new[] { W(x, y), W(x + 50, y + 60), W(x + 100, y) });
                l.StartWidth = l.EndWidth = BenchLineWidth * 1.5f;
                l.NumCapVertices = 8;
                l.ColorGradient = ColorGradient.Solid(c);
                l.SortingOrder = 1;
            });
        }
    }

    public const int BenchTexSize = 64;
    public const float BenchSpritePixels = 64, BenchLineWidth = 14;
    /// <summary>Sprite i's centre in window pixels: a 20 by 15 grid.</summary>
    public static (float x, float y) BenchSpritePos(int i) => (40 + i % 20 * 63, 30 + i / 20 * 47);
    public static float BenchSpriteAngle(int i, int frame) => i * 12 + frame;
    public static Rgba BenchTint(int i) => Rgba.FromBytes((byte)(155 + i * 37 % 100), (byte)(155 + i * 53 % 100), (byte)(155 + i * 71 % 100));
    public static (float x, float y) BenchLineStart(int j) => (30 + j % 10 * 125, 80 + j / 10 * 130);
    public static Rgba BenchLineColor(int j) => Rgba.FromBytes((byte)(60 + j * 41 % 190), (byte)(60 + j * 67 % 190), (byte)(60 + j * 29 % 190));
    /// <summary>A shaded ball; row 0 is the picture's top row.</summary>
    public static Rgba32 BenchTexel(int x, int yDown)
    {
        float dx = (x + 0.5f) / BenchTexSize * 2 - 1, dy = (yDown + 0.5f) / BenchTexSize * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 1) return new Rgba32(0, 0, 0, 0);
        return new Rgba32((byte)(255 - d * 120), (byte)(120 + x * 2), (byte)(90 + yDown * 2), 255);
    }

    /// <summary>Turns the bench sprites by a degree a frame.</summary>
    sealed class BenchSpin : Behaviour
    {
        public readonly List<SceneObject> Sprites = new();
        int _frame;
        public override void Update()
        {
            _frame++;
            for (int i = 0; i < Sprites.Count; i++) Sprites[i].LocalEulerAngles = new Vec3(0, 0, BenchSpriteAngle(i, _frame));
        }
    }

    public const string AudioName = "AudioTest";

    /// <summary>
    /// The sound check: a tone written to a WAV file, 176 players over the one clip at pitches four
    /// octaves either way of it, a looping player paused and resumed, and layered one-shots. After
    /// 100 frames it logs "audio test: ok" or what went wrong (the window smoke test reads it); the
    /// checks hold on any device, also one that plays faster than real time. It also logs how long the
    /// highest and lowest voices sounded (about 0.02 s and 4.8 s on a device that keeps time).
    /// </summary>
    public static void BuildAudio(EngineHost host)
    {
        host.CreateObject("Main Camera").Add<Camera>(c => { c.OrthographicSize = 540; c.BackgroundColor = Rgba.FromHex("#DFF3E4"); });
        var canvas = host.CreateObject("Canvas").Add<Canvas>(c => c.Mode = CanvasMode.Overlay);
        var label = host.CreateObject("status", canvas.Obj);
        label.Add<RectLayout>(r => r.SizeDelta = new Vec2(1600, 200));
        var text = label.Add<TextLabel>(t => { t.Text = "sound check"; t.FontSize = 64; t.Color = Rgba.FromHex("#1E5631"); });
        host.CreateObject("audio probe").Add<AudioProbe>(p => p.Status = text);
    }

    sealed class AudioProbe : Behaviour
    {
        public TextLabel? Status;
        readonly List<AudioPlayer> _voices = new();
        AudioPlayer? _loop, _stopped;
        readonly List<string> _problems = new();
        int _frame;
        double _startedAt;
        bool _highDone, _lowDone;

        public override void Start()
        {
            var path = Path.Combine(Path.GetTempPath(), $"pipkindle-tone-{Environment.ProcessId}.wav");
            File.WriteAllBytes(path, ToneWav(0.3f, 440));
            var clip = Host.Audio.LoadClip(path, "tone");
            File.Delete(path);
            if (clip == null) { Fail("the tone could not be loaded"); return; }
            if (MathF.Abs(clip.Length - 0.3f) > 0.01f) Fail($"the tone lasts {clip.Length:0.000} s, not 0.3 s");
            for (int k = 0; k < 176; k++)
            {
                var o = Host.CreateObject($"voice {k}", Obj);
                var p = o.Add<AudioPlayer>(a => { a.Clip = clip; a.Volume = 0.02f; a.Pitch = MathF.Pow(2, (k - 88) / 22f); });
                _voices.Add(p);
            }
            _loop = Host.CreateObject("loop", Obj).Add<AudioPlayer>(a => { a.Clip = clip; a.Loop = true; a.Volume = 0.05f; });
            _stopped = Host.CreateObject("stopped", Obj).Add<AudioPlayer>(a => { a.Clip = clip; a.Volume = 0.02f; a.Pitch = 1f / 16; });
        }

        void Fail(string why) { _problems.Add(why); Host.Log.Error("audio test: " + why); }

        public override void Update()
        {
            if (_loop == null) return;
            _frame++;
            // how long the outermost voices sound (0.3 s at pitch 15.5 and 1/16, plus the device's latency)
            if (_frame > 1 && !_highDone && !_voices[^1].IsPlaying) { _highDone = true; Host.Log.Info($"audio test: the voice four octaves up played {Time.UnscaledTime - _startedAt:0.00} s"); }
            if (_frame > 1 && !_lowDone && !_voices[0].IsPlaying) { _lowDone = true; Host.Log.Info($"audio test: the voice four octaves down played {Time.UnscaledTime - _startedAt:0.00} s"); }
            switch (_frame)
            {
                case 1:
                    foreach (var v in _voices) v.Play();
                    _startedAt = Time.UnscaledTime;
                    _loop.Play();
                    _stopped!.Play();
                    for (int i = 0; i < 8; i++) _loop.PlayOneShot(_loop.Clip, 0.5f);
                    break;
                case 60:
                    _loop.Pause();
                    break;
                case 61:
                    if (_loop.IsPlaying) Fail("the paused loop still plays");
                    _loop.UnPause();
                    break;
                case 100:
                    // the loop has run past the tone's end several times by now
                    if (!_loop.IsPlaying) Fail("the loop stopped");
                    _stopped!.Stop();
                    if (_stopped.IsPlaying) Fail("a stopped voice still plays");
                    string result = _problems.Count == 0 ? "ok" : "FAILED: " + string.Join("; ", _problems);
                    Host.Log.Info($"audio test: {result} ({_voices.Count} voices on one clip, device {Host.Audio.Device.GetType().Name})");
                    if (Status != null) Status.Text = "sound check " + (_problems.Count == 0 ? "ok" : "failed");
                    break;
            }
        }

        /// <summary>A mono 16-bit WAV of a sine tone.</summary>
        static byte[] ToneWav(float seconds, float hz)
        {
            const int rate = 22050;
            int n = (int)(seconds * rate);
            using var ms = new MemoryStream();
            using var w = new BinaryWriter(ms);
            w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(n * 2);
            for (int i = 0; i < n; i++) w.Write((short)(MathF.Sin(2 * MathF.PI * hz * i / rate) * 12000 * MathF.Min(1, (n - i) / 200f)));
            w.Flush();
            return ms.ToArray();
        }
    }
}
