using System.Globalization;
using System.Text;

namespace Racing.Engine;

/// <summary>
/// The log's console output, in UTF-8. A line identical to one printed less than a second ago is counted instead of
/// printed again (per-frame diagnostics would flood the terminal); its next print says how many were held back.
/// Lines are put together in a reused buffer, so a diagnostic written every frame costs no allocation.
/// </summary>
internal sealed class ConsoleLines
{
    const string SummaryStart = " (and ", SummaryEnd = " more in the last second)";
    const int MaxRemembered = 256;

    public static readonly ConsoleLines Shared = new(null, static () => Environment.TickCount64);

    readonly object _gate = new();
    readonly Dictionary<string, (long PrintedAt, int Suppressed)> _recent = new();
    readonly TextWriter? _writer;
    readonly Func<long> _milliseconds;
    char[] _line = new char[256];
    bool _utf8;

    /// <param name="writer">Where lines go; null for the console's current output.</param>
    /// <param name="milliseconds">A clock in milliseconds.</param>
    public ConsoleLines(TextWriter? writer, Func<long> milliseconds)
    {
        _writer = writer;
        _milliseconds = milliseconds;
    }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer == null && !_utf8)
            {
                try { Console.OutputEncoding = new UTF8Encoding(false); } catch (IOException) { }
                _utf8 = true;
            }
            long now = _milliseconds();
            int suppressed = 0;
            if (_recent.TryGetValue(entry.Message, out var seen))
            {
                if (now - seen.PrintedAt < 1000)
                {
                    _recent[entry.Message] = (seen.PrintedAt, seen.Suppressed + 1);
                    return;
                }
                suppressed = seen.Suppressed;
            }
            if (_recent.Count > MaxRemembered) _recent.Clear();
            _recent[entry.Message] = (now, 0);
            string prefix = entry.Level switch
            {
                LogLevel.Warning => "[warn] ",
                LogLevel.Error => "[error] ",
                _ => "",
            };
            (_writer ?? Console.Out).WriteLine(Line(prefix, entry.Message, suppressed));
        }
    }

    /// <summary>Level prefix, message and, for a repeated line, how many were held back since its last print.</summary>
    ReadOnlySpan<char> Line(string prefix, string message, int suppressed)
    {
        int need = prefix.Length + message.Length + SummaryStart.Length + 11 + SummaryEnd.Length;
        if (_line.Length < need) _line = new char[Math.Max(need, 2 * _line.Length)];
        var line = _line.AsSpan();
        int n = 0;
        prefix.CopyTo(line);
        n += prefix.Length;
        message.CopyTo(line[n..]);
        n += message.Length;
        if (suppressed > 0)
        {
            SummaryStart.CopyTo(line[n..]);
            n += SummaryStart.Length;
            suppressed.TryFormat(line[n..], out int digits, default, CultureInfo.InvariantCulture);
            n += digits;
            SummaryEnd.CopyTo(line[n..]);
            n += SummaryEnd.Length;
        }
        return line[..n];
    }
}
