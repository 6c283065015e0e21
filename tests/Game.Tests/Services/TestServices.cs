using Racing.Content;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Persistence;
using Racing.Engine.Platform;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Services;

/// <summary>
/// A runtime with a scripted phone side and a services object. <see cref="Make"/> builds a bare
/// "Hubworks" (base, bus, adverts) with nothing run yet, so a test owns the clock from start-up;
/// <see cref="Boot"/> runs the game's real boot scene.
/// </summary>
sealed class TestServices : IDisposable
{
    TestServices(float frameSeconds, Func<Log, PreferenceStore>? prefs)
    {
        Bridge = new ScriptedPhoneBridge();
        var log = new Log(writeToConsole: false);
        Runtime = new Runtime(new RuntimeOptions
        {
            PhoneBridge = Bridge,
            Log = log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Prefs = prefs?.Invoke(log),
        });
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public ScriptedPhoneBridge Bridge { get; }
    public GameObject Hub { get; private set; } = null!;
    public AdComponent Ad => Hub.GetComponent<AdComponent>()!;
    public EventComponent Bus => Hub.GetComponent<EventComponent>()!;
    public Log Log => Runtime.Log;

    /// <summary>Base, bus and adverts on "Hubworks", awake; Init already run unless <paramref name="init"/> is false.</summary>
    public static TestServices Make(Action<AdComponent>? setupAd = null, bool init = true, float frameSeconds = 1f / 60f)
    {
        var s = new TestServices(frameSeconds, null);
        s.Runtime.BeginBuild();
        s.Hub = s.Runtime.CreateObject("Hubworks");
        s.Runtime.DontDestroyOnLoad(s.Hub);
        s.Hub.AddComponent<BaseComponent>();
        s.Hub.AddComponent<EventComponent>();
        var ad = s.Hub.AddComponent<AdComponent>();
        setupAd?.Invoke(ad);
        s.Runtime.EndBuild();
        if (init) ad.Init();
        return s;
    }

    /// <summary>The game's build list with the real boot scene, loaded and run until scene 1 is up; <paramref name="scenes"/> replaces scenes by name.</summary>
    public static TestServices Boot(Func<Log, PreferenceStore>? prefs = null, Action<ScriptedPhoneBridge>? script = null,
        IReadOnlyDictionary<string, Action<Runtime>>? scenes = null)
    {
        var s = new TestServices(1f / 60f, prefs);
        script?.Invoke(s.Bridge);
        GameScenes.RegisterAll(s.Runtime, scenes);
        s.Runtime.Scenes.LoadScene(0);
        s.Host.RunUntil(() => s.Runtime.Scenes.ActiveScene.BuildIndex == 1, maxFrames: 10);
        s.Hub = s.Runtime.Find("Hubworks")!;
        return s;
    }

    /// <summary>Adds a component to a fresh scene object and runs a frame, so its Start has run.</summary>
    public T AddStarted<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = Runtime.CreateObject(typeof(T).Name).AddComponent<T>(x => setup?.Invoke(x));
        Host.RunFrame();
        return c;
    }

    public List<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// A scene component that subscribes to every reward event when it starts and unsubscribes when it is
/// destroyed, as the game's granting components do, and writes down what it receives.
/// </summary>
public sealed class RewardCatcher : Component
{
    public static readonly int[] Ids =
    [
        UnlockCarEventArgs.EventId, UnlockColor.EventId, UnlockTranceEventArgs.EventId, GiftEventArgs.EventId,
        AddCoinEventArgs.EventId, ControlEventArgs.EventId, RepairCarArgs.EventId,
    ];

    public readonly List<string> Received = new();
    public readonly List<object?> Senders = new();

    protected override void Start()
    {
        foreach (int id in Ids) Racing.Game.Services.GameEntry.Event.Subscribe(id, OnReward);
    }

    protected override void OnDestroy()
    {
        foreach (int id in Ids) Racing.Game.Services.GameEntry.Event?.Unsubscribe(id, OnReward);
    }

    void OnReward(object? sender, GlobalEventArgs e)
    {
        Senders.Add(sender);
        Received.Add(e switch
        {
            UnlockCarEventArgs car => "car:" + car.carId,
            ControlEventArgs control => "control:" + control.controlId,
            _ => e.GetType().Name,
        });
    }
}
