/*
 * Checks the pieces that join Raylib to the engine, without opening a window: pointer positions,
 * mouse, keys, font sizes, frame times and pitch. MouseTouch, KeyTracker and QuickPresses remember
 * the previous frame, so their tests feed one instance a sequence of frames in order. KeyTracker
 * writes into an InputSnapshot that has to be cleared before each poll. The other pieces are
 * static and are checked value by value, mainly at the ends of their ranges.
 */
using Pipkindle;
using Pipkindle.Engine;
using Raylib_cs;

namespace Pipkindle.Window.Tests;

public class BackendPieceTests
{
    /// <summary>
    /// Only y is turned over, by taking it from the window height: 720 - 20 = 700, and the top edge
    /// at 0 becomes 720.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 720, 10, 700)]
    [InlineData(0, 0, 720, 0, 720)]
    [InlineData(1279, 719, 720, 1279, 1)]
    public void Window_positions_reach_the_engine_with_the_origin_at_the_bottom_left(float x, float y, int h, float ex, float ey)
    {
        Assert.Equal(new Vec2(ex, ey), ScreenSpace.FromWindow(x, y, h));
    }

    [Fact]
    public void The_left_button_drives_touch_zero_through_every_phase()
    {
        var t = new MouseTouch();
        // With the button up now and before, there is no touch at all.
        Assert.Null(t.Next(false, new Vec2(5, 5)));
        var phases = new List<(TouchPhase, Vec2, Vec2)>();
        // Press, hold still, move, release. The third frame's movement is (14 - 10, 7 - 10) = (4,
        // -3).
        foreach (var (held, pos) in new[] { (true, new Vec2(10, 10)), (true, new Vec2(10, 10)), (true, new Vec2(14, 7)), (false, new Vec2(14, 7)) })
        {
            var touch = t.Next(held, pos)!.Value;
            Assert.Equal(0, touch.fingerId);
            phases.Add((touch.phase, touch.position, touch.deltaPosition));
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vec2(10, 10), Vec2.Zero),
            (TouchPhase.Stationary, new Vec2(10, 10), Vec2.Zero),
            (TouchPhase.Moved, new Vec2(14, 7), new Vec2(4, -3)),
            (TouchPhase.Ended, new Vec2(14, 7), Vec2.Zero),
        }, phases);
        // The end of the touch is reported for one frame, after which there is none again.
        Assert.Null(t.Next(false, new Vec2(14, 7)));
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var mapped = KeyTracker.Map.Select(m => m.key).ToHashSet();
        // Each engine key needs at least one Raylib key, with None left out because it stands for
        // no key.
        Assert.All(Enum.GetValues<Key>().Where(k => k != Key.None), k => Assert.Contains(k, mapped));
        // A Raylib key may appear once, so one press cannot mean two engine keys. The reverse is
        // allowed: D7 comes from both the number row and the keypad.
        Assert.Equal(KeyTracker.Map.Length, KeyTracker.Map.Select(m => m.code).Distinct().Count());
        Assert.Contains((Key.Escape, KeyboardKey.Escape), KeyTracker.Map);
        Assert.Contains((Key.D7, KeyboardKey.Seven), KeyTracker.Map);
        Assert.Contains((Key.D7, KeyboardKey.Kp7), KeyTracker.Map);
        Assert.Contains((Key.Q, KeyboardKey.Q), KeyTracker.Map);
    }

    [Fact]
    public void Key_presses_and_releases_are_derived_frame_by_frame()
    {
        var keys = new KeyTracker();
        var s = new InputSnapshot();
        var down = new HashSet<KeyboardKey>();
        var none = new HashSet<KeyboardKey>();
        // Clearing comes first, as presses and releases last one frame and would otherwise linger
        // into the next. The set is read anew at each poll, so changing it between frames acts as
        // the keyboard.
        void Frame() { s.ClearFrame(); keys.Poll(down.Contains, none, s); }

        down.Add(KeyboardKey.Escape); Frame();
        Assert.True(s.KeysHeld.Contains(Key.Escape) && s.KeysPressed.Contains(Key.Escape));
        // The key is still down, so it stays held but is not pressed a second time.
        Frame();
        Assert.True(s.KeysHeld.Contains(Key.Escape) && !s.KeysPressed.Contains(Key.Escape));
        down.Clear(); Frame();
        Assert.Empty(s.KeysHeld);
        Assert.Contains(Key.Escape, s.KeysReleased);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_down_in_one_and_up_in_the_next()
    {
        var keys = new KeyTracker();
        var s = new InputSnapshot();
        // The held state says the key is up throughout, so the queue is the one sign that it was
        // pressed.
        var queued = new HashSet<KeyboardKey> { KeyboardKey.Q };
        s.ClearFrame(); keys.Poll(_ => false, queued, s);
        Assert.True(s.KeysHeld.Contains(Key.Q) && s.KeysPressed.Contains(Key.Q));
        queued.Clear();
        // With the queue empty and the key up, the press of the last frame turns into a release.
        s.ClearFrame(); keys.Poll(_ => false, queued, s);
        Assert.True(!s.KeysHeld.Contains(Key.Q) && s.KeysReleased.Contains(Key.Q));
        // A release also lasts for one frame.
        s.ClearFrame(); keys.Poll(_ => false, queued, s);
        Assert.Empty(s.KeysReleased);
    }

    /// <summary>Frames of (raylib's held state, presses the system reported, pointer over the window) and what the game sees.</summary>
    [Theory]
    // a quick click raylib never saw: down a frame later (a press reported first may still show), up the frame after
    [InlineData("0 1 +|0 0 +|0 0 +|0 0 +", "..|DP|.R|..")]
    // a slow click, reported by the system a frame before raylib shows it: counted once
    [InlineData("0 1 +|1 0 +|1 0 +|0 0 +|0 0 +", "..|DP|D.|.R|..")]
    // the same frame for both
    [InlineData("1 1 +|1 0 +|0 0 +|0 0 +", "DP|D.|.R|..")]
    // two quick clicks in one frame
    [InlineData("0 2 +|0 0 +|0 0 +|0 0 +|0 0 +|0 0 +", "..|DP|.R|..|DP|.R")]
    // clicks elsewhere on the screen are not this window's
    [InlineData("0 1 -|0 0 +|0 0 +", "..|..|..")]
    public void A_click_between_two_frames_becomes_a_press_and_a_release_in_two_frames(string frames, string seen)
    {
        // Keeps presses that have not been shown yet. For two clicks in one frame the output is
        // DP, .R, an idle frame, then DP and .R again, so the game sees two separate clicks.
        var q = new QuickPresses();
        var got = frames.Split('|').Select(f =>
        {
            // "0 1 +" means not held, one press reported, pointer over the window.
            var p = f.Split(' ');
            var (held, pressed, released) = q.Next(p[0] == "1", int.Parse(p[1]), p[2] == "+");
            // The first character is D while held and the second is P for a press or R for a
            // release. A press without held would give "?", which no expected text contains, so it
            // fails the test.
            return (held ? "D" : pressed ? "?" : ".") + (pressed ? "P" : released ? "R" : ".");
        });
        // Joining is what runs the frames, once and in order, as Select does no work before that.
        Assert.Equal(seen, string.Join("|", got));
    }

    /// <summary>
    /// The size is the smallest on the ladder that is not below the one asked for: 63.5 takes 64
    /// but 64.5 takes 71. Requests beyond the top get the largest, 268.
    /// </summary>
    [Theory]
    [InlineData(64, 64)]
    [InlineData(63.5f, 64)]
    [InlineData(64.5f, 71)]
    [InlineData(1, 8)]
    [InlineData(1000, 268)]
    public void Text_is_rasterised_at_the_next_ladder_size(float px, int size)
    {
        Assert.Equal(size, FontSet.PickSize(px));
    }

    [Fact]
    public void Ladder_steps_never_shrink_a_glyph_by_more_than_an_eighth()
    {
        // Each size is compared with the next one up: 64 / 71 is about 0.90, above the limit of
        // 0.875. The upper bound also makes the ladder strictly rising, which picking the next
        // size relies on.
        for (int i = 1; i < FontSet.Ladder.Length; i++)
            Assert.InRange(FontSet.Ladder[i - 1] / (float)FontSet.Ladder[i], 0.875f, 0.999f);
    }

    /// <summary>
    /// A stall of 3 s is passed on as 0.1 s so the game does not leap ahead, and a negative time
    /// becomes 0 so it does not run backwards.
    /// </summary>
    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(3.0, 0.1f)]
    [InlineData(-0.5, 0f)]
    public void Frame_times_are_clamped_after_a_stall(double real, float given)
    {
        Assert.Equal(given, WindowRun.FrameDelta(real), 5);
    }

    /// <summary>
    /// Pitch is held between 1/64 and 64, so 0 becomes 0.015625 and 500 becomes 64. NaN is neither
    /// above nor below a limit, so it needs a case of its own and gives normal pitch.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(16f, 16f)]
    [InlineData(0.0625f, 0.0625f)]
    [InlineData(0f, 1f / 64)]
    [InlineData(500f, 64f)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_keeps_any_positive_factor_within_the_resampler_range(float pitch, float used)
    {
        Assert.Equal(used, RaylibAudio.ClampPitch(pitch), 5);
    }
}
