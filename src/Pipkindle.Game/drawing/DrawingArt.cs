using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Utility
{
    /// <summary>
    /// Pictures of the drawing page by asset path. A missing picture is logged by the asset store and
    /// replaced by a plain disc of a fitting colour, so every button and stamp still shows something.
    /// </summary>
    public static class DrawingArt
    {
        public static Sprite Picture(EngineHost host, string path, Rgba fallback, float pixelsPerUnit = 100, Vec2? pivot = null, bool round = true)
        {
            var texture = host.Assets.LoadTexture(path);
            if (texture == null)
            {
                host.Log.Warning($"drawing page: picture '{path}' is missing, a plain {(round ? "disc" : "square")} stands in for it");
                texture = round ? Disc(64, fallback) : Square(fallback);
            }
            return Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), pivot ?? new Vec2(0.5f, 0.5f), pixelsPerUnit);
        }

        /// <summary>
        /// A copy of a sprite turned by an angle (degrees, anticlockwise) on a canvas large enough to
        /// hold it; the pivot stays on the same point of the picture.
        /// </summary>
        public static Sprite Turned(Sprite sprite, float degrees)
        {
            var src = sprite.Texture;
            var r = sprite.Rect;
            int size = (int)MathF.Ceiling(MathF.Sqrt(r.width * r.width + r.height * r.height));
            var t = new Texture2D(size, size) { Name = src.Name };
            float a = degrees * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float cx = r.width / 2, cy = r.height / 2, c = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // the source point that lands here: turn back by the angle
                    float dx = x + 0.5f - c, dy = y + 0.5f - c;
                    float sx = cos * dx + sin * dy + cx, sy = -sin * dx + cos * dy + cy;
                    if (sx < 0 || sy < 0 || sx >= r.width || sy >= r.height) continue;
                    t.SetPixel32(x, y, src.GetPixel32((int)(r.x + sx), (int)(r.y + sy)));
                }
            t.Apply();
            float px = sprite.Pivot.x * r.width - cx, py = sprite.Pivot.y * r.height - cy;
            var pivot = new Vec2((cos * px - sin * py + c) / size, (sin * px + cos * py + c) / size);
            return Sprite.Create(t, new RectF(0, 0, size, size), pivot, sprite.PixelsPerUnit);
        }

        /// <summary>The colour at a picture's centre (paint blobs are one colour there), or the fallback.</summary>
        public static Rgba CentreColour(Sprite sprite, Rgba fallback)
        {
            var t = sprite.Texture;
            var c = t.GetPixel32(t.Width / 2, t.Height / 2);
            return c.a < 200 ? fallback : c.ToRgba();
        }

        static Texture2D Square(Rgba colour)
        {
            var t = new Texture2D(4, 4) { Name = "square" };
            t.Fill(colour.ToRgba32());
            t.Apply();
            return t;
        }

        /// <summary>A round button with a little camera on it, in the style of the page's other buttons.</summary>
        public static Texture2D CameraBadge(int size)
        {
            var t = new Texture2D(size, size) { Name = "camera" };
            float r = size / 2f;
            var ring = Rgba.White; var face = Rgba.FromHex("#FFB74D"); var body = Rgba.FromHex("#37474F"); var lens = Rgba.FromHex("#90CAF9");
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float fx = (x + 0.5f - r) / r, fy = (y + 0.5f - r) / r;
                    float d = MathF.Sqrt(fx * fx + fy * fy);
                    Rgba c = Rgba.Clear;
                    if (d < 1) c = d > 0.88f ? ring : face;
                    bool inBody = MathF.Abs(fx) < 0.55f && fy > -0.38f && fy < 0.3f;
                    bool inTop = MathF.Abs(fx + 0.2f) < 0.18f && fy >= 0.3f && fy < 0.44f;
                    float ld = MathF.Sqrt(fx * fx + (fy + 0.04f) * (fy + 0.04f));
                    if (inBody || inTop) c = body;
                    if (inBody && ld < 0.24f) c = ld < 0.15f ? lens : Rgba.White;
                    float edge = Mathf.Clamp01((1 - d) * r);
                    t.SetPixel(x, y, c.WithAlpha(c.a * edge));
                }
            t.Apply();
            return t;
        }

        /// <summary>A round, softly edged disc.</summary>
        public static Texture2D Disc(int size, Rgba colour)
        {
            var t = new Texture2D(size, size) { Name = "disc" };
            float r = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                    float a = Mathf.Clamp01(r - d);
                    t.SetPixel(x, y, colour.WithAlpha(colour.a * a));
                }
            t.Apply();
            return t;
        }
    }
}
