/*
 * Starts the built game as a child process on a temporary folder, then judges it by its exit code,
 * its error output and the files left behind. The test process plays the first copy by holding
 * DataFolderLock while the child runs, then lets go and runs the child again. The folder is made
 * in the constructor and deleted in Dispose, so each test instance works on its own.
 */
using System.Diagnostics;
using Racing.Engine.Persistence;

namespace Racing.App.Tests;

/// <summary>The game as a process on a data folder another copy already uses.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "racing-folder-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException, for instance from a file still open, leaves the folder behind rather
        // than failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    (int Code, string Errors) RunGame()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Racing.App.dll"), "--headless", "--quit-after-frames", "2", "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Errors are read in the background while this thread drains the output. Reading one
        // stream to its end before touching the other could hang both processes once the second
        // pipe is full.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, errors.Result);
    }

    [Fact]
    public void A_second_copy_on_a_used_data_folder_is_told_so_reads_the_progress_and_saves_nothing()
    {
        const string progress = """{"version":1,"entries":{"GoldAmount":{"type":"float","value":5000}}}""";
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), progress);
        // The lock is held to the end of this block, so the child inside it finds the folder taken
        // and the later run does not.
        using (var running = DataFolderLock.TryAcquire(_dir, out _, out _))
        {
            Assert.NotNull(running);
            var (code, errors) = RunGame();
            Assert.Equal(Program.ExitOk, code);
            Assert.Contains("Another copy of the game is already running on the data folder " + _dir, errors);
            Assert.Contains("without saving", errors);
            Assert.Contains("--data-dir", errors);
            // The list is exact, so an extra file written by the child would fail here. It is
            // sorted because GetFiles promises no order.
            Assert.Equal(["instance.lock", "prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(progress, File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        }

        var (again, quiet) = RunGame(); // the folder is free once the first copy has gone
        Assert.Equal(Program.ExitOk, again);
        Assert.DoesNotContain("Another copy", quiet);
    }
}
