using System.Globalization;
using Racing.Game.Audio;
using Racing.Game.Core;
using Racing.Game.Menus;

namespace Racing.Game.Race;

/// <summary>
/// The race's phase: the one place it changes. Countdown, racing, then finished or (checkpoints) failed; a pause
/// can come over any of them. The record's flags are read from it or follow it.
/// </summary>
public partial class LevelManager
{
    RacePhase _resumeTo;

    /// <summary>The phase the race is in, or under a pause the one it resumes to.</summary>
    RacePhase PhaseUnderPause => Phase == RacePhase.Paused ? _resumeTo : Phase;

    /// <summary>
    /// A race finished or a checkpoint deadline missed: ranking, countdown and clock stand still from now on. A
    /// checkpoint route done in time leaves it clear (its clock is stopped all the same).
    /// </summary>
    public bool GameOver =>
        PhaseUnderPause == RacePhase.CheckpointFailed || (PhaseUnderPause == RacePhase.Finished && MenuManager.PlayMode == PlayMode.Race);

    public bool isPaused => Phase == RacePhase.Paused;

    /// <summary>
    /// Moves the race on. Under a pause the race resumes into the new phase. The record's clock flag and the race's
    /// sounds follow; a race that is over stays over until it is restarted.
    /// </summary>
    void MoveOn(RacePhase next)
    {
        if (PhaseUnderPause is RacePhase.Finished or RacePhase.CheckpointFailed) return;
        if (Phase == RacePhase.Paused) _resumeTo = next;
        else Phase = next;
        // A missed deadline leaves the flag as it was: the phase alone stops that clock.
        if (next == RacePhase.Racing) TimerTime = true;
        else if (next == RacePhase.Finished) TimerTime = false;
        GameCues.PhaseEntered(Runtime, next);
    }

    // ---- called by the lap tracker, and by the deadline ------------------------------------------

    public void GameFinished()
    {
        // The tracker has just counted the best-time bonus into the earned amount; the rows, filling as the
        // panel shows, replace it with the placement reward. The breakdown shows both and what was credited.
        float record = EarnedAmount;
        MoveOn(RacePhase.Finished);
        // The rows (and the placement reward) follow the ranking, frozen from here on.
        FinishersFirst(CarPosRanking, FinishTimeOf);
        if (iCar != null) PPosNum = CarPosRanking.IndexOf(iCar);
        RaceFinishedPanel?.SetActive(true);
        float placement = 0f;
        foreach (var row in PlayersRank) placement += row.GetComponent<MRank>()?.PaidReward ?? 0f;
        ShowGold(PlacementGold, placement);
        ShowGold(RecordGold, record);
        ShowGold(TotalGold, placement + record);
        if (Username != null) Username.Content = PlayerName;
        // The warning belongs to the race; it must not stay over the finish panel.
        WrongWay?.SetActive(false);
        EndReplayRun(completed: true);
    }

#pragma warning disable IDE1006 // the lap tracker's name for the argument
    public void CheckpointsFinished(bool Win)
#pragma warning restore IDE1006
    {
        MoveOn(Win ? RacePhase.Finished : RacePhase.CheckpointFailed);
        CheckpointFinished?.SetActive(true);
        if (CPWinState != null)
            CPWinState.Content = Helper.GetString("Text.Level.GAMEOVER") + "\n" +
                                 (Win ? EarnedAmount.ToString(CultureInfo.InvariantCulture) : Helper.GetString("Text.Level.PLAYAGAIN"));
        if (CPUsername != null) CPUsername.Content = PlayerName;
        EndReplayRun(Win);
    }

    // ---- the pause button ------------------------------------------------------------------------

    public void PauseGame()
    {
        if (Phase != RacePhase.Paused)
        {
            _resumeTo = Phase;
            Phase = RacePhase.Paused;
            PausePanel?.SetActive(true);
            Time.TimeScale = 0f;
        }
        else
        {
            Phase = _resumeTo;
            PausePanel?.SetActive(false);
            Time.TimeScale = 1f;
        }
    }
}
