using System.Diagnostics;
using System.Globalization;
using Racing.Engine;
using Racing.Game;
using Racing.Game.Core;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// A whole race, headless, through the real race scene: the game booted, the race record set as the garage
/// sets it, the player's car driven by a computer driver, physics included, at 60 frames per second. Prints
/// simulated seconds per wall second, the median physics step, the managed bytes allocated per steady frame
/// (which should be 0) and, apart, what the player's finish allocates once (panel, rows, stored record), the finishing order as the race-finished panel shows it, and every car's lap times.
/// Three one-lap races are run first so the JIT has settled.
/// Options: --track N (0 Mountain Valley, 1 Prospect Creek, 2 South Beach, 3 the test circuit; default 3),
/// --night, --ai N (5), --laps N (3), --difficulty N (2), --step SECONDS (the fixed step, 0.01),
/// --frames-per-second N (60).
/// </summary>
public static class RaceBenchmark
{
    public static int Run(string[] args)
    {
        int track = Math.Clamp(BenchOptions.Int(args, "--track", 3), 0, 3);
        bool night = args.Contains("--night");
        int ai = Math.Clamp(BenchOptions.Int(args, "--ai", 5), 1, 5);
        int laps = Math.Clamp(BenchOptions.Int(args, "--laps", 3), 1, 5);
        int difficulty = Math.Clamp(BenchOptions.Int(args, "--difficulty", 2), 0, 2);
        float step = Math.Clamp(BenchOptions.Float(args, "--step", 0.01f), 0.002f, 0.05f);
        int fps = Math.Clamp(BenchOptions.Int(args, "--frames-per-second", 60), 10, 1000);
        string scene = BenchRace.SceneOf(track, night);

        try
        {
            // Warm up long enough for the runtime to finish compiling the hot code at its top tier
            // (a short warm-up leaves the measured race partly on first-tier code).
            for (int i = 0; i < 3; i++) Race(scene, track, ai, laps: 1, difficulty, step, fps, maxSimSeconds: 150f);
            var r = Race(scene, track, ai, laps, difficulty, step, fps, maxSimSeconds: 200f * laps + 60f);
            Print(r, scene, track, ai, laps, step, fps);
            return r.Errors == 0 && r.PlayerFinished ? 0 : 1;
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    /// <summary>
    /// What one race leaves behind for Print. The lines of text are made in Race, while the scene's
    /// objects still exist; the runtime is disposed when Race returns.
    /// </summary>
    sealed class Result
    {
        public double SimSeconds, WallSeconds, StepMedian, StepP99, FrameMedian, BytesPerFrame, LibraryBytesPerFrame;
        public long FinishBytes;
        public int Frames, SteadyFrames, Gen0, Errors, Finished, Cars;
        public bool PlayerFinished;
        public float PlayerTime, Earned;
        public readonly List<string> Table = new();
        public readonly List<string> Laps = new();
        public readonly List<string> FirstErrors = new();
    }

    static Result Race(string scene, int track, int ai, int laps, int difficulty, float step, int fps, float maxSimSeconds)
    {
        using var race = new BenchRace(scene, track, ai, laps, difficulty, step, fps);
        var rt = race.Runtime;
        var host = race.Host;
        var log = race.Log;
        var player = race.Player;
        var level = race.Level;
        var cars = race.Cars;
        var drivers = race.Drivers;

        var lapTimes = cars.Select(_ => new List<float>(laps)).ToArray();
        var lastLapAt = new float[cars.Length];
        var lastLap = new int[cars.Length];
        float start = float.NaN;

        int maxFrames = (int)(maxSimSeconds * fps);
        var frameMs = new double[maxFrames];
        var stepMs = new double[maxFrames];
        int steadyFrom = (int)(13f * fps);
        long bytesAtSteady = 0, libraryAtSteady = 0;
        int gen0AtSteady = 0;
        int frames = 0, finished = 0, finishFrame = -1;
        long finishBytes = 0;
        int finishFrames = 0;
        long wallStart = Stopwatch.GetTimestamp();
        while (frames < maxFrames && finished < cars.Length)
        {
            if (frames == steadyFrom)
            {
                bytesAtSteady = GC.GetAllocatedBytesForCurrentThread();
                libraryAtSteady = rt.Physics.LibraryBytesAllocated;
                gen0AtSteady = GC.CollectionCount(0);
            }
            int steps = rt.Physics.StepCount;
            double physics = rt.Physics.TotalStepMilliseconds;
            long t0 = Stopwatch.GetTimestamp();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            frameMs[frames] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            // The player's finish shows the panel, fills its rows and stores the record: counted apart, not as a steady frame.
            if (finishFrame < 0 && level.GameOver) finishFrame = frames;
            if (frames >= steadyFrom && finishFrame >= 0 && frames - finishFrame < FinishFrames)
            {
                finishBytes += spent;
                finishFrames++;
            }
            int n = rt.Physics.StepCount - steps;
            stepMs[frames] = n > 0 ? (rt.Physics.TotalStepMilliseconds - physics) / n : double.NaN;
            frames++;

            float now = frames / (float)fps;
            if (float.IsNaN(start) && LevelManager.TimerTime)
            {
                start = now;
                Array.Fill(lastLapAt, now);
            }
            finished = 0;
            for (int i = 0; i < cars.Length; i++)
            {
                int lap = race.LapsOf(i);
                if (lap != lastLap[i])
                {
                    lastLap[i] = lap;
                    lapTimes[i].Add(now - lastLapAt[i]);
                    lastLapAt[i] = now;
                }
                if (race.Done(i)) finished++;
            }
        }
        double wall = (Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtSteady;
        long library = rt.Physics.LibraryBytesAllocated - libraryAtSteady;
        bytes -= finishBytes;
        int steady = Math.Max(1, frames - steadyFrom - finishFrames);
        host.RunFrames(2); // the panel's rows fill in

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var r = new Result
        {
            SimSeconds = frames / (double)fps,
            WallSeconds = wall,
            Frames = frames,
            SteadyFrames = steady,
            StepMedian = Percentile(stepMs, frames, 0.5),
            StepP99 = Percentile(stepMs, frames, 0.99),
            FrameMedian = Percentile(frameMs, frames, 0.5),
            BytesPerFrame = frames > steadyFrom ? bytes / (double)steady : double.NaN,
            LibraryBytesPerFrame = frames > steadyFrom ? library / (double)steady : double.NaN,
            Gen0 = GC.CollectionCount(0) - gen0AtSteady,
            FinishBytes = finishBytes,
            Errors = errors.Count,
            Finished = finished,
            Cars = cars.Length,
            PlayerFinished = level.GameOver,
            PlayerTime = LevelManager.Timer,
            Earned = LevelManager.EarnedAmount,
        };
        r.FirstErrors.AddRange(errors.Take(3));
        var ranking = LevelManager.CarPosRanking;
        for (int i = 0; i < ranking.Count; i++)
        {
            var row = level.PlayersRank[i].GetComponent<MRank>();
            string who = row?.Name?.Content ?? "?";
            string car = row?.carName?.Content ?? "?";
            string tag = ranking[i] == player.GameObject ? $"  (player, {TimeText.Format(LevelManager.Timer)})" : "";
            r.Table.Add($"{i + 1}. {who,-16} {car}{tag}");
        }
        for (int i = 0; i < cars.Length; i++)
        {
            var times = string.Join("  ", lapTimes[i].Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)));
            var d = drivers[i];
            string who = cars[i] == player.GameObject ? "player (autopilot)" : $"computer {i}";
            r.Laps.Add($"{who,-19} {cars[i].GetComponent<VehicleController>()!.CarName,-10} laps {times}" +
                       (d != null ? $"  respawns {d.Respawns} recoveries {d.Recoveries}" : ""));
        }
        return r;
    }

    static void Print(Result r, string scene, int track, int ai, int laps, float step, int fps)
    {
        Console.WriteLine($"bench race: \"{scene}\" ({BenchRace.TrackNames[track]}), {ai} computer cars and the player on autopilot, {laps} laps, " +
                          $"fixed step {step * 1000:0.##} ms, {fps} frames per second");
        Console.WriteLine($"  simulated {r.SimSeconds:0.0} s in {r.WallSeconds:0.00} s: {r.SimSeconds / r.WallSeconds:0.0} simulated s per wall s " +
                          $"(frame median {r.FrameMedian:0.000} ms)");
        Console.WriteLine($"  physics step ms   median {r.StepMedian:0.000}   p99 {r.StepP99:0.000}");
        Console.WriteLine($"  managed bytes per steady frame {r.BytesPerFrame:0.##} (inside the physics library {r.LibraryBytesPerFrame:0.##}), " +
                          $"gen0 collections {r.Gen0}, over {r.SteadyFrames} frames; the player's finish {r.FinishBytes} bytes once");
        Console.WriteLine("  result:");
        foreach (var line in r.Table) Console.WriteLine("    " + line);
        Console.WriteLine($"    gold earned {r.Earned.ToString(CultureInfo.InvariantCulture)}");
        foreach (var line in r.Laps) Console.WriteLine("  " + line);
        Console.WriteLine($"  finished {r.Finished}/{r.Cars}; log errors {r.Errors}");
        foreach (var e in r.FirstErrors) Console.WriteLine("    " + e);
    }

    /// <summary>The finish's frames: the one that stops the clock, then the rows and the pay filling in.</summary>
    const int FinishFrames = 3;

    /// <summary>
    /// Takes the first count entries only, as the array is longer than the race and the zeros
    /// behind it would pull the result down. NaN entries are skipped, and with nothing left the
    /// result is NaN.
    /// </summary>
    static double Percentile(double[] values, int count, double p)
    {
        var list = new List<double>(count);
        for (int i = 0; i < count; i++)
            if (!double.IsNaN(values[i])) list.Add(values[i]);
        if (list.Count == 0) return double.NaN;
        list.Sort();
        // The index is cut to a whole number without interpolation: for 10 values and p = 0.5, 0.5
        // × 9 = 4.5 picks index 4, the fifth smallest.
        return list[Math.Clamp((int)(p * (list.Count - 1)), 0, list.Count - 1)];
    }
}
