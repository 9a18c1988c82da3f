/*
 * Plays the grown-up gate on a headless host: right and wrong answers, palms, the ways of closing
 * it, leaving the app and long random input. Hub supplies the fixture, which each test disposes,
 * the host, and a RecordingOpener whose Opened list shows whether a link got through. A typical
 * test taps a link, takes GrownUpGate.Current, reads the answer from its Rules and enters it with
 * TypeOnPad or TypeOnKeys. Time moves only as frames are stepped, so the waits in the tests are
 * game time.
 */
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

namespace Pipkindle.Game.Tests.Shell;

public class GrownUpGateTests
{
    static (ShellFixture f, HeadlessHost h, RecordingOpener opener) Hub() => HostScreensTests.Hub();

    /// <summary>
    /// The result is null when the pad is not there, despite the "!"; one test relies on this to
    /// see that the pad is still up after a wrong answer.
    /// </summary>
    static SceneObject PadKey(HeadlessHost h, char c) => h.Find($"{GrownUpGate.ScreenName}/Card/Pad/Key{c}")!;

    /// <summary>Taps like a person: a short press, then a pause before the next tap.</summary>
    static void TapAt(HeadlessHost h, SceneObject key, float pause = 0.35f)
    {
        h.Tap(h.ScreenPositionOf(key), holdFrames: 5);
        h.StepSeconds(pause);
    }

    static void TypeOnPad(HeadlessHost h, string digits)
    {
        foreach (var c in digits) TapAt(h, PadKey(h, c));
        TapAt(h, h.Find($"{GrownUpGate.ScreenName}/Card/Pad/Enter")!);
    }

    static void TypeOnKeys(HeadlessHost h, string digits)
    {
        // Digit keys are reached by counting on from D0, so '7' gives D7. Enter is appended to the
        // digits, so an empty string presses Enter alone.
        foreach (var k in digits.Select(c => Key.D0 + (c - '0')).Append(Key.Enter))
        {
            // Each key is released before the next goes down, because keys held together are taken
            // for a hand on the keyboard and ignored.
            h.Script.KeyDown(k);
            h.Step(4);
            h.Script.KeyUp(k);
            h.Step(10);
        }
    }

    [Fact]
    public void An_adult_reads_the_sum_in_words_types_it_on_the_pad_and_the_link_opens_in_under_ten_seconds()
    {
        var (f, h, opener) = Hub();
        using var _ = f;
        h.TapPath("Page2/Links/Cartoons");
        var gate = GrownUpGate.Current!;
        double opened = h.Time.UnscaledTime;
        Assert.Matches(@"^What is [a-z]+(-[a-z]+)? plus [a-z]+(-[a-z]+)?\?$", h.Find("GrownUpGate/Card/Question")!.GetComponent<TextLabel>()!.Text);
        Assert.InRange(gate.Rules.Answer, 100, 178);

        // With the 4 s of reading, three digits and the tick add four pauses of 0.35 s, about 5.4
        // s plus the short holds, well inside the ten seconds.
        h.StepSeconds(4); // reading and adding
        TypeOnPad(h, gate.Rules.Answer.ToString());
        Assert.Equal(new[] { new Uri("https://example.org/cartoons") }, opener.Opened);
        Assert.Null(h.Find(GrownUpGate.ScreenName));
        Assert.InRange(h.Time.UnscaledTime - opened, 0, 10);
    }

    [Fact]
    public void The_keyboard_types_erases_and_answers_too()
    {
        var (f, h, opener) = Hub();
        using var _ = f;
        h.TapPath("Page2/Links/Zarnet");
        var gate = GrownUpGate.Current!;
        var answer = gate.Rules.Answer.ToString();
        TypeOnKeys(h, ""); // Enter on an empty entry is no answer
        Assert.Equal(0, gate.Rules.Wrong);
        // A digit is typed and erased before the real answer; a leftover 7 would turn 123 into
        // 7123.
        h.Script.KeyDown(Key.D7); h.Step(); h.Script.KeyUp(Key.D7); h.Step();
        Assert.Equal("7", h.Find("GrownUpGate/Card/Answer/Digits")!.GetComponent<TextLabel>()!.Text);
        h.Script.KeyDown(Key.Backspace); h.Step(); h.Script.KeyUp(Key.Backspace); h.Step();
        Assert.Equal("", gate.Rules.Typed);
        TypeOnKeys(h, answer);
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void Two_wrong_answers_shut_every_gate_for_a_minute_of_game_time_then_a_new_question_is_asked()
    {
        var (f, h, opener) = Hub();
        using var _ = f;
        h.TapPath("Page2/Links/Cartoons");
        var first = GrownUpGate.Current!;
        // One more than the answer is still a full three-digit entry, so it is judged as an answer
        // and is certain to be wrong.
        string wrong = (first.Rules.Answer + 1).ToString();
        TypeOnPad(h, wrong);
        Assert.Equal(1, first.Rules.Wrong);
        Assert.NotNull(PadKey(h, '1'));
        TypeOnPad(h, wrong);
        Assert.True(GrownUpGate.IsShut(h));
        // The shut gate swaps its pad for a message, so a missing pad is how the test sees that
        // nothing can be typed.
        Assert.Null(h.Find("GrownUpGate/Card/Pad"));
        Assert.Contains("try again in", h.Find("GrownUpGate/Card/Shut")!.GetComponent<TextLabel>()!.Text);

        // closing and opening again does not bring the question back, and the keys do nothing
        h.TapPath("GrownUpGate/Card/Close");
        Assert.Null(h.Find(GrownUpGate.ScreenName));
        h.TapPath("Page2/Links/Cartoons");
        var again = GrownUpGate.Current!;
        Assert.Null(h.Find("GrownUpGate/Card/Pad"));
        // Even the right answer must open nothing while the gate is shut.
        TypeOnKeys(h, again.Rules.Answer.ToString());
        Assert.Empty(opener.Opened);

        // The 2 s held back cover the time already spent on closing, reopening and typing, so the
        // gate must still be shut. Another 2.1 s makes ShutSeconds + 0.1 from here, which is past
        // the end however little was spent.
        h.StepSeconds(GateRules.ShutSeconds - 2);
        Assert.True(GrownUpGate.IsShut(h));
        h.StepSeconds(2.1f);
        Assert.False(GrownUpGate.IsShut(h));
        Assert.NotNull(h.Find("GrownUpGate/Card/Pad"));
        // The answer is read afresh from Current, since the pad returned with a new question while
        // the screen stayed open.
        TypeOnPad(h, GrownUpGate.Current!.Rules.Answer.ToString());
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void A_palm_on_the_pad_and_a_hand_on_the_keyboard_type_nothing()
    {
        var (f, h, _) = Hub();
        using var __ = f;
        h.TapPath("Page2/Links/Cartoons");
        var gate = GrownUpGate.Current!;
        // three fingers, each on a key, lifted one by one
        for (int i = 0; i < 3; i++) h.Script.TouchDown(i, h.ScreenPositionOf(PadKey(h, (char)('1' + i))));
        h.Step(10);
        // With 3 frames between lifts, the last finger is alone on its key for a moment; it still
        // belongs to the palm and must not type.
        for (int i = 0; i < 3; i++) { h.Script.TouchUp(i); h.Step(3); }
        // two keys in the same frame
        h.Script.KeyDown(Key.D4); h.Script.KeyDown(Key.D5);
        h.Step(3);
        h.Script.KeyUp(Key.D4); h.Script.KeyUp(Key.D5);
        h.Step();
        Assert.Equal("", gate.Rules.Typed);
        // one finger after the palm has lifted types again
        TapAt(h, PadKey(h, '8'));
        Assert.Equal("8", gate.Rules.Typed);
    }

    [Fact]
    public void Closing_the_gate_any_way_but_the_answer_tells_the_caller_no_once()
    {
        var (f, h, _) = Hub();
        using var __ = f;
        // The gate is opened four times and left by its close button, the back key, a scene change
        // and the right answer. That must give three cancels and one pass, so a passed gate may
        // not also report a cancel as it closes.
        int passed = 0, cancelled = 0;
        GrownUpGate.Open(h, "a test", () => passed++, () => cancelled++);
        h.TapPath("GrownUpGate/Card/Close");
        h.Step(2);
        GrownUpGate.Open(h, "a test", () => passed++, () => cancelled++);
        h.PressBack(); // the menu's back key closes the open screen
        h.Step(2);
        GrownUpGate.Open(h, "a test", () => passed++, () => cancelled++);
        h.Scenes.Load("Menu");
        h.Step(3);
        var gate = GrownUpGate.Open(h, "a test", () => passed++, () => cancelled++);
        TypeOnKeys(h, gate.Rules.Answer.ToString());
        h.Step(2);
        Assert.Equal((1, 3), (passed, cancelled));
        // The back key must have been used up by closing the gate, without bringing up the leave
        // dialog as well.
        Assert.Null(h.Find("LeaveDialog"));
    }

    [Fact]
    public void When_leaving_needs_the_gate_the_close_button_and_the_tick_ask_it_before_the_app_quits()
    {
        var (f, h, _) = Hub();
        using var __ = f;
        DesktopShell.LeaveNeedsGate = true;
        h.Script.PressClose();
        h.Step();
        h.Script.PressClose();
        h.Step();
        // Two presses of the window's close button have brought up the gate, but the app must not
        // quit yet.
        Assert.False(h.QuitRequested);
        var gate = GrownUpGate.Current!;
        h.Script.PressClose();
        h.Step();
        // A third press keeps the same gate, so pressing close again neither quits nor swaps the
        // question for another.
        Assert.Same(gate, GrownUpGate.Current);
        TypeOnPad(h, gate.Rules.Answer.ToString());
        Assert.True(h.QuitRequested);
    }

    /// <summary>
    /// The rows take the different forms in turn: hyphenated numbers, a bare ten, a teen, and
    /// hundreds with and without "and".
    /// </summary>
    [Theory]
    [InlineData(21, "twenty-one")]
    [InlineData(40, "forty")]
    [InlineData(67, "sixty-seven")]
    [InlineData(89, "eighty-nine")]
    [InlineData(13, "thirteen")]
    [InlineData(104, "one hundred and four")]
    [InlineData(300, "three hundred")]
    public void Numbers_are_written_in_words(int n, string words) => Assert.Equal(words, GateRules.Words(n));

    [Fact]
    public void Random_taps_long_presses_palms_and_key_mashing_on_the_screen_never_get_past_the_gate()
    {
        var (f, h, opener) = Hub();
        using var _ = f;
        // The fixed seed makes each run send the same taps and keys, so a failure can be repeated.
        var rng = new Random(7);
        // Escape is left out because it closes the open screen instead of typing.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.Escape).ToArray();
        int gates = 0;
        for (int i = 0; i < 1600; i++)
        {
            // a fresh question every 20 actions, so that many gates are tried
            if (i % 20 == 0) DesktopShell.CloseOpen();
            // A random tap may also have hit the close button, so a gate is reopened whenever none
            // is open, with i % 3 choosing the link.
            if (DesktopShell.OpenScreen == null)
            {
                h.Step(2);
                HostCalls.Call(Deployment.LinkMethods[i % 3]);
                gates++;
            }
            switch (rng.Next(4))
            {
                case 0: h.Tap(new Vec2(rng.Next(h.Screen.Width), rng.Next(h.Screen.Height)), holdFrames: rng.Next(1, 30)); break;
                case 1: h.Tap(new Vec2(rng.Next(h.Screen.Width), rng.Next(h.Screen.Height)), holdFrames: rng.Next(30, 240)); break;
                case 2:
                    // Two to five fingers, as the upper bound of Next is not included; they land
                    // and lift up to two frames apart, like a real palm.
                    int n = rng.Next(2, 6);
                    for (int k = 0; k < n; k++) { h.Script.TouchDown(k, new Vec2(rng.Next(h.Screen.Width), rng.Next(h.Screen.Height))); h.Step(rng.Next(0, 3)); }
                    h.Step(rng.Next(1, 120));
                    for (int k = 0; k < n; k++) { h.Script.TouchUp(k); h.Step(rng.Next(0, 3)); }
                    h.Step();
                    break;
                default:
                    // One to three keys. A chord of one is an ordinary key press, so digits and
                    // Enter do reach the gate and answers can be tried.
                    var chord = Enumerable.Range(0, rng.Next(1, 4)).Select(_ => keys[rng.Next(keys.Length)]).ToArray();
                    foreach (var k in chord) { h.Script.KeyDown(k); h.Step(rng.Next(0, 2)); }
                    h.Step(rng.Next(1, 40));
                    foreach (var k in chord) h.Script.KeyUp(k);
                    h.Step();
                    break;
            }
        }
        Assert.Empty(opener.Opened);
        // Closing every 20th action gives 1600 / 20 = 80 fresh openings, so a count of 75 or less
        // would mean the gate was not really being tried. Openings while it is shut count too.
        Assert.True(gates > 75, $"only {gates} gates were shown");
    }
}
