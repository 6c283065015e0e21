/*
 * Measures how fast traffic mode simulates and how much it allocates, with no window. Run clamps
 * the options, then calls Drive twice: a 30 s warm-up that prints nothing, then the measured run.
 * Each Drive builds its own log, runtime and scene, but the play mode and the vehicle registry are
 * static, so Run puts the mode back and resets the registry when it leaves.
 */
using System.Diagnostics;
using System.Globalization;
using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// Traffic mode on the open map, headless at 60 frames per second: the player's car driven round the country
/// road by a hard computer driver, the traffic round it. Prints simulated seconds per wall second, the managed
/// bytes per frame, the traffic's knocks and replacements. Options: --seconds N (300), --cars N (14).
/// </summary>
public static class TrafficBenchmark
{
    public static int Run(string[] args)
    {
        float seconds = Math.Clamp(BenchOptions.Float(args, "--seconds", 300), 10, 3600);
        int cars = (int)Math.Clamp(BenchOptions.Float(args, "--cars", 14), 1, 40);
        int savedMode = MenuManager.PlayModeNum;
        try
        {
            MenuManager.PlayMode = PlayMode.Traffic;
            // JIT compilation and first-use set-up fall mostly in this discarded run instead of
            // the measured one.
            Drive(30f, cars, print: false);
            return Drive(seconds, cars, print: true);
        }
        finally
        {
            // In a finally block, so an exception from Drive also restores the caller's mode.
            MenuManager.PlayModeNum = savedMode;
            VehicleRegistry.ResetStatics();
        }
    }

    static int Drive(float seconds, int cars, bool print)
    {
        // Static state outlives the previous Drive's runtime, so it is cleared before the new
        // scene is built.
        VehicleRegistry.ResetStatics();
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(rt, 1f / 60f);
        var data = TrackGenerator.Get(Tracks.OpenMap);
        var scene = ProvingGroundScene.Build(rt, new ProvingGroundOptions { Track = Tracks.OpenMap, ComputerCars = [], Visuals = false });
        var player = scene.Player!;
        var driver = player.GameObject.AddComponent<AIDriver>(d =>
        {
            d.skill = 0.85f;
            d.waypointsContainer = scene.AiWaypointSets[^1];
        });
        player.Driver = driver;
        var traffic = TrafficSetup.Add(rt, data, cars)!;
        // Two simulated seconds pass before the counters are read, which keeps scene start-up out
        // of the figures.
        host.RunSeconds(2f);
        // Counts this thread's allocations only.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // 300 s gives 18000 frames; the 10 s minimum gives 600, so the division by frames below
        // cannot hit zero.
        int frames = (int)(seconds * 60f);
        host.RunFrames(frames);
        double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (!print) return 0;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "bench traffic: {0} traffic cars and the player's on the open map ({1:0} m of road, {2} lanes)",
            traffic.Cars.Count, data.Length, data.Traffic!.Lanes.Count));
        Console.WriteLine(string.Format(inv, "  simulated {0:0} s in {1:0.00} s: {2:0.0} simulated s per wall s", seconds, wall, seconds / wall));
        Console.WriteLine(string.Format(inv, "  managed bytes per frame {0:0.#}", bytes / (double)frames));
        Console.WriteLine(string.Format(inv, "  knocks between traffic cars {0}, cars moved out of sight {1}, player's laps {2}",
            traffic.TrafficCollisions, traffic.Replacements, driver.AILapNum));
        return log.Entries.Any(e => e.Level == LogLevel.Error) ? 1 : 0;
    }
}
