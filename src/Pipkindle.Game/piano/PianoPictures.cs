using Pipkindle.Engine;

namespace Pipkindle.Game.Piano;

/// <summary>
/// The piano's pictures: from the assets folder (ui/piano/...) when they are there, else
/// painted here, so a missing file still leaves a keyboard that reads as a keyboard and a bar whose
/// buttons can be told apart.
/// </summary>
public static class PianoPictures
{
    /// <summary>Where each picture lives in the assets folder, by the name of the field it fills.</summary>
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>
    {
        ["WhiteKey"] = "ui/piano/whiteKey",
        ["WhiteKeyDown"] = "ui/piano/whiteKeyDown",
        ["BlackKey"] = "ui/piano/blackKey",
        ["BlackKeyDown"] = "ui/piano/blackKeyDown",
        ["Header"] = "ui/piano/header",
        ["SustainButton_1"] = "ui/piano/sustainOn",
        ["SustainButton_2"] = "ui/piano/sustainOff",
        ["Inst1Button_1"] = "ui/piano/inst1On",
        ["Inst1Button_2"] = "ui/piano/inst1Off",
        ["Inst2Button_1"] = "ui/piano/inst2On",
        ["Inst2Button_2"] = "ui/piano/inst2Off",
        ["Inst3Button_1"] = "ui/piano/inst3On",
        ["Inst3Button_2"] = "ui/piano/inst3Off",
        ["Inst3Button_back"] = "ui/piano/menu",
        ["SliderThumb"] = "ui/piano/sliderThumb",
        ["SliderTrack"] = "ui/piano/sliderTrack",
    };

    /// <summary>The picture for a field from the assets folder, or the painted one.</summary>
    public static Texture2D Load(EngineHost host, string name, out bool fromFile)
    {
        var t = host.Assets.LoadTexture(Paths[name]);
        fromFile = t != null;
        if (t != null) return t;
        t = Paint(name);
        t.Name = "painted " + name;
        return t;
    }

    static readonly Rgba32 Ink = new(70, 60, 110);

    public static Texture2D Paint(string name) => name switch
    {
        "WhiteKey" => WhiteKey(new Rgba32(252, 250, 244), new Rgba32(226, 222, 212)),
        "WhiteKeyDown" => WhiteKey(new Rgba32(255, 226, 150), new Rgba32(240, 190, 90)),
        "BlackKey" => BlackKey(new Rgba32(46, 42, 58), new Rgba32(92, 88, 110)),
        "BlackKeyDown" => BlackKey(new Rgba32(120, 84, 170), new Rgba32(170, 140, 220)),
        "Header" => Header(),
        "SustainButton_1" => Disc(new Rgba32(90, 190, 120), Sustain(true)),
        "SustainButton_2" => Disc(new Rgba32(180, 180, 190), Sustain(false)),
        "Inst1Button_1" => Disc(new Rgba32(240, 110, 110), Pips(1), selected: true),
        "Inst2Button_1" => Disc(new Rgba32(250, 170, 60), Pips(2), selected: true),
        "Inst3Button_1" => Disc(new Rgba32(80, 160, 235), Pips(3), selected: true),
        "Inst1Button_2" => Disc(Faded(new Rgba32(240, 110, 110)), Pips(1)),
        "Inst2Button_2" => Disc(Faded(new Rgba32(250, 170, 60)), Pips(2)),
        "Inst3Button_2" => Disc(Faded(new Rgba32(80, 160, 235)), Pips(3)),
        "Inst3Button_back" => Disc(new Rgba32(150, 110, 210), House),
        "SliderThumb" => Disc(new Rgba32(255, 255, 255), (_, _) => 0f, ring: new Rgba32(150, 110, 210)),
        "SliderTrack" => Track(),
        _ => Solid(new Rgba32(255, 0, 255)),
    };

    static Rgba32 Faded(Rgba32 c) => new((byte)((c.r + 2 * 225) / 3), (byte)((c.g + 2 * 222) / 3), (byte)((c.b + 2 * 230) / 3));

    static Texture2D Solid(Rgba32 c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    static Rgba32 Mix(Rgba32 a, Rgba32 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Rgba32((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }

    static Rgba32 WithAlpha(Rgba32 c, float a) => new(c.r, c.g, c.b, (byte)(Mathf.Clamp01(a) * c.a));

    /// <summary>Coverage of a shape given by its signed distance in pixels (negative inside).</summary>
    static float Cover(float d) => Mathf.Clamp01(0.5f - d);

    /// <summary>Signed distance to a rounded box from (x0, y0) to (x1, y1) with corner radius r.</summary>
    static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float qx = MathF.Abs(x - (x0 + x1) / 2) - ((x1 - x0) / 2 - r);
        float qy = MathF.Abs(y - (y0 + y1) / 2) - ((y1 - y0) / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // Pixel rows run bottom-up, so y = 0 is the bottom of the picture.
    static Texture2D WhiteKey(Rgba32 face, Rgba32 edge)
    {
        const int w = 64, h = 320;
        var t = new Texture2D(w, h);
        var gap = new Rgba32(120, 110, 130);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // a dark line at each side so neighbouring keys part, rounded lower corners
                float d = RoundRect(px, py, 1.5f, 1.5f, w - 1.5f, h + 20, 10);
                var body = Mix(edge, face, (py - 6) / 40f);
                body = Mix(body, Mix(face, edge, 0.35f), (py - h * 0.8f) / (h * 0.2f) * 0.6f);
                t.SetPixel32(x, y, Mix(gap, body, Cover(d)));
            }
        t.Apply();
        return t;
    }

    static Texture2D BlackKey(Rgba32 face, Rgba32 shine)
    {
        // the hit area is a whole white key wide; the key itself is the middle 60 %
        const int w = 80, h = 200;
        var t = new Texture2D(w, h);
        var clear = new Rgba32(0, 0, 0, 0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = RoundRect(px, py, w * 0.2f, 2, w * 0.8f, h + 20, 8);
                float top = RoundRect(px, py, w * 0.26f, 14, w * 0.74f, h + 20, 6);
                var c = Mix(face, shine, Cover(top) * 0.35f * (1 - py / h + 0.2f));
                t.SetPixel32(x, y, d < 0.5f ? WithAlpha(c, Cover(d)) : clear);
            }
        t.Apply();
        return t;
    }

    static Texture2D Header()
    {
        const int w = 16, h = 128;
        var t = new Texture2D(w, h);
        var top = new Rgba32(255, 214, 140);
        var bottom = new Rgba32(250, 168, 120);
        var line = new Rgba32(170, 100, 80);
        for (int y = 0; y < h; y++)
        {
            var c = y < 4 ? line : Mix(bottom, top, (y - 4) / (float)(h - 4));
            for (int x = 0; x < w; x++) t.SetPixel32(x, y, c);
        }
        t.Apply();
        return t;
    }

    static Texture2D Track()
    {
        const int w = 256, h = 40;
        var t = new Texture2D(w, h);
        var c = new Rgba32(255, 255, 255, 170);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundRect(x + 0.5f, y + 0.5f, 4, 14, w - 4, h - 14, 6);
                t.SetPixel32(x, y, WithAlpha(c, Cover(d)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A round button of a colour with an icon (coverage from the icon function over u, v in [−1, 1]).</summary>
    static Texture2D Disc(Rgba32 colour, Func<float, float, float> icon, bool selected = false, Rgba32? ring = null)
    {
        const int n = 128;
        var t = new Texture2D(n, n);
        var white = new Rgba32(255, 255, 255);
        var rim = ring ?? (selected ? white : Mix(colour, Ink, 0.25f));
        float rimWidth = selected ? 9 : 5;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f - n / 2f, py = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(px * px + py * py);
                float outer = r - (n / 2f - 2);
                var c = Mix(colour, rim, Cover(-(r - (n / 2f - 2 - rimWidth))));
                float u = px / (n / 2f), v = py / (n / 2f);
                c = Mix(c, white, icon(u, v));
                t.SetPixel32(x, y, WithAlpha(c, Cover(outer)));
            }
        t.Apply();
        return t;
    }

    const float Px = 1f / 64; // one pixel in icon units

    static float CircleCover(float u, float v, float cu, float cv, float r)
        => Cover((MathF.Sqrt((u - cu) * (u - cu) + (v - cv) * (v - cv)) - r) / Px);

    /// <summary>One, two or three dots: the three instruments.</summary>
    static Func<float, float, float> Pips(int count) => (u, v) =>
    {
        float a = 0;
        float spacing = 0.42f;
        for (int i = 0; i < count; i++)
        {
            float cu = (i - (count - 1) / 2f) * spacing;
            a = MathF.Max(a, CircleCover(u, v, cu, 0, 0.16f));
        }
        return a;
    };

    /// <summary>A held note: a bar with waves when on, a short bar when off.</summary>
    static Func<float, float, float> Sustain(bool on) => (u, v) =>
    {
        float bar = Cover((MathF.Max(MathF.Abs(u + (on ? 0.1f : 0f)) - (on ? 0.42f : 0.16f), MathF.Abs(v + 0.25f) - 0.1f)) / Px);
        if (!on) return bar;
        float wave = 0;
        for (int i = 0; i < 2; i++)
        {
            float cy = 0.05f + i * 0.22f;
            float d = MathF.Abs(v - cy - 0.06f * MathF.Sin(u * 9)) - 0.045f;
            if (MathF.Abs(u) < 0.45f) wave = MathF.Max(wave, Cover(d / Px));
        }
        return MathF.Max(bar, wave);
    };

    /// <summary>A little house: the way home to the hub.</summary>
    static float House(float u, float v)
    {
        float body = MathF.Max(MathF.Abs(u) - 0.32f, MathF.Abs(v + 0.2f) - 0.26f);
        float door = MathF.Max(MathF.Abs(u) - 0.09f, MathF.Abs(v + 0.3f) - 0.16f);
        // roof: a triangle above the body
        float roof = MathF.Max((v - 0.5f + MathF.Abs(u) * 0.95f) * 0.72f, 0.02f - v);
        roof = MathF.Max(roof, MathF.Abs(u) - 0.5f);
        float shape = MathF.Min(body, roof);
        return Cover(shape / Px) * (1 - Cover(door / Px));
    }
}
