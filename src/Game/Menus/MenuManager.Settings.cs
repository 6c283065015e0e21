/*
 * Handles the settings panel and the choice of control scheme. Quality and view distance go into
 * static fields that outlive the scene, and MarkSettings redraws both rows of marks from them;
 * Start calls it too, so a returning player sees the values in force. Scheme choices end in
 * SelectScheme, reached directly for touch, through a stored unlock for the other buttons, or from
 * an event through UpdateJoy.
 */
using System.Globalization;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Menus;

public partial class MenuManager
{
    public void OpenSettings()
    {
        CarSettingsPanel?.SetActive(true);
        EraseNotice?.SetActive(false);
        CustomozationPanel?.SetActive(false);
        ChangeColor?.SetActive(false);
        CarShopPanel?.SetActive(false);
    }

    public void CloseSettings()
    {
        CarSettingsPanel?.SetActive(false);
        // Opening hid the paint button; closing gives it back rather than leaving a gap until the next visit.
        ChangeColor?.SetActive(true);
        GameEntry.GetComponent<AdComponent>()?.ShowInterstitialAd();
    }

#pragma warning disable IDE1006 // the argument keeps its name from the scene's button bindings
    public void SetQuality(int QL)
#pragma warning restore IDE1006
    {
        int levels = Runtime.Quality.Names.Count;
        // With three levels, 0 to 2 pass; 3 is refused, and the old level and its mark stay.
        if (QL < 0 || QL >= levels)
        {
            Log.Warning($"MenuManager: no quality level {QL}.");
            return;
        }
        QualityLvl = QL;
        Runtime.Quality.SetQualityLevel(QL, true);
        Log.Info(QL.ToString(CultureInfo.InvariantCulture));
        MarkSettings();
    }

    public void SetCameraViewFar(int cvf)
    {
        CameraViewFar = cvf;
        Log.Info(cvf.ToString(CultureInfo.InvariantCulture));
        MarkSettings();
    }

    void MarkSettings()
    {
        // The whole row is rewritten, which clears the previous mark; a value beyond the list
        // lights none.
        for (int i = 0; i < QualityMarks.Count; i++) QualityMarks[i].SetActive(i == QualityLvl);
        for (int i = 0; i < ViewDistanceMarks.Count; i++) ViewDistanceMarks[i].SetActive(i == CameraViewFar);
    }

    // ---- control schemes -------------------------------------------------------------------------

    public void Touch_Btn() => SelectScheme(0);

    public void Gyro_Btn() => SelectSchemeIfUnlocked(1, ProgressStore.Keys.GyroBtn);

    public void SteeringWheel_Btn() => SelectSchemeIfUnlocked(2, ProgressStore.Keys.SteeringWheelBtn);

    public void Joystick_Btn() => SelectSchemeIfUnlocked(3, ProgressStore.Keys.JoystickBtn);

    /// <summary>
    /// A missing key reads as 0 and only exactly 1 counts as unlocked; otherwise the current scheme
    /// and its mark stay.
    /// </summary>
    void SelectSchemeIfUnlocked(int scheme, string key)
    {
        if (ProgressStore.GetFloat(key, 0f) == 1f) SelectScheme(scheme);
    }

    /// <summary>
    /// The scheme number is also the index into MC_CheckMark, so the list must follow the order
    /// touch, gyro, steering wheel, joystick.
    /// </summary>
    void SelectScheme(int scheme)
    {
        MobileControllerType = scheme;
        for (int i = 0; i < MC_CheckMark.Count; i++) MC_CheckMark[i].SetActive(i == scheme);
    }

    public void UpdateJoy(object? sender, GlobalEventArgs e)
    {
        if (e is not UpdateOperation op) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前接收到的id:{0}", op.joyId));
        // Ids 1 to 3 match the scheme numbers and are applied without reading the stored unlock;
        // other ids change nothing.
        if (op.joyId is >= 1 and <= 3) SelectScheme(op.joyId);
    }

    /// <summary>Erases every stored key. Nothing in memory changes until the next garage start; a note says so.</summary>
    public void DesALL()
    {
        ProgressStore.DeleteAll();
        EraseNotice?.SetActive(true);
    }
}
