using System.Runtime.InteropServices;

namespace Racing.Engine.Desktop;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request to end the frame loop, so the game closes its window and
/// saves its preferences the normal way. A second Ctrl+C ends the process at once (after a last save).
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    readonly Runtime _runtime;
    readonly Action _stop;
    readonly PosixSignalRegistration? _term;
    int _requests;

    public ShutdownSignals(Runtime runtime, Action stop)
    {
        _runtime = runtime;
        _stop = stop;
        Console.CancelKeyPress += OnCancel;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        try
        {
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                Request();
            });
        }
        catch (PlatformNotSupportedException)
        {
            _term = null;
        }
    }

    public bool Requested => Volatile.Read(ref _requests) > 0;

    void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        if (Interlocked.Increment(ref _requests) == 1)
        {
            e.Cancel = true;
            _stop();
            return;
        }
        _runtime.Prefs.Dispose();
    }

    void Request()
    {
        Interlocked.Increment(ref _requests);
        _stop();
    }

    // Last resort when the process ends some other way: the store is thread-safe and writes only if dirty.
    void OnProcessExit(object? sender, EventArgs e) => _runtime.Prefs.Dispose();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _term?.Dispose();
    }
}
