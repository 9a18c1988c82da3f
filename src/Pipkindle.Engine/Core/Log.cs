using System.Text;

namespace Pipkindle.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The engine's plain log: lines to stderr (UTF-8) and to an in-memory sink for tests.</summary>
public sealed class Log
{
    readonly List<LogEntry> _entries = new();
    static readonly object StderrLock = new();
    static TextWriter? _stderr;

    /// <summary>Write lines to standard error as well as to the sink.</summary>
    public bool ToStderr { get; set; } = true;
    /// <summary>Lowest level echoed to standard error.</summary>
    public LogLevel StderrLevel { get; set; } = LogLevel.Info;
    /// <summary>Most entries kept in memory; older ones drop off.</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_entries)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 2);
            _entries.Add(new LogEntry(level, text));
        }
        if (!ToStderr || level < StderrLevel) return;
        lock (StderrLock)
        {
            _stderr ??= new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true };
            string tag = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            _stderr.WriteLine(tag + text);
        }
    }

    public bool Contains(string text) { lock (_entries) return _entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal)); }
    public int Count(LogLevel level) { lock (_entries) return _entries.Count(e => e.Level == level); }
    public void Clear() { lock (_entries) _entries.Clear(); }
}
