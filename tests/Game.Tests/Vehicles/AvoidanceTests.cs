/*
 * Runs a headless proving-ground scene to check that a computer driver gets past a stalled car
 * parked on its own waypoints. xUnit creates a new instance for each data row, so the game's
 * statics are reset before and after each case. The test builds the scene, parks a second car,
 * runs frames until the driver's waypoint index lies beyond the obstacle, then judges how far the
 * parked car moved and whether it was dented.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Menus;
using Racing.Game.Vehicles;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Vehicles;

/// <summary>Computer drivers meeting a car that stands on their line: they go round it or stop, never into it.</summary>
[Collection("Game")]
public sealed class AvoidanceTests : IDisposable
{
    readonly ITestOutputHelper _out;

    public AvoidanceTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    [Theory]
    [InlineData(Difficulty.Easy, 30)]
    [InlineData(Difficulty.Easy, 110)]
    [InlineData(Difficulty.Medium, 60)]
    [InlineData(Difficulty.Medium, 150)]
    [InlineData(Difficulty.Hard, 10)]
    [InlineData(Difficulty.Hard, 95)]
    [InlineData(Difficulty.Hard, 120)]
    [InlineData(Difficulty.Hard, 140)]
    public void A_computer_car_passes_a_car_standing_on_its_line_without_touching_it(Difficulty difficulty, int waypoint)
    {
        MenuManager.LapsNum = 3;
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = null, Visuals = false, ComputerCars = [(12, difficulty)] });
        var ai = pg.ComputerCars[0];
        var driver = ai.GetComponent<AIDriver>()!;
        var line = driver.waypointsContainer!.waypoints;
        var at = line[waypoint % line.Count].Position;
        var next = line[(waypoint + 1) % line.Count].Position;
        // Yaw 0 faces -Z, hence the two minus signs: a next waypoint along -Z gives atan2(0, 1) =
        // 0°, one along +X gives atan2(-1, 0) = -90°.
        var heading = MathF.Atan2(-(next.X - at.X), -(next.Z - at.Z)) * MathUtil.Rad2Deg;
        // A stalled car right on the computer driver's line, engine off.
        var standing = VehicleSpawner.Spawn(rt, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[3], player: false),
            at + Vector3.UnitY * 0.3f, MathUtil.FromEulerDegrees(0f, heading, 0f), false, false, false)!;
        standing.GetComponent<AIDriver>()!.Enabled = false;
        standing.Driver = null;
        // The car spawns 0.3 m up and needs this second to drop and settle, or the fall would
        // count as having been pushed.
        host.RunSeconds(1f);
        var parked = standing.Transform.Position;

        // Waypoint 30 counts as passed at index 34 to 49; the upper bound keeps an index far round
        // the loop from counting. The limit of 5400 frames is 90 s at this host's step.
        bool passed = host.RunUntil(() => driver.currentWaypoint > (waypoint + 3) % line.Count && driver.currentWaypoint < waypoint + 20, 60 * 90);
        host.RunSeconds(1f);
        float moved = Vector3.Distance(parked, standing.Transform.Position);
        _out.WriteLine($"{difficulty} {waypoint}: passed {passed}, standing car moved {moved:0.00} m, dents {standing.Damage?.DentCount}, respawns {driver.Respawns}");
        Assert.True(passed, "the computer car never got past");
        Assert.True(moved < 0.2f, $"the standing car was pushed {moved} m");
        Assert.Equal(0, standing.Damage?.DentCount ?? 0);
    }
}
