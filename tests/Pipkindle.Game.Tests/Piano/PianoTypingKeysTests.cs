using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Piano;

/// <summary>At 1920x1080 the view opens on white keys 21 to 30, so the first C in view is C4 (key 23).</summary>
public class PianoTypingKeysTests
{
    [Theory]
    [InlineData(Key.A, 23)]          // C4
    [InlineData(Key.Apostrophe, 33)] // F5, the eleventh white key from C4, past the window's edge
    [InlineData(Key.W, 68)]          // C#4
    [InlineData(Key.U, 72)]          // A#4
    [InlineData(Key.P, 74)]          // D#5
    public void A_typed_key_strikes_its_piano_key_holds_it_and_releases_it_when_lifted(Key key, int pianoKey)
    {
        using var rig = new PianoRig(configure: p => p.sustain = false);
        rig.Host.Step();
        var p = rig.Piano;
        rig.Host.Script.KeyDown(key);
        rig.Host.Step(5);
        Assert.Equal(new[] { (pianoKey, 1) }, rig.Strikes());
        Assert.Equal((true, 0.4f), (p.playedSound[pianoKey], p.Voice(pianoKey, 1)!.Volume));
        rig.Host.Script.KeyUp(key);
        rig.Host.Step();
        Assert.Equal((false, 0f), (p.playedSound[pianoKey], p.Voice(pianoKey, 1)!.Volume));
    }

    [Fact]
    public void Typed_chords_hold_together_beside_a_finger_and_X_and_Z_move_the_range_an_octave()
    {
        using var rig = new PianoRig(configure: p => p.sustain = false);
        rig.Host.Step();
        var p = rig.Piano;
        rig.Down(0, rig.LowerMiddle(29));
        foreach (var k in new[] { Key.A, Key.D, Key.G }) rig.Host.Script.KeyDown(k);
        rig.Host.Step(3);
        Assert.All(new[] { 23, 25, 27, 29 }, k => Assert.True(p.playedSound[k]));
        // the finger lifting leaves the typed keys held
        rig.Up(0);
        rig.Host.Step(2);
        Assert.Equal(new[] { false, true, true, true }, new[] { 29, 23, 25, 27 }.Select(k => p.playedSound[k]));
        foreach (var k in new[] { Key.A, Key.D, Key.G }) rig.Host.Script.KeyUp(k);
        rig.Host.Script.KeyDown(Key.X);
        rig.Host.Step();
        Assert.Equal(4032f + 7 * 192, p.hSliderValue);
        Assert.All(new[] { 23, 25, 27 }, k => Assert.False(p.playedSound[k]));
        rig.Host.Script.KeyUp(Key.X);
        rig.Host.Script.KeyDown(Key.A);
        rig.Host.Step(2);
        Assert.Equal(30, rig.Strikes().Last().key);
        rig.Host.Script.KeyUp(Key.A);
        rig.Host.Script.KeyDown(Key.Z);
        rig.Host.Step(2);
        rig.Host.Script.KeyUp(Key.Z);
        rig.Host.Step();
        rig.Host.Script.KeyDown(Key.Z);
        rig.Host.Step(2);
        Assert.Equal(4032f - 7 * 192, p.hSliderValue);
        Assert.Equal(16, p.FirstCInView());
    }

    [Fact]
    public void The_letters_show_faintly_on_the_keys_in_view()
    {
        using var rig = new PianoRig();
        rig.Host.Step();
        var texts = rig.Host.DrawList.Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToList();
        // C4 to B4 and C5 are in view (keys 23 to 30): A to K, and the black keys W E T Y U O
        Assert.Equal(new[] { "A", "S", "D", "F", "G", "H", "J", "K", "W", "E", "T", "Y", "U", "O" }, texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.InRange(t.Color.a, 0.2f, 0.6f));
    }
}
