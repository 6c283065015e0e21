using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>A recorded stream of input records drives the same car from the same start the same way again.</summary>
[Collection("Game")]
public sealed class ReplayTests
{
    const int Seconds = 75;

    /// <summary>Asks for a reset at one step and a rescue at another, on top of what the driver it wraps asks.</summary>
    sealed class Interrupting(IVehicleDriver inner, int resetAt, int rescueAt) : IVehicleDriver
    {
        int _calls;

        public void Drive(VehicleController car, float dt, ref VehicleInput input)
        {
            inner.Drive(car, dt, ref input);
            input.Reset = _calls == resetAt;
            input.Rescue = _calls == rescueAt;
            _calls++;
        }

        public void ClearInput() => inner.ClearInput();
    }

    /// <summary>Where the car was at every whole second, with the records the first run made.</summary>
    static (Vector3[] Path, IReadOnlyList<VehicleInput> Records, int Rescues) Drive(Func<VehicleController, IVehicleDriver> driver)
    {
        using var rig = new ProvingGroundRig();
        int row = rig.StraightPlace(0, 40);
        var start = rig.Data.CentreLine[row];
        var car = rig.Spawn(2, start.Position + Vector3.UnitY * 0.3f, start.HeadingDegrees);
        var wheel = driver(car);
        car.Driver = wheel;
        var path = new Vector3[Seconds + 1];
        path[0] = car.Transform.Position;
        for (int s = 1; s <= Seconds; s++)
        {
            rig.Host.RunSeconds(1f);
            path[s] = car.Transform.Position;
        }
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == LogLevel.Error);
        return (path, (wheel as RecordingDriver)?.Records ?? [], car.Rescues);
    }

    [Fact]
    public void A_recorded_drive_round_the_test_circuit_played_back_ends_within_five_centimetres()
    {
        // The computer driver at the wheel, with a reset after 20 s and a rescue after 45 s in the same stream.
        var recorded = Drive(car => new RecordingDriver(new Interrupting(car.GetComponent<AIDriver>()!, 2000, 4500)));
        var records = recorded.Records;
        Assert.Equal(1, recorded.Rescues);
        Assert.Equal(Seconds * 100, records.Count);
        for (int i = 1; i < records.Count; i++) Assert.Equal(records[0].Step + i, records[i].Step);
        Assert.Single(records, r => r.Reset);
        Assert.Single(records, r => r.Rescue);
        float travelled = 0f;
        for (int s = 1; s <= Seconds; s++) travelled += Vector3.Distance(recorded.Path[s - 1], recorded.Path[s]);
        Assert.True(travelled > 1000f, $"drove only {travelled} m");

        var played = Drive(_ => new PlaybackDriver(records));
        Assert.Equal(1, played.Rescues);
        for (int s = 0; s <= Seconds; s++)
        {
            float off = Vector3.Distance(recorded.Path[s], played.Path[s]);
            Assert.True(off < 0.05f, $"{off} m apart after {s} s, at {played.Path[s]} instead of {recorded.Path[s]}");
        }
    }

    [Fact]
    public void Playback_skips_steps_it_has_no_record_for_and_hands_over_when_played_out()
    {
        using var w = new VehicleTestWorld(groundSize: 400f);
        var records = new List<VehicleInput>
        {
            VehicleTestWorld.Throttle() with { Step = 10 },
            VehicleTestWorld.Throttle(0.5f) with { Step = 12 },
        };
        var playback = new PlaybackDriver(records, then: ScriptedDriver.Constant(VehicleTestWorld.Brake()));
        // What the car got, step by step.
        var got = new RecordingDriver(playback);
        w.Spawn(2, new Vector3(0f, 0.05f, 0f), driver: got);
        w.RunSeconds(0.1f);
        var seen = got.Records.Take(5).ToList();
        Assert.Equal([1f, 0f, 0.5f, 0f, 0f], seen.Select(i => i.Throttle));
        Assert.Equal([0f, 0f, 0f, 1f, 1f], seen.Select(i => i.Brake));
        Assert.True(playback.Finished);
    }
}
