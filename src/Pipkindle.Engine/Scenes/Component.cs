namespace Pipkindle.Engine;

/// <summary>A part of a scene object: renderers, colliders, UI elements and behaviours.</summary>
public abstract class Component
{
    SceneObject? _obj;
    bool _enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Obj { get => _obj ?? throw new InvalidOperationException("component is not attached"); internal set => _obj = value; }
    public EngineHost Host => Obj.Host;
    public string Name => Obj.Name;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    internal virtual void OnEnabledChanged() { }

    /// <summary>Called on a fresh field-by-field copy so it can drop caches tied to the original.</summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._obj = null;
        c.IsDestroyed = false;
        c.ResetEngineState();
        return c;
    }

    internal virtual void ResetEngineState() { }

    public T? GetComponent<T>() where T : class => Obj.GetComponent<T>();
    public override string ToString() => $"{GetType().Name} on {_obj?.Name}";
}
