/*
 * Maps a position to a colour by scanning the keys in list order and blending the two around it;
 * nothing here sorts them, so callers must keep times ascending.
 */
namespace Pipkindle.Engine;

public readonly record struct ColorKey(Rgba Color, float Time);

/// <summary>An ordered list of colour keys, evaluated by position along a line (0 to 1).</summary>
public sealed class ColorGradient
{
    public List<ColorKey> Keys { get; set; } = new();
    public ColorGradient() { }
    public ColorGradient(params ColorKey[] keys) { Keys.AddRange(keys); }
    public static ColorGradient Solid(Rgba c) => new(new ColorKey(c, 0), new ColorKey(c, 1));
    /// <summary>
    /// A new list of value-type keys, so a cloned line can edit its gradient without changing the
    /// source's.
    /// </summary>
    public ColorGradient Copy() => new() { Keys = new List<ColorKey>(Keys) };

    public Rgba Evaluate(float t)
    {
        if (Keys.Count == 0) return Rgba.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1]; var b = Keys[i];
                float span = b.Time - a.Time;
                // Keys at 0.2 and 0.6 with t = 0.3 give a blend factor of 0.25.
                return Rgba.Lerp(a.Color, b.Color, span <= 0 ? 1 : (t - a.Time) / span);
            }
        }
        return Keys[^1].Color;
    }
}
