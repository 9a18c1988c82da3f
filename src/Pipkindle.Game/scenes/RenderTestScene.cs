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
}
