using Racing.Engine;

namespace Racing.Game.Race;

/// <summary>
/// The race controller. Its static fields are the race half of the race record: the race in progress
/// writes its clock, laps, places and earnings here. They outlive scene loads and are never saved.
/// </summary>
public class LevelManager : Component
{
    /// <summary>
    /// Race clock in seconds. Update adds frame time only while TimerTime is set and GameOver is
    /// not; in mode 2 it is also what the deadline is tested against.
    /// </summary>
    public static float Timer;
    /// <summary>
    /// Zero stands for no best time: Start then leaves the BestTime text alone, and NewGame stores
    /// 0 when the progress store has no entry.
    /// </summary>
    public static float bestTime;
    /// <summary>
    /// MRank sets this when it pays the player's placement reward; Update notices the change and
    /// rewrites WinState.
    /// </summary>
    public static float EarnedAmount;
    public static int PLapsNum;
    /// <summary>
    /// Zero-based place, so 0 is the leader; ShowLapsAndPosition adds one for display.
    /// </summary>
    public static int PPosNum;
    /// <summary>
    /// Index into PlayerCarSpawn, used for the player's car in every mode but 0. Awake draws it in
    /// mode 1, and ClearRace leaves it unchanged.
    /// </summary>
    public static int CarPos;
    public static bool TimerTime;

    /// <summary>The cars of the race in ranking order, leader first.</summary>
    public static List<GameObject> CarPosRanking = new();

    /// <summary>Start positions of the player in the modes other than race; also where cars come back out of water.</summary>
    public List<GameObject> PlayerCarSpawn = new();

    /// <summary>Puts every static field back to its value at program start.</summary>
    public static void ResetStatics()
    {
        Timer = 0f;
        bestTime = 0f;
        EarnedAmount = 0f;
        PLapsNum = 0;
        PPosNum = 0;
        CarPos = 0;
        TimerTime = false;
        CarPosRanking = new List<GameObject>();
    }
}
