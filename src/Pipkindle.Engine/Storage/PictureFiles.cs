using System.Collections.Concurrent;

namespace Pipkindle.Engine;

/// <summary>
/// Decodes picture files. With <see cref="ShareDecoded"/> on, the pixels of every file decoded are
/// kept for the whole process (by path, length and write time) and each later decode of the same
/// file is a copy of them: the kept pixels are never handed out, so a texture written to changes no
/// other. Off in the app (each store decodes and frees its own); test runs, which open hundreds of
/// hosts on the same files, turn it on. Safe to call from any thread.
/// </summary>
public static class PictureFiles
{
    public static bool ShareDecoded { get; set; }
    /// <summary>Pixel bytes kept at most; pictures past it are decoded every time.</summary>
    public static long ShareLimitBytes { get; set; } = 768L << 20;

    readonly record struct Key(string File, long Length, DateTime Written);
    sealed record Decoded(int Width, int Height, Rgba32[] Pixels);
    static readonly ConcurrentDictionary<Key, Decoded> Shared = new();
    static long _sharedBytes;

    /// <summary>Decodes a file into a new texture; throws when it cannot be read or decoded.</summary>
    public static Texture2D Decode(string file, string name)
    {
        if (!ShareDecoded) return Texture2D.Decode(File.ReadAllBytes(file), name);
        var info = new FileInfo(file);
        var key = new Key(info.FullName, info.Length, info.LastWriteTimeUtc);
        if (!Shared.TryGetValue(key, out var d))
        {
            var t = Texture2D.Decode(File.ReadAllBytes(file), name);
            long bytes = (long)t.Width * t.Height * 4;
            if (Interlocked.Add(ref _sharedBytes, bytes) > ShareLimitBytes) { Interlocked.Add(ref _sharedBytes, -bytes); return t; }
            d = new Decoded(t.Width, t.Height, (Rgba32[])t.Pixels.Clone());
            if (!Shared.TryAdd(key, d)) Interlocked.Add(ref _sharedBytes, -bytes);
            return t;
        }
        var copy = new Texture2D(d.Width, d.Height) { Name = name };
        d.Pixels.AsSpan().CopyTo(copy.Pixels);
        return copy;
    }
}
