using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Piano;

/// <summary>
/// The keyboard at 1920x1080: bar 216 px high, keys 192 px wide, the view opening on white keys
/// 21 to 30 (scroll 4032 px); white keys' lower halves from y 648, black keys above.
/// </summary>
public class PianoKeyboardTests
{
    [Theory]
    [InlineData(21)]
    [InlineData(26)]
    public void A_point_on_the_boundary_of_two_white_keys_belongs_to_the_right_one(int left)
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        var p = rig.Piano;
        float x = (left + 1) * 192f - 4032f;
        Assert.Equal(x, p.Rects[left + 1].x);
        rig.Down(0, new Vec2(x, 900));
        rig.Host.Step();
        Assert.Equal(new[] { (left + 1, 1) }, rig.Strikes());
    }

    [Theory]
    [InlineData(24, 68)] // D4: its upper half left of the middle is C#4
    [InlineData(27, 70)] // G4 and F#4
    [InlineData(28, 71)] // A4 and G#4
    [InlineData(23, 23)] // C4 keeps the left half of its upper part
    public void D_G_and_A_keys_have_no_upper_hit_area(int white, int struck)
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        // a quarter of the key in from its left edge, in the upper half
        rig.Down(0, new Vec2(white * 192f - 4032f + 48, 400));
        rig.Host.Step();
        Assert.Equal(new[] { (struck, 1) }, rig.Strikes());
        Assert.Equal(white != struck, rig.Piano.topRects[white].xMax < 0);
    }

    [Fact]
    public void Before_the_first_GUI_pass_a_touch_strikes_nothing()
    {
        using var rig = new PianoRig();
        // the scene is built, started and updated in this first frame; its GUI pass comes last
        rig.Down(0, new Vec2(960, 900));
        rig.Host.Step();
        Assert.Empty(rig.Strikes());
        rig.Host.Step(3);
        Assert.Empty(rig.Strikes());
    }

    [Fact]
    public void A_sliding_finger_strikes_each_key_once_and_not_a_key_another_finger_holds()
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        rig.Down(1, rig.LowerMiddle(25));
        rig.Host.Step();
        // finger 0 glides along the lower halves from key 21 to key 29 in 40 px steps
        rig.Down(0, new Vec2(10, 950));
        rig.Host.Step();
        for (float x = 50; x < 29 * 192 - 4032 + 180; x += 40)
        {
            rig.Move(0, new Vec2(x, 950));
            rig.Host.Step();
        }
        var keys = rig.Strikes().Select(s => s.key).ToList();
        Assert.Equal(new[] { 25, 21, 22, 23, 24, 26, 27, 28, 29 }, keys);
        Assert.True(rig.Piano.playedSound[25]);
        Assert.False(rig.Piano.playedSound[24]);
    }

    [Fact]
    public void Repeated_strikes_alternate_voices_and_silence_the_previous_one()
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        var p = rig.Piano;
        for (int i = 0; i < 3; i++) rig.Host.Tap(rig.Screen(rig.LowerMiddle(27)));
        Assert.Equal(new[] { (27, 1), (27, 2), (27, 1) }, rig.Strikes());
        Assert.Equal((0.4f, 0f), (p.Voice(27, 1)!.Volume, p.Voice(27, 2)!.Volume));
        Assert.True(p.Voice(27, 1)!.IsPlaying);
        // sustain is on: the superseded voice is silenced by volume, not stopped
        Assert.True(p.Voice(27, 2)!.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lifted_finger_holds_its_key_for_the_frame_it_ends_then_sustain_decides(bool sustain)
    {
        using var rig = new PianoRig(configure: p => p.sustain = sustain);
        rig.Host.Step();
        var p = rig.Piano;
        rig.Down(0, rig.LowerMiddle(22));
        rig.Host.Step(2);
        rig.Up(0);
        rig.Host.Step();
        Assert.True(p.playedSound[22]);
        Assert.Equal(0.4f, p.Voice(22, 1)!.Volume);
        rig.Host.Step();
        Assert.False(p.playedSound[22]);
        Assert.Equal(sustain ? 0.4f : 0f, p.Voice(22, 1)!.Volume);
        Assert.True(p.Voice(22, 1)!.IsPlaying);
    }

    [Fact]
    public void Without_sustain_a_key_falls_silent_in_the_first_frame_its_finger_has_left_it()
    {
        using var rig = new PianoRig(configure: p => p.sustain = false);
        rig.Host.Step();
        var p = rig.Piano;
        rig.Down(0, rig.LowerMiddle(22));
        rig.Host.Step();
        rig.Move(0, rig.LowerMiddle(23));
        rig.Host.Step();
        Assert.Equal((false, 0f), (p.playedSound[22], p.Voice(22, 1)!.Volume));
        Assert.Equal((true, 0.4f), (p.playedSound[23], p.Voice(23, 1)!.Volume));
    }

    [Fact]
    public void An_eleventh_finger_strikes_but_its_key_is_released_and_silenced_in_the_same_frame()
    {
        using var rig = new PianoRig(configure: p => p.sustain = false);
        rig.Host.Step();
        var p = rig.Piano;
        for (int f = 0; f < 10; f++) rig.Down(f, rig.LowerMiddle(21 + f));
        rig.Host.Step();
        // the eleventh lands on A#3, the black key between keys 21 and 22
        rig.Down(10, new Vec2(192, 400));
        rig.Host.Step();
        Assert.Equal((67, 1), rig.Strikes().Last());
        Assert.Equal((false, 0f), (p.playedSound[67], p.Voice(67, 1)!.Volume));
        Assert.All(Enumerable.Range(21, 10), k => Assert.True(p.playedSound[k]));
        Assert.True(rig.Host.Log.Contains("11 fingers down"));
    }

    [Fact]
    public void Missing_clips_and_pictures_leave_a_log_line_and_a_piano_that_plays()
    {
        using var rig = new PianoRig(clips: false);
        rig.Host.Step();
        rig.Host.Tap(rig.Screen(rig.LowerMiddle(24)));
        Assert.True(rig.Host.Log.Contains("piano: instrument clip missing (Instrument1, Instrument2, Instrument3)"));
        Assert.True(rig.Host.Log.Contains("piano: 16 pictures missing, painted ones drawn instead (WhiteKey, WhiteKeyDown"));
        Assert.Equal(0, rig.Host.Log.Count(LogLevel.Error));
        // the painted keys are drawn, the struck one pressed
        rig.Down(0, rig.LowerMiddle(24));
        rig.Host.Step();
        var drawn = rig.Host.DrawList.Items.ToArray().Where(i => i.Texture != null).Select(i => i.Texture!.Name).ToList();
        Assert.Contains("painted WhiteKeyDown", drawn);
        Assert.Equal(9, drawn.Count(n => n == "painted WhiteKey"));
    }
}
