namespace Racing.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's text log: console output in UTF-8 plus a bounded in-memory record that tests read.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly Queue<LogEntry> _entries;

    public Log(int capacity = 4096, bool writeToConsole = true)
    {
        Capacity = capacity;
        // Full size from the start: lines written every frame would otherwise grow it in the middle of a race.
        _entries = new Queue<LogEntry>(Math.Max(0, capacity));
        WriteToConsole = writeToConsole;
    }

    public int Capacity { get; }
    public bool WriteToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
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
        if (WriteToConsole) ConsoleLines.Shared.Write(entry);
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
