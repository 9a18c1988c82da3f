/*
 * Paints the menus' sprites from shape tests instead of loading pictures. A sprite property calls
 * Get, which answers from the shared Cache or runs the property's paint function on a new Painter,
 * turns the result into a texture and stores it. Each shape helper pairs an inside test with its
 * bounding box, and Painter.Fill blends the shapes in call order, so later ones cover earlier
 * ones. Gradient uses the same cache but writes its texture directly. Cached sprites are shared by
 * all callers until ResetClassState empties the dictionary.
 */
using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// The menus' button pictures, painted once per run from simple shapes: rounded tiles that a UI
/// image tints, and white glyphs drawn on them (arrows, play, music, tick, cross and the hub's
/// activities). Painted in code so the menus need no picture files of their own.
/// </summary>
public static class ShellArt
{
    /// <summary>
    /// Get stores under the plain sprite name and Gradient under "grad" plus its two colours, so a
    /// new name must not match either kind of key or the wrong picture comes back.
    /// </summary>
    static readonly Dictionary<string, Sprite> Cache = new();

    static void ResetClassState() => Cache.Clear();

    delegate bool Inside(float x, float y);

    /// <summary>A shape: its inside test and the box (0..1 units) outside which nothing is inside.</summary>
    readonly record struct Shape(Inside Test, float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// Paints layers of shapes into a square texture; y is up, 0..1. Only the pixels of a shape's box
    /// are visited; a pixel whose four corners agree is taken as wholly in or out (the shapes have
    /// no detail finer than a pixel), the others are sampled 4x4.
    /// </summary>
    sealed class Painter
    {
        const int S = 4;
        readonly int _n;
        /// <summary>
        /// Colour is kept unmultiplied by alpha, one entry per pixel at y * _n + x with row 0 at
        /// the bottom. All start at zero, which means fully clear.
        /// </summary>
        readonly float[] _r, _g, _b, _a;
        /// <summary>
        /// Scratch space reused between fills and only ever enlarged. Old values do no harm because
        /// each fill rewrites every corner it goes on to read.
        /// </summary>
        bool[] _corners = Array.Empty<bool>();
        public Painter(int n) { _n = n; _r = new float[n * n]; _g = new float[n * n]; _b = new float[n * n]; _a = new float[n * n]; }

        public Painter Fill(Shape shape, Rgba c)
        {
            var inside = shape.Test;
            // The box is widened by a pixel on each side so rounding can't cut an edge, then
            // clamped to the texture. With _n = 128, X0 = 0.1 gives 12 - 1 = 11 and X1 = 0.9 gives
            // 116 + 1 = 117. As pixels x1 and y1 are exclusive, as corners inclusive.
            int x0 = Math.Clamp((int)MathF.Floor(shape.X0 * _n) - 1, 0, _n), x1 = Math.Clamp((int)MathF.Ceiling(shape.X1 * _n) + 1, 0, _n);
            int y0 = Math.Clamp((int)MathF.Floor(shape.Y0 * _n) - 1, 0, _n), y1 = Math.Clamp((int)MathF.Ceiling(shape.Y1 * _n) + 1, 0, _n);
            // A row of pixels has one more corner than it has pixels, so this is also the step
            // from a corner to the one above it.
            int cw = x1 - x0 + 1;
            if (x1 <= x0 || y1 <= y0) return this;
            if (_corners.Length < cw * (y1 - y0 + 1)) _corners = new bool[cw * (y1 - y0 + 1)];
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                    _corners[(cy - y0) * cw + cx - x0] = inside(cx / (float)_n, cy / (float)_n);
            for (int py = y0; py < y1; py++)
                for (int px = x0; px < x1; px++)
                {
                    int k = (py - y0) * cw + px - x0;
                    // Neighbouring pixels share corners, so the inside test runs about once per
                    // pixel here rather than four times. A feature narrower than a pixel could
                    // pass between corners and vanish; at 128 pixels that limit is about 0.008
                    // units.
                    bool a = _corners[k], b = _corners[k + 1], d = _corners[k + cw], e = _corners[k + cw + 1];
                    int hits;
                    if (a && b && d && e) hits = S * S;
                    else if (!a && !b && !d && !e) continue;
                    else
                    {
                        hits = 0;
                        // Samples sit at the centres of a 4x4 grid, 0.125, 0.375, 0.625 and 0.875
                        // of the way across the pixel, so edge coverage comes in steps of 1/16.
                        for (int sy = 0; sy < S; sy++)
                            for (int sx = 0; sx < S; sx++)
                                if (inside((px + (sx + 0.5f) / S) / _n, (py + (sy + 0.5f) / S) / _n)) hits++;
                        if (hits == 0) continue;
                    }
                    float cov = hits / (float)(S * S) * c.a;
                    int i = py * _n + px;
                    // The new layer goes over the old: two layers that each half cover a pixel
                    // give 0.5 + 0.5 * 0.5 = 0.75 alpha.
                    float a0 = _a[i], a1 = cov + a0 * (1 - cov);
                    // Nothing visible here yet, and the divisions below would be by zero.
                    if (a1 <= 0) continue;
                    // Both colours are weighted by their share of the alpha and divided by the
                    // total, so a half-covered white edge over an empty pixel stays pure white: 1
                    // * 0.5 / 0.5 = 1.
                    _r[i] = (c.r * cov + _r[i] * a0 * (1 - cov)) / a1;
                    _g[i] = (c.g * cov + _g[i] * a0 * (1 - cov)) / a1;
                    _b[i] = (c.b * cov + _b[i] * a0 * (1 - cov)) / a1;
                    _a[i] = a1;
                }
            return this;
        }

        public Sprite ToSprite(string name)
        {
            var t = new Texture2D(_n, _n) { Name = name };
            // fully clear pixels keep a white colour, so filtering at an edge never pulls in a dark fringe
            for (int i = 0; i < _n * _n; i++)
                t.Pixels[i] = _a[i] <= 0 ? new Rgba32(255, 255, 255, 0) : new Rgba32(B(_r[i]), B(_g[i]), B(_b[i]), B(_a[i]));
            t.Apply();
            return new Sprite(t, new RectF(0, 0, _n, _n), new Vec2(0.5f, 0.5f)) { Name = name };
        }

        /// <summary>
        /// Clamped before the cast, since a value past 255 would otherwise wrap round to a dark
        /// one.
        /// </summary>
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
    }

    // ----- shapes -----
    static Shape Circle(float cx, float cy, float r) => new((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, cx - r, cy - r, cx + r, cy + r);
    /// <summary>
    /// The width w is measured inwards from the outer radius r, so r = 0.33 and w = 0.15 cover
    /// distances 0.18 to 0.33.
    /// </summary>
    static Shape Ring(float cx, float cy, float r, float w) => new((x, y) => { float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)); return d <= r && d >= r - w; }, cx - r, cy - r, cx + r, cy + r);
    static Shape Box(float x0, float y0, float x1, float y1) => new((x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, x0, y0, x1, y1);
    static Shape RoundBox(float x0, float y0, float x1, float y1, float rad) => new((x, y) =>
    {
        // Finds the nearest point of the box shrunk by rad; only near a corner do both coordinates
        // move. For Tile, (0, 0) goes to (0.16, 0.16), too far away, so the corner is cut. rad
        // must not exceed half the shorter side, or Math.Clamp throws.
        float cx = Math.Clamp(x, x0 + rad, x1 - rad), cy = Math.Clamp(y, y0 + rad, y1 - rad);
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= rad * rad;
    }, x0, y0, x1, y1);
    static Shape Segment(float ax, float ay, float bx, float by, float w) => new((x, y) =>
    {
        float dx = bx - ax, dy = by - ay;
        // The nearest point on the line, held between its ends, which gives round caps of radius w
        // / 2. The ends must differ: equal ones make this 0 / 0, the comparison below fails and
        // nothing is painted.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = ax + t * dx - x, ey = ay + t * dy - y;
        return ex * ex + ey * ey <= w * w / 4;
    }, MathF.Min(ax, bx) - w / 2, MathF.Min(ay, by) - w / 2, MathF.Max(ax, bx) + w / 2, MathF.Max(ay, by) + w / 2);
    /// <summary>
    /// Takes x, y pairs in order round the outline, closing it by itself. The array is captured,
    /// not copied, so it must stay unchanged until the shape has been filled.
    /// </summary>
    static Shape Polygon(params float[] p)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i + 1 < p.Length; i += 2) { x0 = MathF.Min(x0, p[i]); x1 = MathF.Max(x1, p[i]); y0 = MathF.Min(y0, p[i + 1]); y1 = MathF.Max(y1, p[i + 1]); }
        return new((x, y) =>
        {
            bool inside = false;
            int n = p.Length / 2;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
                // Counts the edges crossed to the right of the point; an odd count is inside. The
                // first condition skips level edges, so there is no division by zero, and counts a
                // shared vertex once. For Play at (0.5, 0.5) only the upper slanted edge, met at x
                // = 0.86, counts.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, x0, y0, x1, y1);
    }

    static readonly Rgba W = Rgba.White;
    static readonly Rgba Ink = Rgba.FromHex("#2C3E50");

    static Sprite Get(string name, Func<Painter, Painter> paint, int size = 128)
    {
        // On a hit neither paint nor size is looked at, so one name must stand for one picture at
        // one size.
        if (Cache.TryGetValue(name, out var s)) return s;
        s = paint(new Painter(size)).ToSprite("shell/" + name);
        Cache[name] = s;
        return s;
    }

    /// <summary>A white rounded tile for a UI image to tint.</summary>
    public static Sprite Tile => Get("tile", p => p.Fill(RoundBox(0, 0, 1, 1, 0.16f), W));
    /// <summary>A white disc for round buttons.</summary>
    public static Sprite Disc => Get("disc", p => p.Fill(Circle(0.5f, 0.5f, 0.5f), W));

    public static Sprite ArrowRight => Get("arrowRight", p => p.Fill(Polygon(0.3f, 0.15f, 0.82f, 0.5f, 0.3f, 0.85f), W));
    public static Sprite ArrowLeft => Get("arrowLeft", p => p.Fill(Polygon(0.7f, 0.15f, 0.18f, 0.5f, 0.7f, 0.85f), W));
    public static Sprite Back => Get("back", p => p
        .Fill(Polygon(0.12f, 0.5f, 0.48f, 0.82f, 0.48f, 0.18f), W)
        .Fill(RoundBox(0.4f, 0.4f, 0.86f, 0.6f, 0.06f), W));
    public static Sprite Play => Get("play", p => p.Fill(Polygon(0.32f, 0.16f, 0.86f, 0.5f, 0.32f, 0.84f), W));
    public static Sprite Tick => Get("tick", p => p.Fill(Segment(0.18f, 0.52f, 0.42f, 0.26f, 0.14f), W).Fill(Segment(0.42f, 0.26f, 0.84f, 0.76f, 0.14f), W));
    public static Sprite Cross => Get("cross", p => p.Fill(Segment(0.22f, 0.22f, 0.78f, 0.78f, 0.15f), W).Fill(Segment(0.22f, 0.78f, 0.78f, 0.22f, 0.15f), W));
    public static Sprite Info => Get("info", p => p.Fill(Circle(0.5f, 0.78f, 0.09f), W).Fill(RoundBox(0.41f, 0.14f, 0.59f, 0.62f, 0.05f), W));
    public static Sprite Heart => Get("heart", p => p
        .Fill(Circle(0.33f, 0.62f, 0.19f), W).Fill(Circle(0.67f, 0.62f, 0.19f), W)
        .Fill(Polygon(0.155f, 0.56f, 0.845f, 0.56f, 0.5f, 0.14f), W));

    /// <summary>
    /// Shared by both music pictures; MusicOff then paints its red stroke last so that it lies on
    /// top.
    /// </summary>
    static Painter Note(Painter p) => p
        .Fill(Circle(0.34f, 0.28f, 0.13f), W).Fill(Circle(0.72f, 0.36f, 0.13f), W)
        .Fill(Box(0.40f, 0.28f, 0.46f, 0.82f), W).Fill(Box(0.78f, 0.36f, 0.84f, 0.9f), W)
        .Fill(Polygon(0.40f, 0.74f, 0.84f, 0.84f, 0.84f, 0.96f, 0.40f, 0.86f), W);
    public static Sprite MusicOn => Get("musicOn", Note);
    public static Sprite MusicOff => Get("musicOff", p => Note(p).Fill(Segment(0.12f, 0.88f, 0.88f, 0.12f, 0.11f), Rgba.FromHex("#E74C3C")));

    public static Sprite Pencil => Get("pencil", p => p
        .Fill(Polygon(0.22f, 0.32f, 0.68f, 0.78f, 0.78f, 0.68f, 0.32f, 0.22f), W)
        .Fill(Polygon(0.22f, 0.32f, 0.32f, 0.22f, 0.13f, 0.13f), Ink)
        .Fill(Polygon(0.70f, 0.80f, 0.80f, 0.70f, 0.86f, 0.76f, 0.76f, 0.86f), Rgba.FromHex("#F1948A")));
    public static Sprite Piano => Get("piano", p =>
    {
        p.Fill(RoundBox(0.1f, 0.2f, 0.9f, 0.8f, 0.05f), W);
        // Four dividers at 0.26, 0.42, 0.58 and 0.74 make five white keys. Each is 0.012 wide,
        // about 1.5 pixels, just enough for the corner test not to miss it.
        for (int i = 1; i < 5; i++) p.Fill(Box(0.1f + i * 0.16f - 0.006f, 0.2f, 0.1f + i * 0.16f + 0.006f, 0.8f), Ink);
        foreach (int i in new[] { 1, 2, 4 }) p.Fill(Box(0.1f + i * 0.16f - 0.05f, 0.45f, 0.1f + i * 0.16f + 0.05f, 0.8f), Ink);
        return p;
    });
    public static Sprite Tv => Get("tv", p => p
        .Fill(RoundBox(0.1f, 0.18f, 0.9f, 0.74f, 0.08f), W)
        .Fill(Polygon(0.42f, 0.32f, 0.64f, 0.46f, 0.42f, 0.6f), Rgba.FromHex("#E67E22"))
        .Fill(Segment(0.5f, 0.74f, 0.36f, 0.9f, 0.05f), W).Fill(Segment(0.5f, 0.74f, 0.64f, 0.9f, 0.05f), W));
    public static Sprite Star => Get("star", p =>
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step, with even points on the outer radius
            // and odd ones on the inner. Point 0 lands at (0.5, 0.9).
            float ang = MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 0.42f : 0.18f;
            pts[2 * i] = 0.5f + r * MathF.Cos(ang); pts[2 * i + 1] = 0.48f + r * MathF.Sin(ang);
        }
        return p.Fill(Polygon(pts), W);
    });
    public static Sprite Pictures => Get("pictures", p => p
        .Fill(RoundBox(0.12f, 0.2f, 0.88f, 0.8f, 0.06f), W)
        .Fill(Polygon(0.18f, 0.28f, 0.42f, 0.6f, 0.6f, 0.38f, 0.7f, 0.5f, 0.82f, 0.28f), Rgba.FromHex("#27AE60"))
        .Fill(Circle(0.7f, 0.66f, 0.07f), Rgba.FromHex("#F4D03F")));
    public static Sprite Puzzle => Get("puzzle", p => p
        .Fill(RoundBox(0.18f, 0.18f, 0.74f, 0.74f, 0.05f), W)
        .Fill(Circle(0.46f, 0.8f, 0.1f), W).Fill(Circle(0.8f, 0.46f, 0.1f), W)
        .Fill(Circle(0.18f, 0.46f, 0.09f), Rgba.Clear));
    public static Sprite Cake => Get("cake", p => p
        .Fill(RoundBox(0.16f, 0.16f, 0.84f, 0.56f, 0.06f), W)
        .Fill(Box(0.16f, 0.34f, 0.84f, 0.4f), Rgba.FromHex("#F1948A"))
        .Fill(Box(0.47f, 0.56f, 0.53f, 0.76f), W)
        .Fill(Polygon(0.5f, 0.92f, 0.44f, 0.8f, 0.5f, 0.76f, 0.56f, 0.8f), Rgba.FromHex("#F5B041")));
    public static Sprite Blocks => Get("blocks", p => p
        .Fill(RoundBox(0.14f, 0.14f, 0.46f, 0.46f, 0.05f), W)
        .Fill(RoundBox(0.54f, 0.14f, 0.86f, 0.46f, 0.05f), W)
        .Fill(RoundBox(0.34f, 0.54f, 0.66f, 0.86f, 0.05f), W));
    /// <summary>A sleeping crescent moon with a closed eye, for the rest screen.</summary>
    public static Sprite Moon => Get("moon", p =>
    {
        // The crescent is the outer disc less the bite. Since the bite only takes away, the outer
        // disc's box, 0.06 to 0.94, is enough for the combined shape.
        Inside outer = Circle(0.5f, 0.5f, 0.44f).Test, bite = Circle(0.68f, 0.62f, 0.36f).Test;
        p.Fill(new Shape((x, y) => outer(x, y) && !bite(x, y), 0.06f, 0.06f, 0.94f, 0.94f), W);
        // a closed eye: a short downward arc
        return p.Fill(new Shape((x, y) => { float d = MathF.Sqrt((x - 0.3f) * (x - 0.3f) + (y - 0.5f) * (y - 0.5f)); return d <= 0.07f && d >= 0.04f && y < 0.5f; }, 0.2f, 0.4f, 0.4f, 0.6f), Rgba.FromHex("#8A6D1F"));
    }, 256);
    /// <summary>A cog wheel: the parent area's settings.</summary>
    public static Sprite Gear => Get("gear", p =>
    {
        p.Fill(Ring(0.5f, 0.5f, 0.33f, 0.15f), W);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4, c = MathF.Cos(a), s = MathF.Sin(a);
            // Each tooth starts at 0.26, inside the ring's band, so no gap shows, and its round
            // cap ends at 0.42 + 0.065 = 0.485, just within the texture.
            p.Fill(Segment(0.5f + 0.26f * c, 0.5f + 0.26f * s, 0.5f + 0.42f * c, 0.5f + 0.42f * s, 0.13f), W);
        }
        return p;
    });
    /// <summary>A filled ring for the parental gate's hold progress.</summary>
    public static Sprite RingSprite => Get("ring", p => p.Fill(Ring(0.5f, 0.5f, 0.5f, 0.08f), W));

    /// <summary>A soft vertical gradient for scene backgrounds.</summary>
    public static Sprite Gradient(string top, string bottom)
    {
        string key = "grad" + top + bottom;
        if (Cache.TryGetValue(key, out var s)) return s;
        var t = new Texture2D(4, 64) { Name = key };
        // The bottom colour comes first because row 0 is the bottom; dividing by 63, the last row,
        // lets both end rows take their exact colours.
        Rgba a = Rgba.FromHex(bottom), b = Rgba.FromHex(top);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, Rgba.Lerp(a, b, y / 63f));
        t.Apply();
        s = Sprite.FromTexture(t);
        Cache[key] = s;
        return s;
    }
}
