/*
 * Redraws the set-up panel from the static choice fields and keeps the values derived from them in
 * step: mapId, LevelNumMode, the best time and the lock marks. The steppers change a field first
 * and then call the matching view; Start calls TrackView and DayView to show the choices kept from
 * before. The lock marks set here decide whether LetsRace loads a scene or asks for a video.
 */
using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;

namespace Racing.Game.Menus;

public partial class MenuManager
{
    /// <summary>
    /// Runs when PlayModePrevious steps back to race mode. OtherModeView left mapId at "24", so the
    /// track's own goods id has to be restored.
    /// </summary>
    void RaceModeView()
    {
        Show(PlayModeTxt, ModeKeys[0]);
        if (ModeDesText != null) ModeDesText.Content = "";
        ApplyRaceModeGroups();
        ResetToDay();
        var shown = LevelName?.Content;
        // The track is found by comparing the label with each translated name, so LevelName must
        // still show one of them; without a match mapId keeps its value.
        for (int i = 0; i < TrackNameKeys.Length; i++)
            if (shown == Helper.GetString(TrackNameKeys[i]))
            {
                mapId = TrackGoodsIds[i];
                break;
            }
        // Track 0 has no lock key and skips MapLock, so the other modes' mark must be cleared
        // here.
        otherModeLockImg?.SetActive(false);
        if (LevelNum == 1) MapLock(ProgressStore.Keys.Level1);
        else if (LevelNum == 2) MapLock(ProgressStore.Keys.Level2);
        else lockImg?.SetActive(false);
    }

    void ApplyRaceModeGroups()
    {
        TrackStats?.SetActive(true);
        LockedInfo?.SetActive(true);
        OtherModeInfo?.SetActive(false);
    }

    /// <summary>
    /// PlayModeNum must be 0 to 3 to index ModeKeys. Only a step back resets the time of day; a
    /// step forward leaves DayModeNum alone.
    /// </summary>
    void OtherModeView(bool fromPrevious)
    {
        mapId = "24";
        Show(PlayModeTxt, ModeKeys[PlayModeNum]);
        Show(ModeDesText, ModeKeys[PlayModeNum]);
        OtherModeInfo?.SetActive(true);
        TrackStats?.SetActive(false);
        LockedInfo?.SetActive(false);
        Tint(Color.White);
        if (fromPrevious) ResetToDay();
        MapLock(ProgressStore.Keys.OtherMode);
    }

    void ResetToDay()
    {
        DayModeNum = 0;
        Show(DayModeTxt, "Text.CarMenu.DAY");
        UpdateMode();
    }

    void TrackView()
    {
        // Keeps the array lookups below in range.
        int track = Math.Clamp(LevelNum, 0, 2);
        mapId = TrackGoodsIds[track];
        if (LapImg != null && track < LapsSprites.Count) LapImg.Sprite = LapsSprites[track];
        Show(LevelName, TrackNameKeys[track]);
        UpdateMode();
        if (track == 0) lockImg?.SetActive(false);
        else MapLock(track == 1 ? ProgressStore.Keys.Level1 : ProgressStore.Keys.Level2);
    }

    void DayView()
    {
        Log.Info("DayModeNum:" + DayModeNum.ToString(CultureInfo.InvariantCulture));
        Tint(DayModeNum == 1 ? NightTint : Color.White);
        Show(DayModeTxt, DayModeNum == 1 ? "Text.CarMenu.NIGHT" : "Text.CarMenu.DAY");
        UpdateMode();
    }

    void Tint(Color c)
    {
        var image = DayModeImg?.GetComponent<Image>();
        if (image != null) image.Color = c;
    }

    /// <summary>Recomputes the race scene number from the track and the time of day.</summary>
    public void UpdateMode()
    {
        // Each track takes two numbers, day then night: track 0 gives 0 and 1, track 2 gives 4 and
        // 5.
        LevelNumMode = 2 * LevelNum + (DayModeNum == 1 ? 1 : 0);
        Log.Info("LevelNumMode:" + LevelNumMode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Loads and shows the stored best time of the chosen track and lap count.</summary>
    public void UpdateBestTime()
    {
        // The key holds laps and track but not the time of day, so a change of either must call
        // this again.
        var key = ProgressStore.Keys.BestTime(LapsNum, LevelNum);
        if (!ProgressStore.HasKey(key))
        {
            // Clears the time left from the previous choice, which would otherwise stand as this
            // one's record.
            RaceState.bestTime = 0f;
            if (BestLapTxt != null) BestLapTxt.Content = "00:00:00";
            return;
        }
        RaceState.bestTime = ProgressStore.GetFloat(key);
        if (BestLapTxt != null) BestLapTxt.Content = TimeText.Format(RaceState.bestTime);
    }

    /// <summary>Shows the lock mark that belongs to one lock key; at most one mark is on afterwards.</summary>
    public void MapLock(string mapName)
    {
        // A missing key reads as 0, hence locked; only exactly 1 opens.
        bool open = ProgressStore.GetFloat(mapName, 0f) == 1f;
        if (mapName == ProgressStore.Keys.OtherMode)
        {
            lockImg?.SetActive(false);
            Log.Info(open ? "其他模式解锁" : "其他模式未解锁");
            otherModeLockImg?.SetActive(!open);
            return;
        }
        otherModeLockImg?.SetActive(false);
        lockImg?.SetActive(!open);
    }
}
