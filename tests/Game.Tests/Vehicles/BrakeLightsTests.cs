/*
 * Checks that a braking car's tail lamps glow and return to normal on release, while a second car
 * of the same model stays unlit. A scripted driver reads a local flag on each call, so the test
 * switches between full throttle and full brake by flipping it and running the world on.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Models;
using Racing.Engine.Rendering;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class BrakeLightsTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 3000f);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Descends one child per name in BrakeLights.TailLampPath. A renamed part in the model makes
    /// the lookup fail here, not in the colour checks.
    /// </summary>
    static MeshRenderer TailLamps(VehicleController car)
    {
        var t = car.Transform;
        foreach (var name in BrakeLights.TailLampPath) t = t.Find(name)!;
        return t.GameObject.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Tail_lamps_glow_while_braking_and_go_back_when_released_without_touching_other_cars()
    {
        bool brake = false;
        var car = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[3], player: true), new Vector3(0f, 0.05f, 0f),
            Quaternion.Identity, registerAsPlayer: false, controllable: true, engineRunning: true)!;
        var other = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[3], player: false), new Vector3(20f, 0.05f, 0f),
            Quaternion.Identity, registerAsPlayer: false, controllable: false, engineRunning: true)!;
        car.Driver = new ScriptedDriver((_, _) => brake ? new VehicleInput(0f, 1f, 0f, false, false) : new VehicleInput(1f, 0f, 0f, false, false));
        _w.RunSeconds(5f);
        var tail = CarModelFactory.TailLightMaterial.Emission;
        Assert.Equal(tail, TailLamps(car).Material!.Emission);

        brake = true;
        _w.RunSeconds(0.5f);
        // Guards the check below: the lamps are to be seen glowing on a car that is still rolling
        // forward, so the run-up must be long enough for half a second of braking.
        Assert.True(car.ForwardSpeed > 1f, "the car stopped before the check");
        Assert.Equal(BrakeLights.BrakeGlow, TailLamps(car).Material!.Emission);
        // The glow must stay on the braking car. Writing it into the common tail light material
        // would light the other car and change the emission that new cars start from.
        Assert.Equal(tail, TailLamps(other).Material!.Emission);
        Assert.Equal(tail, CarModelFactory.TailLightMaterial.Emission);

        brake = false;
        _w.RunSeconds(0.2f);
        Assert.Equal(tail, TailLamps(car).Material!.Emission);
    }
}
