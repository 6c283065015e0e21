/*
 * Starts a helper program as separate operating-system processes and checks what they leave in a
 * preferences folder when they are killed or run side by side. StartWriter launches a process that
 * writes numbered states and returns once it prints "ready"; the tests then kill it or read
 * alongside it. ReadWholeState judges the file by parsing the JSON itself, and PreferenceStore is
 * opened only after the writers have exited. The lock test uses the same helper in another mode
 * against DataFolderLock.
 */
using System.Diagnostics;
using System.Text.Json;
using Racing.Engine.Persistence;
using Xunit.Abstractions;

namespace Racing.Engine.Tests.Persistence;

/// <summary>Real processes on one data folder: killed writers, two writers at once, the folder's lock.</summary>
public sealed class WriterProcessTests : IDisposable
{
    /// <summary>
    /// The writer receives both numbers as arguments and ReadWholeState checks against them, so the
    /// two sides must agree. One state holds 8 × 20,000 = 160,000 value characters besides the
    /// prefixes.
    /// </summary>
    const int Keys = 8, ValueLength = 20_000;

    readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder and no
    /// file or lock carries over.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-proc-" + Guid.NewGuid().ToString("N"));
    readonly string _path;
    readonly Log _log = new(writeToConsole: false);

    public WriterProcessTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "prefs.json");
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a leftover folder does not change the
        // outcome of the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Counted afresh on each read. The pattern needs something between "prefs.json." and ".tmp",
    /// so the preferences file itself is not counted.
    /// </summary>
    int TempFiles => Directory.GetFiles(_dir, "prefs.json.*.tmp").Length;

    [Fact]
    public async Task A_kill_at_any_moment_leaves_a_whole_self_consistent_file()
    {
        const int rounds = 12;
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int last = 0, killedMidWrite = 0;

        for (int round = 0; round < rounds; round++)
        {
            using var child = await StartWriter();
            // Waits 0 to 99 ms, so a kill can come straight after "ready" or at any point of a
            // later write.
            await Task.Delay(rng.Next(0, 100));
            child.Kill(entireProcessTree: true);
            // The files may be judged only once the process is gone; Kill merely requests the end
            // and returns.
            await child.WaitForExitAsync();

            if (TempFiles > 0) killedMidWrite++;
            int counter = ReadWholeState(_path);
            // Strictly greater: each new writer has to carry on from the stored counter and
            // complete at least one state, even when the delay was 0 ms.
            Assert.True(counter > last, $"round {round}: counter {counter} after {last}");
            last = counter;
        }
        _output.WriteLine($"seed {seed}: {rounds} kills, {killedMidWrite} with a write in progress, {last} states written");

        // Opening the store has to deal with whatever the last kill left behind: afterwards no
        // temp file may remain and the store must be writable.
        using var s = new PreferenceStore(_path, _log);
        // A temp file that was complete before the kill may carry one state more than the file did.
        Assert.InRange(s.GetInt("counter"), last, last + 1);
        Assert.Equal(0, TempFiles);
        Assert.Null(s.ReadOnlyReason);
    }

    [Fact]
    public async Task Two_writers_on_one_file_never_leave_it_empty_or_torn()
    {
        using var a = await StartWriter();
        using var b = await StartWriter();
        int reads = 0;
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < 1500)
        {
            ReadWholeState(_path); // throws on an empty, torn or mixed file
            reads++;
        }
        a.Kill(entireProcessTree: true);
        b.Kill(entireProcessTree: true);
        await Task.WhenAll(a.WaitForExitAsync(), b.WaitForExitAsync());
        // Codes 3 and 4 count as the writer ending on its own; a killed process ends with a
        // different code. ExitCode can be read only after the exit, hence the wait above.
        Assert.False(a.ExitCode is 3 or 4, "writer a stopped by itself");
        Assert.False(b.ExitCode is 3 or 4, "writer b stopped by itself");

        int counter = ReadWholeState(_path);
        using var s = new PreferenceStore(_path, _log);
        // Not equality, because opening the store may take up a complete temp file that is newer
        // than the file just read.
        Assert.True(s.GetInt("counter") >= counter);
        Assert.Equal(0, TempFiles);
        _output.WriteLine($"{reads} whole reads while two writers ran; counter {counter}");
    }

    [Fact]
    public async Task A_second_copy_cannot_take_the_folder_and_a_killed_copy_leaves_it_free()
    {
        using (var holder = StartHelper("lock", _dir))
        {
            // "locked" must arrive before this process tries the folder, otherwise the two would
            // race for it. The timeout turns a silent helper into a failure instead of a hang.
            Assert.Equal("locked", await holder.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));

            Assert.Null(DataFolderLock.TryAcquire(_dir, out var problem, out bool inUse));
            Assert.True(inUse);
            Assert.Contains("Another copy", problem);

            using var second = StartHelper("lock", _dir);
            Assert.StartsWith("refused: Another copy", await second.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            second.StandardInput.Close();

            holder.Kill(entireProcessTree: true);
            // The operating system gives up a process's handles when it ends, so the folder can be
            // expected to be free only after this wait.
            await holder.WaitForExitAsync();
        }

        using var mine = DataFolderLock.TryAcquire(_dir, out var none, out bool taken);
        Assert.NotNull(mine);
        Assert.Null(none);
        Assert.False(taken);
    }

    async Task<Process> StartWriter()
    {
        var child = StartHelper(_path, Keys.ToString(), ValueLength.ToString());
        string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // A writer that exits early closes its output, ReadLineAsync yields null, and its error
        // text becomes the failure message.
        if (line != "ready") Assert.Fail("writer failed: " + await child.StandardError.ReadToEndAsync());
        // The caller owns the process and must kill it, since disposing a Process does not end it.
        return child;
    }

    static Process StartHelper(params string[] args)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer helper is built beside the tests: " + writer);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // killed on purpose: a killed runtime would leave its diagnostic pipes in the temp folder
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        // The assembly comes first because the host runs it and hands the rest on: dotnet
        // PrefsWriter.dll <path> 8 20000. ArgumentList quotes each item, so a path with spaces
        // stays one argument.
        start.ArgumentList.Add(writer);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Checks the file independently of the store and returns the counter of the state it holds.</summary>
    static int ReadWholeState(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var entries = doc.RootElement.GetProperty("entries");
        int counter = entries.GetProperty("counter").GetProperty("value").GetInt32();
        for (int i = 0; i < Keys; i++)
        {
            string value = entries.GetProperty("key" + i).GetProperty("value").GetString()!;
            // With counter 42 each value must start with "42|" and be 3 + 20,000 = 20,003
            // characters long. A value from another state fails on the prefix, a shortened one on
            // the length.
            string prefix = counter + "|";
            Assert.StartsWith(prefix, value);
            Assert.Equal(prefix.Length + ValueLength, value.Length);
        }
        return counter;
    }

    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        // The current process is used only if it is dotnet itself; a test runner's own executable
        // could not run the helper. Otherwise the name is left to the system's search path.
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
