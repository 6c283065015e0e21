using Racing.Engine;
using Racing.Engine.Platform;
using Racing.Engine.UI;

namespace Racing.PhoneSim;

/// <summary>
/// The desktop's phone side. It knows the game only by the names a phone would use: it answers the
/// activity's named methods, shows its videos, adverts and pages as its own overlay, and sends reward
/// texts back to the receiver object. Plug it in with <c>runtime.PhoneBridge = new PhoneSimulator(runtime, settings)</c>.
/// Calls are expected on the main thread, as the engine makes them.
/// </summary>
public sealed class PhoneSimulator : IPhoneBridge
{
    /// <summary>The player class whose static field holds the current activity.</summary>
    public const string PlayerClassName = "com.racing.app.GameActivity";

    public const string ActivityField = "currentActivity";

    /// <summary>The scene object whose entry operations receive the phone side's messages.</summary>
    public const string ReceiverObjectName = "Hubworks";

    /// <summary>Name of the kept object that carries the overlay canvas.</summary>
    public const string OverlayObjectName = "PhoneSim";

    public const int OverlaySortOrder = 1000;

    readonly PhoneActivity _activity;
    PhoneOverlay? _overlay;

    public PhoneSimulator(Runtime runtime, PhoneSimSettings? settings = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Settings = settings ?? new PhoneSimSettings();
        _activity = new PhoneActivity(this);
    }

    /// <summary>The language the app shows (0, 1 Chinese, 2 English), answered for "GetAppLanguage" unless the settings fix one.</summary>
    public Func<int>? AppShownLanguage { get; set; }

    internal int AppLanguage => Settings.AppLanguage ?? AppShownLanguage?.Invoke() ?? 1;

    public Runtime Runtime { get; }
    public PhoneSimSettings Settings { get; }

    /// <summary>The activity object every call lands on.</summary>
    public IPhoneObject Activity => _activity;

    /// <summary>The overlay, once something has been shown; null before.</summary>
    public PhoneOverlay? Overlay => _overlay is { IsDestroyed: false } o ? o : null;

    public IPhoneObject GetCurrentActivity() => _activity;

    public IPhoneObject GetStatic(string className, string fieldName)
    {
        if (className != PlayerClassName)
            throw new PhoneBridgeException($"class {className} not found");
        if (fieldName != ActivityField)
            throw new PhoneBridgeException($"{className} has no static field {fieldName}");
        return _activity;
    }

    /// <summary>The overlay, made on first use on a kept object so it survives scene loads.</summary>
    internal PhoneOverlay EnsureOverlay()
    {
        if (Overlay is { } existing) return existing;
        var root = Runtime.CreateObject(OverlayObjectName);
        Runtime.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = OverlaySortOrder;
            c.ReferenceResolution = new System.Numerics.Vector2(1920, 1080);
            // Its windows keep to a share of the screen, so they hold on a canvas this small.
            c.MinimumSize = new System.Numerics.Vector2(1280, 720);
        });
        var overlay = root.AddComponent<PhoneOverlay>(o => o.Settings = Settings);
        overlay.BuildToast();
        _overlay = overlay;
        return overlay;
    }
}
