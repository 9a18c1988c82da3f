using Pipkindle.Engine;
using Pipkindle.Game.Shell;
using Xunit.Abstractions;

namespace Pipkindle.Game.Tests.Shell;

/// <summary>
/// A child at the grown-up gate, fast enough for a hundred thousand gates: random taps anywhere on a
/// 16:9 window (some sliding off), presses held up to 6 s, palms of 1-5 fingers and mashing 1-4
/// keys of the keyboard, frame by frame at 60 frames a second through the gate's own rules, pad
/// layout and guards. A gate is one question shown; it ends when answered, closed (its close button
/// or Esc), shut after two wrong answers, or after 400 actions. The child then opens it again,
/// waiting out a shut gate.
/// </summary>
public sealed class GateChildSimulation
{
    const int Fps = 60;
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly Random _rng;
    readonly GateLock _lock = new();
    readonly RandomSource _questions;
    public double Seconds;
    public int Gates, Passes, Tries;

    public GateChildSimulation(int seed) { _rng = new Random(seed); _questions = new RandomSource(seed + 1); }

    public void Run(int gates)
    {
        while (Gates < gates)
        {
            if (_lock.IsShut(Seconds)) Seconds = _lock.ShutUntil;
            var rules = GateRules.Ask(_questions, _lock);
            var contacts = new ContactGuard();
            Gates++;
            for (int act = 0; act < 400 && !rules.Done; act++)
            {
                int kind = _rng.Next(10);
                if (kind < 3) Fingers(rules, contacts, 1, _rng.NextDouble() * 0.5);
                else if (kind < 5) Fingers(rules, contacts, 1, 0.5 + _rng.NextDouble() * 5.5);
                else if (kind < 7) Fingers(rules, contacts, _rng.Next(2, 6), _rng.NextDouble() * 6);
                else Keys(rules, 1 + (int)Math.Floor(Math.Pow(_rng.NextDouble(), 1.6) * 4));
                Seconds += 0.1 + _rng.NextDouble() * 0.9;
            }
        }
    }

    void Press(GateRules rules, GateKey key)
    {
        var outcome = rules.Press(key, Seconds);
        if (outcome is GateOutcome.Wrong or GateOutcome.Shut or GateOutcome.Passed) Tries++;
        if (outcome == GateOutcome.Passed) Passes++;
    }

    /// <summary>A point of the 1920x1080 window in card units (the card is centred, at full size on 16:9).</summary>
    Vec2 RandomPoint() => new((float)(_rng.NextDouble() * 1920 - 960), (float)(_rng.NextDouble() * 1080 - 540));

    void Fingers(GateRules rules, ContactGuard contacts, int n, double hold)
    {
        var down = new int[n]; var up = new int[n]; var at = new Vec2[n]; var off = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            down[i] = (int)(_rng.NextDouble() * 0.25 * Fps) * (i > 0 ? 1 : 0);
            up[i] = down[i] + 1 + (int)((hold * (0.6 + 0.4 * _rng.NextDouble())) * Fps);
            at[i] = RandomPoint();
            off[i] = at[i];
            if (_rng.Next(3) == 0) off[i] += new Vec2((float)(_rng.NextDouble() * 300 - 150), (float)(_rng.NextDouble() * 300 - 150));
        }
        int end = up.Max();
        // only the frames where something changes matter to the guard
        foreach (int frame in down.Concat(up).Distinct().OrderBy(x => x))
        {
            int reported = 0, still = 0;
            for (int i = 0; i < n; i++)
            {
                if (down[i] <= frame && up[i] >= frame) reported++;
                if (down[i] <= frame && up[i] > frame) still++;
            }
            for (int i = 0; i < n && !rules.Done; i++)
            {
                if (up[i] != frame) continue;
                var key = GateRules.KeyAt(at[i]);
                if (key == null || GateRules.KeyAt(off[i]) != key) continue;
                if (key == GateKey.Close || contacts.Accepts(reported)) Press(rules, key.Value);
            }
            contacts.AfterFrame(reported, still);
        }
        Seconds += (double)end / Fps;
    }

    void Keys(GateRules rules, int n)
    {
        var keys = new Key[n]; var down = new int[n]; var up = new int[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = AllKeys[_rng.Next(AllKeys.Length)];
            down[i] = i == 0 ? 0 : (int)(_rng.NextDouble() * 0.15 * Fps);
            up[i] = down[i] + 1 + (int)(_rng.NextDouble() * 1.5 * Fps);
        }
        foreach (int frame in down.Distinct().OrderBy(x => x))
        {
            int pressed = 0, held = 0, which = 0;
            for (int i = 0; i < n; i++)
            {
                if (down[i] == frame) { pressed++; which = i; }
                if (down[i] <= frame && up[i] > frame) held++;
            }
            if (rules.Done || !KeyGuard.Accepts(pressed, held)) continue;
            // Esc closes the open screen on the menu
            if (keys[which] == Key.Escape) { Press(rules, GateKey.Close); continue; }
            if (KeyGuard.Map(keys[which]) is { } key) Press(rules, key);
        }
        Seconds += (double)up.Max() / Fps;
    }
}

public class GateChildSimulationTests(ITestOutputHelper output)
{
    [Fact]
    public void A_child_passes_at_most_one_gate_in_ten_thousand()
    {
        var sim = new GateChildSimulation(seed: int.Parse(Environment.GetEnvironmentVariable("SEED") ?? "2024"));
        sim.Run(int.Parse(Environment.GetEnvironmentVariable("GATES") ?? "100000"));
        output.WriteLine($"{sim.Gates} gates, {sim.Tries} answers tried, {sim.Passes} passed, {sim.Seconds / 3600:0} hours of play");
        Assert.True(sim.Passes <= sim.Gates / 10_000, $"{sim.Passes} of {sim.Gates} gates passed");
        Assert.True(sim.Tries > sim.Gates / 2, $"only {sim.Tries} answers were tried"); // the child does reach the tick
    }
}
