using System.Diagnostics;
using System.Globalization;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// A headless race of six computer cars over three laps of the proving ground, physics included, at 60 frames
/// per second. Prints simulated seconds per wall second, the median physics step, the managed bytes allocated per
/// steady frame (which should be 0), and every car's lap times. A short race is run first so the JIT has settled.
/// Options: --laps N (3), --step SECONDS (the fixed step, 0.01), --frames-per-second N (60).
/// </summary>
public static class RaceBenchmark
{
    static readonly (int Car, Difficulty Difficulty)[] Field =
    [
        (12, Difficulty.Hard), (8, Difficulty.Hard), (9, Difficulty.Medium),
        (10, Difficulty.Medium), (1, Difficulty.Easy), (2, Difficulty.Easy),
    ];

    public static int Run(string[] args)
    {
        int laps = Math.Clamp(IntOption(args, "--laps", 3), 1, 10);
        float step = Math.Clamp(FloatOption(args, "--step", 0.01f), 0.002f, 0.05f);
        int fps = Math.Clamp(IntOption(args, "--frames-per-second", 60), 10, 1000);

        int savedLaps = MenuManager.LapsNum;
        try
        {
            // Warm up long enough for the runtime to finish compiling the hot code at its top tier
            // (a short warm-up leaves the measured race running partly on first-tier code).
            for (int i = 0; i < 3; i++) Race(laps: 1, step, fps, maxSimSeconds: 40f);
            var r = Race(laps, step, fps, maxSimSeconds: 120f * laps + 60f);
            double empty = EmptyWorldStep(step, withTrack: false);
            double track = EmptyWorldStep(step, withTrack: true);
            Print(r, laps, step, fps);
            Console.WriteLine($"  for reference, physics step ms with no cars: empty world {empty:0.000}, proving ground {track:0.000} " +
                              $"(alone at most {1000.0 / (track / step) :0} simulated s per wall s)");
            return r.Errors == 0 && r.Finished == Field.Length ? 0 : 1;
        }
        finally
        {
            MenuManager.LapsNum = savedLaps;
            VehicleRegistry.ResetStatics();
        }
    }

    sealed class Result
    {
        public double SimSeconds, WallSeconds, StepMedian, StepP99, FrameMedian, BytesPerFrame, LibraryBytesPerFrame;
        public int Frames, SteadyFrames, Gen0, Errors, Finished;
        public float TrackLength;
        public readonly List<string> Cars = new();
    }

    static Result Race(int laps, float step, int fps, float maxSimSeconds)
    {
        MenuManager.LapsNum = laps;
        VehicleRegistry.ResetStatics();
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        rt.Time.FixedDeltaTime = step;
        var host = new HeadlessHost(rt, 1f / fps);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = null, ComputerCars = Field, Visuals = false });
        var cars = pg.ComputerCars;
        var drivers = new AIDriver[cars.Count];
        for (int i = 0; i < cars.Count; i++) drivers[i] = cars[i].GetComponent<AIDriver>()!;
        var lapTimes = new List<float>[cars.Count];
        for (int i = 0; i < cars.Count; i++) lapTimes[i] = new List<float>(laps);
        var lastLapAt = new float[cars.Count];
        var lastLap = new int[cars.Count];
        const float StartDelay = 3f;
        for (int i = 0; i < cars.Count; i++) lastLapAt[i] = StartDelay;

        int maxFrames = (int)(maxSimSeconds * fps);
        var frameMs = new double[maxFrames];
        var stepMs = new double[maxFrames];
        int steadyFrom = (int)((StartDelay + 10f) * fps);
        long bytesAtSteady = 0, libraryAtSteady = 0;
        int gen0AtSteady = 0;
        int frames = 0;
        long wallStart = Stopwatch.GetTimestamp();
        int finished = 0;
        while (frames < maxFrames && finished < cars.Count)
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
            host.RunFrame();
            frameMs[frames] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            int n = rt.Physics.StepCount - steps;
            stepMs[frames] = n > 0 ? (rt.Physics.TotalStepMilliseconds - physics) / n : double.NaN;
            frames++;

            finished = 0;
            float now = frames / (float)fps;
            for (int i = 0; i < cars.Count; i++)
            {
                var d = drivers[i];
                if (d.AILapNum != lastLap[i])
                {
                    lastLap[i] = d.AILapNum;
                    lapTimes[i].Add(now - lastLapAt[i]);
                    lastLapAt[i] = now;
                }
                if (d.AllLapsOver) finished++;
            }
        }
        double wall = (Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtSteady;
        long library = rt.Physics.LibraryBytesAllocated - libraryAtSteady;
        int steady = Math.Max(1, frames - steadyFrom);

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
            Errors = log.Entries.Count(e => e.Level == LogLevel.Error),
            Finished = finished,
            TrackLength = pg.Track.Data.Length,
        };
        for (int i = 0; i < cars.Count; i++)
        {
            var d = drivers[i];
            var times = string.Join("  ", lapTimes[i].Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)));
            r.Cars.Add($"car {Field[i].Car,2} {Field[i].Difficulty,-6} laps {times}  respawns {d.Respawns} recoveries {d.Recoveries} dents {cars[i].Damage?.DentCount ?? 0}");
        }
        return r;
    }

    /// <summary>Median physics step of a world without cars: the floor under any race.</summary>
    static double EmptyWorldStep(float step, bool withTrack)
    {
        VehicleRegistry.ResetStatics();
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        rt.Time.FixedDeltaTime = step;
        var host = new HeadlessHost(rt, step);
        if (withTrack) ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = null, ComputerCars = [], Visuals = false });
        host.RunFrames(600);
        var ms = new double[1000];
        for (int i = 0; i < ms.Length; i++)
        {
            host.RunFrame();
            ms[i] = rt.Physics.LastStepMilliseconds;
        }
        return Percentile(ms, ms.Length, 0.5);
    }

    static void Print(Result r, int laps, float step, int fps)
    {
        Console.WriteLine($"bench race: {Field.Length} computer cars, {laps} laps of the Proving Ground ({r.TrackLength:0} m), " +
                          $"fixed step {step * 1000:0.##} ms, {fps} frames per second");
        Console.WriteLine($"  simulated {r.SimSeconds:0.0} s in {r.WallSeconds:0.00} s: {r.SimSeconds / r.WallSeconds:0.0} simulated s per wall s " +
                          $"(frame median {r.FrameMedian:0.000} ms)");
        Console.WriteLine($"  physics step ms   median {r.StepMedian:0.000}   p99 {r.StepP99:0.000}");
        Console.WriteLine($"  managed bytes per steady frame {r.BytesPerFrame:0.##} (inside the physics library {r.LibraryBytesPerFrame:0.##}), " +
                          $"gen0 collections {r.Gen0}, over {r.SteadyFrames} frames");
        foreach (var line in r.Cars) Console.WriteLine("  " + line);
        Console.WriteLine($"  finished {r.Finished}/{Field.Length}; log errors {r.Errors}");
    }

    static double Percentile(double[] values, int count, double p)
    {
        var list = new List<double>(count);
        for (int i = 0; i < count; i++)
            if (!double.IsNaN(values[i])) list.Add(values[i]);
        if (list.Count == 0) return double.NaN;
        list.Sort();
        return list[Math.Clamp((int)(p * (list.Count - 1)), 0, list.Count - 1)];
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    static float FloatOption(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
