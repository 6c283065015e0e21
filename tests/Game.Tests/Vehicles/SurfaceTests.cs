/*
 * Compares how much speed a car loses while coasting on road, grass and gravel. CoastLoss builds a
 * fresh world for each run, sets the car rolling at 70 km/h and reports the loss together with the
 * surface under the first wheel. The test first confirms those surfaces, since the losses mean
 * nothing if the car was on other ground.
 */
using System.Numerics;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>Off the road the ground slows a car: grass clearly, gravel more, the road least.</summary>
[Collection("Game")]
public sealed class SurfaceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Speed lost coasting for 2 s from 70 km/h, <paramref name="lateral"/> metres beside a straight road.</summary>
    static float CoastLoss(float lateral, Func<Vector3, GroundSurface>? surfaceAt, out GroundSurface under)
    {
        using var w = new VehicleTestWorld(groundSize: 1000f);
        w.Runtime.BeginBuild();
        // The points run from z = 200 to z = -199, 1 m apart; the car starts at 150 and covers
        // some 40 m, so it stays beside the line.
        var points = Enumerable.Range(0, 400).Select(i => new Vector3(0f, 0f, 200f - i)).ToArray();
        w.Runtime.CreateObject("Road").AddComponent<RoadGuide>(g =>
        {
            g.line = new RoadLine(points, points.Select(_ => -Vector3.UnitZ).ToArray(), points.Select(_ => 6f).ToArray());
            g.surfaceAt = surfaceAt;
        });
        w.Runtime.EndBuild();
        var car = w.Spawn(8, new Vector3(lateral, 0.05f, 150f), driver: ScriptedDriver.Constant(default));
        // Lets the car settle on its wheels before it is given speed.
        w.RunSeconds(0.5f);
        float v = 70f / 3.6f;
        car.Body!.Velocity = car.Transform.Forward * v;
        // The wheels must spin at the matching rate, v / radius, or tyre slip would add its own
        // braking. A 0.35 m wheel at 19.4 m/s needs about 55.6 rad/s.
        foreach (var wheel in car.Wheels) wheel.Omega = v / wheel.Radius;
        w.Host.RunFrame();
        // Read after one frame, so the baseline is the speed as measured by the simulation and not
        // the 70 km/h put in.
        float start = car.speed;
        w.RunSeconds(2f);
        under = car.Wheels[0].Surface;
        return start - car.speed;
    }

    [Fact]
    public void Grass_slows_a_coasting_car_clearly_gravel_more_and_the_road_least()
    {
        float road = CoastLoss(0f, null, out var onRoad);
        float grass = CoastLoss(30f, null, out var onGrass);
        // At the same 30 m offset as the grass run, only the surface callback differs.
        float gravel = CoastLoss(30f, _ => GroundSurface.Gravel, out var onGravel);

        output.WriteLine($"from 70 km/h, 2 s coasting loses {road:F1} km/h on the road, {grass:F1} on grass, {gravel:F1} on gravel");
        Assert.Equal((GroundSurface.Road, GroundSurface.Grass, GroundSurface.Gravel), (onRoad, onGrass, onGravel));
        Assert.True(grass >= 10f && grass > road * 3f, $"grass {grass} km/h against the road's {road}");
        Assert.True(gravel > grass * 1.5f, $"gravel {gravel} km/h against grass {grass}");
    }
}
