namespace Pipkindle.Engine;

/// <summary>
/// A 128-bit value of <see cref="ContentHash"/>. The engine's own type rather than the runtime's
/// UInt128: the runtime's may change its layout between versions, so precompiled code cannot take or
/// return it, and every method that did was compiled on the spot in the first frames that used it.
/// </summary>
public readonly struct Hash128(ulong high, ulong low) : IEquatable<Hash128>
{
    public readonly ulong High = high, Low = low;

    public bool Equals(Hash128 o) => High == o.High && Low == o.Low;
    public override bool Equals(object? o) => o is Hash128 h && Equals(h);
    public override int GetHashCode() => (int)(Low ^ (Low >> 32) ^ High);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);

    /// <summary>32 hex digits, the high half first.</summary>
    public override string ToString() => $"{High:x16}{Low:x16}";
}
