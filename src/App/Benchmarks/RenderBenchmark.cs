/*
 * Measures drawing speed by running a scene in a real window and taking figures from the host's
 * per-frame callback. Run turns the arguments into a list of phases, sets up the runtime, scene,
 * host and optional script runner, and then hands control to host.Run. While that runs, the
 * FrameDone handler steps through the phases, keeping its state in locals of Run. Blocks with the
 * same level and mode add to one Result, and Print turns these sums into table rows after the host
 * has stopped.
 */
using System.Globalization;
using Racing.App.Scripting;
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.Persistence;

namespace Racing.App.Benchmarks;

/// <summary>
/// Frame rate of the real window: runs a scene (the renderer's own test scene unless --scene names a game
/// scene) uncapped and, for each quality level asked for, measures the real picture and its floor (the same
/// visible meshes drawn with the plainest shader) in alternating blocks of the same run, so the ratio between
/// them holds however loaded the machine is. Prints frames per second, median and 99th percentile frame time,
/// triangles, draw calls, managed bytes per frame and the ratio to the floor. Needs a display (xvfb-run works).
/// </summary>
public static class RenderBenchmark
{
    public const string Usage = """
        bench render [--scene NAME] [--frames N] [--warmup N] [--quality 0..5[,N...]] [--bare] [--night] [--showcase]
                     [--mirror] [--size WxH] [--screenshot FILE] [--script COMMANDS] [--fixed-step] [--allocations]
          --quality      the levels to measure (default 0,2,3,5), each against its floor
          --bare         the floor only
          --frames N     frames measured per level and mode (default 300), in two blocks each
          --screenshot   one level, no floor: the picture after the warm-up and the measured frames
          --fixed-step   every frame advances the game by 1/60 s (repeatable pictures)
          --allocations  also name the types allocated while measuring (sampled by the runtime)
        """;

    /// <summary>
    /// Frames left out after a switch of level or shader, so that work caused by the switch stays
    /// out of the figures.
    /// </summary>
    const int SettleFrames = 30;

    sealed class Phase(int level, bool bare, int settle, int measure)
    {
        public readonly int Level = level, Settle = settle, Measure = measure;
        public readonly bool Bare = bare;
    }

    /// <summary>What one level in one mode measured, summed over its blocks.</summary>
    sealed class Result(int frames)
    {
        public readonly List<double> Times = new(frames);
        public double DrawSeconds;
        public long Triangles, ShadowTriangles, DrawCalls, Bytes;
        /// <summary>
        /// BytesFrames counts the gaps between measured frames, since a block's bytes run from its
        /// first frame to its last: 150 frames add 149.
        /// </summary>
        public int Gcs, BytesFrames;
    }

    /// <summary>
    /// Returns the exit code: 0 after a full report, 1 if the run ended early, and Program's codes
    /// for bad usage, no display or a failed script.
    /// </summary>
    public static int Run(string[] args)
    {
        string? scene = null, screenshot = null, script = null;
        int frames = 300, warmup = 300, width = 1280, height = 720;
        var levels = new List<int>();
        bool night = false, showcase = false, mirror = false, fixedStep = false, bareOnly = false, allocations = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the option's value and moves i past it, so the loop does not read it as an
            // option. At the end of the list it gives null, which Count turns into -1.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene": scene = Next(); break;
                case "--frames": frames = Count(Next(), a); break;
                case "--warmup": warmup = Count(Next(), a); break;
                case "--quality":
                    // A missing value becomes one empty part, which Count rejects. Repeats are
                    // dropped and the typed order is kept: 3,0,3 measures 3, then 0.
                    foreach (var part in (Next() ?? "").Split(','))
                    {
                        int q = Count(part, a, 0);
                        if (q is < 0 or > 5) return Bad("--quality needs levels 0..5, e.g. 0,3.");
                        if (!levels.Contains(q)) levels.Add(q);
                    }
                    break;
                case "--bare": bareOnly = true; break;
                case "--allocations": allocations = true; break;
                case "--night": night = true; break;
                case "--showcase": showcase = true; break;
                case "--mirror": mirror = true; break;
                case "--fixed-step": fixedStep = true; break;
                case "--screenshot": screenshot = Next(); break;
                case "--script": script = Next(); break;
                case "--size":
                    if (!CommandLine.TryParseSize(Next() ?? "", out width, out height)) return Bad("--size needs WIDTHxHEIGHT.");
                    break;
                default:
                    return Bad($"Unknown option '{a}'.");
            }
            // Count reports a bad number as -1; testing right after the option was read lets the
            // message name it.
            if (frames < 0 || warmup < 0) return Bad($"Bad value for {a}.");
        }
        if (levels.Count == 0) levels.AddRange(screenshot != null ? [0] : [0, 2, 3, 5]);
        if (screenshot != null && levels.Count > 1) return Bad("--screenshot takes one quality level.");
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bench render needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return Program.ExitNoDisplay;
        }

        // The floor and the picture alternate in two blocks each, so a change of load hits both alike.
        var phases = new List<Phase>();
        if (screenshot != null) phases.Add(new Phase(levels[0], bareOnly, warmup, frames));
        else
        {
            // The default 300 frames become blocks of 150. Max keeps the half at 1 when frames is
            // 1.
            int half = Math.Max(1, frames / 2);
            foreach (int level in levels)
                for (int block = 0; block < 2; block++)
                {
                    // One level runs as floor, picture, floor, picture. The very first phase gets
                    // the long warm-up, because the scene has just loaded.
                    phases.Add(new Phase(level, true, phases.Count == 0 ? warmup : SettleFrames, half));
                    if (!bareOnly) phases.Add(new Phase(level, false, SettleFrames, frames - half));
                }
        }
        var results = new Dictionary<(int, bool), Result>();
        foreach (var ph in phases)
            if (!results.ContainsKey((ph.Level, ph.Bare))) results[(ph.Level, ph.Bare)] = new Result(frames);

        using var sampler = allocations ? new AllocationSampler() : null;
        var log = new Log();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Prefs = PreferenceStore.InMemory(log),
        });
        if (scene != null)
        {
            GameScenes.RegisterAll(runtime);
            if (runtime.Scenes.IndexOf(scene) < 0) return Bad($"There is no scene named '{scene}'.");
            runtime.Scenes.LoadScene(0);
            // A race scene is measured as a six-car race, the player's car on autopilot.
            RaceStart.Apply(runtime, new AppOptions { Scene = scene, ComputerCars = 5, Autopilot = true });
            _ = new SceneStarter(runtime, scene);
        }
        else
        {
            runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Builder(night, showcase, mirror));
            runtime.Scenes.LoadScene(RenderTestScene.Name);
            scene = RenderTestScene.Name;
        }
        runtime.Quality.SetQualityLevel(phases[0].Level);

        var host = new DesktopHost(runtime, new DesktopHostOptions { Width = width, Height = height, Uncapped = true, Resizable = false, Audio = false,
            FixedFrameSeconds = fixedStep ? 1f / 60 : 0 });
        ScriptRunner? runner = null;
        if (script != null)
        {
            IReadOnlyList<ScriptCommand> commands;
            try
            {
                // The argument is a path if such a file exists, otherwise the commands themselves.
                commands = ScriptParser.Parse(File.Exists(script) ? File.ReadAllText(script) : script);
            }
            catch (ScriptParseException e)
            {
                return Bad($"Script: {e.Message}");
            }
            runner = new ScriptRunner(runtime, commands, Console.WriteLine, new HostShots(host));
            host.Input.MouseAsTouch = false;
            host.FeedInput = runner.BeforeFrame;
            host.ScreenshotSaved += runner.ScreenshotDone;
        }

        // State the handler keeps between frames. phaseFrom is -1 until the wanted scene is
        // active, then the frame at which the current phase began; measured counts frames within
        // the block.
        int phaseIndex = 0, phaseFrom = -1, measured = 0, lamps = 0;
        bool shotRequested = false, finished = false;
        long bytesAtStart = 0;
        int gcAtStart = 0;
        // Called on the last measured frame and again on later ones. It waits for a script that is
        // still running, then requests the picture, and stops the host on a following call, so the
        // request comes before the stop.
        void Finish()
        {
            if (runner != null && !runner.Done) return;
            if (screenshot != null && !shotRequested)
            {
                host.RequestScreenshot(screenshot);
                shotRequested = true;
            }
            else host.Stop();
        }
        host.FrameDone = info =>
        {
            runner?.AfterFrame();
            if (runner is { Failed: true }) host.Stop();
            if (phaseFrom < 0)
            {
                // Frames of another scene, such as the one loaded on the way to a race, are not
                // counted.
                if (runtime.Scenes.ActiveScene.Name != scene) return;
                phaseFrom = info.Frame;
                // A race scene applies the player's level when it starts: the level measured wins.
                runtime.Quality.SetQualityLevel(phases[0].Level);
                if (host.Renderer != null) host.Renderer.Bare = phases[0].Bare;
            }
            if (finished)
            {
                Finish();
                return;
            }
            var phase = phases[phaseIndex];
            // With phaseFrom 500 and Settle 30, frames up to 530 are skipped and 531 is the first
            // one measured.
            if (info.Frame <= phaseFrom + phase.Settle) return;
            var r = results[(phase.Level, phase.Bare)];
            if (sampler != null) sampler.Recording = true;
            if (measured == 0)
            {
                // Both are running totals, so a block's share is the difference from these values.
                // The bytes are those of the thread this handler runs on, not of the whole
                // process.
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                gcAtStart = GC.CollectionCount(0);
            }
            r.DrawSeconds += info.DrawSeconds;
            r.Times.Add(info.FrameSeconds);
            r.Triangles += info.Stats.Triangles;
            r.ShadowTriangles += info.Stats.ShadowTriangles;
            r.DrawCalls += info.Stats.DrawCalls;
            lamps = Math.Max(lamps, info.Stats.Lights);
            if (++measured < phase.Measure) return;
            // Bytes are counted between the first and the last frame of a block.
            r.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
            r.BytesFrames += measured - 1;
            r.Gcs += GC.CollectionCount(0) - gcAtStart;
            measured = 0;
            if (++phaseIndex == phases.Count)
            {
                finished = true;
                if (sampler != null) sampler.Recording = false;
                Finish();
                return;
            }
            var next = phases[phaseIndex];
            // Floor and picture of one level differ just in Bare, so the level is left alone
            // between them. Moving phaseFrom to this frame starts the settle count again.
            if (next.Level != runtime.Quality.Level) runtime.Quality.SetQualityLevel(next.Level);
            if (host.Renderer != null) host.Renderer.Bare = next.Bare;
            phaseFrom = info.Frame;
        };
        host.Run();
        // A failed script also ends the run early, so it is tested first; otherwise it would be
        // reported as an unfinished run.
        if (runner is { Failed: true }) return Program.ExitScriptFailed;
        if (!finished)
        {
            Console.Error.WriteLine("bench render: the run ended before every level was measured.");
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "bench render: scene {0}, {1}x{2}{3}, {4} frames per level and mode after {5} warm-up frames, lamps {6}; load {7}",
            scene, width, height, night ? ", night" : "", frames, warmup, lamps, LoadAverage()));
        Console.WriteLine("  quality           fps  median ms  p99 ms  draw ms  triangles  shadow tris  draw calls  bytes/frame  ratio");
        foreach (int level in levels)
        {
            // The floor row is printed first and its Result is passed on for the picture's ratio.
            // With --bare the second lookup finds nothing.
            results.TryGetValue((level, true), out var floor);
            if (floor != null) Print(inv, $"{level} floor", floor, null);
            if (results.TryGetValue((level, false), out var real)) Print(inv, $"{level} {runtime.Quality.Names[level]}", real, floor);
        }
        sampler?.Print(Console.Out);
        return 0;
    }

    /// <summary>
    /// Frames per second is the inverse of the mean frame time, so slow frames weigh by their
    /// length. The ratio compares mean times: 4 ms over a floor of 2.5 ms prints 1.60. Without a
    /// floor the column shows 1.00.
    /// </summary>
    static void Print(CultureInfo inv, string name, Result r, Result? floor)
    {
        int n = r.Times.Count;
        if (n == 0) return;
        var sorted = r.Times.ToArray();
        Array.Sort(sorted);
        double mean = r.Times.Sum() / n;
        string ratio = floor is { Times.Count: > 0 } ? (mean / (floor.Times.Sum() / floor.Times.Count)).ToString("0.00", inv) : "1.00";
        // Math.Max holds the last divisor at 1, because blocks of a single frame leave BytesFrames
        // at 0.
        Console.WriteLine(string.Format(inv, "  {0,-14} {1,6:0.0}  {2,9:0.00}  {3,6:0.00}  {4,7:0.00}  {5,9:0}  {6,11:0}  {7,10:0}  {8,11:0}  {9,5}",
            name, 1 / mean, Percentile(sorted, 0.5) * 1000, Percentile(sorted, 0.99) * 1000, r.DrawSeconds / n * 1000,
            r.Triangles / (double)n, r.ShadowTriangles / (double)n, r.DrawCalls / (double)n,
            r.Bytes / (double)Math.Max(1, r.BytesFrames), ratio));
    }

    /// <summary>
    /// Reads the first three fields of Linux's load file. On a system without it, the read raises a
    /// kind of IOException and the report says unknown.
    /// </summary>
    static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores" : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Interpolates between neighbours in an ascending array that must not be empty; Print sorts it
    /// and leaves early when there are no frames. For 10, 20, 30, 40 and p = 0.5, pos is 1.5, so
    /// the result is 20 + 10 * 0.5 = 25. The limit on hi keeps p = 1 inside the array.
    /// </summary>
    static double Percentile(double[] sorted, double p)
    {
        double pos = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>
    /// NumberStyles.None lets digits alone pass, so signs and spaces fail, as does null. A value
    /// below min gives -1 too, which cannot be mistaken for a count.
    /// </summary>
    static int Count(string? s, string option, int min = 1) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min ? v : -1;

    static int Bad(string message)
    {
        Console.Error.WriteLine($"bench render: {message}");
        Console.Error.WriteLine(Usage);
        return Program.ExitUsage;
    }

    sealed class HostShots(DesktopHost host) : IScriptHost
    {
        public bool CanScreenshot => true;
        public void RequestScreenshot(string path) => host.RequestScreenshot(path);
    }
}
