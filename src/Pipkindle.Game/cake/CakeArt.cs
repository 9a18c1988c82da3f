using Pipkindle.Engine;

namespace Pipkindle.Game.Cake
{
    /// <summary>
    /// The cake page's own small pictures, drawn at run time: the kitchen wall and table, the soft
    /// light behind the cake, the tray panel and the back button. One texture pixel
    /// is one world unit times the object's scale (pixels per unit 1).
    /// </summary>
    public static class CakeArt
    {
        static Sprite Make(Texture2D t, Vec2? pivot = null)
        {
            t.Apply();
            return Sprite.Create(t, new RectF(0, 0, t.Width, t.Height), pivot ?? new Vec2(0.5f, 0.5f), 1f);
        }

        static Rgba32 Mix(Rgba32 a, Rgba32 b, float f)
        {
            f = Mathf.Clamp01(f);
            return new Rgba32((byte)(a.r + (b.r - a.r) * f), (byte)(a.g + (b.g - a.g) * f), (byte)(a.b + (b.b - a.b) * f), (byte)(a.a + (b.a - a.a) * f));
        }

        /// <summary>Pastel striped wallpaper with a table edge along the bottom (260 by 108; shown 10 times larger).</summary>
        public static Sprite Kitchen()
        {
            const int w = 260, h = 108, tableTop = 26;
            var t = new Texture2D(w, h) { Name = "cake kitchen" };
            var stripeA = new Rgba32(255, 233, 240);
            var stripeB = new Rgba32(255, 245, 235);
            var dot = new Rgba32(255, 214, 226);
            var woodDark = new Rgba32(214, 150, 110);
            var woodLight = new Rgba32(236, 184, 140);
            var edge = new Rgba32(190, 120, 85);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Rgba32 c;
                    if (y < tableTop)
                    {
                        float grain = 0.5f + 0.5f * MathF.Sin(x * 0.35f + MathF.Sin(y * 0.7f) * 2f);
                        c = Mix(woodDark, woodLight, grain * 0.6f + y / (float)tableTop * 0.4f);
                        if (y >= tableTop - 2) c = edge;
                    }
                    else
                    {
                        c = (x / 8) % 2 == 0 ? stripeA : stripeB;
                        int dx = x % 16 - 8, dy = (y + (x / 16 % 2) * 8) % 16 - 8;
                        if (dx * dx + dy * dy <= 3) c = dot;
                        // a little lighter towards the top
                        c = Mix(c, new Rgba32(255, 255, 255), (y - tableTop) / (float)(h - tableTop) * 0.35f);
                    }
                    t.SetPixel32(x, y, c);
                }
            return Make(t);
        }

        /// <summary>A soft round light, white in the middle fading out (128 by 128).</summary>
        public static Sprite Glow()
        {
            const int n = 128;
            var t = new Texture2D(n, n) { Name = "cake glow" };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Mathf.Clamp01(1 - d);
                    t.SetPixel32(x, y, new Rgba32(255, 255, 250, (byte)(a * a * 200)));
                }
            return Make(t);
        }

        /// <summary>A rounded rectangle with a thin border, for the tray.</summary>
        public static Sprite Panel(int w, int h, int radius, Rgba32 fill, Rgba32 border, int borderWidth = 6)
        {
            var t = new Texture2D(w, h) { Name = "cake panel" };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                    if (d > 0.5f) { t.SetPixel32(x, y, default); continue; }
                    var c = d > -borderWidth ? border : fill;
                    if (d > -0.5f) c = new Rgba32(c.r, c.g, c.b, (byte)(c.a * (0.5f - d)));
                    t.SetPixel32(x, y, c);
                }
            return Make(t);
        }

        /// <summary>Signed distance to a rounded rectangle's outline (negative inside).</summary>
        static float RoundedDistance(float x, float y, int w, int h, int r)
        {
            float qx = MathF.Abs(x - w / 2f) - (w / 2f - r), qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }

        /// <summary>A round button with a white arrow pointing left (140 by 140).</summary>
        public static Sprite BackButton()
        {
            const int n = 140;
            var t = new Texture2D(n, n) { Name = "cake back button" };
            var fill = new Rgba32(255, 140, 170);
            var rim = new Rgba32(230, 90, 130);
            var white = new Rgba32(255, 255, 255);
            float c = n / 2f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - c, dy = y + 0.5f - c;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d > c) { t.SetPixel32(x, y, default); continue; }
                    var col = d > c - 9 ? rim : fill;
                    // arrow: a shaft and a head pointing left
                    bool shaft = dx > -22 && dx < 30 && MathF.Abs(dy) < 9;
                    bool head = dx <= -8 && dx >= -40 && MathF.Abs(dy) < (dx + 40) * 0.95f;
                    if (shaft || head) col = white;
                    if (d > c - 1) col = new Rgba32(col.r, col.g, col.b, (byte)(255 * (c - d)));
                    t.SetPixel32(x, y, col);
                }
            return Make(t);
        }
    }
}
