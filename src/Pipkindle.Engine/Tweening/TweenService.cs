namespace Pipkindle.Engine;

public enum TweenKind { Move, Scale, Rotate }

/// <summary>A running tween; OnComplete runs once when it reaches its end.</summary>
public sealed class Tween
{
    public SceneObject Target { get; }
    public TweenKind Kind { get; }
    public Vec3 From { get; internal set; }
    public Vec3 To { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }
    public Action? OnComplete { get; set; }
    internal Tween(SceneObject target, TweenKind kind, Vec3 from, Vec3 to, float duration)
    { Target = target; Kind = kind; From = from; To = to; Duration = duration; }
}

/// <summary>
/// Moves objects to a world position, scales them to a local scale or rotates them to world Euler
/// angles over a time. Easing is ease-out quadratic (fast start, gentle arrival). A new request of the
/// same kind on an object replaces a running one that differs; an identical one (same target value
/// and duration) is dropped and the running tween returned. Rotation takes the shorter way round.
/// </summary>
public sealed class TweenService
{
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _step = new();
    readonly Log _log;
    internal TweenService(Log log) { _log = log; }

    public int Count => _tweens.Count;
    public IReadOnlyList<Tween> Running => _tweens;

    public Tween MoveTo(SceneObject o, Vec3 worldPosition, float duration) => Request(o, TweenKind.Move, worldPosition, duration);
    public Tween ScaleTo(SceneObject o, Vec3 localScale, float duration) => Request(o, TweenKind.Scale, localScale, duration);
    public Tween RotateTo(SceneObject o, Vec3 euler, float duration) => Request(o, TweenKind.Rotate, euler, duration);

    Tween Request(SceneObject o, TweenKind kind, Vec3 to, float duration)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Target != o || t.Kind != kind || t.IsDone) continue;
            if (t.To == to && t.Duration == duration) return t;
            t.IsDone = true;
            _tweens.RemoveAt(i);
            break;
        }
        var tw = new Tween(o, kind, Current(o, kind), to, duration);
        _tweens.Add(tw);
        if (duration <= 0) Finish(tw);
        return tw;
    }

    static Vec3 Current(SceneObject o, TweenKind k) => k switch
    {
        TweenKind.Move => o.Position,
        TweenKind.Scale => o.LocalScale,
        _ => o.EulerAngles,
    };

    /// <summary>Stops every tween on an object (it stays where it is).</summary>
    public void Kill(SceneObject o)
    {
        for (int i = _tweens.Count - 1; i >= 0; i--)
            if (_tweens[i].Target == o) { _tweens[i].IsDone = true; _tweens.RemoveAt(i); }
    }

    internal void KillComponent(Component c) { }

    internal void KillDestroyed()
    {
        for (int i = _tweens.Count - 1; i >= 0; i--)
            if (_tweens[i].Target.IsDestroyed) { _tweens[i].IsDone = true; _tweens.RemoveAt(i); }
    }

    public bool IsTweening(SceneObject o, TweenKind kind) => _tweens.Any(t => t.Target == o && t.Kind == kind && !t.IsDone);

    /// <summary>Step 7 of the frame.</summary>
    internal void Advance(float dt)
    {
        if (_tweens.Count == 0) return;
        _step.Clear();
        _step.AddRange(_tweens);
        foreach (var t in _step)
        {
            if (t.IsDone) continue;
            if (t.Target.IsDestroyed) { t.IsDone = true; _tweens.Remove(t); continue; }
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration) { Finish(t); continue; }
            float f = t.Elapsed / t.Duration;
            Apply(t, 1 - (1 - f) * (1 - f));
        }
    }

    void Finish(Tween t)
    {
        Apply(t, 1);
        t.IsDone = true;
        _tweens.Remove(t);
        if (t.OnComplete != null)
        {
            try { t.OnComplete(); }
            catch (Exception e) { _log.Error($"exception in a tween's completion on '{t.Target.Name}': {e.Message}"); }
        }
    }

    static void Apply(Tween t, float e)
    {
        switch (t.Kind)
        {
            case TweenKind.Move: t.Target.Position = Vec3.LerpUnclamped(t.From, t.To, e); break;
            case TweenKind.Scale: t.Target.LocalScale = Vec3.LerpUnclamped(t.From, t.To, e); break;
            default:
                var f = t.From; var to = t.To;
                t.Target.EulerAngles = new Vec3(
                    f.x + Mathf.WrapAngle(to.x - f.x) * e,
                    f.y + Mathf.WrapAngle(to.y - f.y) * e,
                    f.z + Mathf.WrapAngle(to.z - f.z) * e);
                break;
        }
    }

    internal void Clear() { foreach (var t in _tweens) t.IsDone = true; _tweens.Clear(); }
}
