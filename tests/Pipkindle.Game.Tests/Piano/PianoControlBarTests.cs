/*
 * Drives the piano scene frame by frame on a headless host and checks its control bar: layout,
 * zoom, instrument choice, the sustain button and the way back to the menu. Most tests build a
 * PianoRig and step once before reading rectangles, then send taps or keys through the host's
 * script and compare the piano's fields, draw list, audio recorder or scene history. Rectangles
 * are in window pixels from the top left, so the rig flips y before a point reaches the host. The
 * round trip at the end uses the game's own menu scene instead of the rig's empty one.
 */
using Pipkindle.Engine;
using Tessellon;

namespace Pipkindle.Game.Tests.Piano;

public class PianoControlBarTests
{
    [Theory]
    [InlineData(1280, 720, 106)]  // the slider at q + 70, clear of the menu button
    [InlineData(1920, 1080, 155)] // the menu button reaches past q + 70: the slider starts after it
    [InlineData(2400, 1080, 188)]
    [InlineData(1024, 768, 108)]  // the menu button's place is partly left of a 4:3 window: it keeps a margin
    public void The_bar_controls_lie_in_the_header_and_apart_from_1280x720_to_2400x1080(int width, int height, float scrollX)
    {
        using var rig = new PianoRig(width, height);
        rig.Host.Step();
        var p = rig.Piano;
        // Integer division sets the bar's height: a 768 px window gives 153, not 153.6.
        Assert.Equal(new RectF(0, 0, width, height / 5), p.RectHead);
        Assert.Equal(scrollX, p.ScrollSliderRect.x);
        // Listed from left to right, because the loop compares each control only with the one
        // before it; a new control must go in at its place on screen.
        var controls = new[] { p.MenuRect, p.ScrollSliderRect, p.SustainRect, p.Inst1Rect, p.Inst2Rect, p.Inst3Rect, p.ZoomSliderRect };
        for (int i = 0; i < controls.Length; i++)
        {
            var r = controls[i];
            Assert.True(r.x >= 0 && r.xMax <= width && r.y >= 0 && r.yMax <= p.RectHead.yMax, $"control {i} at {r}");
            if (i > 0) Assert.True(controls[i - 1].xMax < r.x, $"control {i - 1} overlaps control {i}");
        }
    }

    [Fact]
    public void The_zoom_slider_rescales_the_keys_about_the_keyboards_left_end_keeping_the_pixel_scroll()
    {
        // The rig opens with ten keys of 192 px across 1920 px, scrolled by 4032 px, so white key
        // 21 is at the left edge.
        using var rig = new PianoRig();
        rig.Host.Step();
        var p = rig.Piano;
        var zoom = p.ZoomSliderRect;
        // One pixel inside the slider's left end picks its value of 5, making keys 1920 / 5 = 384
        // px wide. The scroll stays at 4032 px, so key 12 lands at 4608 - 4032 = 576.
        rig.Host.Tap(rig.Screen(new Vec2(zoom.x + 1, zoom.y + 20)));
        Assert.Equal((5f, 5f, 4032f), (p.keys, p.vSliderValue, p.hSliderValue));
        Assert.Equal(new RectF(12 * 384f - 4032f, 216, 384, 864), p.Rects[12]);
    }

    [Fact]
    public void A_resized_window_gets_bar_and_keys_fitted_to_it_with_the_same_keys_in_view()
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        rig.Host.Script.SetScreen(1280, 720);
        rig.Host.Step();
        var p = rig.Piano;
        // Unlike zooming, resizing scales the scroll too: ten keys across 1280 px are 128 px each,
        // and 21 * 128 = 2688 keeps key 21 at the left edge.
        Assert.Equal((144, 576f, 1280f, 2688f), (p.yOffset, p.H, p.W, p.hSliderValue));
        Assert.Equal(new RectF(0, 144, 128, 576), p.Rects[21]);
    }

    /// <summary>
    /// In semitones above A0 the unshifted keys are 46 (G4), 36 (A3) and 45 (F#4); adding each
    /// row's offset gives 24 every time, the point where a clip plays at pitch 1.
    /// </summary>
    [Theory]
    [InlineData(1, -22, 0.4f, 27)] // white key 27 (G4) plays the first clip as recorded
    [InlineData(2, -12, 0.5f, 21)]
    [InlineData(3, -21, 0.5f, 70)]
    public void An_instrument_button_sets_clip_pitch_shift_and_volume_of_all_176_voices(int instrument, int offset, float volume, int unshiftedKey)
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        var p = rig.Piano;
        // The piano starts on instrument 1, so another is chosen first to give its button
        // something to change.
        if (instrument == 1) p.ChooseInstrument(2);
        rig.Press(instrument switch { 1 => p.Inst1Rect, 2 => p.Inst2Rect, _ => p.Inst3Rect });
        var clip = instrument switch { 1 => p.Instrument1, 2 => p.Instrument2, _ => p.Instrument3 };
        Assert.Equal((instrument == 1, instrument == 2, instrument == 3, offset, volume), (p.inst1, p.inst2, p.inst3, p.OctaveOffset, p.CurrentVol));
        Assert.All(Enumerable.Range(0, 88), k => Assert.True(ReferenceEquals(clip, p.Voice(k, 1)!.Clip) && ReferenceEquals(clip, p.Voice(k, 2)!.Clip)));
        // Cleared so that the single play expected below can only come from the tap on the key.
        rig.Host.Audio.Recorder!.Clear();
        var device = (HeadlessAudioDevice)rig.Host.Audio.Device;
        int voices = device.VoicesCreated;
        // Indices 0 to 51 are white keys and 52 to 87 black ones. The three keys tested are within
        // the opening view, so no scrolling is needed.
        var at = unshiftedKey < 52 ? rig.LowerMiddle(unshiftedKey) : p.playRects[unshiftedKey].Center;
        rig.Host.Tap(rig.Screen(at));
        // the voices were made with the clip: the strike only starts one
        Assert.Equal(voices, device.VoicesCreated);
        var play = Assert.Single(rig.Host.Audio.Recorder.Plays);
        // A key's first strike sounds voice 1, hence the player name "Sounds1_" plus the key
        // index.
        Assert.Equal(("sound/piano" + instrument, 1f, volume, "Sounds1_" + unshiftedKey), (play.Clip, play.Pitch, play.Volume, play.Player));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hidden_sustain_has_neither_picture_nor_button(bool hide)
    {
        using var rig = new PianoRig(configure: p => p.hidesustain = hide);
        rig.Host.Step();
        var p = rig.Piano;
        bool Drawn(Texture2D? t) => rig.Host.DrawList.Items.ToArray().Any(i => ReferenceEquals(i.Texture, t));
        Assert.Equal(!hide, Drawn(p.SustainButton_1));
        rig.Press(p.SustainRect);
        rig.Host.Step();
        // Sustain starts on, so it stays on when the press finds no button and goes off when it
        // does.
        Assert.Equal(hide, p.sustain);
        Assert.Equal(!hide, Drawn(p.SustainButton_2));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_menu_button_and_Esc_load_menu_at_once_and_resume_the_music_unless_muted(bool muted, bool esc)
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        // the hub paused the music on the way in
        var music = AudioSources.instance!.MusicAudioSource()!;
        // The rig's "menu" scene is empty, so music heard after the load was resumed on leaving
        // the piano, not by the menu.
        music.Pause();
        music.Mute = muted;
        if (esc)
        {
            rig.Host.Script.BackDown();
            rig.Host.Step(); // the frame that sees Esc
        }
        else rig.Press(rig.Piano.MenuRect); // its last frame is the release over the button
        rig.Host.Step(); // the load is applied at the start of the next frame
        Assert.Equal(1, rig.Host.Scenes.History.Count(n => n == "menu"));
        Assert.Equal("menu", rig.Host.Scenes.ActiveScene);
        Assert.Equal(!muted, music.IsPlaying);
    }
}

public class PianoRoundTripTests
{
    [Fact]
    public void From_the_hub_to_the_piano_and_back_by_Esc_the_music_pauses_and_plays_again()
    {
        var h = GameHost.Create();
        h.Start("menu");
        h.Step(3);
        var music = AudioSources.instance!.MusicAudioSource()!;
        Assert.True(music.IsPlaying);
        h.FindObjectOfType<menu>()!.Gopiano();
        Assert.True(h.StepUntil(() => h.FindObjectOfType<PianoTouchScript>() != null, 120));
        h.Step();
        Assert.False(music.IsPlaying);
        var p = h.FindObjectOfType<PianoTouchScript>()!;
        // Instrument 1 is in place without any button having been pressed.
        Assert.Equal("sound/piano1", p.Voice(27, 1)!.Clip!.Name);
        h.Script.KeyDown(Key.G); // G4, the first clip's own pitch
        h.Step(2);
        Assert.Equal(1f, h.Audio.Recorder!.Plays.Last().Pitch);
        h.Script.KeyUp(Key.G);
        h.Script.BackDown();
        // Two frames are needed: one sees Esc, the next applies the load.
        h.Step(2);
        h.Script.BackUp();
        Assert.Equal("menu", h.Scenes.ActiveScene);
        Assert.True(music.IsPlaying);
    }
}
