using Racing.Content;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.Persistence;
using Racing.Engine.Platform;
using Racing.Game;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.App.Benchmarks;

/// <summary>
/// A race scene loaded headless as the garage would start it: the game booted, the race record set, the
/// player's car on the autopilot. The race benches drive its frames and read what they measure.
/// </summary>
public sealed class BenchRace : IDisposable
{
    public static readonly string[] TrackNames = ["Mountain Valley", "Prospect Creek", "South Beach", "the test circuit"];

    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public LevelManager Level { get; }
    public VehicleController Player { get; }
    public CheckWP Tracker { get; }

    /// <summary>Every car of the race, in grid order (the player's last).</summary>
    public GameObject[] Cars { get; }

    /// <summary>The computer driver of each car of <see cref="Cars"/>; the player's is its autopilot.</summary>
    public AIDriver?[] Drivers { get; }

    /// <summary>The day or night scene of a track (3: the test circuit).</summary>
    public static string SceneOf(int track, bool night) =>
        track < 3 ? $"Level{2 * track + (night ? 1 : 0)}" : night ? "ProvingGroundNight" : "ProvingGround";

    /// <param name="seed">Picks the computer cars' models (the race controller draws them).</param>
    /// <param name="prefs">Makes the race's preference store from its log; by default one in memory.</param>
    public BenchRace(string scene, int track, int ai, int laps, int difficulty, float step, int fps, int seed = 7,
        Func<Log, PreferenceStore>? prefs = null)
    {
        GameStatics.ResetAll();
        Log = new Log(writeToConsole: false);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = Log,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            PhoneBridge = new ScriptedPhoneBridge(),
            Prefs = prefs?.Invoke(Log),
        });
        Runtime.Time.FixedDeltaTime = step;
        Host = new HeadlessHost(Runtime, 1f / fps);
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.LoadScene(0);
        Host.RunUntil(() => Runtime.Scenes.ActiveScene.BuildIndex == 1, maxFrames: 30);

        MenuManager.PlayMode = PlayMode.Race;
        MenuManager.LapsNum = laps;
        MenuManager.AIRacersNum = ai;
        MenuManager.AIDifficultyNum = difficulty;
        MenuManager.LevelNum = track;
        MenuManager.username = "Bench";
        LevelManager.random = new Random(seed);
        Runtime.Scenes.LoadScene(scene);
        Host.RunFrames(2);
        Player = VehicleRegistry.activePlayerVehicle!;
        Autopilot.Attach(Player);
        Level = Runtime.Find("LevelManager")!.GetComponent<LevelManager>()!;
        Tracker = Player.GetComponent<CheckWP>()!;
        Cars = LevelManager.CarPosRanking.ToArray();
        Drivers = Cars.Select(c => c.GetComponent<AIDriver>()).ToArray();
    }

    public bool IsPlayer(int i) => Cars[i] == Player.GameObject;

    /// <summary>Laps completed by car <paramref name="i"/>.</summary>
    public int LapsOf(int i) => IsPlayer(i) ? Tracker.CarLapNum : Drivers[i]!.AILapNum;

    /// <summary>Whether car <paramref name="i"/> has finished its laps.</summary>
    public bool Done(int i) => IsPlayer(i) ? Level.GameOver : Drivers[i]!.AllLapsOver;

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatics.ResetAll();
    }
}
