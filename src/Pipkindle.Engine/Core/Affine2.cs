/*
 * Places, combines and undoes 2D transforms held as six floats: (a, b) is where the x axis goes,
 * (c, d) the y axis and (tx, ty) the origin.
 */
namespace Pipkindle.Engine;

/// <summary>A 2D affine transform: (x, y) → (a·x + c·y + tx, b·x + d·y + ty).</summary>
public readonly struct Affine2
{
    public readonly float a, b, c, d, tx, ty;
    public Affine2(float a, float b, float c, float d, float tx, float ty) { this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; }
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translate · Rotate(z degrees) · Scale.</summary>
    public static Affine2 TRS(float px, float py, float degrees, float sx, float sy)
    {
        // Skips the trigonometry, so an unrotated transform keeps its scales exactly.
        if (degrees == 0) return new Affine2(sx, 0, 0, sy, px, py);
        float r = degrees * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine2(cos * sx, sin * sx, -sin * sy, cos * sy, px, py);
    }

    /// <summary>
    /// Applies n first, then m: moving by 10 times scaling by 2 takes x = 1 to 12, the other order
    /// to 22.
    /// </summary>
    public static Affine2 operator *(Affine2 m, Affine2 n) => new(
        m.a * n.a + m.c * n.b, m.b * n.a + m.d * n.b,
        m.a * n.c + m.c * n.d, m.b * n.c + m.d * n.d,
        m.a * n.tx + m.c * n.ty + m.tx, m.b * n.tx + m.d * n.ty + m.ty);

    public Vec2 Apply(Vec2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);
    public Vec2 Apply(float x, float y) => new(a * x + c * y + tx, b * x + d * y + ty);
    public Vec2 ApplyVector(Vec2 v) => new(a * v.x + c * v.y, b * v.x + d * v.y);

    public Affine2 Inverse()
    {
        float det = a * d - b * c;
        // A transform squashed flat has no inverse; Identity avoids dividing by zero.
        if (MathF.Abs(det) < 1e-20f) return Identity;
        float id = 1f / det;
        return new Affine2(d * id, -b * id, -c * id, a * id, (c * ty - d * tx) * id, (b * tx - a * ty) * id);
    }

    /// <summary>Rotation in degrees of the x axis.</summary>
    public float Rotation => MathF.Atan2(b, a) * Mathf.Rad2Deg;
    public float ScaleX => MathF.Sqrt(a * a + b * b);
    /// <summary>
    /// Carries the sign of the determinant, since ScaleX can't be negative: a mirrored x axis (a =
    /// -1, d = 1) reads as rotation 180, ScaleX 1, ScaleY -1.
    /// </summary>
    public float ScaleY => (a * d - b * c) / MathF.Max(ScaleX, 1e-20f);
}
