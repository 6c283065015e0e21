using System.Diagnostics;

namespace Racing.EndToEnd.Tests;

/// <summary>
/// A display to run the game on: the one the tests were given, or a virtual X server started here when
/// there is none and Xvfb is installed. Shared by all tests of the run.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    Process? _xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            SkipReason = "no display and no Xvfb installed (apt-get install xvfb)";
            return;
        }
        for (int n = 90 + Random.Shared.Next(100); n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited)
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
        }
        SkipReason = "Xvfb could not be started";
    }

    public string? Display { get; }
    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>;
