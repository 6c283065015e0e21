/*
 * Starts the game, or a benchmark when the first argument is "bench". Main refuses bad input step
 * by step, then takes the data folder lock, opens the preferences, builds the runtime and applies
 * the options to it before loading scene 0. From there RunHeadless or RunWindow drives the frames,
 * feeding a script through the same runner in both cases. Each stage returns its own exit code,
 * and the order matters: settings have to be in place before the first scene loads.
 */
using Racing.App.Benchmarks;
using Racing.App.Scripting;
using Racing.Content;
using Racing.Engine;
using Racing.Engine.Desktop;
using Racing.Engine.Hosting;
using Racing.Engine.Persistence;
using Racing.Game.Services;
using Racing.PhoneSim;

namespace Racing.App;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;

    public static int Main(string[] args)
    {
        // Benchmarks branch off before the game's own options, folder lock and preferences are
        // touched.
        if (args.Length > 0 && args[0] == "bench") return Bench(args[1..]);

        // The phone stand-in takes its own options; the rest are the game's.
        var (_, gameArgs) = PhoneSimSettings.Parse(args, null, new Log(writeToConsole: false));
        // Sees only what the phone parse left over, since CommandLine would report a phone option
        // as unknown. That first parse gets no settings file because the data folder is not known
        // yet; its settings are dropped and read again further down.
        var (options, error) = CommandLine.Parse(gameArgs);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("See --help.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        // Checked before the data folder is created or locked, so a start without a display leaves
        // nothing behind.
        if (!options.Headless && !DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("No display to open the game's window on (DISPLAY and WAYLAND_DISPLAY are not set).");
            Console.Error.WriteLine("Run it in a desktop session, under xvfb-run, or with --headless.");
            return ExitNoDisplay;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script != null)
        {
            try
            {
                // An existing file wins; any other text is parsed as the commands themselves. A
                // mistyped file name therefore shows up as a script error, not as a missing file.
                script = ScriptParser.Parse(File.Exists(options.Script) ? File.ReadAllText(options.Script) : options.Script);
            }
            catch (ScriptParseException e)
            {
                Console.Error.WriteLine($"Script: {e.Message}");
                return ExitUsage;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Script file could not be read: {e.Message}");
                return ExitUsage;
            }
        }

        var log = new Log { ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Notice };
        PreferenceStore prefs;
        string dataDir;
        DataFolderLock? folderLock;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? PreferenceStore.DefaultDataDirectory("Racing"));
            Directory.CreateDirectory(dataDir);
            // Two copies saving into one folder would each overwrite the other's progress: the second one reads
            // the progress but saves nothing.
            folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem, out bool inUse);
            // There are three outcomes. A folder in use gives a message and a store that does not
            // save; another lock problem is only logged, and the store opens normally; no problem
            // goes on silently.
            if (inUse)
            {
                Console.Error.WriteLine(lockProblem + " This copy runs without saving: progress made in it is not kept.");
                Console.Error.WriteLine("Close the other copy first, or give this one a folder of its own with --data-dir DIR.");
            }
            else if (lockProblem != null)
            {
                log.Warning(lockProblem);
            }
            // The last argument is the reason for not saving; null leaves saving on.
            prefs = new PreferenceStore(Path.Combine(dataDir, "prefs.json"), log,
                inUse ? "another copy of the game is running on this data folder" : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return ExitUsage;
        }

        // Using locals are disposed in reverse order, so declaring the lock before the runtime
        // keeps the folder held until the runtime has been disposed. A null lock is allowed here.
        using var heldLock = folderLock;
        using var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Prefs = prefs,
        });
        // This second parse adds the settings file, now that the data folder is known, and its
        // settings are the ones used.
        var (phone, _) = PhoneSimSettings.Parse(args, Path.Combine(dataDir, PhoneSimSettings.FileName), log);
        runtime.PhoneBridge = DesktopPhone(runtime, phone);
        GameScenes.RegisterAll(runtime);

        // The scene name can be looked up only after RegisterAll has filled the scene list.
        if (options.Scene != null && runtime.Scenes.IndexOf(options.Scene) < 0)
        {
            Console.Error.WriteLine($"There is no scene named '{options.Scene}'.");
            return ExitUsage;
        }
        if (options.Quality is { } quality) runtime.Quality.SetQualityLevel(quality);
        // StartIn only subscribes to scene loading, so it has to come before LoadScene(0).
        if (options.Language is { } language) StartIn(runtime, language);
        RaceStart.Apply(runtime, options);
        if (options.Mute) runtime.Audio.Settings.SetSessionMuted(true);
        // 50 becomes 0.5.
        if (options.Volume is { } volume) runtime.Audio.Settings.SetSessionMaster(volume / 100f);
        if (options.RecordAudio != null)
        {
            try
            {
                runtime.Audio.StartRecording(options.RecordAudio);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The sound cannot be recorded to {options.RecordAudio}: {e.Message}");
                return ExitUsage;
            }
        }
        runtime.Scenes.LoadScene(0);
        // Both starters are set up after scene 0 has been requested. If ReplayStart.Apply returns
        // null, no starter is made and the game opens as usual.
        if (options.Scene != null) _ = new SceneStarter(runtime, options.Scene);
        else if (options.Replay != null && ReplayStart.Apply(runtime, options.Replay) is { } replayScene) _ = new SceneStarter(runtime, replayScene);

        return options.Headless ? RunHeadless(runtime, options, script) : RunWindow(runtime, options, script);
    }

    /// <summary>The phone stand-in; asked for the app's language, it answers the one the game shows.</summary>
    internal static PhoneSimulator DesktopPhone(Runtime runtime, PhoneSimSettings settings) => new(runtime, settings)
    {
        AppShownLanguage = () => (int)(GameEntry.Localization?.Language ?? Language.ChineseSimplified),
    };

    /// <summary>Sets the language before the services start, so the first screen already speaks it.</summary>
    internal static void StartIn(Runtime runtime, Language language) =>
        runtime.Scenes.SceneLoaded += scene =>
        {
            // Runs for each loaded scene but acts only on build index 0. If the object or its
            // component is not found, the language is left as it was.
            if (scene.BuildIndex == 0 && runtime.Find("Hubworks")?.GetComponent<Racing.Game.Services.Localization.LocalizationComponent>() is { } localization)
                localization.StartLanguage = language;
        };

    /// <summary>
    /// Runs fixed 1/60 s frames until a shutdown signal, a quit request, the frame limit or the end
    /// of the script.
    /// </summary>
    static int RunHeadless(Runtime runtime, AppOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        var host = new HeadlessHost(runtime, 1f / 60f);
        var runner = script != null ? new ScriptRunner(runtime, script, Print, new HeadlessScriptHost()) : null;
        // The runner supplies input through this hook and gets AfterFrame once the frame and its
        // audio are done. Without a script the hook stays unset.
        if (runner != null) host.FeedInput = runner.BeforeFrame;
        bool stop = false;
        // The signal only sets a flag, so the current frame finishes and the recording and
        // preferences below are still closed properly.
        using var signals = new ShutdownSignals(runtime, () => stop = true);
        int frames = 0;
        while (!stop && !runtime.Application.QuitRequested)
        {
            // Tested before the frame runs: with a limit of 3, frames 0, 1 and 2 run and the loop
            // ends at 3.
            if (options.QuitAfterFrames > 0 && frames >= options.QuitAfterFrames) break;
            if (runner != null && runner.Done) break;
            host.RunFrame();
            // Audio advances by the frame's simulated length, not by wall time, so it keeps pace
            // with the game however fast the loop runs.
            runtime.Audio.Pump(host.FrameSeconds);
            frames++;
            runner?.AfterFrame();
        }
        runtime.Audio.StopRecording();
        runtime.Prefs.Flush();
        // The pattern is false for a null runner, so a run without a script returns ExitOk.
        return runner is { Failed: true } ? ExitScriptFailed : ExitOk;
    }

    static int RunWindow(Runtime runtime, AppOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            UseDisplaySettings = true,
            SizeGiven = options.SizeGiven,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrame = options.ScreenshotAfterFrames,
            QuitAfterFrames = options.QuitAfterFrames,
        });
        ScriptRunner? runner = null;
        if (script != null)
        {
            runner = new ScriptRunner(runtime, script, Print, new WindowScriptHost(host));
            // Mouse-as-touch is off while the script plays and is turned on again below once it
            // has finished.
            host.Input.MouseAsTouch = false;
            host.ScreenshotSaved += runner.ScreenshotDone;
            host.FeedInput = runner.BeforeFrame;
            host.FrameDone = _ =>
            {
                runner.AfterFrame();
                // Stopping the host lets Run return, and the last line then turns the failure into
                // ExitScriptFailed.
                if (runner.Failed) host.Stop();
                // A finished script hands the game back to the player's mouse.
                if (runner.Finished) host.Input.MouseAsTouch = true;
            };
        }
        try
        {
            // Blocks until the host stops. The hooks above must be attached before this call.
            host.Run();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoDisplay;
        }
        return runner is { Failed: true } ? ExitScriptFailed : ExitOk;
    }

    static void Print(string line)
    {
        // Flushed line by line, so a program reading the output through a pipe sees each line at
        // once.
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>
    /// The first argument picks the benchmark and the rest are its own options; its result becomes
    /// the process's exit code. A new name also belongs in both messages below and in
    /// CommandLine.Usage.
    /// </summary>
    static int Bench(string[] args)
    {
        string? name = args.Length > 0 ? args[0] : null;
        var rest = args.Length > 0 ? args[1..] : [];
        switch (name)
        {
            case "engine":
                return EngineBenchmark.Run(rest);
            case "events":
                return EventBenchmark.Run(rest);
            case "render":
                return RenderBenchmark.Run(rest);
            case "race":
                return RaceBenchmark.Run(rest);
            case "rivals":
                return RivalsBenchmark.Run(rest);
            case "store":
                return StoreBenchmark.Run(rest);
            case "audio":
                return AudioBenchmark.Run(rest);
            case "traffic":
                return TrafficBenchmark.Run(rest);
            case "startup":
                return StartupBenchmark.Run(rest);
            case "loads":
                return SceneLoadBenchmark.Run(rest);
            case "replay":
                return ReplayBenchmark.Run(rest);
            default:
                Console.Error.WriteLine(name == null ? "bench needs a name: audio, engine, events, loads, race, render, replay, rivals, startup, store or traffic." : $"Unknown benchmark '{name}': audio, engine, events, loads, race, render, replay, rivals, startup, store or traffic.");
                return ExitUsage;
        }
    }

    /// <summary>
    /// With no window there is no picture to save: CanScreenshot says so, and a request does
    /// nothing.
    /// </summary>
    sealed class HeadlessScriptHost : IScriptHost
    {
        public bool CanScreenshot => false;
        public void RequestScreenshot(string path) { }
    }

    /// <summary>
    /// Passes requests on to the window host, whose ScreenshotSaved event, connected in RunWindow,
    /// tells the runner when the file is done.
    /// </summary>
    sealed class WindowScriptHost(DesktopHost host) : IScriptHost
    {
        public bool CanScreenshot => true;
        public void RequestScreenshot(string path) => host.RequestScreenshot(path);
    }
}
