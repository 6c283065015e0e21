using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Sends raylib's warnings and errors to the engine log instead of its own console printing.
/// raylib accepts one C callback per process, so the target log is process-wide here.
/// </summary>
public static unsafe class RaylibLog
{
    static volatile Log? _target;
    static bool _installed;

    /// <summary>Raised for every forwarded line (tests of font loading watch for packing warnings).</summary>
    public static event Action<LogLevel, string>? Forwarded;

    public static void Install(Log log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed) return;
        Raylib.SetTraceLogCallback(&OnLog);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        // Never let an exception cross back into native code.
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var engineLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            var log = _target;
            if (log != null) log.Write(engineLevel, "raylib: " + message);
            Forwarded?.Invoke(engineLevel, message);
        }
        catch
        {
        }
    }
}
