using Pipkindle.Engine;

namespace Pipkindle;

/// <summary>Samples of a sound file as 32-bit floats, channels interleaved.</summary>
sealed record DecodedClip(float[] Samples, int Channels, int SampleRate)
{
    public int Frames => Channels > 0 ? Samples.Length / Channels : 0;
}

/// <summary>
/// Decodes OGG Vorbis and PCM or float WAV files in managed code, so that sounds can be decoded away
/// from the main thread (raylib then only wraps the samples). Anything else is left to raylib.
/// </summary>
static class ClipDecoder
{
    /// <summary>The file's samples, or null when the format is not one this reader handles.</summary>
    public static DecodedClip? Decode(string path)
    {
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Wav(File.ReadAllBytes(path));
        if (!path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return null;
        using var r = new NVorbis.VorbisReader(path);
        if (r.Channels <= 0 || r.SampleRate <= 0) return null;
        var samples = new List<float>(checked((int)Math.Min(r.TotalSamples * r.Channels, 1 << 28)));
        var buf = new float[4096 * r.Channels];
        int n;
        while ((n = r.ReadSamples(buf, 0, buf.Length)) > 0) samples.AddRange(new ReadOnlySpan<float>(buf, 0, n));
        return new DecodedClip(samples.ToArray(), r.Channels, r.SampleRate);
    }

    /// <summary>Playing time in seconds (the engine reads it without decoding).</summary>
    public static float Length(string path) => ClipLength.Read(path);

    /// <summary>A RIFF WAVE file with 8, 16, 24 or 32-bit integer or 32-bit float samples.</summary>
    public static DecodedClip? Wav(byte[] f)
    {
        if (f.Length < 12 || f[0] != 'R' || f[1] != 'I' || f[2] != 'F' || f[3] != 'F' || f[8] != 'W' || f[9] != 'A' || f[10] != 'V' || f[11] != 'E') return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= f.Length)
        {
            int size = BitConverter.ToInt32(f, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > f.Length) size = f.Length - body;
            if (f[pos] == 'f' && f[pos + 1] == 'm' && f[pos + 2] == 't' && size >= 16)
            {
                format = BitConverter.ToUInt16(f, body);
                channels = BitConverter.ToUInt16(f, body + 2);
                rate = BitConverter.ToInt32(f, body + 4);
                bits = BitConverter.ToUInt16(f, body + 14);
                // WAVE_FORMAT_EXTENSIBLE names the real format in the first two bytes of its sub-format
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(f, body + 24);
            }
            else if (f[pos] == 'd' && f[pos + 1] == 'a' && f[pos + 2] == 't' && f[pos + 3] == 'a')
            {
                if (channels <= 0 || rate <= 0) return null;
                var data = new ReadOnlySpan<byte>(f, body, size);
                float[]? s = (format, bits) switch
                {
                    (1, 8) => Convert(data, 1, static (d, i) => (d[i] - 128) / 128f),
                    (1, 16) => Convert(data, 2, static (d, i) => (short)(d[i] | d[i + 1] << 8) / 32768f),
                    (1, 24) => Convert(data, 3, static (d, i) => (d[i] << 8 | d[i + 1] << 16 | d[i + 2] << 24) / 2147483648f),
                    (1, 32) => Convert(data, 4, static (d, i) => BitConverter.ToInt32(d.Slice(i, 4)) / 2147483648f),
                    (3, 32) => Convert(data, 4, static (d, i) => BitConverter.ToSingle(d.Slice(i, 4))),
                    _ => null,
                };
                if (s == null) return null;
                int frames = s.Length / channels;
                return new DecodedClip(frames * channels == s.Length ? s : s[..(frames * channels)], channels, rate);
            }
            pos = body + size + (size & 1);
        }
        return null;
    }

    delegate float Sample(ReadOnlySpan<byte> data, int index);

    static float[] Convert(ReadOnlySpan<byte> data, int bytes, Sample read)
    {
        var s = new float[data.Length / bytes];
        for (int i = 0; i < s.Length; i++) s[i] = read(data, i * bytes);
        return s;
    }
}
