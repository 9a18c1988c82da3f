using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class AudioPlayerTests
{
    [Fact]
    public void Prepare_makes_the_voice_ahead_so_play_creates_none_and_a_new_clip_needs_a_new_one()
    {
        var h = new HeadlessHost();
        var device = (HeadlessAudioDevice)h.Audio.Device;
        var p = h.CreateObject("voice").AddComponent<AudioPlayer>();
        p.Prepare();
        Assert.Equal(0, device.VoicesCreated);
        p.Clip = new AudioClip("a", 1);
        p.Prepare();
        p.Prepare();
        p.Play();
        Assert.Equal((1, true), (device.VoicesCreated, p.IsPlaying));
        p.Clip = new AudioClip("b", 1);
        p.Prepare();
        Assert.Equal((2, false), (device.VoicesCreated, p.IsPlaying));
    }
}
