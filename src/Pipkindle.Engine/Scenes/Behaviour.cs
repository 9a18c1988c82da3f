using System.Collections;
using System.Reflection;

namespace Pipkindle.Engine;

/// <summary>
/// A component with a lifecycle: Awake once when first active, Start once before its first Update,
/// Update and LateUpdate every frame while active and enabled, OnGUI on every GUI pass, OnDestroy at the end.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _awoken, _started, _startQueued;
    internal int _creationIndex;
    internal List<Routine>? _routines;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>Active in hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => Enabled && Obj.ActiveInHierarchy;

    internal override void OnEnabledChanged()
    {
        if (Obj.ActiveInHierarchy && _awoken) Host.World.SafeCall(this, Enabled ? "OnEnable" : "OnDisable", Enabled ? OnEnable : OnDisable);
        if (Enabled) Host.World.QueueStart(this);
    }

    internal override void ResetEngineState()
    {
        _awoken = false; _started = false; _startQueued = false; _routines = null;
    }

    // ----- facilities, so controller code reads "Time.DeltaTime", "Input.TouchCount" -----
    public TimeState Time => Host.Time;
    public InputState Input => Host.Input;
    public ScreenInfo Screen => Host.Screen;
    public SceneLoader Scenes => Host.Scenes;
    public AssetStore Assets => Host.Assets;
    public SettingsStore Settings => Host.Settings;
    public TweenService Tweens => Host.Tweens;
    public Log Log => Host.Log;
    public RandomSource Random => Host.Random;
    public Physics2D Physics => Host.Physics;
    public Gui Gui => Host.Gui;
    public CameraSet Cameras => Host.Cameras;

    public SceneObject? Find(string nameOrPath) => Host.Find(nameOrPath);
    public T? FindObjectOfType<T>() where T : class => Host.FindObjectOfType<T>();
    public List<T> FindObjectsOfType<T>() where T : class => Host.FindObjectsOfType<T>();
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => Host.Instantiate(original, parent);
    public void Destroy(SceneObject? o, float delay = 0) => Host.Destroy(o, delay);
    public void Destroy(Component? c) => Host.Destroy(c);

    // ----- timed routines -----
    /// <summary>Starts a timed routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by the name of a method of this behaviour that returns IEnumerator.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var m = FindMethod(methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"routine '{methodName}' not found on {GetType().Name}");
            return null;
        }
        return Host.Routines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopRoutine(Routine? r) { if (r != null) Host.Routines.Stop(r); }
    public void StopRoutine(string methodName) => Host.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    // ----- delayed calls by name -----
    /// <summary>Calls a parameterless method of this behaviour by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = FindMethod(methodName);
        if (m == null) { Log.Error($"method '{methodName}' not found on {GetType().Name}"); return; }
        Host.Routines.Start(this, DelayedCall(m, delay), "invoke:" + methodName);
    }

    public bool IsInvoking(string methodName) => Host.Routines.IsRunning(this, "invoke:" + methodName);
    public void CancelInvoke(string methodName) => Host.Routines.StopByName(this, "invoke:" + methodName);
    public void CancelInvoke() => Host.Routines.StopWhere(this, n => n != null && n.StartsWith("invoke:", StringComparison.Ordinal));

    IEnumerator DelayedCall(MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }

    MethodInfo? FindMethod(string name)
    {
        for (var t = GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
