namespace Pipkindle.Engine;

/// <summary>
/// An animation controller driven by named bool and trigger parameters. Scene content attaches
/// small visual states to parameters: a scale pulse, a fade, show/hide, a pop, a slide.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new();
    readonly HashSet<string> _triggers = new();
    public List<AnimState> States { get; private set; } = new();

    public Animator AddState(AnimState s) { States.Add(s); return this; }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool HasParameter(string name) => States.Any(s => s.Parameter == name);

    protected internal override void OnCloned()
    {
        var copy = new List<AnimState>();
        foreach (var s in States) copy.Add(s.Copy());
        States = copy;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var s in States)
        {
            bool fired = _triggers.Contains(s.Parameter);
            s.Step(this, GetBool(s.Parameter), fired, dt);
        }
        _triggers.Clear();
    }
}

/// <summary>A visual state bound to a parameter.</summary>
public abstract class AnimState
{
    public string Parameter = "";
    /// <summary>The object animated; the animator's own object when null.</summary>
    public SceneObject? Target;
    internal abstract void Step(Animator a, bool on, bool fired, float dt);
    internal AnimState Copy() => (AnimState)MemberwiseClone();
    protected SceneObject T(Animator a) => Target ?? a.Obj;
}

/// <summary>While the bool is on, the target's scale pulses around its resting scale.</summary>
public sealed class ScalePulse : AnimState
{
    public float Amount = 0.08f, Period = 0.8f;
    float _t; Vec3 _base; bool _running;
    internal override void Step(Animator a, bool on, bool fired, float dt)
    {
        var t = T(a);
        if (on || fired)
        {
            if (!_running) { _base = t.LocalScale; _running = true; _t = 0; }
            _t += dt;
            float k = 1 + Amount * MathF.Sin(_t / Period * 2 * MathF.PI);
            t.LocalScale = new Vec3(_base.x * k, _base.y * k, _base.z);
        }
        else if (_running) { t.LocalScale = _base; _running = false; }
    }
}

/// <summary>Fades the target's sprite or graphic alpha toward On or Off alpha over Duration.</summary>
public sealed class Fade : AnimState
{
    public float OnAlpha = 1f, OffAlpha = 0f, Duration = 0.3f;
    internal override void Step(Animator a, bool on, bool fired, float dt)
    {
        var t = T(a);
        float target = on ? OnAlpha : OffAlpha;
        float step = Duration <= 0 ? 1 : dt / Duration;
        if (t.GetComponent<SpriteRenderer>() is { } sr)
            sr.Color = sr.Color.WithAlpha(MoveTo(sr.Color.a, target, step));
        if (t.GetComponent<UIGraphic>() is { } g)
            g.Color = g.Color.WithAlpha(MoveTo(g.Color.a, target, step));
    }
    static float MoveTo(float v, float target, float step) => v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}

/// <summary>Shows the target while the bool is on (or hides it, with Invert).</summary>
public sealed class ShowHide : AnimState
{
    public bool Invert;
    internal override void Step(Animator a, bool on, bool fired, float dt)
    {
        var t = T(a);
        bool want = on ^ Invert;
        if (t != a.Obj && t.ActiveSelf != want) t.SetActive(want);
    }
}

/// <summary>On a trigger, the target grows and settles back (a pop).</summary>
public sealed class Pop : AnimState
{
    public float Amount = 0.25f, Duration = 0.35f;
    float _t = -1; Vec3 _base;
    internal override void Step(Animator a, bool on, bool fired, float dt)
    {
        var t = T(a);
        if (fired) { if (_t < 0) _base = t.LocalScale; _t = 0; }
        if (_t < 0) return;
        _t += dt;
        float f = Mathf.Clamp01(_t / Duration);
        float k = 1 + Amount * MathF.Sin(f * MathF.PI);
        t.LocalScale = new Vec3(_base.x * k, _base.y * k, _base.z);
        if (f >= 1) { t.LocalScale = _base; _t = -1; }
    }
}

/// <summary>While the bool is on (or after a trigger), the target sits at its rest position plus Offset.</summary>
public sealed class Slide : AnimState
{
    public Vec3 Offset;
    public float Duration = 0.4f;
    float _f; bool _init; Vec3 _rest; bool _latched;
    internal override void Step(Animator a, bool on, bool fired, float dt)
    {
        var t = T(a);
        if (!_init) { _rest = t.LocalPosition; _init = true; }
        if (fired) _latched = true;
        float target = on || _latched ? 1 : 0;
        float step = Duration <= 0 ? 1 : dt / Duration;
        float before = _f;
        _f = _f < target ? MathF.Min(target, _f + step) : MathF.Max(target, _f - step);
        if (_f == before) return;
        float e = 1 - (1 - _f) * (1 - _f);
        t.LocalPosition = _rest + Offset * e;
    }
}
