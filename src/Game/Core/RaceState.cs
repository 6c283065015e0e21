using Racing.Engine;

namespace Racing.Game.Core;

/// <summary>
/// The race half of the race record, and what a car sees of the race controller (its water respawn points).
/// The race controller carries it (<c>LevelManager : RaceState</c>), so the fields read as
/// <c>LevelManager.Timer</c> there and as <c>RaceState.Timer</c> below the race. Never saved.
/// </summary>
public abstract class RaceState : Component
{
    public static float Timer;
    public static float bestTime;
    public static float EarnedAmount;
    public static int PLapsNum;
    public static int PPosNum;
    public static int CarPos;
    public static bool TimerTime;

    /// <summary>The cars of the race in ranking order, leader first.</summary>
    public static List<GameObject> CarPosRanking = new();

    /// <summary>The stored best time of the chosen track and laps, 0 when there is none.</summary>
    public static float StoredBestTime() => ProgressStore.GetFloat(ProgressStore.Keys.BestTime(RaceSetup.LapsNum, RaceSetup.LevelNum), 0f);

    /// <summary>Where the race stands. Only the race controller moves it on, and the record's flags follow it.</summary>
    public RacePhase Phase { get; private protected set; }

    /// <summary>Start positions of the player in the modes other than race; also where cars come back out of water.</summary>
    public List<GameObject> PlayerCarSpawn = new();
}
