using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// A scene that shows every kind of renderer at known places, for the window smoke test and
/// frame-time measurements: rotated and tinted sprites, a texture written pixel by pixel, thick lines
/// with round caps, UI text and a GUI slider.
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

        host.CreateObject("slider").Add<GuiSlider>();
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
}
