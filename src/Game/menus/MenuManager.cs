using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>
/// The garage's set-up menu. Its static fields are the set-up half of the race record: the garage writes
/// the player's choices here and the race reads them. They outlive scene loads and are never saved.
/// </summary>
public class MenuManager : Component
{
    public static string username = "";
    public static int QualityLvl;
    public static int CameraViewFar = 3;
    /// <summary>
    /// Control scheme: 0 touch, 1 gyro, 2 steering wheel, 3 joystick. The same number indexes
    /// MC_CheckMark.
    /// </summary>
    public static int MobileControllerType;
    public static int LapsNum = 3;
    public static int AIRacersNum = 4;
    /// <summary>
    /// 0 is the race mode, which has a scene per track and time of day; 1 to 3 share the
    /// "OtherModes" scene. Indexes ModeKeys.
    /// </summary>
    public static int PlayModeNum;
    public static int DayModeNum;
    public static int AIDifficultyNum;
    /// <summary>
    /// Track index from 0 to 2, used for TrackNameKeys, TrackGoodsIds and LapsSprites, so those
    /// three must keep the same order.
    /// </summary>
    public static int LevelNum;
    /// <summary>
    /// Derived by UpdateMode from LevelNum and DayModeNum; call it after changing either, or the
    /// wrong race scene is loaded.
    /// </summary>
    public static int LevelNumMode;
    public static int CarIdSelected;
    public static float GoldAmount;

    /// <summary>Puts every static field back to its value at program start.</summary>
    public static void ResetStatics()
    {
        // These values repeat the field initializers at the top of the class, such as 3 laps, 4
        // rivals and view distance 3. A changed default or a new static field has to be entered in
        // both places.
        username = "";
        QualityLvl = 0;
        CameraViewFar = 3;
        MobileControllerType = 0;
        LapsNum = 3;
        AIRacersNum = 4;
        PlayModeNum = 0;
        DayModeNum = 0;
        AIDifficultyNum = 0;
        LevelNum = 0;
        LevelNumMode = 0;
        CarIdSelected = 0;
        GoldAmount = 0f;
    }
}
