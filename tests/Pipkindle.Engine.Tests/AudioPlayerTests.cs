/*
 * Counts voices on the headless audio device to check when AudioPlayer creates them and when they
 * are given back. The first class covers Prepare and a change of clip, the second a scene load
 * with one kept player and one that belongs to the scene.
 */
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
        // Without a clip, Prepare has nothing to make a voice for.
        Assert.Equal(0, device.VoicesCreated);
        p.Clip = new AudioClip("a", 1);
        p.Prepare();
        p.Prepare();
        p.Play();
        // Two Prepare calls and a Play share one voice.
        Assert.Equal((1, true), (device.VoicesCreated, p.IsPlaying));
        // Changing the clip also ends playback, as the expected false below shows.
        p.Clip = new AudioClip("b", 1);
        p.Prepare();
        Assert.Equal((2, false), (device.VoicesCreated, p.IsPlaying));
    }
}

public class AudioPlayerEndTests
{
    [Fact]
    public void A_scene_load_silences_and_gives_back_the_voices_of_the_scene_s_players_but_not_of_kept_ones()
    {
        var h = new HeadlessHost();
        var device = (HeadlessAudioDevice)h.Audio.Device;
        var clip = new AudioClip("loop", 1);
        var kept = h.CreateObject("kept").AddComponent<AudioPlayer>();
        h.DontDestroyOnLoad(kept.Obj);
        h.Scenes.Register("A", host =>
        {
            var p = host.CreateObject("scene player").AddComponent<AudioPlayer>();
            p.Clip = clip;
            p.Loop = true;
            p.Play();
            p.PlayOneShot(new AudioClip("once", 5));
        });
        h.Scenes.Register("B", host => host.CreateObject("quiet"));
        kept.Clip = clip;
        kept.Loop = true;
        kept.Play();
        h.Start("A");
        h.Step(2);
        // The three are the kept loop, the scene player's loop and its one-shot.
        Assert.Equal(3, device.Sounding);

        h.Scenes.Load("B");
        h.Step(2);
        Assert.Equal(1, device.Sounding);
        Assert.True(kept.IsPlaying);
    }
}
