using System.Diagnostics;
using System.Reflection;

namespace Racing.App.Benchmarks;

/// <summary>
/// Durability of the preference store under hostile conditions, with real processes on a temp folder:
/// a writer killed at random moments, N times, each kill followed by a check of the file; then two writers on one
/// folder with a reader beside them, both killed at random, round after round. Prints kills, completed writes and
/// faults; exits 1 when there was any fault.
/// </summary>
public static class StoreBenchmark
{
    /// <summary>
    /// Parent and child must agree on these, and the child gets neither on its command line.
    /// ReadState checks exact lengths: at counter 12 each value is "12|" plus 4000 characters, 4003
    /// in all.
    /// </summary>
    const int Keys = 8, ValueLength = 4_000;

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--writer")
            return StoreWriter.Run(args[1], Keys, ValueLength, Console.Out, Console.Error);

        int kills = BenchOptions.Int(args, "--kills", 1000, positive: true);
        int rounds = BenchOptions.Int(args, "--rounds", 500, positive: true);
        int seed = BenchOptions.Int(args, "--seed", Environment.TickCount & int.MaxValue, positive: true);
        var rng = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "racing-store-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Console.WriteLine($"bench store: {Keys} keys of {ValueLength} characters, seed {seed}, in {dir}");
        try
        {
            int faults = KillTest(Path.Combine(dir, "kills", "prefs.json"), kills, rng);
            faults += TwoWriters(Path.Combine(dir, "pair", "prefs.json"), rounds, rng);
            Console.WriteLine(faults == 0 ? "result: no faults" : $"result: {faults} faults");
            return faults == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static int KillTest(string file, int kills, Random rng)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        int last = 0, midWrite = 0, torn = 0, lost = 0, refused = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < kills; i++)
        {
            using var writer = StartWriter(file);
            if (writer == null)
            {
                refused++;
                continue;
            }
            Thread.Sleep(rng.Next(0, 60));
            Kill(writer);
            if (Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.json.*.tmp").Length > 0) midWrite++;
            int? counter = StoreWriter.ReadState(file, Keys, ValueLength, out var fault);
            if (counter == null)
            {
                torn++;
                Console.WriteLine($"  kill {i + 1}: the file is {fault}");
                continue;
            }
            // The file may lag by the one complete save whose rename the kill stopped; the next start puts it in place.
            if (counter < last)
            {
                lost++;
                Console.WriteLine($"  kill {i + 1}: counter {counter} after {last}");
            }
            last = Math.Max(last, counter.Value);
            if ((i + 1) % 100 == 0) Console.WriteLine($"  {i + 1} kills, {last} writes, {watch.Elapsed.TotalSeconds:0} s");
        }
        int faults = torn + lost + refused;
        Console.WriteLine($"kills: {kills} kills, {last} writes completed, {midWrite} kills with a save in progress, " +
                          $"{faults} faults (torn or empty {torn}, lost {lost}, writer refused {refused}), {watch.Elapsed.TotalSeconds:0.0} s");
        // the file, the newest few leftovers at most, and the temp of the last kill if it cut a save short
        var left = Directory.GetFiles(Path.GetDirectoryName(file)!);
        int leftovers = left.Count(f => f.Contains(".leftover-", StringComparison.Ordinal)), temps = left.Count(f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Console.WriteLine($"  files in the folder after the kills: {left.Length} ({leftovers} leftovers kept aside, {temps} temp files, {left.Length - leftovers - temps} others)");
        return faults;
    }

    static int TwoWriters(string file, int rounds, Random rng)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        long reads = 0;
        int empty = 0, torn = 0, lostFiles = 0, lostProgress = 0, refused = 0, floor = 0, top = 0;
        var watch = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // StartWriter waits for "ready", so the first writer is already saving while the
            // second opens the same file.
            using var a = StartWriter(file);
            using var b = StartWriter(file);
            if (a == null || b == null)
            {
                refused++;
                // Disposing a Process only releases the handle, so a writer whose partner failed
                // has to be killed here or it would run on.
                if (a != null) Kill(a);
                if (b != null) Kill(b);
                continue;
            }
            // Read while both write, then kill them at two random moments.
            var until = Stopwatch.StartNew();
            // The first writer dies after 0 to 79 ms and the second up to 39 ms later: draws of 50
            // and 20 give kills at 50 and 70 ms.
            long firstKill = rng.Next(0, 80), secondKill = firstKill + rng.Next(0, 40);
            bool aKilled = false;
            while (true)
            {
                long now = until.ElapsedMilliseconds;
                // Tested before the break and with the same time, so the first writer is dead when
                // the loop ends, even if both kills fall on the same millisecond.
                if (!aKilled && now >= firstKill) { Kill(a); aKilled = true; }
                if (now >= secondKill) break;
                int? seen = StoreWriter.ReadState(file, Keys, ValueLength, out var fault);
                reads++;
                if (seen == null)
                {
                    // A missing file counts with the empty ones; "torn" and "mixed" states both
                    // count as torn.
                    if (fault is "empty" or "missing") empty++; else torn++;
                    Console.WriteLine($"  round {round + 1}: a read found the file {fault}");
                }
            }
            Kill(b);
            // Kill has waited for both processes to exit, so nothing can change the file during
            // this read.
            int? counter = StoreWriter.ReadState(file, Keys, ValueLength, out var endFault);
            if (counter == null)
            {
                lostFiles++;
                Console.WriteLine($"  round {round + 1}: after both kills the file is {endFault}");
                continue;
            }
            // Both writers started from at least the state the last round ended with.
            if (counter < floor)
            {
                lostProgress++;
                Console.WriteLine($"  round {round + 1}: counter {counter} below {floor}");
            }
            // Only the state at the end of a round raises the floor; the reads made while both
            // write are checked for wholeness, not for progress.
            floor = Math.Max(floor, counter.Value);
            top = Math.Max(top, counter.Value);
            if ((round + 1) % 50 == 0) Console.WriteLine($"  {round + 1} rounds, {reads} reads, {watch.Elapsed.TotalSeconds:0} s");
        }
        int faults = empty + torn + lostFiles + lostProgress + refused;
        Console.WriteLine($"two writers: {rounds} rounds, {reads} reads, counter {top}, {faults} faults " +
                          $"(empty reads {empty}, torn reads {torn}, empty or lost files {lostFiles}, lost progress {lostProgress}, writer refused {refused}), " +
                          $"{watch.Elapsed.TotalSeconds:0.0} s");
        return faults;
    }

    /// <summary>This program again in writer mode; null (and the writer's words) when it did not get going.</summary>
    static Process? StartWriter(string file)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // killed on purpose: a killed runtime would leave its diagnostic pipes in the temp folder
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "bench", "store", "--writer", file }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        if (p.StandardOutput.ReadLine() == "ready") return p;
        Console.WriteLine("  writer did not start: " + p.StandardError.ReadToEnd().Trim());
        Kill(p);
        p.Dispose();
        return null;
    }

    /// <summary>
    /// The wait matters as much as the kill: callers read the file next, and a process still ending
    /// could otherwise touch it.
    /// </summary>
    static void Kill(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { } // already gone
        p.WaitForExit();
    }
}
