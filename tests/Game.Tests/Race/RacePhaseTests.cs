/*
 * Follows LevelManager's phase together with the flags TimerTime, GameOver and isPaused through a
 * normal race, a lap ended under a pause and a missed deadline. PauseGame is a toggle: the first
 * call enters Paused and the second goes back to the phase the race is then due. Two tests use the
 * real scene through RaceRig; the lap under a pause uses TrackerFixture, which places the car by
 * hand.
 */
using System.Numerics;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

/// <summary>The race controller's phase, and the record's flags that follow it.</summary>
[Collection("Game")]
public sealed class RacePhaseTests
{
    /// <summary>
    /// Joins the phase and its flags in one value, so a single assertion catches a flag that no
    /// longer agrees with the phase.
    /// </summary>
    static (RacePhase Phase, bool TimerTime, bool GameOver, bool Paused) State(LevelManager level) =>
        (level.Phase, LevelManager.TimerTime, level.GameOver, level.isPaused);

    [Fact]
    public void A_race_walks_countdown_racing_paused_racing_finished_and_the_flags_follow()
    {
        using var rig = RaceRig.Start(setup: () => MenuManager.AIRacersNum = 1);
        var level = rig.Level;
        Assert.Equal((RacePhase.Countdown, false, false, false), State(level));

        // A pause in the countdown comes back to the countdown.
        level.PauseGame();
        Assert.Equal((RacePhase.Paused, false, false, true), State(level));
        level.PauseGame();
        Assert.Equal(RacePhase.Countdown, level.Phase);

        Assert.True(rig.RunUntil(() => level.Phase == RacePhase.Racing, 5));
        Assert.Equal((RacePhase.Racing, true, false, false), State(level));
        Assert.False(level.DelayTimer); // the countdown display goes 0.3 s after the signal
        rig.RunSeconds(0.4f);
        Assert.True(level.DelayTimer);

        level.PauseGame();
        // TimerTime stays on under the pause: the phase alone tells a paused race from a running
        // one here, and resuming need not start the clock again.
        Assert.Equal((RacePhase.Paused, true, false, true), State(level));
        level.PauseGame();
        Assert.Equal((RacePhase.Racing, true, false, false), State(level));

        Assert.True(rig.RunUntil(() => level.Phase == RacePhase.Finished, 240), $"lap {LevelManager.PLapsNum}");
        Assert.Equal((RacePhase.Finished, false, true, false), State(level));

        // Paused over the finish panel, the race is still over, and comes back finished.
        level.PauseGame();
        Assert.Equal((RacePhase.Paused, false, true, true), State(level));
        level.PauseGame();
        Assert.Equal((RacePhase.Finished, false, true, false), State(level));
    }

    [Fact]
    public void A_last_lap_completed_under_a_pause_ends_the_race_once_resumed()
    {
        // With one lap to run, putting the car on these three points in turn completes the race.
        // Put runs one frame per point, which is enough for the tracker to count it even with time
        // stopped.
        Vector3[] ring = [new(0, 0, -60), new(60, 0, -60), new(60, 0, 0)];
        using var f = new TrackerFixture(ring, laps: 1);
        f.Level.PauseGame();
        foreach (var p in ring) f.Put(p, 0f);
        // GameOver is set at once, but the phase stays Paused until the second PauseGame call
        // turns it into Finished.
        Assert.Equal((RacePhase.Paused, true), (f.Level.Phase, f.Level.GameOver));
        f.Level.PauseGame();
        Assert.Equal(RacePhase.Finished, f.Level.Phase);
    }

    [Fact]
    public void A_missed_checkpoint_deadline_fails_the_run_for_good()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 2, autopilot: false);
        var level = rig.Level;
        rig.RunUntil(() => level.Phase == RacePhase.Racing, 10);
        // Moves the clock one second past the current point's deadline, so the next frame must
        // fail the run.
        LevelManager.Timer = level.WayPoints[level.wp].AchieveTime + 1f;
        rig.Services.Host.RunFrame();
        Assert.Equal((RacePhase.CheckpointFailed, true), (level.Phase, level.GameOver));

        // A route completed afterwards (a car rolling over the last point) does not undo the failure.
        level.CheckpointsFinished(true);
        rig.RunSeconds(0.5f);
        Assert.Equal(RacePhase.CheckpointFailed, level.Phase);
        Assert.False(rig.Player!.canControl);
    }
}
