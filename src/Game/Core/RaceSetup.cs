using Racing.Engine;

namespace Racing.Game.Core;

/// <summary>
/// The set-up half of the race record, declared once here so every domain can read it. The garage's menu
/// carries it (<c>MenuManager : RaceSetup</c>), so the fields read as <c>MenuManager.LapsNum</c> there; code
/// below the menus reads them as <c>RaceSetup.LapsNum</c>. They outlive scene loads and are never saved.
/// </summary>
public abstract class RaceSetup : Component
{
    public static string username = "";
    public static int QualityLvl;
    public static int CameraViewFar = 3;
    public static int MobileControllerType;
    public static int LapsNum = 3;
    public static int AIRacersNum = 4;
    public static int PlayModeNum;

    /// <summary><see cref="PlayModeNum"/> by name.</summary>
    public static PlayMode PlayMode
    {
        get => (PlayMode)PlayModeNum;
        set => PlayModeNum = (int)value;
    }

    public static int DayModeNum;
    public static int AIDifficultyNum;
    public static int LevelNum;
    public static int LevelNumMode;
    public static int CarIdSelected;
    public static float GoldAmount;
}
