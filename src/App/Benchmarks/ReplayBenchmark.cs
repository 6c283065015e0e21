using System.Diagnostics;
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.Persistence;
using Racing.Engine.Platform;
using Racing.Game;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Replays;

namespace Racing.App.Benchmarks;

/// <summary>
/// Replays: a six-car three-lap race on each track, headless, recorded as in the game; prints what recording
/// costs per frame, the bytes the kept file takes per frame and in all, and how long packing it took. With a
/// display it then plays the Mountain Valley race back in a 1280x720 window at graphics level 0 and prints the
/// frames per second (xvfb-run works). Options: --laps N (3), --ai N (5), --seconds N of playback (20).
/// </summary>
public static class ReplayBenchmark
{
    /// <summary>The three race tracks; the test circuit keeps no replays worth measuring.</summary>
    static readonly string[] TrackNames = BenchRace.TrackNames[..3];

    public static int Run(string[] args)
    {
        int laps = Math.Clamp(BenchOptions.Int(args, "--laps", 3), 1, 5);
        int ai = Math.Clamp(BenchOptions.Int(args, "--ai", 5), 1, 5);
        float seconds = Math.Clamp(BenchOptions.Int(args, "--seconds", 20), 2, 300);
        string folder = Path.Combine(Path.GetTempPath(), "racing-bench-replay-" + Environment.ProcessId);
        try
        {
            Race(0, 1, ai, folder); // warm-up: the runtime compiles the hot code first
            Console.WriteLine($"bench replay: {ai + 1} cars, {laps} laps, headless at 60 frames per second, samples at {Replay.SampleRate:0} Hz");
            Console.WriteLine($"  {"track",-16}{"race",9}{"frames",8}{"recording/frame",18}{"file",10}{"bytes/frame",13}{"packing",10}");
            Replay? valley = null;
            bool ok = true;
            for (int track = 0; track < TrackNames.Length; track++)
            {
                var r = Race(track, laps, ai, folder);
                ok &= r.Kept != null;
                if (track == 0) valley = r.Replay;
                double perFrame = r.WorkTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, r.Frames);
                Console.WriteLine($"  {TrackNames[track],-16}{r.RaceSeconds,7:F1} s{r.Frames,8}{perFrame,15:F4} ms{r.Bytes / 1024.0,7:F0} KB{r.Bytes / (double)Math.Max(1, r.Frames),13:F1}{r.KeepMs,7:F0} ms");
            }
            Console.WriteLine("  budgets: recording under 0.05 ms a frame, a six-car three-lap Mountain Valley race at most 400 KB");
            if (valley != null) Playback(valley, seconds);
            return ok ? 0 : 1;
        }
        finally
        {
            GameStatics.ResetAll();
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException) { }
        }
    }

    sealed record Result(Replay? Replay, ReplayEntry? Kept, long WorkTicks, int Frames, float RaceSeconds, long Bytes, double KeepMs);

    static Result Race(int track, int laps, int ai, string folder)
    {
        // The replay keeps its file beside the preferences, so the store lives in the bench's folder.
        using var race = new BenchRace(BenchRace.SceneOf(track, night: false), track, ai, laps, difficulty: 2, step: 0.01f, fps: 60,
            prefs: log => new PreferenceStore(Path.Combine(folder, "prefs.json"), log));
        var host = race.Host;
        var level = race.Level;
        var recorder = level.Recorder!;
        int frames = 0;
        while (recorder.Recording && frames < 60 * (220 * laps + 60))
        {
            host.RunFrame();
            frames++;
        }
        // Kept by itself at the end of the tail; packing it once more times what keeping costs.
        var kept = recorder.Stop();
        var t = Stopwatch.StartNew();
        ReplayFile.Write(recorder.Replay!);
        double packMs = t.Elapsed.TotalMilliseconds;
        return new Result(recorder.Replay, kept, recorder.WorkTicks, frames, LevelManager.Timer, kept?.Bytes ?? 0, packMs);
    }

    static void Playback(Replay replay, float seconds)
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Console.WriteLine("  playback: needs a display (xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        GameStatics.ResetAll();
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions
        {
            Log = log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            PhoneBridge = new ScriptedPhoneBridge(),
            Prefs = PreferenceStore.InMemory(log),
        });
        GameScenes.RegisterAll(rt);
        MenuManager.QualityLvl = 0;
        MenuManager.PlayModeNum = 0;
        MenuManager.LapsNum = replay.Header.Laps;
        ReplaySession.Watching = replay;
        rt.Scenes.LoadScene(replay.Header.Scene);
        var frameMs = new List<double>();
        double shown = 0;
        bool measuring = false;
        var host = new DesktopHost(rt, new DesktopHostOptions { Uncapped = true, Resizable = false, Audio = false });
        var wall = new Stopwatch();
        host.FrameDone = info =>
        {
            var viewer = rt.FindObjectOfType<ReplayViewer>();
            if (viewer is not { Playing: true }) return;
            if (!measuring)
            {
                // Two seconds in, the scene's first draws done.
                if (viewer.CurrentTime - viewer.Replay!.StartTime < 2f) return;
                measuring = true;
                wall.Start();
                return;
            }
            frameMs.Add(info.FrameSeconds * 1000.0);
            shown = wall.Elapsed.TotalSeconds;
            if (shown >= seconds) host.Stop();
        };
        host.Run();
        if (frameMs.Count == 0)
        {
            Console.WriteLine("  playback: no frames measured");
            return;
        }
        frameMs.Sort();
        double p99 = frameMs[(int)(frameMs.Count * 0.99)];
        Console.WriteLine($"  playback of Mountain Valley, 1280x720, graphics level 0, track-side cameras: {frameMs.Count / shown:F0} frames per second, 99th percentile frame {p99:F1} ms ({frameMs.Count} frames)");
    }
}
