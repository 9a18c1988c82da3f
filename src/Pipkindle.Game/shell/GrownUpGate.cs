using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// The grown-up gate: a question only an adult answers (see <see cref="GateRules"/>), typed on a
/// big digit pad or the keyboard's digits, Backspace and Enter. Anything that leads out of the
/// child's play asks it first:
/// <code>GrownUpGate.Open(host, "what it guards", passed: () => ..., cancelled: () => ...);</code>
/// <c>passed</c> runs once the answer is right, after the gate has closed; <c>cancelled</c> runs when
/// it closes any other way (its close button, the back key, two wrong answers, a scene change,
/// another screen). After two wrong answers every gate stays shut for a minute of game time.
/// </summary>
public static class GrownUpGate
{
    public const string ScreenName = "GrownUpGate";
    static GateLock _lock = new();

    static void ResetClassState() => _lock = new GateLock();

    /// <summary>Whether the gate is shut now after wrong answers.</summary>
    public static bool IsShut(EngineHost host) => _lock.IsShut(host.Time.UnscaledTime);

    /// <summary>The gate open now, if any.</summary>
    public static GrownUpGateScreen? Current => DesktopShell.OpenScreen?.GetComponent<GrownUpGateScreen>();

    public static GrownUpGateScreen Open(EngineHost host, string purpose, Action passed, Action? cancelled = null)
    {
        var root = DesktopShell.NewScreen(host, ScreenName);
        ShellUi.Blocker(root, "Shade", 0.6f);
        var card = ShellUi.Panel(root, "Card", ShellUi.Centre, Vec2.Zero, GateRules.CardSize, Rgba.FromHex("#FFFDF5"));
        card.Add<PointerArea>();
        card.Add<FitWidth>(f => f.Needed = GateRules.CardSize.x + 80);
        var gate = root.Add<GrownUpGateScreen>();
        gate.Purpose = purpose;
        gate.Passed = passed;
        gate.Cancelled = cancelled;
        gate.Rules = GateRules.Ask(host.Random, _lock);
        gate.Lock = _lock;

        var art = ShellUi.Pic(root, "ui/common/parentGate");
        if (art != null)
            ShellUi.Image(ShellUi.Element(card, "Title", ShellUi.Centre, new Vec2(0, 355), new Vec2(288, 180)), art, Rgba.White, raycast: false, keepAspect: true);
        else ShellUi.Text(card, "Title", ShellUi.Centre, new Vec2(0, 365), new Vec2(1100, 100), "For grown-ups", 64);
        gate.QuestionLabel = ShellUi.Text(card, "Question", ShellUi.Centre, new Vec2(0, 185), new Vec2(1300, 140), gate.Rules.Question, 60);

        var field = ShellUi.Panel(card, "Answer", ShellUi.Centre, new Vec2(0, 30), new Vec2(560, 120), Rgba.FromHex("#EAF2F8"), 30);
        field.GetComponent<UIImage>()!.RaycastTarget = false;
        gate.AnswerLabel = ShellUi.Text(field, "Digits", ShellUi.Centre, Vec2.Zero, new Vec2(540, 120), "", 96);

        var pad = ShellUi.Element(card, "Pad", ShellUi.Centre, Vec2.Zero, GateRules.CardSize);
        gate.PadRoot = pad;
        foreach (var (key, centre) in GateRules.Pad)
        {
            var k = key;
            string colour = k switch { GateKey.Enter => "#27AE60", GateKey.Erase => "#F39C12", _ => "#5D6DCE" };
            var glyph = k switch { GateKey.Enter => ShellArt.Tick, GateKey.Erase => ShellArt.ArrowLeft, _ => null };
            var b = ShellUi.PictureButton(pad, k switch { GateKey.Enter => "Enter", GateKey.Erase => "Erase", _ => "Key" + (k - GateKey.D0) },
                ShellUi.Centre, centre, GateRules.KeySize, colour, glyph, () => gate.Tap(k));
            if (glyph == null) ShellUi.Text(b, "Number", ShellUi.Centre, Vec2.Zero, new Vec2(GateRules.KeySize, GateRules.KeySize), (k - GateKey.D0).ToString(), 96, Rgba.White);
        }
        gate.ShutLabel = ShellUi.Text(card, "Shut", ShellUi.Centre, new Vec2(0, -60), new Vec2(1300, 300), "", 60);
        ShellUi.PictureButton(card, "Close", ShellUi.Centre, GateRules.CloseCentre, GateRules.CloseSize, "#E74C3C", ShellArt.Cross, () => gate.Tap(GateKey.Close), round: true);
        gate.Refresh();
        host.Log.Info(IsShut(host) ? $"grown-up gate for {purpose}: shut for {_lock.SecondsLeft(host.Time.UnscaledTime):0} s more" : $"grown-up gate shown for {purpose}");
        return gate;
    }
}

/// <summary>The gate's screen: feeds taps and keys through the guards into its rules.</summary>
public sealed class GrownUpGateScreen : Behaviour
{
    public GateRules Rules = null!;
    public GateLock Lock = null!;
    public Action? Passed, Cancelled;
    public string Purpose = "";
    public TextLabel? QuestionLabel, AnswerLabel, ShutLabel;
    public SceneObject? PadRoot;
    readonly ContactGuard _contacts = new();
    bool _over;

    public bool IsShut => Lock.IsShut(Host.Time.UnscaledTime);

    /// <summary>A key of the pad was clicked (a single finger or the mouse).</summary>
    public void Tap(GateKey key)
    {
        if (key != GateKey.Close && !_contacts.Accepts(Input.TouchCount)) return;
        Press(key);
    }

    /// <summary>Presses a key as the pad or the keyboard would (after the guards).</summary>
    public void Press(GateKey key)
    {
        if (_over) return;
        if (key == GateKey.Close) { Finish(passed: false); return; }
        if (IsShut) return;
        var outcome = Rules.Press(key, Host.Time.UnscaledTime);
        switch (outcome)
        {
            case GateOutcome.Passed:
                Log.Info("grown-up gate: answered");
                Finish(passed: true);
                return;
            case GateOutcome.Wrong:
                Log.Info("grown-up gate: not the answer");
                break;
            case GateOutcome.Shut:
                Log.Info($"grown-up gate: two wrong answers; shut for {GateRules.ShutSeconds:0} s");
                break;
        }
        Refresh();
    }

    void Finish(bool passed)
    {
        _over = true;
        var then = passed ? Passed : Cancelled;
        Passed = Cancelled = null;
        if (DesktopShell.OpenScreen == Obj) DesktopShell.CloseOpen();
        then?.Invoke();
    }

    public override void OnDestroy()
    {
        // closed from outside (a scene change, another screen): that is a no
        if (_over) return;
        _over = true;
        var c = Cancelled;
        Passed = Cancelled = null;
        c?.Invoke();
    }

    public void Refresh()
    {
        bool shut = IsShut;
        PadRoot?.SetActive(!shut);
        if (AnswerLabel != null)
        {
            AnswerLabel.Obj.Parent?.SetActive(!shut);
            // after a wrong answer the empty entry says so, in grey
            bool hint = Rules.Typed.Length == 0 && Rules.Wrong > 0;
            AnswerLabel.Text = hint ? "try again" : Rules.Typed;
            AnswerLabel.FontSize = hint ? 56 : 96;
            AnswerLabel.Color = hint ? Rgba.FromHex("#95A5A6") : ShellUi.Ink;
        }
        if (QuestionLabel != null) QuestionLabel.Text = shut ? "That was not right." : Rules.Question;
        if (ShutLabel != null)
        {
            ShutLabel.Obj.SetActive(shut);
            ShutLabel.Text = shut ? $"Please try again in {Math.Ceiling(Lock.SecondsLeft(Host.Time.UnscaledTime)):0} seconds." : "";
        }
    }

    public override void Update()
    {
        if (_over) return;
        int touches = Input.TouchCount, down = 0;
        for (int i = 0; i < touches; i++)
            if (Input.GetTouch(i).phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        _contacts.AfterFrame(touches, down);

        int pressed = 0;
        Key single = Key.None;
        foreach (var k in Input.KeysHeld)
            if (Input.GetKeyDown(k)) { pressed++; single = k; }
        if (KeyGuard.Accepts(pressed, Input.KeysHeld.Count) && KeyGuard.Map(single) is { } key) Press(key);

        if (ShutLabel != null && ShutLabel.Obj.ActiveSelf)
        {
            // the minute is over while the gate is still open: a new question
            if (!IsShut && Rules.Done) Rules = GateRules.Ask(Host.Random, Lock);
            Refresh();
        }
    }
}
