namespace Pipkindle.Engine;

/// <summary>
/// Draws triangles and draw lists into a texture on the CPU: the headless backend's renderer for
/// pictures made in the app (and the drawing page's saved picture). Nearest texel, source-over
/// blending (colour by the source alpha, alpha added over the destination's), pixel centres
/// tested against the triangle. Text is not drawn: there are no fonts without a window.
/// </summary>
public static class SoftwareRaster
{
    /// <summary>
    /// A triangle in texture pixels (x right, y up from the bottom row, as the texture stores
    /// them) with per-vertex colours and texture coordinates (v = 0 at the texture's bottom row).
    /// </summary>
    public static void Triangle(Texture2D dst, Vec2 p0, Vec2 p1, Vec2 p2, Vec2 t0, Vec2 t1, Vec2 t2, Rgba32 c0, Rgba32 c1, Rgba32 c2, Texture2D? tex, bool tile = false)
    {
        float area = (p1.x - p0.x) * (p2.y - p0.y) - (p2.x - p0.x) * (p1.y - p0.y);
        if (MathF.Abs(area) < 1e-8f || !float.IsFinite(area)) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.x, MathF.Min(p1.x, p2.x))));
        int maxX = Math.Min(dst.Width - 1, (int)MathF.Ceiling(MathF.Max(p0.x, MathF.Max(p1.x, p2.x))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.y, MathF.Min(p1.y, p2.y))));
        int maxY = Math.Min(dst.Height - 1, (int)MathF.Ceiling(MathF.Max(p0.y, MathF.Max(p1.y, p2.y))));
        float inv = 1f / area;
        var px = dst.Pixels;
        for (int y = minY; y <= maxY; y++)
        {
            float cy = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float cx = x + 0.5f;
                float w0 = ((p1.x - cx) * (p2.y - cy) - (p2.x - cx) * (p1.y - cy)) * inv;
                float w1 = ((p2.x - cx) * (p0.y - cy) - (p0.x - cx) * (p2.y - cy)) * inv;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float r = c0.r * w0 + c1.r * w1 + c2.r * w2, g = c0.g * w0 + c1.g * w1 + c2.g * w2;
                float b = c0.b * w0 + c1.b * w1 + c2.b * w2, a = c0.a * w0 + c1.a * w1 + c2.a * w2;
                if (tex != null)
                {
                    float u = t0.x * w0 + t1.x * w1 + t2.x * w2, v = t0.y * w0 + t1.y * w1 + t2.y * w2;
                    if (tile) u -= MathF.Floor(u);
                    var s = tex.GetPixel32((int)(u * tex.Width), (int)(v * tex.Height));
                    r = r * s.r / 255; g = g * s.g / 255; b = b * s.b / 255; a = a * s.a / 255;
                }
                if (a <= 0) continue;
                ref var d = ref px[y * dst.Width + x];
                float k = a / 255f, rest = 1 - k;
                d = new Rgba32((byte)(r * k + d.r * rest), (byte)(g * k + d.g * rest), (byte)(b * k + d.b * rest), (byte)Math.Min(255, a + d.a * rest));
            }
        }
    }

    /// <summary>
    /// Draws a draw list (window pixels, origin top left) into a texture of the list's size, first
    /// filled with its clear colour.
    /// </summary>
    public static void Draw(DrawList list, Texture2D dst)
    {
        dst.Fill(list.ClearColor.ToRgba32());
        float h = dst.Height;
        Vec2 F(Vec2 p) => new(p.x, h - p.y);
        foreach (ref readonly var it in list.Items)
        {
            switch (it.Kind)
            {
                case DrawKind.Quad:
                {
                    var c = it.Color.ToRgba32();
                    if (c.a == 0) break;
                    Triangle(dst, F(it.P0), F(it.P1), F(it.P2), it.Uv0, it.Uv1, it.Uv2, c, c, c, it.Texture);
                    Triangle(dst, F(it.P0), F(it.P2), F(it.P3), it.Uv0, it.Uv2, it.Uv3, c, c, c, it.Texture);
                    break;
                }
                case DrawKind.Mesh when it.Mesh != null:
                {
                    var m = it.Mesh;
                    var t = it.Transform;
                    var tint = it.Color.ToRgba32();
                    for (int i = 0; i + 2 < m.Count; i += 3)
                        Triangle(dst, F(t.Apply(m.Positions[i])), F(t.Apply(m.Positions[i + 1])), F(t.Apply(m.Positions[i + 2])), m.Uvs[i], m.Uvs[i + 1], m.Uvs[i + 2],
                            Mul(m.Colors[i], tint), Mul(m.Colors[i + 1], tint), Mul(m.Colors[i + 2], tint), it.Texture);
                    break;
                }
            }
        }
        dst.Apply();
    }

    /// <summary>Two colours multiplied channel by channel.</summary>
    public static Rgba32 Mul(Rgba32 a, Rgba32 b) => new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));
}
