namespace Racing.Engine;

/// <summary>
/// How much a line matters. Info lines are diagnostics, kept in the record; a notice is one the person at the
/// terminal wants to see (no sound device, where a screenshot went).
/// </summary>
public enum LogLevel { Info, Notice, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's text log: a bounded in-memory record of every line, which tests read, and console output in UTF-8
/// of the lines from <see cref="ConsoleLevel"/> up (per-frame diagnostics would flood the terminal).
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly Queue<LogEntry> _entries;
    readonly ConsoleLines _console;

    public Log(int capacity = 4096, bool writeToConsole = true) : this(ConsoleLines.Shared, capacity, writeToConsole) { }

    internal Log(ConsoleLines console, int capacity = 4096, bool writeToConsole = true)
    {
        Capacity = capacity;
        // Full size from the start: lines written every frame would otherwise grow it in the middle of a race.
        _entries = new Queue<LogEntry>(Math.Max(0, capacity));
        _console = console;
        WriteToConsole = writeToConsole;
    }

    public int Capacity { get; }
    public bool WriteToConsole { get; set; }

    /// <summary>The least a line must matter to be printed; <see cref="LogLevel.Info"/> prints every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Notice;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Notice(string message) => Write(LogLevel.Notice, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
        if (WriteToConsole && level >= ConsoleLevel) _console.Write(entry);
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
