using System.Numerics;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The nitro tank the boost draws: about 4 s of boost, about 12 s to refill, nothing when empty.</summary>
[Collection("Game")]
public sealed class NitroTankTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 4000f);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_tank_empties_in_four_seconds_of_boost_gives_nothing_empty_and_refills_in_twelve()
    {
        bool boost = true;
        var car = _w.Spawn(8, new Vector3(0f, 0.05f, 0f), driver: new ScriptedDriver((_, _) => new VehicleInput(1f, 0f, 0f, false, boost)));
        Assert.Equal(1f, car.Nitro);

        float start = _w.Now;
        Assert.True(_w.RunUntil(() => car.Nitro <= 0f, 10f));
        Assert.InRange(_w.Now - start, 3.9f, 4.1f);
        _w.Host.RunFrame();
        Assert.Equal(1f, car.boostInput);

        // Held on an empty tank nothing comes back; let go, it fills.
        _w.RunSeconds(1f);
        Assert.Equal(0f, car.Nitro);
        boost = false;
        start = _w.Now;
        Assert.True(_w.RunUntil(() => car.Nitro >= 1f, 20f));
        Assert.InRange(_w.Now - start, 11.9f, 12.1f);
        boost = true;
        _w.Host.RunFrame();
        Assert.Equal(2.5f, car.boostInput);
    }
}
