namespace Racing.Game.Tests.Race;

/// <summary>The coast road's sea can be reached across the open beach, and it sends the car back to the road.</summary>
[Collection("Game")]
public sealed class ShoreTests
{
    [Fact]
    public void Driving_off_the_coast_road_into_the_sea_puts_the_car_back_at_a_start_place()
    {
        using var rig = RaceRig.Start("Level4", autopilot: false);
        var data = Racing.Content.Tracks.TrackGenerator.Get(Racing.Content.Tracks.Tracks.SouthBeach);
        rig.RunUntil(() => rig.Player is { canControl: true }, 10f);
        var car = rig.Player!;
        // Halfway down the long straight, on the open side, pointing at the sea.
        int row = Enumerable.Range(0, data.CentreLine.Count).First(i => data.CentreLine[i].S > 300f && data.IsOpenSide(i, 1));
        var s = data.CentreLine[row];
        float heading = MathF.Atan2(-s.Right.X, -s.Right.Z) * Racing.Engine.MathUtil.Rad2Deg;
        car.Place(s.Position + s.Right * 5f + new System.Numerics.Vector3(0, 0.4f, 0), Racing.Engine.MathUtil.FromEulerDegrees(0f, heading, 0f), false);
        car.Driver = Racing.Game.Vehicles.ScriptedDriver.Constant(new Racing.Game.Vehicles.VehicleInput(0.7f, 0f, 0f, false, false));
        float farthest = 0f;
        bool back = rig.RunUntil(() =>
        {
            var p = car.Transform.Position;
            farthest = MathF.Max(farthest, data.Locate(p).Lateral);
            return farthest > 20f && data.PlayerSpawns.Any(sp => System.Numerics.Vector2.Distance(new(sp.Position.X, sp.Position.Z), new(p.X, p.Z)) < 3f);
        }, 30f);
        Assert.True(back, $"got {farthest:F0} m off the road's middle and never came back");
    }
}
