using System.Globalization;
using Racing.App.Scripting;
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.Persistence;

namespace Racing.App.Benchmarks;

/// <summary>
/// Frame rate of the real window: runs a scene (the renderer's own test scene unless --scene names a game
/// scene) uncapped for a number of frames after a warm-up and prints frames per second, median and 99th
/// percentile frame time and the triangles drawn. Needs a display (xvfb-run works).
/// </summary>
public static class RenderBenchmark
{
    public const string Usage = """
        bench render [--scene NAME] [--frames N] [--warmup N] [--quality 0..5] [--night] [--showcase] [--mirror]
                     [--size WxH] [--screenshot FILE] [--script COMMANDS] [--fixed-step]
        """;

    public static int Run(string[] args)
    {
        string? scene = null, screenshot = null, script = null;
        int frames = 600, warmup = 300, width = 1280, height = 720;
        int? quality = null;
        bool night = false, showcase = false, mirror = false, fixedStep = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene": scene = Next(); break;
                case "--frames": frames = Count(Next(), a); break;
                case "--warmup": warmup = Count(Next(), a); break;
                case "--quality": quality = Count(Next(), a, 0); break;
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
            if (frames < 0 || warmup < 0 || quality is < 0 or > 5) return Bad($"Bad value for {a}.");
        }
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bench render needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return Program.ExitNoDisplay;
        }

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
            _ = new SceneStarter(runtime, scene);
        }
        else
        {
            runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Builder(night, showcase, mirror));
            runtime.Scenes.LoadScene(RenderTestScene.Name);
            scene = RenderTestScene.Name;
        }
        if (quality is { } q) runtime.Quality.SetQualityLevel(q);

        var host = new DesktopHost(runtime, new DesktopHostOptions { Width = width, Height = height, Uncapped = true, Resizable = false, Audio = false,
            FixedFrameSeconds = fixedStep ? 1f / 60 : 0 });
        ScriptRunner? runner = null;
        if (script != null)
        {
            IReadOnlyList<ScriptCommand> commands;
            try
            {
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

        var times = new List<double>(frames);
        long triangles = 0, shadowTriangles = 0, drawCalls = 0, culled = 0;
        int maxTriangles = 0, lights = 0, measuredFrom = -1;
        double tickSum = 0, drawSum = 0;
        bool shotRequested = false;
        long bytesAtStart = 0, bytesMeasured = 0;
        int gcAtStart = 0, gcMeasured = 0;
        host.FrameDone = info =>
        {
            runner?.AfterFrame();
            if (runner is { Failed: true }) host.Stop();
            if (measuredFrom < 0)
            {
                if (runtime.Scenes.ActiveScene.Name != scene) return;
                measuredFrom = info.Frame + warmup;
            }
            if (info.Frame <= measuredFrom) return;
            if (times.Count == 0)
            {
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                gcAtStart = GC.CollectionCount(0);
            }
            if (times.Count < frames)
            {
                times.Add(info.FrameSeconds);
                if (times.Count == frames)
                {
                    bytesMeasured = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
                    gcMeasured = GC.CollectionCount(0) - gcAtStart;
                }
                tickSum += info.TickSeconds;
                drawSum += info.DrawSeconds;
                triangles += info.Stats.Triangles;
                shadowTriangles += info.Stats.ShadowTriangles;
                drawCalls += info.Stats.DrawCalls;
                culled += info.Stats.Culled;
                maxTriangles = Math.Max(maxTriangles, info.Stats.Triangles);
                lights = Math.Max(lights, info.Stats.Lights);
            }
            if (times.Count >= frames && (runner == null || runner.Done))
            {
                if (screenshot != null && !shotRequested)
                {
                    host.RequestScreenshot(screenshot);
                    shotRequested = true;
                }
                else host.Stop();
            }
        };
        host.Run();
        if (runner is { Failed: true }) return Program.ExitScriptFailed;
        if (times.Count == 0)
        {
            Console.Error.WriteLine("bench render: no frames were measured.");
            return 1;
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        double total = times.Sum();
        int n = times.Count;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "bench render: scene {0}, {1}x{2}, quality {3} ({4}){5}, {6} frames after {7} warm-up frames",
            scene, width, height, runtime.Quality.Level, runtime.Quality.Names[runtime.Quality.Level], night ? ", night" : "", n, warmup));
        Console.WriteLine(string.Format(inv, "  fps               {0:0.0}", n / total));
        Console.WriteLine(string.Format(inv, "  frame ms          median {0:0.00}   p99 {1:0.00}   max {2:0.00}",
            Percentile(sorted, 0.5) * 1000, Percentile(sorted, 0.99) * 1000, sorted[^1] * 1000));
        Console.WriteLine(string.Format(inv, "  of which          update {0:0.00} ms, draw calls issued {1:0.00} ms (the rest is the GPU and the swap)",
            tickSum / n * 1000, drawSum / n * 1000));
        Console.WriteLine(string.Format(inv, "  triangles/frame   {0:0} (max {1}), shadow pass {2:0}, draw calls {3:0}, culled {4:0}, lamps {5}",
            triangles / (double)n, maxTriangles, shadowTriangles / (double)n, drawCalls / (double)n, culled / (double)n, lights));
        Console.WriteLine(string.Format(inv, "  managed memory    {0:0} bytes allocated per frame, {1} collections",
            bytesMeasured / (double)Math.Max(1, n - 1), gcMeasured));
        return 0;
    }

    static double Percentile(double[] sorted, double p)
    {
        double pos = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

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
