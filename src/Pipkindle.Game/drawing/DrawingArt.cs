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
