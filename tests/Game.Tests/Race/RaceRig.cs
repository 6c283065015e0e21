using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Tests.Services;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Race;

/// <summary>
/// The real game booted headless, then a race scene loaded with the race record set as the garage would
/// set it. With <see cref="Autopilot"/> on, a computer driver drives the player's car from its first frame.
/// </summary>
sealed class RaceRig : IDisposable
{
    RaceRig(TestServices services) => Services = services;

    public TestServices Services { get; }
    public Runtime Runtime => Services.Runtime;
    public LevelManager Level => Runtime.Find("LevelManager")!.GetComponent<LevelManager>()!;
    public VehicleController? Player => VehicleRegistry.activePlayerVehicle;
    public CheckWP Tracker => Player!.GetComponent<CheckWP>()!;
    public bool Autopilot { get; set; } = true;

    /// <summary>Every race scene with the modes it is played in.</summary>
    public static TheoryData<string, int> EverySceneAndMode => new()
    {
        { "Level0", 0 }, { "Level1", 0 }, { "Level2", 0 }, { "Level3", 0 }, { "Level4", 0 }, { "Level5", 0 },
        { "ProvingGround", 0 }, { "OtherModes", 1 }, { "OtherModes", 2 }, { "OtherModes", 3 },
    };

    /// <summary>Boots the game and loads <paramref name="scene"/>; the record is set by <paramref name="setup"/> before the load.</summary>
    public static RaceRig Start(string scene = "ProvingGround", Action? setup = null, int seed = 1, bool autopilot = true,
        Action<Racing.Engine.Platform.ScriptedPhoneBridge>? phone = null, string? dataFolder = null)
    {
        GameStatics.ResetAll();
        Func<Log, Racing.Engine.Persistence.PreferenceStore>? prefs = dataFolder == null
            ? null
            : log => new Racing.Engine.Persistence.PreferenceStore(Path.Combine(dataFolder, "prefs.json"), log);
        var rig = new RaceRig(TestServices.Boot(prefs, phone)) { Autopilot = autopilot };
        MenuManager.AIRacersNum = 1;
        MenuManager.LapsNum = 1;
        MenuManager.username = "Tester";
        setup?.Invoke();
        LevelManager.random = new System.Random(seed);
        rig.Runtime.FrameEnded += rig.TakeOver;
        rig.Load(scene);
        return rig;
    }

    public void Load(string scene)
    {
        Runtime.Scenes.LoadScene(scene);
        // The switch happens at the end of a frame; the race starts on the next.
        Services.Host.RunFrames(2);
    }

    void TakeOver()
    {
        var car = VehicleRegistry.activePlayerVehicle;
        if (Autopilot && car != null && !car.IsDestroyed && car.GetComponent<AIDriver>() == null)
            Racing.Game.Race.Autopilot.Attach(car);
    }

    public void RunSeconds(float seconds) => Services.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Services.Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds * 60f));

    /// <summary>Presses a key for one frame and lets it go on the next.</summary>
    public void PressKey(Key key)
    {
        var host = Services.Host;
        host.FeedInput = input => input.SetKey(key, true);
        host.RunFrame();
        host.FeedInput = input => input.SetKey(key, false);
        host.RunFrame();
        host.FeedInput = null;
    }

    public bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    public Button ButtonFor(string handler) => Runtime.Ui.ButtonsWithHandler(handler).First(b => b.IsActiveAndEnabled);

    public IEnumerable<string> Errors => Services.Lines(LogLevel.Error);

    public void Dispose()
    {
        Runtime.FrameEnded -= TakeOver;
        Services.Dispose();
        GameStatics.ResetAll();
    }
}
