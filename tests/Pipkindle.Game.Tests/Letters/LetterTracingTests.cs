/*
 * Plays the letter-tracing scene on a headless host. Open starts it on a chosen letter, Trace
 * draws through a list of points with a finger or the mouse, and the tests read the result from
 * the tracker, the ink, the letter strip and the recorded sounds. Points are given in the letter's
 * own box, 0 to 1, and become screen positions only when input is sent. A finished stroke shows as
 * the next CurrentStroke, but the last stroke of a letter shows as IsCelebrating.
 */
using Glyphwander;
using Pipkindle.Engine;
using Tessellon;
using Wrenfield.Scribblewood.Logic;

namespace Pipkindle.Game.Tests.Letters;

public class LetterTracingTests
{
    /// <summary>
    /// The letter is passed through a static, so it has to be set before the scene starts. The
    /// before hook runs with the host created but the scene not yet open, which is the place for
    /// settings the scene reads on opening.
    /// </summary>
    static (HeadlessHost h, LetterTracing t) Open(char letter = 'A', string? assets = null, Action<HeadlessHost>? before = null, string? dataDir = null)
    {
        var h = GameHost.Create(assets, dataDir);
        LetterTracing.lastLetter = letter;
        before?.Invoke(h);
        // An empty scene stands in for the menu, so the way back has somewhere to lead without
        // building the real one.
        h.Scenes.Register("menu", _ => { });
        h.Start(GlyphwanderScene.Name);
        h.Step(2);
        return (h, h.FindObjectOfType<LetterTracing>()!);
    }

    [Fact]
    public void Guides_read_ahead_while_the_scene_was_expected_are_the_ones_it_shows()
    {
        // the window's way: the guides are read on a worker as soon as the scene is expected
        var (h, t) = Open(before: h =>
        {
            h.Background.Inline = false;
            h.Scenes.Expect(GlyphwanderScene.Name);
        });
        // A full count means the worker's read was complete when the scene took it.
        Assert.Equal(LetterTracing.Alphabet.Length, t.AvailableLetters.Count);
        Assert.Equal('A', t.CurrentLetter);
        // another scene expected drops a read not taken, and the next visit reads again
        h.Scenes.Expect(GlyphwanderScene.Name);
        h.Scenes.Expect("menu");
        h.Start(GlyphwanderScene.Name);
        h.Step(2);
        Assert.Equal(LetterTracing.Alphabet.Length, h.FindObjectOfType<LetterTracing>()!.AvailableLetters.Count);
    }

    static Vec2 Screen(HeadlessHost h, LetterTracing t, Vec2 box) => h.ToScreen(t.BoxToWorld(box));

    /// <summary>Drags one finger (or the mouse) through box points, in small steps as a hand would, then lifts it.</summary>
    static void Trace(HeadlessHost h, LetterTracing t, IReadOnlyList<Vec2> box, Vec2 offset = default, bool lift = true, bool mouse = false)
    {
        // The points arriving here already include the offset; adding it again would double it.
        void Move(Vec2 p) { if (mouse) h.Script.MoveMouse(Screen(h, t, p)); else h.Script.TouchMove(0, Screen(h, t, p)); }
        if (mouse) { h.Script.MoveMouse(Screen(h, t, box[0] + offset)); h.Script.MouseDown(); }
        else h.Script.TouchDown(0, Screen(h, t, box[0] + offset));
        h.Step();
        for (int i = 1; i < box.Count; i++)
        {
            var a = box[i - 1] + offset; var b = box[i] + offset;
            // At most 0.02 of the box per frame: a distance of 0.05 gives 3 steps, and two equal
            // points still give 1. Longer jumps could pass over checkpoints in a way a hand does
            // not.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vec2.Distance(a, b) / 0.02f));
            for (int k = 1; k <= steps; k++)
            {
                Move(Vec2.Lerp(a, b, (float)k / steps));
                h.Step();
            }
        }
        // With lift false the finger stays down, and the caller has to send the release before the
        // next trace. A list of one point never enters the loop above and becomes a plain tap.
        if (!lift) return;
        if (mouse) h.Script.MouseUp(); else h.Script.TouchUp(0);
        h.Step();
    }

    static IReadOnlyList<Vec2> Stroke(LetterTracing t, int i) => t.Tracker!.Guide.Strokes[i].Path;

    [Theory]
    [InlineData('A', 0.0f, false)]
    [InlineData('S', 0.0f, false)]  // one stroke of two arcs
    [InlineData('o', 0.06f, false)] // a closed loop, traced a little off its centre line
    [InlineData('g', 0.0f, true)]   // with the mouse
    public void Tracing_a_stroke_along_its_guide_completes_it(char letter, float off, bool mouse)
    {
        var (h, t) = Open(letter);
        Trace(h, t, Stroke(t, 0), new Vec2(off, -off), mouse: mouse);
        // A letter of one stroke goes straight to celebrating, so either sign means that the
        // stroke was completed.
        Assert.True(t.Tracker!.CurrentStroke == 1 || t.IsCelebrating);
    }

    [Fact]
    public void Tracing_backwards_or_the_second_stroke_first_counts_nothing_and_fades()
    {
        var (h, t) = Open('A');
        // going over it the wrong way again and again gains nothing either
        for (int i = 0; i < 6; i++) Trace(h, t, Stroke(t, 0).Reverse().ToList());
        // Six passes, because progress that leaked in a little at a time might not show after one.
        Assert.Equal(0, t.Tracker!.Reached);
        Trace(h, t, Stroke(t, 1));
        Assert.Equal(0, t.Tracker!.CurrentStroke);
        // Ink that does not count is removed after a fade, not at once, so the layer is looked at
        // a second later.
        h.StepSeconds(1);
        Assert.Empty(t.Obj.FindChild("InkLayer")!.Children);
    }

    [Fact]
    public void Ink_that_strays_off_the_stroke_cancels_it_and_fades_and_a_scribble_elsewhere_counts_nothing()
    {
        var (h, t) = Open('L');
        var down = Stroke(t, 0);
        Trace(h, t, new[] { new Vec2(0.85f, 0.85f), new Vec2(0.95f, 0.5f) }); // a scribble elsewhere first
        Assert.Equal(0, t.Tracker!.Reached);
        // half way down, off into the empty corner and back, then on to the end, all in one press
        var half = Vec2.Lerp(down[0], down[^1], 0.5f);
        Trace(h, t, new List<Vec2> { down[0], half, new(0.9f, 0.9f), half, down[^1] }, lift: false);
        // Checked with the finger still down: the stroke is cancelled by straying, not by lifting,
        // and reaching the end in the same press does not bring it back.
        Assert.Equal((0, 0), (t.Tracker.CurrentStroke, t.Tracker.Reached));
        h.Script.TouchUp(0);
        h.StepSeconds(1);
        Assert.Empty(t.Obj.FindChild("InkLayer")!.Children);
        // a short wobble off the track is forgiven
        Trace(h, t, new List<Vec2> { down[0], half, half + new Vec2(0.16f, 0), half, down[^1] });
        // A wobble of 0.16 to the side is inside the allowed distance that the trip to (0.9, 0.9)
        // went beyond.
        Assert.Equal(1, t.Tracker.CurrentStroke);
    }

    [Fact]
    public void The_dot_of_an_i_is_tapped_not_brushed_past()
    {
        var (h, t) = Open('i');
        Trace(h, t, Stroke(t, 0));
        var dot = Stroke(t, 1)[0];
        // a sweep through the dot that lifts elsewhere leaves it waiting
        Trace(h, t, new[] { dot - new Vec2(0.06f, 0), dot + new Vec2(0.06f, 0), dot + new Vec2(0.2f, 0) });
        Assert.Equal(1, t.Tracker!.CurrentStroke);
        // The tap is about 0.03 off the dot's centre (0.02 each way), which still counts. What set
        // the sweep apart is that it lifted 0.2 away.
        h.Tap(Screen(h, t, dot + new Vec2(0.02f, -0.02f)));
        Assert.True(t.IsCelebrating);
    }

    [Fact]
    public void Lifting_the_finger_keeps_what_was_traced()
    {
        var (h, t) = Open('T');
        var s = Stroke(t, 0);
        var mid = Vec2.Lerp(s[0], s[^1], 0.5f);
        Trace(h, t, new[] { s[0], mid });
        // At least one checkpoint but not all of them, so the stroke is truly left half done.
        Assert.InRange(t.Tracker!.Reached, 1, t.Tracker.Guide.Strokes[0].Checkpoints.Count - 1);
        Trace(h, t, new[] { mid, s[^1] });
        Assert.Equal(1, t.Tracker.CurrentStroke);
        h.StepSeconds(1);
        var ink = t.Obj.FindChild("InkLayer")!.Children;
        // One line for each press. Both are still there after a second, where rejected ink would
        // have faded.
        Assert.Equal(2, ink.Count);
        Assert.All(ink, i => Assert.True(i.GetComponent<Line>()!.GetPointsCount() > 2));
    }

    [Fact]
    public void A_traced_letter_keeps_its_star_in_the_next_run()
    {
        using var data = new TempDir();
        var (h, t) = Open('T', dataDir: data.Path);
        Trace(h, t, Stroke(t, 0));
        Trace(h, t, Stroke(t, 1));
        Assert.True(t.IsCelebrating);

        (h, _) = Open('U', dataDir: data.Path);
        var strip = h.FindObjectOfType<LetterStrip>()!;
        Assert.True(strip.ButtonFor('T')!.FindChild("Star")!.ActiveSelf);
        Assert.False(strip.ButtonFor('U')!.FindChild("Star")!.ActiveSelf);
        // the small letter is a letter of its own
        Assert.False(Pipkindle.Game.Progress.IsLetterTraced('t'));
    }

    [Fact]
    public void Finishing_every_stroke_celebrates_and_moves_on_to_the_next_letter()
    {
        var (h, t) = Open('T');
        // The sounds are checked through the recorder, so they must be switched on before the
        // first stroke is traced.
        h.Settings.SetInt("MUSIC", 1);
        var plays = h.Audio.Recorder!;
        Trace(h, t, Stroke(t, 0));
        Assert.Contains(plays.Plays, p => p.Clip == "letters/sound/note1");
        // Forgets the sounds so far, so that the order checked below is that of the finish alone.
        plays.Clear();
        Trace(h, t, Stroke(t, 1));
        Assert.True(t.IsCelebrating);
        Assert.NotNull(h.Find("Stars"));
        h.StepSeconds(1.2f);
        // the name is said first, then the fanfare that would drown it
        var names = plays.Plays.Select(p => p.Clip).ToList();
        // With the name at 1 and the fanfare at 3, the allowed range is 0 to 2. A missing name
        // gives -1 and a missing fanfare an upper bound of -2, so either one fails.
        Assert.InRange(names.IndexOf("letters/voice/t"), 0, names.IndexOf("sound/win") - 1);
        Assert.True(h.StepUntil(() => t.CurrentLetter == 'U', 600));
        Assert.Contains(plays.Plays, p => p.Clip == "letters/voice/u"); // the new letter says its name
        Assert.Contains('T', LetterTracing.finishedLetters);
        var strip = h.FindObjectOfType<LetterStrip>()!;
        Assert.True(strip.ButtonFor('T')!.FindChild("Star")!.ActiveSelf);
        Assert.False(strip.ButtonFor('U')!.FindChild("Star")!.ActiveSelf);
    }

    [Fact]
    public void The_strip_jumps_to_a_letter_and_the_case_button_to_the_other_case()
    {
        var (h, t) = Open('A');
        var strip = h.FindObjectOfType<LetterStrip>()!;
        Trace(h, t, Stroke(t, 0), lift: false); // a press in progress is dropped by the jump
        h.Script.TouchUp(0);
        h.Step();
        h.TapObject(strip.ButtonFor('Q')!);
        Assert.Equal('Q', t.CurrentLetter);
        // The stroke begun on A must not carry over to the new letter.
        Assert.Equal(0, t.Tracker!.CurrentStroke);
        h.TapObject(strip.CaseButton!);
        Assert.Equal('q', t.CurrentLetter);
        Assert.NotNull(strip.ButtonFor('z'));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Back_leads_to_the_menu_and_the_music_plays_again_unless_muted(bool key, bool muted)
    {
        AudioPlayer music = null!;
        var (h, t) = Open('A', before: h =>
        {
            music = AudioSources.instance!.MusicAudioSource()!;
            music.Mute = muted;
            AudioClips.instance!.backgroundMusic = new AudioClip("music", 60);
        });
        // Music that is muted is not paused on the way in, and so must not be started on the way
        // out either.
        Assert.Equal(!muted, music.IsPaused);
        // The two rows also take the two ways back, the key and the button on the screen.
        if (key) { h.Script.BackDown(); h.Step(); h.Script.BackUp(); }
        else h.TapObject(h.Find("Canvas/Back")!);
        h.StepSeconds(0.6f);
        Assert.Equal("menu", h.Scenes.ActiveScene);
        Assert.Equal(!muted, music.IsPlaying);
    }

    [Fact]
    public void Missing_or_broken_guides_are_logged_and_left_out()
    {
        using var dir = new TempDir();
        // The folder holds one whole guide, L, and one cut off in the middle of its JSON, A; the
        // other letters have no file.
        Directory.CreateDirectory(Path.Combine(dir.Path, "letters", "upper"));
        File.Copy(Path.Combine(GameHost.RepoAssets, "letters", "upper", "L.json"), Path.Combine(dir.Path, "letters", "upper", "L.json"));
        File.WriteAllText(Path.Combine(dir.Path, "letters", "upper", "A.json"), "{ \"strokes\": [[{\"line\": [[0.5, 1");
        var (h, t) = Open('A', dir.Path);
        Assert.True(h.Log.Contains("letter guide 'letters/upper/A.json' is broken"));
        Assert.True(h.Log.Contains("letter guide 'letters/upper/B.json' is missing"));
        // A was asked for but cannot be shown, so the scene opens on the letter that can be read.
        Assert.Equal('L', t.CurrentLetter);
        Assert.False(h.FindObjectOfType<LetterStrip>()!.ButtonFor('A')!.GetComponent<Button>()!.Interactable);
        // the one letter left is still traced, and finishing it comes back to it, without sounds to play
        h.Settings.SetInt("MUSIC", 1);
        Trace(h, t, Stroke(t, 0));
        Trace(h, t, Stroke(t, 1));
        Assert.True(t.IsCelebrating);
        Assert.True(h.StepUntil(() => !t.IsCelebrating, 600));
        Assert.Equal('L', t.CurrentLetter);
        // Bad content is reported in the log without counting as an error, and neither do the
        // sound files this folder lacks.
        Assert.Equal(0, h.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Without_any_guide_the_scene_says_so_and_still_leads_back()
    {
        using var dir = new TempDir();
        var (h, t) = Open('A', dir.Path);
        Assert.True(h.Log.Contains("no letter guides could be read"));
        // With no letter to trace, a drag must still pass without harm.
        h.Drag(new Vec2(900, 500), new Vec2(1100, 600));
        h.Script.BackDown(); h.Step(); h.Script.BackUp();
        h.StepSeconds(0.6f);
        Assert.Equal("menu", h.Scenes.ActiveScene);
    }

    [Fact]
    public void A_dot_glides_along_the_stroke_to_trace_when_the_child_waits()
    {
        var (h, t) = Open('L');
        h.StepSeconds(4);
        // The hint may not have been created yet, and that counts as hidden. It has to appear
        // between 4 and 5.5 seconds of waiting.
        Assert.False(h.Find("LetterTracing/Hint")?.ActiveSelf ?? false);
        h.StepSeconds(1.5f);
        var hint = h.Find("LetterTracing/Hint")!;
        var at = t.WorldToBox(hint.Position);
        var s = t.Tracker!.Guide.Strokes[0];
        // The hint is turned back into box units to compare with the guide: within 0.01 of the
        // stroke's line, and at least 0.05 below its start, as y grows upwards.
        Assert.True(StrokeTracker.DistanceToSegment(at, s.Start, s.End) < 0.01f);
        Assert.True(at.y < s.Start.y - 0.05f); // already on its way down
        Trace(h, t, new[] { s.Start, Vec2.Lerp(s.Start, s.End, 0.3f) }, lift: false);
        // Checked while the finger is still down, so it is the tracing that hides the hint and not
        // the end of the press.
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void From_the_hub_to_the_letters_and_back_by_Esc_the_music_pauses_and_plays_again()
    {
        // Open is not used here, because it puts an empty scene in place of the menu, and this
        // journey needs the real one with its music.
        var h = GameHost.Create();
        h.Start("menu");
        h.Step(3);
        var music = AudioSources.instance!.MusicAudioSource()!;
        Assert.True(music.IsPlaying);
        h.FindObjectOfType<menu>()!.Goabc();
        Assert.True(h.StepUntil(() => h.FindObjectOfType<LetterTracing>() != null, 120));
        h.Step();
        Assert.True(music.IsPaused);
        h.Script.BackDown(); h.Step(); h.Script.BackUp();
        Assert.True(h.StepUntil(() => h.Scenes.ActiveScene == "menu", 120));
        Assert.True(music.IsPlaying);
    }
}
