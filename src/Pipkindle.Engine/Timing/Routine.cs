/*
 * Drives iterator-based routines across frames, one wait at a time. Start lists a routine with its
 * owner and the scheduler and runs it straight to its first wait. In later frames ResumeDue picks
 * the routines whose wait is over and hands them to Step, which records the next wait in the
 * routine for IsDue to test. Stop and Finish both mark a routine done and take it off both lists.
 */
using System.Collections;

namespace Pipkindle.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; Step advances the top one and returns to its caller when
    /// it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Behaviour Owner;
    internal readonly string? Name;
    internal object? Wait;
    internal double WakeTime;
    internal int WaitFrame;
    internal bool Queued;
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }
}

/// <summary>Runs timed routines: a routine resumes in step 6 of the frame in which its wait is over.</summary>
public sealed class RoutineScheduler
{
    readonly EngineHost _host;
    readonly List<Routine> _running = new();
    /// <summary>
    /// Snapshot of the due routines, since stepping one may start or stop others and so change
    /// _running.
    /// </summary>
    readonly List<Routine> _resume = new();

    internal RoutineScheduler(EngineHost host) { _host = host; }

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (owner.IsDestroyed || !owner.Obj.ActiveInHierarchy)
        {
            _host.Log.Warning($"routine {name ?? body.GetType().Name} not started: '{owner.Obj.Name}' is inactive");
            // Handed back already done, so a routine that yields it does not wait forever.
            r.IsDone = true;
            return r;
        }
        owner._routines ??= new List<Routine>();
        owner._routines.Add(r);
        // Listed before the first Step, because the body may finish or stop itself there and must
        // then be removable.
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        _running.Remove(r);
        r.Owner._routines?.Remove(r);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner._routines == null) return;
        foreach (var r in owner._routines.ToArray()) Stop(r);
    }

    internal void StopByName(Behaviour owner, string name) => StopWhere(owner, n => n == name);

    internal void StopWhere(Behaviour owner, Func<string?, bool> pred)
    {
        if (owner._routines == null) return;
        foreach (var r in owner._routines.ToArray()) if (pred(r.Name)) Stop(r);
    }

    internal bool IsRunning(Behaviour owner, string name) => owner._routines?.Any(r => r.Name == name && !r.IsDone) == true;

    /// <summary>Step 6 of the frame: resumes every routine whose wait is over.</summary>
    internal void ResumeDue()
    {
        var time = _host.Time;
        _resume.Clear();
        foreach (var r in _running) if (IsDue(r, time)) _resume.Add(r);
        foreach (var r in _resume)
            if (!r.IsDone) Step(r);
    }

    bool IsDue(Routine r, TimeState time)
    {
        switch (r.Wait)
        {
            case null: return r.WaitFrame < time.FrameCount;
            // The frame test makes even a zero-second wait last until a later frame. The tolerance
            // absorbs rounding: with WakeTime 2.5, an ExactTime of 2.4999995 is due.
            case WaitForSeconds: return r.WaitFrame < time.FrameCount && time.ExactTime + 1e-6 >= r.WakeTime;
            // A frame shorter than 0.02 s may contain no fixed step; the routine then waits on.
            case WaitForFixedUpdate: return r.WaitFrame < time.FrameCount && time.FixedStepsThisFrame > 0;
            case AsyncLoad load: return load.IsDone;
            case Routine other: return other.IsDone;
            case WaitUntil wu:
                try { return wu.Condition(); }
                catch (Exception e) { _host.Log.Error($"exception in a wait condition of '{r.Owner.Obj.Name}': {e.Message}"); Stop(r); return false; }
            default: return true;
        }
    }

    void Step(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Error($"exception in a routine of '{r.Owner.Obj.Name}' ({r.Owner.GetType().Name}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            // The outer iterator continues at once, in the same frame.
            if (!more) { r.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Wait = y;
            r.WaitFrame = _host.Time.FrameCount;
            // Counted in scaled time, so a TimeScale of 0 holds the wait.
            if (y is WaitForSeconds w) r.WakeTime = _host.Time.ExactTime + w.Seconds;
            return;
        }
    }

    void Finish(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
        r.Owner._routines?.Remove(r);
    }

    /// <summary>
    /// Marking each one done also makes a ResumeDue or Step in progress drop it.
    /// </summary>
    internal void Clear() { foreach (var r in _running) r.IsDone = true; _running.Clear(); }
}
