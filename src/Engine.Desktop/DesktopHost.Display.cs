using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>The window follows the player's display settings: mode, size and vertical sync, applied as they change.</summary>
public sealed partial class DesktopHost
{
    int _appliedDisplay = -1;
    WindowMode _mode = WindowMode.Windowed, _appliedMode = WindowMode.Windowed;
    PixelSize _windowedSize, _appliedResolution;
    bool _vsync;

    /// <summary>The monitor the window is on, in pixels.</summary>
    static PixelSize Monitor()
    {
        int m = RL.Raylib.GetCurrentMonitor();
        return new PixelSize(RL.Raylib.GetMonitorWidth(m), RL.Raylib.GetMonitorHeight(m));
    }

    void StartDisplay()
    {
        var display = _runtime.Display;
        var monitor = Monitor();
        display.Sizes = DisplaySettings.SizesFor(monitor);
        _windowedSize = new PixelSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        if (!_options.UseDisplaySettings)
        {
            if (_options.Fullscreen) ToggleFullscreen();
            return;
        }
        _appliedDisplay = display.Version;
        var stored = _appliedResolution = display.Resolution;
        if (!_options.SizeGiven && !stored.IsEmpty)
        {
            if (monitor.IsEmpty || stored.FitsInside(monitor)) Resize(stored);
            else _runtime.Log.Warning($"Display: the stored resolution {stored} is larger than this monitor ({monitor}); using {_windowedSize} this time.");
        }
        SetVSync(display.VSync);
        // --fullscreen is for this run only, as F11 was: borderless over the whole monitor.
        _appliedMode = display.WindowMode;
        SetMode(_options.Fullscreen ? WindowMode.Borderless : display.WindowMode);
    }

    void ApplyDisplay()
    {
        var display = _runtime.Display;
        if (!_options.UseDisplaySettings || display.Version == _appliedDisplay) return;
        _appliedDisplay = display.Version;
        SetVSync(display.VSync);
        var size = display.Resolution;
        if (!size.IsEmpty && size != _appliedResolution)
        {
            _appliedResolution = size;
            var monitor = Monitor();
            if (monitor.IsEmpty || size.FitsInside(monitor)) Resize(size);
            else _runtime.Log.Warning($"Display: {size} is larger than this monitor ({monitor}); the window keeps its size.");
        }
        // Only a changed choice: another setting changing leaves a --fullscreen run full screen.
        if (display.WindowMode != _appliedMode)
        {
            _appliedMode = display.WindowMode;
            SetMode(_appliedMode);
        }
    }

    void Resize(PixelSize size)
    {
        _windowedSize = size;
        if (_mode == WindowMode.Borderless) return; // the monitor's size until the window is a window again
        RL.Raylib.SetWindowSize(size.Width, size.Height);
    }

    void SetVSync(bool on)
    {
        if (on == _vsync) return;
        _vsync = on;
        if (on) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
        else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
    }

    void SetMode(WindowMode mode)
    {
        if (mode == _mode) return;
        // Back to a plain window first: raylib switches one way at a time.
        if (RL.Raylib.IsWindowFullscreen()) RL.Raylib.ToggleFullscreen();
        if (RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) RL.Raylib.ToggleBorderlessWindowed();
        _mode = mode;
        switch (mode)
        {
            case WindowMode.Windowed:
                RL.Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
                break;
            case WindowMode.Borderless:
                RL.Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // Full screen at the chosen size: the monitor switches to that mode.
                RL.Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
                RL.Raylib.ToggleFullscreen();
                break;
        }
    }

    /// <summary>F11: between a window and borderless full screen; with the settings on, the choice is kept.</summary>
    void ToggleFullscreen()
    {
        if (!_options.UseDisplaySettings)
        {
            RL.Raylib.ToggleBorderlessWindowed();
            return;
        }
        var target = _mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        _runtime.Display.SetWindowMode(target);
        _appliedMode = target;
        SetMode(target);
    }
}
