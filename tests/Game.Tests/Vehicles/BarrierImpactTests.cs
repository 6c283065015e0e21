using System.Numerics;
using Racing.Engine;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Vehicles;

/// <summary>
/// Every car driven into the proving ground's barrier at 30 to 120 km/h and 15° to 45°, throttle off: each
/// glances off and ends on its wheels on the road side, and none is thrown upward.
/// </summary>
[Collection("Game")]
public sealed class BarrierImpactTests
{
    readonly ITestOutputHelper _out;
    public BarrierImpactTests(ITestOutputHelper output) => _out = output;

    /// <summary>What one impact did: the fastest rise, the least upright moment, how it ended.</summary>
    readonly record struct Impact(float RiseSpeed, float LowestUp, bool EndsUpright, bool Crossed);

    static readonly float[] Speeds = [30f, 60f, 90f, 120f];
    static readonly float[] Angles = [15f, 30f, 45f];

    /// <summary>
    /// A car rolling at <paramref name="kmh"/> meets the barrier at <paramref name="angleDegrees"/> between path
    /// and wall, on a straight stretch picked by <paramref name="place"/> (alternating sides).
    /// </summary>
    static Impact Run(ProvingGroundRig rig, int carId, float kmh, float angleDegrees, int place)
    {
        var line = rig.Data.CentreLine;
        int index = rig.StraightPlace(place, 40);
        var s = line[index];
        int side = place % 2 == 0 ? 1 : -1;
        float barrier = s.HalfWidth + rig.Data.VergeWidth;
        float a = angleDegrees * MathUtil.Deg2Rad;
        float run = MathF.Min(14f, (barrier - 1f + s.HalfWidth - 2f) / MathF.Sin(a));
        var back = line[(index - (int)(run * MathF.Cos(a)) + line.Count) % line.Count];
        var from = back.Position + back.Right * (side * (barrier - 1f - run * MathF.Sin(a)));
        var along = Vector3.Normalize(new Vector3(back.Tangent.X, 0f, back.Tangent.Z));
        var right = Vector3.Normalize(new Vector3(back.Right.X, 0f, back.Right.Z));
        var dir = along * MathF.Cos(a) + right * (side * MathF.Sin(a));
        var car = rig.Spawn(carId, from + Vector3.UnitY * 0.3f, MathF.Atan2(-dir.X, -dir.Z) * MathUtil.Rad2Deg);
        rig.Host.RunSeconds(0.3f);
        float v = kmh / 3.6f;
        car.Body!.Velocity = car.Transform.Forward * v;
        foreach (var wheel in car.Wheels) wheel.Omega = v / wheel.Radius;

        float rise = 0f, lowestUp = 1f;
        for (int i = 0; i < 60 * 5; i++)
        {
            rig.Host.RunFrame();
            rise = MathF.Max(rise, car.Body.Velocity.Y);
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
        }
        bool crossed = MathF.Abs(rig.Data.Locate(car.Transform.Position).Lateral) > barrier + 0.5f;
        var result = new Impact(rise, lowestUp, car.Transform.Up.Y > 0.8f && car.GroundedWheels >= 3, crossed);
        rig.Runtime.Destroy(car.GameObject);
        rig.Host.RunFrame();
        return result;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void Every_impact_ends_on_the_wheels_on_the_road_side_without_a_launch(int carId)
    {
        using var rig = new ProvingGroundRig();
        var faults = new List<string>();
        int place = 0;
        foreach (float kmh in Speeds)
            foreach (float angle in Angles)
            {
                var r = Run(rig, carId, kmh, angle, place++);
                _out.WriteLine($"{kmh} km/h at {angle}°: {r}");
                if (r.RiseSpeed > 2f || !r.EndsUpright || r.Crossed) faults.Add($"{kmh} km/h at {angle}°: {r}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
