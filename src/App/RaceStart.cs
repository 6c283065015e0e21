using System.Globalization;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.App;

/// <summary>
/// Starts a race scene from the command line as the garage would: the race record set from the options and
/// from the stored progress (gold, name, best time), and, with --autopilot, a computer driver put at the wheel
/// of every player's car the race makes (restarts included).
/// </summary>
public static class RaceStart
{
    public const string OtherModes = "OtherModes";
    const string ProvingGround = "ProvingGround";

    public static bool IsRaceScene(string? scene) => scene != null && (SceneNumber(scene) >= 0 || scene == OtherModes || scene.StartsWith(ProvingGround, StringComparison.Ordinal));

    /// <summary>N of "LevelN" (0 to 5), or -1.</summary>
    public static int SceneNumber(string scene) =>
        scene.Length == 6 && scene.StartsWith("Level", StringComparison.Ordinal) && scene[5] is >= '0' and <= '5' ? scene[5] - '0' : -1;

    /// <summary>The track index the best-time key uses; the test circuit keeps its records apart as track 3.</summary>
    public static int TrackOf(string scene) => SceneNumber(scene) is >= 0 and var n ? n / 2 : scene == OtherModes ? 0 : 3;

    public static void Apply(Runtime runtime, AppOptions options)
    {
        // every race of the run, also those the garage starts
        if (options.Autopilot) runtime.FrameEnded += () => TakeOver(runtime);
        if (!IsRaceScene(options.Scene)) return;
        string scene = options.Scene!;
        int number = SceneNumber(scene);
        MenuManager.PlayMode = options.PlayMode is int mode ? (PlayMode)mode : scene == OtherModes ? PlayMode.Free : PlayMode.Race;
        if (options.Laps is int laps) MenuManager.LapsNum = laps;
        if (options.ComputerCars is int ai) MenuManager.AIRacersNum = ai;
        if (options.Difficulty is int d) MenuManager.AIDifficultyNum = d;
        if (options.Car is int car) MenuManager.CarIdSelected = car;
        if (options.Quality is int q) MenuManager.QualityLvl = q;
        MenuManager.LevelNum = TrackOf(scene);
        if (number >= 0)
        {
            MenuManager.LevelNumMode = number;
            MenuManager.DayModeNum = number % 2;
        }
        var prefs = runtime.Prefs;
        MenuManager.GoldAmount = prefs.GetFloat(ProgressStore.Keys.GoldAmount, MenuManager.GoldAmount);
        MenuManager.username = prefs.GetString(ProgressStore.Keys.MyUsername, "");
        LevelManager.bestTime = prefs.GetFloat(ProgressStore.Keys.BestTime(MenuManager.LapsNum, MenuManager.LevelNum), 0f);
    }

    static void TakeOver(Runtime runtime)
    {
        var car = VehicleRegistry.activePlayerVehicle;
        if (car == null || car.IsDestroyed || car.GetComponent<AIDriver>() != null) return;
        Autopilot.Attach(car);
        runtime.Log.Notice(string.Format(CultureInfo.InvariantCulture, "autopilot: driving {0}", car.Name));
    }
}
