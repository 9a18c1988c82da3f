/*
 * Turns distance functions into white sprites with soft edges, built on first request and then
 * shared. Each property gives Make a name and a function over a box from -0.5 to 0.5, positive
 * inside the shape; Make samples it at pixel centres and stores the result as alpha. Star and
 * Arrow go through PolygonDistance.
 */
using Pipkindle.Engine;

namespace Glyphwander;

/// <summary>
/// White shapes drawn at run time (tinted where used): a disc, a five-pointed star, an arrowhead and a
/// rounded square, for the start dots, arrows, buttons and the celebration when no picture is supplied.
/// </summary>
public static class LetterShapes
{
    static readonly Dictionary<string, Sprite> _cache = new();

    static void ResetClassState() => _cache.Clear();

    public static Sprite Disc => Make("disc", 128, (x, y) => 0.5f - MathF.Sqrt(x * x + y * y));
    public static Sprite Star => Make("star", 128, StarDistance);
    /// <summary>An arrowhead pointing right (+x).</summary>
    public static Sprite Arrow => Make("arrow", 128, (x, y) => PolygonDistance(ArrowPoints, new Vec2(x, y)));
    public static Sprite RoundedSquare => Make("rounded", 128, (x, y) =>
    {
        float r = 0.18f, q = 0.5f - r;
        // Inside the inner square both are 0, giving a flat 0.18; at x = 0.5, y = 0, dx is 0.18
        // and the result 0, the edge.
        float dx = MathF.Max(MathF.Abs(x) - q, 0), dy = MathF.Max(MathF.Abs(y) - q, 0);
        return r - MathF.Sqrt(dx * dx + dy * dy);
    });

    static readonly Vec2[] StarPoints = Enumerable.Range(0, 10).Select(i =>
    {
        float r = i % 2 == 0 ? 0.5f : 0.22f;
        float a = MathF.PI / 2 + i * MathF.PI / 5;
        // The shift balances the star's height: top tip at 0.47, lowest tips near -0.43.
        return new Vec2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.03f);
    }).ToArray();

    static readonly Vec2[] ArrowPoints = { new(0.45f, 0), new(-0.3f, 0.4f), new(-0.12f, 0), new(-0.3f, -0.4f) };

    static float StarDistance(float x, float y) => PolygonDistance(StarPoints, new Vec2(x, y));

    /// <summary>Distance to a polygon's outline, positive inside.</summary>
    static float PolygonDistance(Vec2[] poly, Vec2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            best = MathF.Min(best, StrokeTracker.DistanceToSegment(p, a, b));
            // Edges crossed by a ray going right from p flip the flag, so notched outlines work;
            // the first test skips level edges, which would divide by zero.
            if ((b.y > p.y) != (a.y > p.y) && p.x < (a.x - b.x) * (p.y - b.y) / (a.y - b.y) + b.x) inside = !inside;
        }
        return inside ? best : -best;
    }

    static Sprite Make(string name, int size, Func<float, float, float> inside)
    {
        // The name alone is the key, so a new shape needs its own.
        if (_cache.TryGetValue(name, out var s)) return s;
        var tex = new Texture2D(size, size) { Name = "letters-" + name, FilterMode = FilterMode.Bilinear };
        float aa = 1.5f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) / size - 0.5f, y = (py + 0.5f) / size - 0.5f;
                float d = inside(x, y);
                // The edge fades over 1.5 pixels: distance 0 gives 0.5, stored as 127.
                float a = Math.Clamp(d / aa + 0.5f, 0, 1);
                tex.SetPixel32(px, py, new Rgba32(255, 255, 255, (byte)(a * 255)));
            }
        tex.Apply();
        s = Sprite.FromTexture(tex, size);
        s.Name = name;
        _cache[name] = s;
        return s;
    }
}
