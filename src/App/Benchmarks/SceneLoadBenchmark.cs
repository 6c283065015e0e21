using System.Diagnostics;
using System.Globalization;
using Racing.Content;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Persistence;
using Racing.Game;
using Racing.Game.Services.Events;
using Racing.PhoneSim;

namespace Racing.App.Benchmarks;

/// <summary>
/// Scene after scene, headless, through the real game: booted once, then the race scene and the garage loaded in
/// turn, each run for a few frames and left. Every 100 loads, in the garage, it prints the managed heap after a full collection
/// beside the counts that should stay flat (objects, bodies, event subscribers, log lines, pooled classes), so a
/// heap that grows while they do not points at a cache. Options: --loads N (1000), --frames N (5 per scene).
/// </summary>
public static class SceneLoadBenchmark
{
    // Ten scenes, the garage last: every hundredth load is the garage, so the rows compare like with like.
    static readonly string[] Route =
        ["Level0", "Level1", "Level2", "Level3", "Level4", "Level5", "OtherModes", "ProvingGround", "ProvingGroundNight", "CarMenu"];

    public static int Run(string[] args)
    {
        int loads = Math.Clamp(BenchOptions.Int(args, "--loads", 1000), 1, 100_000);
        int frames = Math.Clamp(BenchOptions.Int(args, "--frames", 5), 1, 10_000);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            GameStatics.ResetAll();
            var log = new Log(writeToConsole: false);
            using var runtime = new Runtime(new RuntimeOptions
            {
                Log = log,
                ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
                Prefs = PreferenceStore.InMemory(log),
            });
            runtime.PhoneBridge = new PhoneSimulator(runtime, new PhoneSimSettings());
            GameScenes.RegisterAll(runtime);
            var host = new HeadlessHost(runtime, 1f / 60f);
            runtime.Scenes.LoadScene(0);
            host.RunFrames(3);

            Console.WriteLine($"bench loads: {loads} loads of {string.Join(", ", Route)} in turn, {frames} frames each");
            Console.WriteLine("   loads   heap MB   objects   bodies   subscribers   log lines   pooled classes   tracks kept   wall s");
            var watch = Stopwatch.StartNew();
            int errors = 0;
            log.Written += e => { if (e.Level == LogLevel.Error) errors++; };
            void Row(int done)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var bus = runtime.Find("Hubworks")?.GetComponent<EventComponent>();
                Console.WriteLine(string.Format(inv, "{0,8} {1,9:0.0} {2,9} {3,8} {4,13} {5,11} {6,16} {7,13} {8,8:0}",
                    done, GC.GetTotalMemory(false) / 1048576.0, runtime.Objects.Count, runtime.Physics.BodyCount,
                    bus?.SubscriberCount ?? 0, log.Entries.Count, ReferencePool.CollectionCount, TrackGenerator.KeptCount, watch.Elapsed.TotalSeconds));
            }
            Row(0);
            for (int i = 1; i <= loads; i++)
            {
                runtime.Scenes.LoadScene(Route[(i - 1) % Route.Length]);
                for (int f = 0; f <= frames; f++) // the switch happens at the end of the first
                {
                    host.RunFrame();
                    runtime.Audio.Pump(host.FrameSeconds);
                }
                if (i % 100 == 0 || i == loads) Row(i);
            }
            Console.WriteLine(errors == 0 ? "errors: none" : $"errors: {errors}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
