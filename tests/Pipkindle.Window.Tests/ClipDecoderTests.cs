/*
 * Checks that sound files are decoded to float samples and that their lengths are right, down to a
 * silent device that keeps time by them. The WAV tests build small files in memory with the Wav
 * helper, while the ogg tests read the app's own sounds and so need its assets folder. A null
 * result from the WAV reader is part of its contract: it means the format is left to Raylib.
 * ClipLength and ClipDecoder are checked against each other as two ways to the same length.
 */
using Pipkindle;
using Pipkindle.Engine;

namespace Pipkindle.Window.Tests;

public class ClipDecoderTests
{
    /// <summary>A WAV file of the given format holding the given samples (already encoded).</summary>
    static byte[] Wav(short format, short channels, int rate, short bits, byte[] data, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The extensible form adds a 2-byte size and a 22-byte extension to the usual 16 bytes.
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8); w.Write(4 + 8 + fmtSize + 8 + data.Length); w.Write("WAVE"u8);
        // a chunk the reader must step over
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        // The LIST chunk has an odd length of 3, so a padding byte follows it. A reader that steps
        // by the length alone would miss this header by one byte.
        w.Write("fmt "u8); w.Write(fmtSize);
        // The tag -2 marks the extensible form, where the real format comes later. Frame size is
        // channels times bytes per sample, so 16-bit stereo gives 4.
        w.Write(extensible ? (short)-2 : format); w.Write(channels); w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        // The extension holds the valid bits, a channel mask of 0 and a 16-byte identifier whose
        // first two bytes are the real format.
        if (extensible) { w.Write((short)22); w.Write(bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Each case encodes half of full scale up and down. 8-bit samples are unsigned around 128, so
    /// 192 gives (192 - 128) / 128 = 0.5, while 16-bit ones are signed, with 16384 / 32768 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 16, false, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(1, 16, true, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(1, 8, false, new byte[] { 192, 64 }, 0.5f, -0.5f)]
    [InlineData(1, 24, false, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(3, 32, false, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0xBF }, 0.5f, -0.5f)]
    public void Wav_samples_become_floats(short format, short bits, bool extensible, byte[] data, float first, float second)
    {
        var c = ClipDecoder.Wav(Wav(format, 1, 22050, bits, data, extensible))!;
        Assert.Equal((1, 22050, 2), (c.Channels, c.SampleRate, c.Frames));
        Assert.Equal(first, c.Samples[0], 4);
        Assert.Equal(second, c.Samples[1], 4);
    }

    [Fact]
    public void Stereo_frames_count_both_channels_once()
    {
        // Twelve bytes at 2 channels of 2 bytes each make 3 frames.
        var c = ClipDecoder.Wav(Wav(1, 2, 44100, 16, new byte[12]))!;
        Assert.Equal((2, 3), (c.Channels, c.Frames));
    }

    [Theory]
    [InlineData(2, 4)]   // ADPCM: left to raylib
    [InlineData(1, 12)]
    public void Formats_it_does_not_read_are_left_to_raylib(short format, short bits)
    {
        Assert.Null(ClipDecoder.Wav(Wav(format, 1, 8000, bits, new byte[8])));
        // Data with no WAV header also gives null and not an exception.
        Assert.Null(ClipDecoder.Wav("not a wave file at all"u8.ToArray()));
    }

    [Fact]
    public void Ogg_clips_of_the_app_decode_to_their_length()
    {
        string file = Path.Combine(AssetFolder.Locate(), "sound", "select.ogg");
        Assert.True(File.Exists(file), $"{file} is missing");
        var c = ClipDecoder.Decode(file)!;
        // Length is frames divided by rate. Using the sample count would double it for a stereo
        // clip.
        Assert.Equal(ClipLength.Read(file), c.Frames / (float)c.SampleRate, 2);
        // A buffer of the right length but full of silence would pass the check above, so one
        // audible sample is required.
        Assert.Contains(c.Samples, s => MathF.Abs(s) > 0.01f);
    }
}

public class ClipLengthTests
{
    [Theory]
    [InlineData("backgroundMusic")]
    [InlineData("select")]
    [InlineData("piano1")]
    public void The_quick_ogg_length_agrees_with_decoding_the_whole_file(string clip)
    {
        string file = Path.Combine(AssetFolder.Locate(), "sound", clip + ".ogg");
        // The two agree to two decimals, so a caller can use the quick length in place of a full
        // decode.
        Assert.Equal(ClipLength.Read(file), ClipDecoder.Length(file), 2);
    }

    [Fact]
    public void A_silent_voice_keeps_time_by_length_and_pitch()
    {
        var dev = new SilentAudio();
        string file = Path.Combine(AssetFolder.Locate(), "sound", "piano1.ogg");
        var clip = dev.LoadClip(file, "piano1")!;
        var v = dev.CreateVoice(clip);
        v.Pitch = 2;
        // The device has no clock but the times given to Update, so this makes the voice start at
        // 10 s.
        dev.Update(10);
        v.Play();
        // At pitch 2 the clip lasts half its length: one of 3 s would end at 11.5 s. The checks
        // lie 0.01 s on either side of that end.
        dev.Update(10 + clip.Length / 2 - 0.01);
        Assert.True(v.IsPlaying);
        dev.Update(10 + clip.Length / 2 + 0.01);
        Assert.False(v.IsPlaying);
        v.Loop = true;
        v.Play();
        // Far past the clip's end, so only looping can keep the voice playing.
        dev.Update(100);
        Assert.True(v.IsPlaying);
        // A missing file gives null rather than an exception.
        Assert.Null(dev.LoadClip("/no/such/file.ogg", "x"));
    }
}
