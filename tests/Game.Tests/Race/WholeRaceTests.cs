using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

/// <summary>Whole races through the real race scene and host, the player's car driven by a computer driver.</summary>
[Collection("Game")]
public class WholeRaceTests
{
    static string TextOf(Text? t) => t?.Content ?? "";

    [Fact]
    public void A_first_race_counts_down_finishes_pays_best_time_and_place_and_stores_both()
    {
        using var rig = RaceRig.Start(setup: () => MenuManager.AIDifficultyNum = 0);
        var level = rig.Level;
        Assert.Equal("3", TextOf(level.DelayTime!.GetComponent<Text>()));
        Assert.True(rig.RunUntil(() => rig.Level.GameOver, 240), $"lap {LevelManager.PLapsNum}, clock {LevelManager.Timer}");
        rig.Services.Host.RunFrames(3);

        Assert.True(rig.Shown(level.RaceFinishedPanel));
        float time = LevelManager.Timer;
        Assert.True(time > 30f, $"clock {time}");
        Assert.Equal(time, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.BestTime(1, 0)));
        int place = LevelManager.CarPosRanking.IndexOf(rig.Player!.GameObject);
        float placeReward = place < 3 ? MRank.PlacementReward[place, 0] : 0f;
        Assert.Equal(250f + placeReward, MenuManager.GoldAmount);
        Assert.Equal(MenuManager.GoldAmount, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.GoldAmount));
        Assert.Equal(place < 3 ? placeReward : 250f, LevelManager.EarnedAmount);
        Assert.Contains(LevelManager.EarnedAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(level.WinState));
        Assert.Equal("Tester", TextOf(level.Username));
        Assert.Empty(rig.Errors);
    }
}
