/*
 * Run measures the same headless race twice, a silent pass and then the printed one, and finishes
 * with Breakdown, which times single voices without a game around them. Measure builds a fresh
 * runtime and scene per call, then repeats one cycle: place the camera, run a game frame, render
 * one frame's worth of sound on the same thread and hand the sound frame over. Clock and
 * allocation counters are read around those steps, so the game's cost and the sound's stay apart.
 * The vehicle registry is static and outlives each runtime, so it is cleared before every race and
 * once more when Run ends.
 */
using System.Diagnostics;
using System.Globalization;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Rendering;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// Six computer cars racing the proving ground, headless, heard from a camera beside the leader: prints what
/// mixing one second of their sound costs (engines, tyres, wind, impacts, cues), as a share of one core, and the
/// managed bytes the sound allocates per frame (which should be 0). Options: --seconds N (40), --rate HZ (44100).
/// </summary>
public static class AudioBenchmark
{
    /// <summary>
    /// Order matters: Measure follows the first car with the camera and registers it as the
    /// player's vehicle.
    /// </summary>
    static readonly (int Car, Difficulty Difficulty)[] Field =
    [
        (12, Difficulty.Hard), (8, Difficulty.Hard), (9, Difficulty.Medium),
        (10, Difficulty.Medium), (4, Difficulty.Easy), (14, Difficulty.Easy),
    ];

    public static int Run(string[] args)
    {
        // At least 10 s, so that frames remain after Measure has discarded its warm-up: 600 frames
        // less 200 leaves 400 measured.
        int seconds = Math.Clamp(BenchOptions.Int(args, "--seconds", 40), 10, 600);
        int rate = Math.Clamp(BenchOptions.Int(args, "--rate", 44100), 8000, 96000);
        try
        {
            Measure(12, rate, print: false); // warm-up: let the hot code reach its top tier
            Measure(seconds, rate, print: true);
            Breakdown(rate);
            return 0;
        }
        finally
        {
            // Runs on an exception too, so no vehicle of a disposed runtime stays registered for
            // later code in the process.
            VehicleRegistry.ResetStatics();
        }
    }

    /// <summary>
    /// Runs seconds × 60 frames but reports only those after the warm-up. At the default 40 s that
    /// is 2400 frames less 360, so the printed figures cover 34 s of sound.
    /// </summary>
    static void Measure(int seconds, int rate, bool print)
    {
        VehicleRegistry.ResetStatics();
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log, AudioSampleRate = rate });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = null, ComputerCars = Field, Visuals = false });
        // The leader stands in for the player's car, heard from close by (its wind too).
        VehicleRegistry.RegisterPlayerVehicle(pg.ComputerCars[0]);
        var camera = rt.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var mixer = rt.Audio.Mixer;
        // Whole sample frames per game frame, rounded down: 44100 Hz gives 735, and the stereo
        // buffer below holds twice that, 1470 floats.
        int framesPerTick = mixer.SampleRate / 60;
        var buffer = new float[framesPerTick * 2];

        double mixSeconds = 0;
        long audioBytes = 0, frameBytes = 0;
        int measured = 0, impacts = 0;
        float minLimiter = 1f, peak = 0f;
        var clock = new Stopwatch();
        int frames = seconds * 60;
        // A third of the run, but never more than 6 s, is left out of the averages, the peak and
        // the limiter's minimum.
        int warm = Math.Min(frames / 3, 6 * 60);
        for (int f = 0; f < frames; f++)
        {
            var lead = pg.ComputerCars[0].Transform;
            // Must be set before RunFrame so that the frame hears the leader from this frame's
            // camera position, 4 units to its right and 1.5 above.
            camera.Transform.Position = lead.Position + lead.Right * 4f + lead.Up * 1.5f;
            camera.Transform.Rotation = lead.Rotation;
            // One lap cue every 5 s, first at frame 150. It is started before b0 is read, so
            // whatever PlayCue itself allocates is in neither byte count. Cues in the warm-up are
            // counted in the printed total as well.
            if (f % 300 == 150)
            {
                rt.Audio.PlayCue(Racing.Game.Audio.GameCues.Sequence(Racing.Game.Audio.GameCue.Lap));
                impacts++;
            }

            // b0 to b1 spans the game frame and b1 to b2 the rendering and hand-over. The counter
            // covers the current thread only, so work on other threads would not show.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            mixer.Render(buffer);
            clock.Stop();
            rt.Audio.EndFrame(); // once more, measured: the frame's hand-over
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            if (f < warm) continue;
            measured++;
            mixSeconds += clock.Elapsed.TotalSeconds;
            audioBytes += b2 - b1;
            frameBytes += b1 - b0;
            minLimiter = MathF.Min(minLimiter, mixer.LimiterGain);
            // Scanned after the clock has stopped and b2 is read, so the search for the peak costs
            // the figures nothing.
            foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (!print) return;
        // Each measured frame stands for 1/60 s of sound, whatever time it took to render.
        double soundSeconds = measured / 60.0;
        double msPerSecond = mixSeconds * 1000 / soundSeconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bench audio: six cars on the proving ground, {soundSeconds:0} s of sound at {mixer.SampleRate} Hz stereo, {mixer.VoiceCount} voices"));
        // Dividing by 10 turns milliseconds per second into per cent: 20 ms of each 1000 ms is 2
        // %.
        Console.WriteLine(string.Create(c, $"  mixing: {msPerSecond:0.00} ms per second of sound = {msPerSecond / 10:0.00} % of one core (goal < 2 %)"));
        Console.WriteLine(string.Create(c, $"  bytes allocated per frame: sound {audioBytes / (double)measured:0.0} (goal 0), whole frame {frameBytes / (double)measured:0.0}"));
        Console.WriteLine(string.Create(c, $"  peak {peak:0.000} of full scale, limiter down to {minLimiter:0.000}, {impacts} cues"));
    }

    /// <summary>One voice of each kind alone, working hard, so a change to one synthesizer shows in its own figure.</summary>
    static void Breakdown(int rate)
    {
        var engine = new Racing.Engine.Audio.EngineSynth(new Racing.Engine.Audio.EngineVoice { Cylinders = 6, Turbo = 1f, ExhaustPops = true });
        engine.Settings.Rpm = 5000f;
        engine.Settings.Throttle = 1f;
        engine.Settings.Load = 1f;
        var noise = new Racing.Engine.Audio.VehicleNoiseSynth();
        noise.Settings.Squeal = noise.Settings.Wind = noise.Settings.Scrape = noise.Settings.Grass = 1f;
        var music = new Racing.Engine.Audio.MusicSynth();
        var c = CultureInfo.InvariantCulture;
        foreach (var (name, gen) in new (string, Racing.Engine.Audio.SoundGenerator)[] { ("engine", engine), ("tyres, wind, scrape", noise), ("music", music) })
        {
            // A new mixer for each generator, so no figure includes another voice.
            var mixer = new Racing.Engine.Audio.AudioMixer(rate);
            mixer.SetVoice(mixer.Attach(gen), 0.3f, 0.3f, 1f, Racing.Engine.Audio.AudioGroup.Effects);
            mixer.Publish();
            var buffer = new float[rate / 60 * 2];
            // Two seconds of sound are rendered untimed first. The timed loop then renders 600
            // buffers, or 10 s, which is why the total is divided by 10 below.
            for (int i = 0; i < 120; i++) mixer.Render(buffer);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) mixer.Render(buffer);
            Console.WriteLine(string.Create(c, $"  one {name} voice: {clock.Elapsed.TotalMilliseconds / 10:0.00} ms per second of sound"));
        }
    }
}
