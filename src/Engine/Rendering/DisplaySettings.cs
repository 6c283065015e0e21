using System.Globalization;
using Racing.Engine.Persistence;

namespace Racing.Engine.Rendering;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>A screen or window size in pixels.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool FitsInside(PixelSize other) => Width <= other.Width && Height <= other.Height;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height}");
}

/// <summary>
/// The player's display choices, kept in the preference store under keys of their own: window mode,
/// resolution, vertical sync, frame cap, interface scale and field of view. The desktop host applies what the
/// window can do as soon as a value changes; the UI reads the interface scale and the race camera the field of
/// view. A stored value out of range is reported once and the default used, and the stored value stays.
/// </summary>
public sealed class DisplaySettings
{
    public const string WindowModeKey = "Display.WindowMode";
    public const string WidthKey = "Display.Width";
    public const string HeightKey = "Display.Height";
    public const string VSyncKey = "Display.VSync";
    public const string FrameCapKey = "Display.FrameCap";
    public const string InterfaceScaleKey = "Display.InterfaceScale";
    public const string FieldOfViewKey = "Display.FieldOfView";

    /// <summary>Frame caps offered, 0 for none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];

    /// <summary>Interface scales offered, in per cent.</summary>
    public static readonly IReadOnlyList<int> InterfaceScales = [75, 90, 100, 110, 125, 150];

    public const int MinFieldOfView = 50, MaxFieldOfView = 90, FieldOfViewStep = 5, DefaultFieldOfView = 60;
    public const int DefaultFrameCap = 60;

    /// <summary>Window sizes offered when the monitor's are not known (headless), and the sizes a monitor's list is cut from.</summary>
    public static readonly IReadOnlyList<PixelSize> CommonSizes =
    [
        new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900), new(1600, 900), new(1680, 1050),
        new(1920, 1080), new(1920, 1200), new(2560, 1080), new(2560, 1440), new(2560, 1600), new(3440, 1440), new(3840, 1600),
        new(3840, 2160), new(5120, 1440),
    ];

    readonly PreferenceStore _store;
    readonly Log _log;
    IReadOnlyList<PixelSize> _sizes = CommonSizes;

    public DisplaySettings(PreferenceStore store, Log log)
    {
        _store = store;
        _log = log;
        Load();
    }

    public WindowMode WindowMode { get; private set; }

    /// <summary>The chosen window (or full-screen) size; empty until the player picks one.</summary>
    public PixelSize Resolution { get; private set; }

    public bool VSync { get; private set; }

    /// <summary>Frames per second at most, 0 for no cap.</summary>
    public int FrameCap { get; private set; } = DefaultFrameCap;

    /// <summary>Interface scale in per cent (100: as laid out).</summary>
    public int InterfaceScale { get; private set; } = 100;

    /// <summary>The race camera's vertical field of view in degrees, before it widens with speed.</summary>
    public int FieldOfView { get; private set; } = DefaultFieldOfView;

    /// <summary>Changes whenever a setting does, so the host applies only what changed.</summary>
    public int Version { get; private set; }

    /// <summary>The sizes the resolution choice steps through, smallest first: the monitor's, once the host knows them.</summary>
    public IReadOnlyList<PixelSize> Sizes
    {
        get => _sizes;
        set => _sizes = value is { Count: > 0 } ? value : CommonSizes;
    }

    /// <summary>The sizes of <see cref="CommonSizes"/> that fit a monitor, and the monitor's own size.</summary>
    public static IReadOnlyList<PixelSize> SizesFor(PixelSize monitor)
    {
        var list = CommonSizes.Where(s => s.FitsInside(monitor)).ToList();
        if (!monitor.IsEmpty && !list.Contains(monitor)) list.Add(monitor);
        list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return list;
    }

    void Load()
    {
        int mode = _store.GetInt(WindowModeKey, 0);
        if (Enum.IsDefined((WindowMode)mode)) WindowMode = (WindowMode)mode;
        else Reject(WindowModeKey, mode, "window");
        int w = _store.GetInt(WidthKey, 0), h = _store.GetInt(HeightKey, 0);
        if (w is >= 320 and <= 16384 && h is >= 200 and <= 16384) Resolution = new PixelSize(w, h);
        else if (w != 0 || h != 0) _log.Warning($"Display: stored resolution {w}x{h} is not a size a window can have; the window keeps its start size.");
        VSync = _store.GetInt(VSyncKey, 0) == 1;
        int cap = _store.GetInt(FrameCapKey, DefaultFrameCap);
        if (FrameCaps.Contains(cap)) FrameCap = cap;
        else Reject(FrameCapKey, cap, DefaultFrameCap.ToString(CultureInfo.InvariantCulture));
        int scale = _store.GetInt(InterfaceScaleKey, 100);
        if (InterfaceScales.Contains(scale)) InterfaceScale = scale;
        else Reject(InterfaceScaleKey, scale, "100");
        int fov = _store.GetInt(FieldOfViewKey, DefaultFieldOfView);
        if (fov is >= MinFieldOfView and <= MaxFieldOfView) FieldOfView = fov;
        else Reject(FieldOfViewKey, fov, DefaultFieldOfView.ToString(CultureInfo.InvariantCulture));
    }

    void Reject(string key, int value, string used) =>
        _log.Warning($"Display: stored {key} {value} is not one of the choices; using {used}.");

    public void SetWindowMode(WindowMode mode)
    {
        if (!Enum.IsDefined(mode) || mode == WindowMode) return;
        WindowMode = mode;
        _store.SetInt(WindowModeKey, (int)mode);
        Version++;
    }

    public void SetResolution(PixelSize size)
    {
        if (size.IsEmpty || size == Resolution) return;
        Resolution = size;
        _store.SetInt(WidthKey, size.Width);
        _store.SetInt(HeightKey, size.Height);
        Version++;
    }

    public void SetVSync(bool on)
    {
        if (on == VSync) return;
        VSync = on;
        _store.SetInt(VSyncKey, on ? 1 : 0);
        Version++;
    }

    public void SetFrameCap(int cap)
    {
        if (!FrameCaps.Contains(cap) || cap == FrameCap) return;
        FrameCap = cap;
        _store.SetInt(FrameCapKey, cap);
        Version++;
    }

    public void SetInterfaceScale(int percent)
    {
        if (!InterfaceScales.Contains(percent) || percent == InterfaceScale) return;
        InterfaceScale = percent;
        _store.SetInt(InterfaceScaleKey, percent);
        Version++;
    }

    public void SetFieldOfView(int degrees)
    {
        degrees = Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);
        if (degrees == FieldOfView) return;
        FieldOfView = degrees;
        _store.SetInt(FieldOfViewKey, degrees);
        Version++;
    }
}
