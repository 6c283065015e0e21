using System.Diagnostics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>
    /// Follow the player's stored display settings (window mode, resolution, vertical sync, frame cap);
    /// off for benchmarks, which keep their own window.
    /// </summary>
    public bool UseDisplaySettings { get; set; }

    /// <summary>The size was given for this run (<c>--size</c>): it wins over the stored resolution until the player picks another.</summary>
    public bool SizeGiven { get; set; }
    public bool Resizable { get; set; } = true;
    public string Title { get; set; } = "极速赛车";

    /// <summary>The UI font; null: Fonts/NotoSansSC-Subset.ttf under the runtime's resources.</summary>
    public string? FontPath { get; set; }

    /// <summary>Ignore the game's target frame rate and draw as fast as possible (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Advance the game by this many seconds every frame instead of the real time (repeatable pictures); 0 for real time.</summary>
    public float FixedFrameSeconds { get; set; }

    public bool Audio { get; set; } = true;

    /// <summary>Save a PNG of the picture after this frame (1-based); 0 for none.</summary>
    public int ScreenshotAfterFrame { get; set; }
    public string? ScreenshotPath { get; set; }

    /// <summary>End after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int QuitAfterFrames { get; set; }
}

/// <summary>What one frame cost, for benchmarks.</summary>
public readonly record struct FrameInfo(int Frame, double FrameSeconds, double TickSeconds, double DrawSeconds, RenderStats Stats);

/// <summary>
/// The game in a native window: samples input into the runtime, runs its frame with real time, draws the
/// 3D picture and then the UI, and saves screenshots when asked. Closing the window, the game quitting,
/// Ctrl+C or SIGTERM end the loop cleanly with the preferences saved.
/// </summary>
public sealed partial class DesktopHost
{
    readonly Runtime _runtime;
    readonly DesktopHostOptions _options;
    readonly List<string> _pendingShots = new();
    volatile bool _stop;
    int _appliedFps = int.MinValue;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopHostOptions();
    }

    /// <summary>Whether a window can be opened at all; raylib crashes the process when there is no display.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public Runtime Runtime => _runtime;
    public DesktopInput Input { get; } = new();
    public AudioOut? Audio { get; private set; }
    public Renderer3D? Renderer { get; private set; }
    public UiRenderer? Ui { get; private set; }
    public FrameRateOverlay FrameRate { get; } = new();
    public int FramesRun { get; private set; }

    /// <summary>Called each frame after the devices were sampled and before the frame runs (scripts inject input here).</summary>
    public Action<Input>? FeedInput { get; set; }

    /// <summary>Called after each frame is drawn and shown.</summary>
    public Action<FrameInfo>? FrameDone { get; set; }

    /// <summary>Raised when a screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    /// <summary>Asks the loop to end after the current frame. Safe from any thread.</summary>
    public void Stop() => _stop = true;

    /// <summary>Saves a PNG of the picture at the end of the current (or next) frame.</summary>
    public void RequestScreenshot(string path) => _pendingShots.Add(Path.GetFullPath(path));

    /// <summary>Opens the window and runs frames until the end; returns the number of frames run.</summary>
    public int Run()
    {
        if (!DisplayAvailable) throw new InvalidOperationException("No display: set DISPLAY (or run under xvfb-run).");
        if (_options.ScreenshotAfterFrame > 0 && _options.ScreenshotPath == null)
            throw new ArgumentException("A screenshot frame needs a screenshot path.");

        using var signals = new ShutdownSignals(_runtime, Stop);
        RaylibLog.Install(_runtime.Log);
        RL.ConfigFlags flags = 0;
        if (_options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(Math.Max(160, _options.Width), Math.Max(120, _options.Height), _options.Title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(320, 180);
        StartDisplay();
        _runtime.Application.UrlOpener = UrlLauncher.Open;

        Input.Warn = m => _runtime.Log.Warning(m);
        var textures = new GpuTextureCache(_runtime.Log);
        FontSet? fonts = null;
        try
        {
            Audio = new AudioOut(_runtime.Log);
            if (_options.Audio) Audio.Open();
            _runtime.Audio.DeviceRendering = Audio.Start(_runtime.Audio.Mixer);
            string? fontPath = _options.FontPath
                ?? (_runtime.Resources.Root is { } root ? Path.Combine(root, "Fonts", "NotoSansSC-Subset.ttf") : null);
            fonts = FontSet.Load(fontPath, _runtime.Log);
            _runtime.Log.Info($"Window {RL.Raylib.GetRenderWidth()}x{RL.Raylib.GetRenderHeight()}; UI font: {fonts.GlyphCount} glyphs at " +
                $"{string.Join("/", fonts.Faces.Select(f => f.Size))} px in {fonts.LoadSeconds:0.00} s; sound {(Audio.Ready ? "on" : "off")}.");
            Renderer = new Renderer3D(_runtime.Log, textures);
            Renderer.Attach(_runtime);
            Ui = new UiRenderer(fonts, textures);
            Loop(textures);
        }
        finally
        {
            _runtime.Prefs.Flush();
            Ui?.Dispose();
            Renderer?.Dispose();
            textures.Dispose();
            fonts?.Dispose();
            Audio?.Dispose();
            _runtime.Audio.DeviceRendering = false;
            _runtime.Audio.StopRecording();
            Input.Dispose();
            RL.Raylib.CloseWindow();
            _runtime.Application.UrlOpener = null;
        }
        return FramesRun;
    }

    void Loop(GpuTextureCache textures)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - 1.0 / 60;
        while (!_stop && !_runtime.Application.QuitRequested && !RL.Raylib.WindowShouldClose())
        {
            ApplyDisplay();
            ApplyFrameRate();
            if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) ToggleFullscreen();

            double start = clock.Elapsed.TotalSeconds;
            float dt = _options.FixedFrameSeconds > 0 ? _options.FixedFrameSeconds : (float)(start - last);
            last = start;

            var input = _runtime.Input;
            input.BeginFrame();
            Input.Sample(input);
            FeedInput?.Invoke(input);
            _runtime.Tick(dt);
            _runtime.Audio.Pump(dt);
            double ticked = clock.Elapsed.TotalSeconds;

            int rw = RL.Raylib.GetRenderWidth(), rh = RL.Raylib.GetRenderHeight();
            RL.Raylib.BeginDrawing();
            Renderer!.Draw(_runtime, rw, rh);
            Ui!.Draw(_runtime);
            if (FrameRateReadout.IsOn(_runtime.Prefs)) FrameRate.Draw(Ui.Fonts, rw, rh);
            FramesRun++;
            if (_options.ScreenshotAfterFrame == FramesRun && _options.ScreenshotPath != null) _pendingShots.Add(Path.GetFullPath(_options.ScreenshotPath));
            if (_pendingShots.Count > 0) SaveScreenshots();
            double drawn = clock.Elapsed.TotalSeconds;
            RL.Raylib.EndDrawing();
            textures.EndFrame();

            if (FramesRun == 1) LogStartTime();
            FrameRate.Count(clock.Elapsed.TotalSeconds - start);
            FrameDone?.Invoke(new FrameInfo(FramesRun, clock.Elapsed.TotalSeconds - start, ticked - start, drawn - ticked, Renderer.Stats));
            if (_options.QuitAfterFrames > 0 && FramesRun >= _options.QuitAfterFrames) break;
        }
    }

    void LogStartTime()
    {
        try
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _runtime.Log.Info($"First frame shown {since.TotalSeconds:0.00} s after the process started.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
        }
    }

    void ApplyFrameRate()
    {
        int want = _options.Uncapped ? 0
            : _options.UseDisplaySettings ? _runtime.Display.FrameCap
            : _runtime.Time.TargetFrameRate > 0 ? _runtime.Time.TargetFrameRate : 60;
        if (want == _appliedFps) return;
        _appliedFps = want;
        RL.Raylib.SetTargetFPS(want);
    }

    void SaveScreenshots()
    {
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingShots)
            {
                bool ok;
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    ok = RL.Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ok = false;
                }
                if (ok) _runtime.Log.Notice($"Screenshot saved to {path}");
                else _runtime.Log.Warning($"Screenshot could not be saved to {path}");
                ScreenshotSaved?.Invoke(path, ok);
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            _pendingShots.Clear();
        }
    }
}
