/*
 * Moves each race choice one step up or down and refreshes what depends on it. Every method stops
 * at the end of its range instead of wrapping, changes the static field, and only then calls the
 * view or best-time code, which reads the new value.
 */
using System.Globalization;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Menus;

public partial class MenuManager
{
    public void PlayModeNext()
    {
        // Three is the last index of ModeKeys. From 0 upwards a step forward lands on 1 to 3, so
        // the race view is not needed here.
        if (PlayModeNum >= 3) return;
        PlayModeNum++;
        OtherModeView(fromPrevious: false);
        Log.Info("PlayModeNum:" + PlayModeNum.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayModePrevious()
    {
        if (PlayModeNum <= 0) return;
        PlayModeNum--;
        // Stepping from 1 to 0 returns to the race view; from 3 to 2 stays among the other modes.
        if (PlayMode == PlayMode.Race) RaceModeView();
        else OtherModeView(fromPrevious: true);
    }

    public void NextLevel()
    {
        if (LevelNum >= 2) return;
        LevelNum++;
        UpdateBestTime();
        TrackView();
    }

    public void PreviousLevel()
    {
        if (LevelNum <= 0) return;
        LevelNum--;
        UpdateBestTime();
        TrackView();
    }

    public void DayModeNext()
    {
        if (DayModeNum >= 1) return;
        DayModeNum++;
        DayView();
    }

    public void DayModePrevious()
    {
        if (DayModeNum <= 0) return;
        DayModeNum--;
        DayView();
    }

    public void LapsNumNext()
    {
        if (LapsNum >= 5) return;
        LapsNum++;
        Show(LapsTxt, LapsNum);
        // Best times are stored per lap count, so going from 3 to 4 laps shows a different record.
        UpdateBestTime();
    }

    public void LapsNumPrevious()
    {
        if (LapsNum <= 1) return;
        LapsNum--;
        Show(LapsTxt, LapsNum);
        UpdateBestTime();
    }

    public void AIRacersNext()
    {
        if (AIRacersNum >= 5) return;
        AIRacersNum++;
        Show(AIRacersTxt, AIRacersNum);
    }

    public void AIRacersPrevious()
    {
        if (AIRacersNum <= 1) return;
        AIRacersNum--;
        Show(AIRacersTxt, AIRacersNum);
    }

    public void AIDiffucultyNext()
    {
        // Two is the last index of DifficultyKeys.
        if (AIDifficultyNum >= 2) return;
        AIDifficultyNum++;
        Show(AIDifficultyTxt, DifficultyKeys[AIDifficultyNum]);
    }

    public void AIDiffucultyPrevious()
    {
        if (AIDifficultyNum <= 0) return;
        AIDifficultyNum--;
        Show(AIDifficultyTxt, DifficultyKeys[AIDifficultyNum]);
    }
}
