namespace Pipkindle.Engine;

/// <summary>
/// A list of listeners a UI control calls. Copied with its object tree, a listener bound to a
/// component of the tree is bound to that component's copy.
/// </summary>
public sealed class UIEvent : ICloneInTree
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    object ICloneInTree.CloneInTree(Func<object, object> map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners) copy.AddListener(Retarget.To(l, map));
        return copy;
    }
    public void Invoke(Log? log = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { (log ?? new Log()).Error($"exception in a UI listener: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>Listeners with an argument (pointer events), copied with their tree like <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : ICloneInTree
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    object ICloneInTree.CloneInTree(Func<object, object> map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners) copy.AddListener(Retarget.To(l, map));
        return copy;
    }
    public void Invoke(T arg, Log? log = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(arg); }
            catch (Exception e) { (log ?? new Log()).Error($"exception in a UI listener: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>A listener bound to an object of a copied tree, bound instead to that object's copy.</summary>
static class Retarget
{
    public static TDelegate To<TDelegate>(TDelegate listener, Func<object, object> map) where TDelegate : Delegate
    {
        var target = listener.Target;
        if (target == null || listener.Method.IsStatic) return listener;
        var mapped = map(target);
        return ReferenceEquals(mapped, target) ? listener : (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
    }
}

/// <summary>
/// A pressable control: a press on it darkens its graphic a little and, unless switched off, gives
/// the app's press feedback (the UI event system's <see cref="UIEventSystem.Pressed"/>, where the app
/// plays its click, and a short press-and-spring of the button's drawn size); a release over it
/// (after a press on it) is a click.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>Whether a press gives the press feedback; controls that answer with a sound and motion of their own switch it off.</summary>
    public bool PressFeedback { get; set; } = true;
    /// <summary>The factor the button and everything below it are drawn at (1 at rest; only the drawing changes, not the layout).</summary>
    public float DrawScale { get; internal set; } = 1f;
    internal double PressedAt = double.NaN, ReleasedAt = double.NaN;
    internal float ReleasedFrom = 1f;
    public UIEvent OnClick { get; private set; } = new();
    public UIEvent OnPress { get; private set; } = new();
    public UIEvent OnRelease { get; private set; } = new();
    /// <summary>Brightness of the graphic while pressed.</summary>
    public float PressedTint { get; set; } = 0.8f;
    internal bool Pressed;

    // the listener lists are copied (and retargeted) with the tree; only the press state is the original's
    protected internal override void OnCloned() { Pressed = false; DrawScale = 1f; PressedAt = ReleasedAt = double.NaN; }

    internal void SetPressed(bool p)
    {
        Pressed = p;
        var g = Obj.GetComponent<UIGraphic>();
        if (g != null) g.Tint = p ? PressedTint : 1f;
    }

    /// <summary>Clicks the button as a release over it would (for scripts and keyboard use).</summary>
    public void Click()
    {
        if (!Interactable || !Enabled || !Obj.ActiveInHierarchy) return;
        OnClick.Invoke(Host.Log);
    }
}

/// <summary>Where a pointer event happened.</summary>
public readonly record struct PointerData(int PointerId, Vec2 ScreenPosition);

/// <summary>A UI area that reports pointer enter, exit, down and up.</summary>
public sealed class PointerArea : Component
{
    public UIEvent<PointerData> OnPointerEnter { get; private set; } = new();
    public UIEvent<PointerData> OnPointerExit { get; private set; } = new();
    public UIEvent<PointerData> OnPointerDown { get; private set; } = new();
    public UIEvent<PointerData> OnPointerUp { get; private set; } = new();
}
