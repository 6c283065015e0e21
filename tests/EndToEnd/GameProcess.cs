/*
 * Starts the game through dotnet in a fresh temp folder and returns its exit code, its merged
 * output and the folders it used. Callers come in through Start with a ready script, or through
 * the public Run with a callback that builds the arguments; both end in the private Run, which
 * owns the process. A semaphore per display string is held while a game runs. The folders outlive
 * the process, so results must be read before Dispose.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Racing.EndToEnd.Tests;

/// <summary>
/// Runs the real game as a separate process with a script and collects what it printed. Games on one display take
/// turns; games on displays of their own run side by side. Disposing it removes the run's temp folder.
/// </summary>
public sealed record GameRun(int ExitCode, string Output, string DataDir, string ShotDir) : IDisposable
{
    static readonly ConcurrentDictionary<string, SemaphoreSlim> Turns = new();

    public static GameRun Start(string display, string script, int timeoutSeconds = 120, params string[] extraArgs) =>
        Run(display, timeoutSeconds, (data, shots) => ["--data-dir", data, "--script", script.Replace("{shots}", shots), .. extraArgs]);

    /// <summary>Runs the executable with the arguments made from the run's data and screenshot folders.</summary>
    public static GameRun Run(string display, int timeoutSeconds, Func<string, string, string[]> arguments)
    {
        var root = Path.Combine(Path.GetTempPath(), "racing-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(root, "data");
        var shots = Path.Combine(root, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        var app = Path.Combine(AppContext.BaseDirectory, "Racing.App.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(app);
        // The callback is called once both folders exist and before the game starts, so it can
        // also put files there, such as a prefs.json.
        foreach (var a in arguments(data, shots)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var turn = Turns.GetOrAdd(display, _ => new SemaphoreSlim(1));
        // Waiting for a turn does not count towards the timeout, which only starts with the
        // process.
        turn.Wait();
        try
        {
            return Run(psi, timeoutSeconds, data, shots);
        }
        finally
        {
            turn.Release();
        }
    }

    static GameRun Run(ProcessStartInfo psi, int timeoutSeconds, string data, string shots)
    {
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The two streams report on separate threads, hence the lock; null data marks the end of a
        // stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("[stderr] " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) output.AppendLine("[test] killed after timeout");
            // The -1 makes a caller's check for exit code 0 fail, with the output so far as its
            // message.
            return new GameRun(-1, output.ToString(), data, shots);
        }
        // The timed wait can return before the last output lines are handled; this one also waits
        // for both streams to end.
        p.WaitForExit();
        lock (output) return new GameRun(p.ExitCode, output.ToString(), data, shots);
    }

    public string Shot(string name) => Path.Combine(ShotDir, name);

    public void Dispose()
    {
        try
        {
            // The parent of the data folder is the run's root, so the screenshots go with it.
            Directory.Delete(Path.GetDirectoryName(DataDir)!, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
