using System.Diagnostics;
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.Persistence;
using Racing.PhoneSim;

namespace Racing.App.Benchmarks;

/// <summary>
/// Launch to an interactive garage, in a fresh process with a window: from the process's start through the
/// boot, notice and title screens (without their waits) to the garage's first frame, whose buttons already
/// answer; then the first race scene. For each scene it prints the time its builder took and the time from
/// the load request to its first drawn frame. Needs a display (xvfb-run works).
/// </summary>
public static class StartupBenchmark
{
    public const string Usage = """
        bench startup [--race SCENE]
          --race SCENE   the race scene loaded after the garage (default Level0; none skips it)
        """;

    const double BudgetSeconds = 2.0;

    public static int Run(string[] args)
    {
        string? race = "Level0";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--race" && i + 1 < args.Length) race = args[++i] == "none" ? null : args[i];
            else
            {
                Console.Error.WriteLine($"Unknown option '{args[i]}'.\n{Usage}");
                return Program.ExitUsage;
            }
        }
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bench startup needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return Program.ExitNoDisplay;
        }

        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        double SinceLaunch() => (DateTime.UtcNow - launched).TotalSeconds;
        double atMain = SinceLaunch();

        var log = new Log(writeToConsole: false);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Prefs = PreferenceStore.InMemory(log),
        });
        runtime.PhoneBridge = new PhoneSimulator(runtime, new PhoneSimSettings());

        // every builder timed; the route runs each scene to its first frame, then asks for the next
        var built = new Dictionary<string, double>();
        var overrides = GameScenes.BuildList.ToDictionary(s => s.Name, s => (Action<Runtime>)(rt =>
        {
            var t = Stopwatch.StartNew();
            s.Build(rt);
            built[s.Name] = t.Elapsed.TotalSeconds;
        }));
        GameScenes.RegisterAll(runtime, overrides);
        var route = new List<string> { "Boot", "Notice", "Splash", "CarMenu" };
        if (race != null)
        {
            if (runtime.Scenes.IndexOf(race) < 0)
            {
                Console.Error.WriteLine($"There is no scene named '{race}'.");
                return Program.ExitUsage;
            }
            route.Add(race);
        }

        var rows = new List<(string Scene, double Requested, double Loaded, double FirstFrame)>();
        int step = 0;
        double requested = SinceLaunch(), loadedAt = 0, windowOpen = 0, interactive = 0;
        bool loaded = false;
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (step < route.Count && scene.Name == route[step])
            {
                loaded = true;
                loadedAt = SinceLaunch();
            }
        };
        runtime.Scenes.LoadScene(route[0]);

        var host = new DesktopHost(runtime, new DesktopHostOptions { Uncapped = true, Resizable = false, Audio = false });
        host.FrameDone = _ =>
        {
            if (windowOpen == 0) windowOpen = SinceLaunch();
            if (!loaded) return;
            // the scene has built, started and drawn once: it takes input from here
            double now = SinceLaunch();
            rows.Add((route[step], requested, loadedAt, now));
            if (route[step] == "CarMenu") interactive = now;
            loaded = false;
            if (++step >= route.Count)
            {
                host.Stop();
                return;
            }
            requested = SinceLaunch();
            runtime.Scenes.LoadScene(route[step]);
        };
        host.Run();

        Console.WriteLine("bench startup: a fresh process with a 1280x720 window, in-memory store");
        Console.WriteLine($"  process start to Main          {atMain * 1000,8:F0} ms");
        Console.WriteLine($"  process start to first frame   {windowOpen * 1000,8:F0} ms (window, font, services)");
        Console.WriteLine($"  {"scene",-12}{"build",10}{"request to first frame",26}{"since launch",16}");
        foreach (var (scene, req, _, first) in rows)
            Console.WriteLine($"  {scene,-12}{built.GetValueOrDefault(scene) * 1000,8:F0} ms{(first - req) * 1000,22:F0} ms{first * 1000,13:F0} ms");
        bool ok = interactive > 0 && interactive <= BudgetSeconds;
        Console.WriteLine($"  launch to interactive garage   {interactive * 1000,8:F0} ms  (budget {BudgetSeconds * 1000:F0} ms: {(ok ? "met" : "MISSED")})");
        return 0;
    }
}
