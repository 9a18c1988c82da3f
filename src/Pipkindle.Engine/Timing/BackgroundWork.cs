using System.Collections.Concurrent;

namespace Pipkindle.Engine;

/// <summary>
/// Work done away from the main thread (reading and decoding files, encoding pictures), whose
/// result is handed back on the main thread at the start of a later frame, before the timed
/// routines resume. The work itself must not touch scene objects; the hand-back may.
/// With <see cref="Inline"/> (the headless host) the work runs at once on the calling thread and
/// its result is handed back before <see cref="Run{T}"/> returns, so tests stay deterministic.
/// </summary>
public sealed class BackgroundWork
{
    readonly ConcurrentQueue<Action> _done = new();
    readonly Log _log;
    int _pending;

    public BackgroundWork(Log log, bool inline) { _log = log; Inline = inline; }

    public bool Inline { get; set; }
    /// <summary>Jobs started and not yet handed back.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>
    /// Runs <paramref name="work"/> in the background; <paramref name="done"/> gets its result on
    /// the main thread, or <paramref name="failed"/> its exception (logged when there is none).
    /// </summary>
    public void Run<T>(Func<T> work, Action<T> done, Action<Exception>? failed = null)
    {
        Interlocked.Increment(ref _pending);
        if (Inline)
        {
            Finish(Execute(work), done, failed);
            return;
        }
        Task.Run(() =>
        {
            var outcome = Execute(work);
            _done.Enqueue(() => Finish(outcome, done, failed));
        });
    }

    static (T? value, Exception? error) Execute<T>(Func<T> work)
    {
        try { return (work(), null); }
        catch (Exception e) { return (default, e); }
    }

    void Finish<T>((T? value, Exception? error) outcome, Action<T> done, Action<Exception>? failed)
    {
        Interlocked.Decrement(ref _pending);
        try
        {
            if (outcome.error == null) done(outcome.value!);
            else if (failed != null) failed(outcome.error);
            else _log.Error($"background work failed: {outcome.error.Message}");
        }
        catch (Exception e) { _log.Error($"exception while handing back background work: {e.Message}"); }
    }

    /// <summary>Hands back every finished job (called once a frame by the host).</summary>
    public void Deliver()
    {
        while (_done.TryDequeue(out var a)) a();
    }
}
