using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pipkindle.Engine;

/// <summary>
/// A 128-bit hash of bytes, to tell contents apart (two lanes of multiply and rotate over 64-bit
/// words, mixed at the end). Not for anything an adversary chooses: it tells the app's own contents
/// apart for its caches. Precompiled, or compiled fully optimised at once (<see cref="Hot"/>): a page
/// opening hashes some 24 MB of vertices, before tiered compilation would have got to it.
/// </summary>
public struct ContentHash
{
    const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL;
    ulong _a, _b, _length;

    public ContentHash() { _a = 0x243F6A8885A308D3UL; _b = 0x13198A2E03707344UL; }

    [MethodImpl(Hot.Loop)]
    public void Append(ReadOnlySpan<byte> data)
    {
        _length += (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = _a, b = _b;
        int i = 0;
        for (; i + 1 < words.Length; i += 2)
        {
            a = BitOperations.RotateLeft((a ^ words[i]) * P1, 31);
            b = BitOperations.RotateLeft((b ^ words[i + 1]) * P2, 29);
        }
        if (i < words.Length) a = BitOperations.RotateLeft((a ^ words[i]) * P1, 31);
        // the bytes after the last whole word, with how many there are
        var rest = data[(8 * words.Length)..];
        ulong tail = (ulong)rest.Length << 56;
        for (int k = 0; k < rest.Length; k++) tail |= (ulong)rest[k] << (8 * k);
        b = BitOperations.RotateLeft((b ^ tail) * P2, 29);
        // the lanes feed each other, so that appends in another split give another value
        _a = a ^ (b >> 17);
        _b = b ^ (a << 13);
    }

    public readonly Hash128 Value
    {
        get
        {
            ulong a = Mix(_a ^ _length * P3), b = Mix(_b + _a);
            return new Hash128(a, Mix(b ^ a));
        }
    }

    static ulong Mix(ulong h)
    {
        h ^= h >> 33; h *= P2;
        h ^= h >> 29; h *= P3;
        h ^= h >> 32;
        return h;
    }
}
