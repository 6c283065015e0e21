/*
 * Loads each race scene in the modes it is played in and checks that the level's references are
 * filled, its mode has started and its texts are translated. The scene and mode pairs come from
 * RaceRig.EverySceneAndMode, so a new scene is covered by adding it there.
 */
using Racing.Engine.UI;
using Racing.Game.Menus;
using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

[Collection("Game")]
public class RaceSceneTests
{
    [Theory]
    [MemberData(nameof(RaceRig.EverySceneAndMode), MemberType = typeof(RaceRig))]
    public void Every_race_scene_sets_every_reference_and_starts_its_mode_with_translated_texts(string scene, int mode)
    {
        using var rig = RaceRig.Start(scene, () =>
        {
            MenuManager.PlayModeNum = mode;
            MenuManager.AIRacersNum = 5;
        }, autopilot: false);
        // Four seconds outlast the three-second countdown, so the player must have control by now.
        rig.RunSeconds(4f);
        var level = rig.Level;
        Assert.Equal(15, level.CarsList.Count);
        Assert.Equal(10, level.AICarsList.Count);
        Assert.Equal(6, level.SpawnPosList.Count);
        Assert.Equal(3, level.WPDifficulty.Count);
        Assert.True(level.PlayersRank.Count >= 6);
        Assert.NotEmpty(level.PlayerCarSpawn);
        Assert.NotEmpty(level.WayPoints);
        // Assert.All goes through the whole array and reports each null with its index, instead of
        // stopping at the first.
        Assert.All(new object?[]
        {
            level.MobileBtns, level.MainCamera, level.PosTxt, level.LapsTxt, level.LapTime, level.BestTime, level.AchieveTime,
            level.Username, level.WinState, level.CPUsername, level.CPWinState, level.DelayTime, level.lapTime, level.besttime,
            level.lapDetails, level.achieveTime, level.WrongWay, level.PausePanel, level.RaceFinishedPanel, level.CheckpointFinished, level.Handbrake,
        }, Assert.NotNull);
        Assert.NotNull(rig.Player);
        Assert.True(rig.Player!.canControl);
        // Only mode 0 ranks cars: five computer cars and the player.
        Assert.Equal(mode == 0 ? 6 : 0, LevelManager.CarPosRanking.Count);
        Assert.Equal(mode is 0 or 2, rig.Shown(level.lapTime));
        // Inactive objects are included so that the texts of hidden panels are checked too.
        var texts = rig.Runtime.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Content).ToList();
        Assert.DoesNotContain(texts, t => t.Contains("<NoKey>") || t.StartsWith("Text."));
        Assert.Empty(rig.Errors);
    }
}
