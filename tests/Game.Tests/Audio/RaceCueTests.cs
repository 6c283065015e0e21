using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Tests.Race;

namespace Racing.Game.Tests.Audio;

/// <summary>The race is heard: countdown, start, laps, the finish and the wrong-way warning; music only in the menus.</summary>
[Collection("Game")]
public sealed class RaceCueTests
{
    [Fact]
    public void A_two_lap_race_beeps_three_times_starts_counts_a_lap_and_finishes_on_a_record()
    {
        using var rig = RaceRig.Start(setup: () =>
        {
            MenuManager.LapsNum = 2;
            MenuManager.AIDifficultyNum = 0;
        });
        var cues = new List<string>();
        rig.Runtime.Audio.CuePlayed += c => cues.Add(c.Name);
        // From the top, as the race-again button does, so the first beep is heard here too.
        rig.Level.NewGame();
        rig.Services.Host.RunFrames(2);
        Assert.True(rig.RunUntil(() => rig.Level.GameOver, 400), $"lap {LevelManager.PLapsNum}");
        rig.Services.Host.RunFrames(3);
        Assert.Equal(["CountdownBeep", "CountdownBeep", "CountdownBeep", "StartTone", "Lap", "FinishRecord"], cues);
        Assert.False(rig.Runtime.Audio.MusicPlaying);

        // Back in the garage the music plays again.
        rig.Level.GoGarage();
        rig.Services.Host.RunFrames(3);
        Assert.True(rig.Runtime.Audio.MusicPlaying);

        // A phone-side screen over the garage stops the world, and the music with it.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Services.Host.RunFrame();
        Assert.False(rig.Runtime.Audio.MusicPlaying);
        rig.Runtime.Time.TimeScale = 1f;
        rig.Services.Host.RunFrame();
        Assert.True(rig.Runtime.Audio.MusicPlaying);
    }

    [Fact]
    public void The_wrong_way_warning_sounds_once_each_time_it_comes_up()
    {
        using var rig = RaceRig.Start();
        var cues = new List<string>();
        rig.Runtime.Audio.CuePlayed += c => cues.Add(c.Name);
        var level = rig.Level;
        level.ActiveWrongWay();
        level.ActiveWrongWay();
        level.DisactiveWrongWay();
        level.ActiveWrongWay();
        Assert.Equal(["WrongWay", "WrongWay"], cues);
    }

    [Fact]
    public void A_missed_checkpoint_deadline_sounds_the_time_up_once()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 2, autopilot: false);
        var level = rig.Level;
        rig.RunUntil(() => level.DelayTimer, 10);
        var cues = new List<string>();
        rig.Runtime.Audio.CuePlayed += c => cues.Add(c.Name);
        LevelManager.TimerTime = false;
        LevelManager.Timer = level.WayPoints[level.wp].AchieveTime + 1f;
        rig.RunSeconds(1f);
        Assert.True(level.GameOver);
        Assert.Equal(["TimeUp"], cues);
    }
}
