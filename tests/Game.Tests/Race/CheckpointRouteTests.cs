using Racing.Game.Menus;
using Racing.Game.Race;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Race;

/// <summary>The open map's checkpoint routes have deadlines a good driver makes with a little to spare.</summary>
[Collection("Game")]
public sealed class CheckpointRouteTests
{
    readonly ITestOutputHelper _out;
    public CheckpointRouteTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<int> Routes => new(Enumerable.Range(0, Racing.Content.Scenes.RaceScenes.OtherModesTrack().CheckpointRoutes.Count));

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_hard_computer_driver_makes_each_route_with_five_to_fifteen_seconds_to_spare(int route)
    {
        int count = Racing.Content.Scenes.RaceScenes.OtherModesTrack().CheckpointRoutes.Count;
        // The race controller draws the route first: pick a seed that draws this one.
        int seed = Enumerable.Range(1, 200).First(s => new System.Random(s).Next(count) == route);
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 2, seed: seed);
        var level = rig.Level;
        Assert.Equal(route, level.wp);
        float deadline = level.WayPoints[route].AchieveTime;
        Assert.True(rig.RunUntil(() => rig.Shown(level.CheckpointFinished), deadline + 30f), $"point {rig.Tracker.currentWaypoint}");
        float spare = deadline - LevelManager.Timer;
        _out.WriteLine($"route {route}: {LevelManager.Timer:F1} s of {deadline:F0} s, {spare:F1} s to spare");
        Assert.False(level.GameOver && spare < 0, $"missed by {-spare:F1} s");
        Assert.InRange(spare, 5f, 15f);
    }
}
