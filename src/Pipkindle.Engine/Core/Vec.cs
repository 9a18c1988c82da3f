/*
 * Defines the small value types for positions, colours and rectangles. They are mutable structs,
 * so assignment copies them, while their operators and methods return new values and leave the
 * operands alone. Equality is exact for vectors, rectangles and byte colours, but has a tolerance
 * for float colours, which also shapes their hash. Float colours are the form for arithmetic and
 * may leave the range 0 to 1; converting to bytes rounds and clamps them.
 */
using System.Runtime.CompilerServices;

namespace Pipkindle.Engine;

/// <summary>A single-precision 2D vector.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;
    public Vec2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public readonly float Length => MathF.Sqrt(x * x + y * y);
    public readonly float SqrLength => x * x + y * y;
    /// <summary>
    /// A vector too short to have a usable direction gives Zero instead of a division by zero, so
    /// callers can't rely on a length of 1.
    /// </summary>
    public readonly Vec2 Normalized { get { var l = Length; return l > 1e-12f ? new Vec2(x / l, y / l) : Zero; } }
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    /// <summary>
    /// Implicit because nothing is lost: z becomes 0. The way back, which drops z, must be written
    /// as a cast.
    /// </summary>
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0);
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Length;
    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    /// <summary>
    /// t is clamped, so the result stays between the ends: from (0, 0) to (10, 20), t = 0.5 gives
    /// (5, 10) and t = 2 gives (10, 20).
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) { t = Mathf.Clamp01(t); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t); }
    /// <summary>
    /// Goes through the exact ==, so a vector holding NaN doesn't even equal itself and can't be
    /// found again as a dictionary key.
    /// </summary>
    public readonly bool Equals(Vec2 o) => this == o;
    public override readonly bool Equals(object? o) => o is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###})";
}

/// <summary>A single-precision 3D vector; the engine draws in x and y, z is carried along.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;
    public Vec3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public readonly float Length => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float SqrLength => x * x + y * y + z * z;
    public readonly Vec3 Normalized { get { var l = Length; return l > 1e-12f ? new Vec3(x / l, y / l, z / l) : Zero; } }
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);
    public readonly Vec2 XY => new(x, y);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) { t = Mathf.Clamp01(t); return LerpUnclamped(a, b, t); }
    /// <summary>
    /// Without the clamp t may overshoot: from 0 to 10, t = 1.2 gives 12. Lerp clamps t and then
    /// calls this.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    /// <summary>
    /// Multiplies component by component, as for a scale per axis; the result is a vector, not a
    /// dot product.
    /// </summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public readonly bool Equals(Vec3 o) => this == o;
    public override readonly bool Equals(object? o) => o is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}

/// <summary>A colour of four floats from 0 to 1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;
    /// <summary>
    /// Alpha defaults to opaque here, but a default Rgba has all fields zero and so equals Clear.
    /// </summary>
    public Rgba(float r, float g, float b, float a = 1) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0, 1);
    public static readonly Rgba Green = new(0, 1, 0, 1);
    public static readonly Rgba Blue = new(0, 0, 1, 1);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Takes two digits per channel in the order red, green, blue and optionally alpha, with or
    /// without a leading '#'. "#FF8000" gives bytes 255, 128, 0 and alpha 255. Fewer than six
    /// digits, or characters that aren't hexadecimal, throw.
    /// </summary>
    public static Rgba FromHex(string hex)
    {
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }
    public readonly Rgba WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Tints channel by channel, alpha included: White leaves a colour unchanged, and a factor with
    /// alpha 0.5 halves the opacity.
    /// </summary>
    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Rgba Lerp(Rgba x, Rgba y, float t) { t = Mathf.Clamp01(t); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }
    /// <summary>Equal when the squared distance as four-component vectors is below 1e-10.</summary>
    public static bool operator ==(Rgba x, Rgba y)
    {
        // The limit is a distance of 1e-5. One byte step is about 0.0039, so colours made from
        // different bytes never compare equal. Alpha counts too: two fully transparent colours
        // with different red differ.
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
    public static bool operator !=(Rgba x, Rgba y) => !(x == y);
    public readonly bool Equals(Rgba o) => this == o;
    public override readonly bool Equals(object? o) => o is Rgba c && Equals(c);
    /// <summary>
    /// Colours that compare equal must share a hash, and with a tolerance no hash of the components
    /// can promise that. The constant keeps the rule, but puts all keys of a hash table in one
    /// bucket, making lookups linear.
    /// </summary>
    public override readonly int GetHashCode() => 0;
    /// <summary>
    /// Each channel is rounded, then clamped, so out-of-range values don't wrap around: 1.2 becomes
    /// 306, then 255, and -0.1 becomes 0. Bytes turned into floats by FromBytes come back
    /// unchanged.
    /// </summary>
    public readonly Rgba32 ToRgba32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>A colour of four bytes, the pixel format of textures.</summary>
public struct Rgba32 : IEquatable<Rgba32>
{
    public byte r, g, b, a;
    public Rgba32(byte r, byte g, byte b, byte a = 255) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public readonly Rgba ToRgba() => Rgba.FromBytes(r, g, b, a);
    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: (255, 128, 0, 255) gives 0xFF0080FF.
    /// Equality and the hash both rest on this value, so all four channels must stay in it.
    /// </summary>
    public readonly uint Packed => (uint)(r | (g << 8) | (b << 16) | (a << 24));
    public static bool operator ==(Rgba32 x, Rgba32 y) => x.Packed == y.Packed;
    public static bool operator !=(Rgba32 x, Rgba32 y) => x.Packed != y.Packed;
    public readonly bool Equals(Rgba32 o) => Packed == o.Packed;
    public override readonly bool Equals(object? o) => o is Rgba32 c && Equals(c);
    public override readonly int GetHashCode() => (int)Packed;
    /// <summary>
    /// Written red first, unlike Packed read as a hex number, so Rgba.FromHex can read it back.
    /// </summary>
    public override readonly string ToString() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";
}

/// <summary>A float rectangle; contains (px, py) when x ≤ px &lt; x + width and y ≤ py &lt; y + height.</summary>
public struct RectF : IEquatable<RectF>
{
    public float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vec2 Center => new(x + width / 2, y + height / 2);
    /// <summary>
    /// The far edges are left out so that rectangles side by side don't both claim a point: with x
    /// 0 and width 10, x = 10 belongs to the neighbour. A zero or negative width or height contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vec2 p) => x <= p.x && p.x < x + width && y <= p.y && p.y < y + height;
    public readonly bool Contains(float px, float py) => x <= px && px < x + width && y <= py && py < y + height;
    /// <summary>
    /// Compares the fields exactly, with no tolerance, so rectangles computed in different ways may
    /// differ by rounding alone.
    /// </summary>
    public static bool operator ==(RectF a, RectF b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(RectF a, RectF b) => !(a == b);
    public readonly bool Equals(RectF o) => this == o;
    public override readonly bool Equals(object? o) => o is RectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}
