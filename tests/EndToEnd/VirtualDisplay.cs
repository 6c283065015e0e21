using System.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Racing.EndToEnd.Tests;

/// <summary>
/// A display to run the game on, one per test class: the one the tests were given (where games take turns, see
/// <see cref="GameRun"/>), or a virtual X server of the class's own when there is none and Xvfb is installed, so
/// the classes run side by side. Why the window tests are skipped is printed in the test run's output.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    static int s_skipTold;
    Process? _xvfb;

    public VirtualDisplay(IMessageSink messages)
    {
        Start();
        // once a run, not once a class
        if (SkipReason != null && Interlocked.Exchange(ref s_skipTold, 1) == 0)
            messages.OnMessage(new DiagnosticMessage($"window tests skipped: {SkipReason}"));
    }

    void Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no display and no Xvfb installed (apt-get install xvfb)";
            return;
        }
        // The server picks a free display itself and writes its number to the given descriptor (stdout).
        var psi = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int display) && !p.HasExited)
        {
            _xvfb = p;
            Display = $":{display}";
            return;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.Dispose();
        SkipReason = "Xvfb could not be started";
    }

    public string? Display { get; private set; }

    public string? SkipReason { get; private set; }

    static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
