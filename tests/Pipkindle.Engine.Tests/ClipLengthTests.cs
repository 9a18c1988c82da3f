/*
 * Compares ClipLength.Read with the duration NVorbis reports for real assets, and checks that it
 * throws on a file that is no sound.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class ClipLengthTests
{
    static string Asset(string name)
    {
        // Climbs from the test output to the folder that holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pipkindle.slnx"))) return Path.Combine(d.FullName, "assets", name);
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Theory]
    [InlineData("sound/select.ogg")]
    [InlineData("sound/backgroundMusic.ogg")]
    [InlineData("playJigsaw.ogg")]
    public void Ogg_length_read_from_the_last_page_matches_decoding(string file)
    {
        var path = Asset(file);
        using var r = new NVorbis.VorbisReader(path);
        // The two lengths must agree to three decimals, about a millisecond.
        Assert.Equal((float)r.TotalTime.TotalSeconds, ClipLength.Read(path), 3);
    }

    [Fact]
    public void A_file_that_is_not_ogg_or_wav_throws_so_the_store_can_warn()
    {
        // The .ogg ending means that only the content is wrong, and the GUID keeps parallel runs
        // apart.
        var path = Path.Combine(Path.GetTempPath(), "pk-notogg-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllText(path, "not a sound");
        try { Assert.ThrowsAny<Exception>(() => ClipLength.Read(path)); }
        finally { File.Delete(path); }
    }
}
