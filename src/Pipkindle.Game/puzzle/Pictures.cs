using Pipkindle.Engine;

/// <summary>
/// Small pictures of the puzzle scenes drawn at run time (balloons, bubbles, rockets, bursts,
/// rounded panels and arrow buttons), so the scenes look right whatever the asset folder holds.
/// Each is drawn once per process and shared: the pictures never change once drawn, so a new host
/// may reuse them.
/// </summary>
public static class Pictures
{
    static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The content's picture at a path when the asset folder has it, else the drawn one.</summary>
    public static Sprite Or(EngineHost host, string path, Func<Sprite> drawn) =>
        host.Assets.Exists(path, ".png") ? host.Assets.LoadSprite(path) ?? drawn() : drawn();

    /// <summary>A size that covers a w by h area with a picture's proportions (nothing stretched).</summary>
    public static Vec2 Covering(Sprite s, float w, float h)
    {
        float k = MathF.Max(w / s.Rect.width, h / s.Rect.height);
        return new Vec2(s.Rect.width * k, s.Rect.height * k);
    }

    public static readonly Rgba Red = Rgba.FromHex("#F0504A");
    public static readonly Rgba Blue = Rgba.FromHex("#3D8BF0");
    public static readonly Rgba Purple = Rgba.FromHex("#A05CE0");

    delegate Rgba Shader(float x, float y);

    static Sprite Make(string key, int w, int h, Shader shade, Vec2? pivot = null)
    {
        if (Cache.TryGetValue(key, out var s)) return s;
        var t = new Texture2D(w, h) { Name = key };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, shade(x + 0.5f, y + 0.5f));
        t.Apply();
        s = Sprite.Create(t, new RectF(0, 0, w, h), pivot ?? new Vec2(0.5f, 0.5f), 100);
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    // coverage of a signed distance (negative inside), one pixel of smoothing
    static float Cover(float d) => Math.Clamp(0.5f - d, 0, 1);

    static Rgba Over(Rgba under, Rgba top, float a)
    {
        a *= top.a;
        float oa = a + under.a * (1 - a);
        if (oa <= 0) return Rgba.Clear;
        return new Rgba((top.r * a + under.r * under.a * (1 - a)) / oa, (top.g * a + under.g * under.a * (1 - a)) / oa, (top.b * a + under.b * under.a * (1 - a)) / oa, oa);
    }

    static Rgba Shade(Rgba c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
    static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);

    static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
    }

    static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // distance to a triangle (a, b, c counter-clockwise or not)
    static float Triangle(float px, float py, Vec2 a, Vec2 b, Vec2 c)
    {
        static float Seg(float px, float py, Vec2 a, Vec2 b)
        {
            float ex = b.x - a.x, ey = b.y - a.y, wx = px - a.x, wy = py - a.y;
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            float dx = wx - ex * t, dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy);
        }
        static float Cross(float px, float py, Vec2 a, Vec2 b) => (b.x - a.x) * (py - a.y) - (b.y - a.y) * (px - a.x);
        float d = MathF.Min(Seg(px, py, a, b), MathF.Min(Seg(px, py, b, c), Seg(px, py, c, a)));
        float c1 = Cross(px, py, a, b), c2 = Cross(px, py, b, c), c3 = Cross(px, py, c, a);
        bool inside = (c1 >= 0 && c2 >= 0 && c3 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0);
        return inside ? -d : d;
    }

    /// <summary>A balloon with a highlight, a knot and a string (pixel y up).</summary>
    public static Sprite Balloon(Rgba c) => Make("balloon" + c, 160, 260, (x, y) =>
    {
        var col = Rgba.Clear;
        // string
        float sx = 80 + 6 * MathF.Sin(y / 14f);
        if (y < 82) col = Over(col, new Rgba(0.45f, 0.45f, 0.5f, 1), Cover(MathF.Abs(x - sx) - 1.2f));
        // knot
        col = Over(col, Shade(c, 0.8f), Cover(Triangle(x, y, new Vec2(70, 78), new Vec2(90, 78), new Vec2(80, 96))));
        // body, darker to the lower right
        float body = Ellipse(x, y, 80, 172, 72, 86);
        float shade = 1.05f - 0.25f * Math.Clamp(((x - 40) + (170 - y)) / 200f, 0, 1);
        col = Over(col, Shade(c, shade), Cover(body));
        // highlight
        col = Over(col, new Rgba(1, 1, 1, 0.55f), Cover(Ellipse(x, y, 56, 205, 13, 24)));
        return col;
    });

    /// <summary>A see-through bubble with a coloured rim and a shine.</summary>
    public static Sprite Bubble(Rgba c) => Make("bubble" + c, 180, 180, (x, y) =>
    {
        float d = Ellipse(x, y, 90, 90, 84, 84);
        float r = MathF.Sqrt((x - 90) * (x - 90) + (y - 90) * (y - 90)) / 84f;
        var col = Over(Rgba.Clear, c.WithAlpha(0.18f + 0.55f * MathF.Pow(Math.Clamp(r, 0, 1), 6)), Cover(d));
        col = Over(col, c.WithAlpha(0.9f), Cover(MathF.Abs(d + 3) - 3));
        col = Over(col, new Rgba(1, 1, 1, 0.8f), Cover(Ellipse(x, y, 58, 124, 16, 10)));
        col = Over(col, new Rgba(1, 1, 1, 0.6f), Cover(Ellipse(x, y, 124, 60, 6, 6)));
        return col;
    });

    /// <summary>A rocket pointing up, with fins, a window and a flame.</summary>
    public static Sprite Rocket(Rgba c) => Make("rocket" + c, 140, 280, (x, y) =>
    {
        var col = Rgba.Clear;
        // flame
        col = Over(col, Rgba.FromHex("#FFB43C"), Cover(Ellipse(x, y, 70, 40, 18, 40)));
        col = Over(col, Rgba.FromHex("#FFF07A"), Cover(Ellipse(x, y, 70, 48, 9, 24)));
        // fins
        col = Over(col, Shade(c, 0.75f), Cover(Triangle(x, y, new Vec2(8, 60), new Vec2(46, 130), new Vec2(46, 76))));
        col = Over(col, Shade(c, 0.75f), Cover(Triangle(x, y, new Vec2(132, 60), new Vec2(94, 130), new Vec2(94, 76))));
        // body and nose
        col = Over(col, Rgba.FromHex("#F4F1EA"), Cover(Ellipse(x, y, 70, 150, 34, 96)));
        col = Over(col, c, Cover(MathF.Max(Ellipse(x, y, 70, 150, 34, 96), 206 - y)));
        col = Over(col, c, Cover(MathF.Max(Ellipse(x, y, 70, 150, 34, 96), y - 84)));
        // window
        col = Over(col, Shade(c, 0.6f), Cover(Ellipse(x, y, 70, 160, 19, 19)));
        col = Over(col, Rgba.FromHex("#9BE0FF"), Cover(Ellipse(x, y, 70, 160, 14, 14)));
        col = Over(col, new Rgba(1, 1, 1, 0.7f), Cover(Ellipse(x, y, 64, 166, 4, 4)));
        return col;
    });

    /// <summary>A burst of rays and dots, for a popped bubble or rocket and a placed piece.</summary>
    public static Sprite Burst(Rgba c) => Make("burst" + c, 220, 220, (x, y) =>
    {
        float dx = x - 110, dy = y - 110;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float ang = MathF.Atan2(dy, dx);
        var col = Rgba.Clear;
        // eight rays
        float ray = MathF.Abs(MathF.Sin(ang * 4));
        float rayD = MathF.Max(ray * r - 7, MathF.Max(40 - r, r - 100));
        col = Over(col, c, Cover(rayD));
        // eight dots between the rays
        for (int k = 0; k < 8; k++)
        {
            float a = (k + 0.5f) * MathF.PI / 4;
            col = Over(col, Mix(c, Rgba.White, 0.4f), Cover(Ellipse(x, y, 110 + 78 * MathF.Cos(a), 110 + 78 * MathF.Sin(a), 9, 9)));
        }
        return col;
    });

    /// <summary>A twinkling star, shown where a piece lands.</summary>
    public static Sprite Star(Rgba c) => Make("star" + c, 160, 160, (x, y) =>
    {
        float dx = x - 80, dy = y - 80;
        float r = MathF.Sqrt(dx * dx + dy * dy), ang = MathF.Atan2(dy, dx) + MathF.PI / 2;
        float spike = 30 + 44 * MathF.Pow(MathF.Abs(MathF.Cos(ang * 2.5f)), 3);
        var col = Over(Rgba.Clear, c, Cover(r - spike));
        col = Over(col, new Rgba(1, 1, 1, 0.6f), Cover(r - 14));
        return col;
    });

    /// <summary>A rounded panel with a soft border.</summary>
    public static Sprite Panel(int w, int h, int radius, Rgba fill, Rgba border, int borderWidth = 6) =>
        Make($"panel{w}x{h}r{radius}{fill}{border}{borderWidth}", w, h, (x, y) =>
        {
            float d = RoundBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius);
            var col = Over(Rgba.Clear, border, Cover(d));
            return Over(col, fill, Cover(d + borderWidth));
        });

    /// <summary>A round button with an arrow pointing left (back) or right (next).</summary>
    public static Sprite ArrowButton(Rgba fill, bool pointsLeft) => Make("arrow" + fill + pointsLeft, 200, 200, (x, y) =>
    {
        if (pointsLeft) x = 200 - x;
        var col = Over(Rgba.Clear, Shade(fill, 0.75f), Cover(Ellipse(x, y, 100, 96, 94, 94)));
        col = Over(col, fill, Cover(Ellipse(x, y, 100, 104, 90, 90)));
        col = Over(col, new Rgba(1, 1, 1, 0.25f), Cover(Ellipse(x, y, 100, 140, 66, 40)));
        var tri = Triangle(x, y, new Vec2(78, 56), new Vec2(78, 152), new Vec2(146, 104));
        col = Over(col, Rgba.White, Cover(tri + 4));
        return col;
    });

    /// <summary>A soft vertical sky gradient, stretched over the whole screen.</summary>
    public static Sprite Sky(Rgba top, Rgba bottom) => Make("sky" + top + bottom, 8, 256, (x, y) => Mix(bottom, top, y / 256f));
}
