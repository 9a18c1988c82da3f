using System.Diagnostics;
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// A kept page's file: read (telling a missing, unreadable, newer or corrupt file apart, and setting
    /// aside only a corrupt one) and written atomically.
    /// </summary>
    public static class KeptPageFile
    {
        public enum State
        {
            Missing,
            Read,
            /// <summary>There but not readable (permissions, I/O): leave it alone for the run.</summary>
            Unreadable,
            /// <summary>Written by a newer version: leave it alone.</summary>
            Newer,
            /// <summary>Read but not a page: it has been set aside.</summary>
            Corrupt,
        }

        public readonly record struct Loaded(State State, KeptPage? Page, string? Problem, string? SetAsideAs = null, int Version = 0);

        public static Loaded Load(string path)
        {
            switch (StoredFile.TryRead(path, out var data, out var problem))
            {
                case StoredFileState.Missing: return new Loaded(State.Missing, null, null);
                case StoredFileState.Unreadable: return new Loaded(State.Unreadable, null, problem);
            }
            var read = KeptPageFormat.Read(data);
            return read.Outcome switch
            {
                KeptPageFormat.Outcome.Read => new Loaded(State.Read, read.Page, null, Version: read.Version),
                KeptPageFormat.Outcome.Newer => new Loaded(State.Newer, null, null, Version: read.Version),
                _ => new Loaded(State.Corrupt, null, read.Problem, AtomicFile.SetAside(path)),
            };
        }

        public static void Save(string path, KeptPage page) => AtomicFile.WriteAllBytes(path, KeptPageFormat.Write(page));
    }

    /// <summary>
    /// Writes kept pages on a worker thread, one at a time: the caller hands over a snapshot (plain data
    /// it no longer touches) and collects the outcome on its own thread later. A page asked for while
    /// one is being written is refused: the caller asks again, with its newest snapshot, once it has ended.
    /// </summary>
    public sealed class KeptPageWriter
    {
        public readonly record struct Outcome(int Stamp, Exception? Error, double Milliseconds);

        Task? _task;
        Outcome? _done;
        readonly object _lock = new();

        /// <summary>A write is under way; a new one waits until it has ended.</summary>
        public bool Busy => _task is { IsCompleted: false };

        /// <summary>Writes on the caller's thread, before Start returns (the headless host).</summary>
        public bool Inline { get; set; }

        /// <summary>Starts writing the page; the stamp comes back with the outcome. False while busy.</summary>
        public bool Start(string path, KeptPage page, int stamp)
        {
            if (Busy) return false;
            if (Inline)
            {
                Write(path, page, stamp);
                return true;
            }
            _task = Task.Run(() => Write(path, page, stamp));
            return true;
        }

        void Write(string path, KeptPage page, int stamp)
        {
            var clock = Stopwatch.StartNew();
            Exception? error = null;
            try { KeptPageFile.Save(path, page); }
            catch (Exception e) { error = e; }
            lock (_lock) _done = new Outcome(stamp, error, clock.Elapsed.TotalMilliseconds);
        }

        /// <summary>The outcome of the last write that has ended, once.</summary>
        public Outcome? Collect()
        {
            lock (_lock)
            {
                var d = _done;
                _done = null;
                return d;
            }
        }

        /// <summary>Waits for the write under way, if any.</summary>
        public void Wait()
        {
            try { _task?.Wait(); }
            catch (AggregateException) { } // the outcome holds the error
        }
    }
}
