using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>A key of the grown-up gate's pad.</summary>
public enum GateKey { D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Erase, Enter, Close }

public enum GateOutcome { None, Passed, Wrong, Shut, Cancelled }

/// <summary>
/// When the gate is shut after wrong answers: one clock for every gate of the run, so closing a
/// shut gate and opening it again does not bring the question back sooner.
/// </summary>
public sealed class GateLock
{
    public double ShutUntil = double.NegativeInfinity;
    public bool IsShut(double now) => now < ShutUntil;
    public float SecondsLeft(double now) => (float)Math.Max(0, ShutUntil - now);
}

/// <summary>
/// The grown-up question and what typing does, without the screen: a sum of two two-digit numbers,
/// written in words, whose answer (always three digits) is typed and confirmed; the erase key
/// clears the whole entry. A wrong answer clears the entry; the second wrong answer shuts the gate for <see cref="ShutSeconds"/> of game
/// time. It asks for adult knowledge (reading number words and adding them) rather than patience
/// or a steady hand: holding a key does nothing, and an entry of the wrong length is a wrong answer.
/// </summary>
public sealed class GateRules
{
    public const int MaxDigits = 4, WrongBeforeShut = 2;
    public const float ShutSeconds = 60f;

    public readonly int A, B;
    public int Answer => A + B;
    public string Question => $"What is {Words(A)} plus {Words(B)}?";
    public string Typed { get; private set; } = "";
    public int Wrong { get; private set; }
    public bool Done { get; private set; }
    readonly GateLock _lock;

    public GateRules(int a, int b, GateLock gateLock) { A = a; B = b; _lock = gateLock; }

    /// <summary>A new question: both numbers from 21 to 89, summing to 100 or more.</summary>
    public static GateRules Ask(RandomSource random, GateLock gateLock)
    {
        while (true)
        {
            int a = random.Range(21, 90), b = random.Range(21, 90);
            if (a + b >= 100) return new GateRules(a, b, gateLock);
        }
    }

    public GateOutcome Press(GateKey key, double now)
    {
        if (Done) return GateOutcome.None;
        switch (key)
        {
            case GateKey.Close:
                Done = true;
                return GateOutcome.Cancelled;
            case GateKey.Erase:
                Typed = "";
                return GateOutcome.None;
            case GateKey.Enter:
                if (Typed.Length == 0) return GateOutcome.None;
                if (Typed == Answer.ToString())
                {
                    Done = true;
                    return GateOutcome.Passed;
                }
                Typed = "";
                if (++Wrong < WrongBeforeShut) return GateOutcome.Wrong;
                Done = true;
                _lock.ShutUntil = now + ShutSeconds;
                return GateOutcome.Shut;
            default:
                if (Typed.Length < MaxDigits) Typed += (char)('0' + (key - GateKey.D0));
                return GateOutcome.None;
        }
    }

    static readonly string[] Ones = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine",
        "ten", "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen" };
    static readonly string[] Tens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };

    /// <summary>A number from 0 to 999 in English words ("sixty-seven", "one hundred and four").</summary>
    public static string Words(int n)
    {
        if (n < 0 || n > 999) throw new ArgumentOutOfRangeException(nameof(n));
        if (n < 20) return Ones[n];
        if (n < 100) return n % 10 == 0 ? Tens[n / 10] : $"{Tens[n / 10]}-{Ones[n % 10]}";
        return n % 100 == 0 ? $"{Ones[n / 100]} hundred" : $"{Ones[n / 100]} hundred and {Words(n % 100)}";
    }

    /// <summary>The pad as laid out on the gate's card (card units, centre origin, y up): two rows of six keys.</summary>
    public static readonly (GateKey key, Vec2 centre)[] Pad = BuildPad();
    public const float KeySize = 150, KeyPitch = 180;
    public static readonly Vec2 CardSize = new(1400, 960);
    /// <summary>The close button's centre on the card (its size is <see cref="CloseSize"/>).</summary>
    public static readonly Vec2 CloseCentre = new(CardSize.x / 2 - 85, CardSize.y / 2 - 85);
    public const float CloseSize = 130;

    static (GateKey, Vec2)[] BuildPad()
    {
        var keys = new[] { GateKey.D1, GateKey.D2, GateKey.D3, GateKey.D4, GateKey.D5, GateKey.D6,
                           GateKey.D7, GateKey.D8, GateKey.D9, GateKey.D0, GateKey.Erase, GateKey.Enter };
        var pad = new (GateKey, Vec2)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            pad[i] = (keys[i], new Vec2((i % 6 - 2.5f) * KeyPitch, i < 6 ? -150 : -330));
        return pad;
    }

    /// <summary>The key under a point of the card, or null.</summary>
    public static GateKey? KeyAt(Vec2 p)
    {
        if (Math.Abs(p.x - CloseCentre.x) <= CloseSize / 2 && Math.Abs(p.y - CloseCentre.y) <= CloseSize / 2) return GateKey.Close;
        foreach (var (key, c) in Pad)
            if (Math.Abs(p.x - c.x) <= KeySize / 2 && Math.Abs(p.y - c.y) <= KeySize / 2) return key;
        return null;
    }
}

/// <summary>
/// A palm or a crowd of fingers types nothing: a press counts only while it is the one finger on
/// the screen, from the moment it lands until every finger has lifted again.
/// </summary>
public sealed class ContactGuard
{
    bool _crowd;

    /// <summary>Whether a click now counts, with this many touches reported this frame.</summary>
    public bool Accepts(int touches) => !_crowd && touches <= 1;

    /// <summary>After the frame's events: touches reported and how many of them are still down.</summary>
    public void AfterFrame(int touches, int stillDown)
    {
        if (touches > 1) _crowd = true;
        if (stillDown == 0) _crowd = false;
    }
}

/// <summary>
/// A hand on the keyboard types nothing: a key counts only when it is the one key that went down in
/// its frame and at most one other key is held.
/// </summary>
public static class KeyGuard
{
    public static bool Accepts(int pressedThisFrame, int held) => pressedThisFrame == 1 && held <= 2;

    /// <summary>The gate key for a keyboard key, or null.</summary>
    public static GateKey? Map(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => GateKey.D0 + (k - Key.D0),
        Key.Backspace => GateKey.Erase,
        Key.Enter => GateKey.Enter,
        _ => null,
    };
}
