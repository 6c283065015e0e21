/*
 * Drives single cars on a large flat ground and checks the physics from outside: rest, top speed,
 * braking, barrier impact, handbrake and reset. Each test spawns its car in the shared-per-test
 * world _w, gives it a constant or switchable scripted driver, and advances time with RunSeconds,
 * RunUntil or single frames. Peaks and worst values are gathered frame by frame, because a check
 * at the end would miss what happened in between. Cars with no heading given drive toward -Z.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>How the cars behave on flat ground: standing, accelerating, braking, hitting a wall.</summary>
[Collection("Game")]
public sealed class VehiclePhysicsTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 12000f);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0)] // light front-driven hatch
    [InlineData(4)] // heavy, soft van
    [InlineData(14)] // stiff, light single-seater
    public void A_car_at_rest_settles_and_then_stays_put(int carId)
    {
        var car = _w.Spawn(carId, new Vector3(0f, 0.05f, 0f), headingDegrees: 30f);
        // The drop onto the springs is over before the reference pose is taken, so the five
        // seconds measured below contain only what the car does at rest.
        _w.RunSeconds(3f);
        var settled = car.Transform.Position;
        var settledRotation = car.Transform.Rotation;

        float fastest = 0f;
        for (int i = 0; i < 300; i++)
        {
            _w.Host.RunFrame();
            fastest = MathF.Max(fastest, car.Body!.Velocity.Length());
        }

        Assert.Equal(4, car.GroundedWheels);
        Assert.True(fastest < 0.005f, $"jitter: {fastest} m/s");
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.002f, $"drifted to {car.Transform.Position} from {settled}");
        // Compares where the tail points before and after, which catches slow yaw or pitch that
        // the position check would not see.
        Assert.True(MathUtil.AngleDegrees(Vector3.Transform(Vector3.UnitZ, settledRotation), car.Transform.Back()) < 0.05f);
        // Standing on its springs, neither sunk onto the bump stops nor hanging in the air.
        foreach (var w in car.Wheels) Assert.InRange(w.Compression, w.Travel * 0.15f, w.Travel * 0.8f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(13)]
    public void Full_throttle_reaches_the_top_speed_and_shifts_up_through_every_gear(int carId)
    {
        var car = _w.Spawn(carId, new Vector3(0f, 0.05f, 5500f), driver: ScriptedDriver.Constant(VehicleTestWorld.Throttle()));
        var gears = new List<int>();
        float fastest = 0f;
        _w.RunUntil(() =>
        {
            // Notes a gear only when it differs from the last one, so the list is the sequence of
            // shifts rather than one entry per frame.
            if (gears.Count == 0 || gears[^1] != car.Gear) gears.Add(car.Gear);
            fastest = MathF.Max(fastest, car.speed);
            return fastest >= car.maxspeed * 0.98f && car.Gear == car.Powertrain.GearCount;
        }, maxSeconds: 80f);
        // Three more seconds at full throttle let the car go past the 98 % mark, so the upper
        // limit of maxspeed + 2 is tested too.
        _w.RunSeconds(3f);
        fastest = MathF.Max(fastest, car.speed);

        Assert.InRange(fastest, car.maxspeed * 0.97f, car.maxspeed + 2f);
        var forward = gears.Where(g => g > 0).ToList();
        // Neutral and reverse are dropped first. The rest must be exactly 1, 2, 3 and so on: a
        // skipped gear or a hunt such as 1, 2, 3, 2, 3 fails.
        Assert.Equal(Enumerable.Range(1, car.Powertrain.GearCount), forward);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(8, true)]
    public void Braking_from_100_stops_in_a_normal_distance_and_ABS_keeps_the_wheels_turning(int carId, bool abs)
    {
        // The driver's lambda captures this variable, so setting it later switches the same car
        // from full throttle to full brake.
        bool braking = false;
        var car = _w.Spawn(carId, new Vector3(0f, 0.05f, 0f),
            driver: new ScriptedDriver((_, _) => braking ? VehicleTestWorld.Brake() : VehicleTestWorld.Throttle()));
        if (abs) car.ApplyABS();
        Assert.True(_w.RunUntil(() => car.speed >= 100f, 30f));
        braking = true;
        var start = car.Transform.Position;
        var lockedFor = new float[4];
        float longestLock = 0f;
        Assert.True(_w.RunUntil(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Time in seconds that this wheel has been locked without a break; one turning
                // frame sets it back to 0. The ABS limit of 0.1 s is therefore about six frames in
                // a row, while short separate locks do not add up.
                lockedFor[i] = car.Wheels[i].Locked ? lockedFor[i] + 1f / 60f : 0f;
                longestLock = MathF.Max(longestLock, lockedFor[i]);
            }
            return car.speed < 0.5f;
        }, 15f));

        float distance = Vector3.Distance(start, car.Transform.Position);
        Assert.InRange(distance, 30f, 50f);
        if (abs) Assert.True(longestLock < 0.1f, $"a wheel stayed locked for {longestLock} s");
        else Assert.True(longestLock > 0.5f, "without ABS the wheels should lock");
    }

    [Theory]
    [InlineData(14, 0f)]
    [InlineData(14, 30f)]
    [InlineData(13, 60f)]
    public void A_car_driven_into_a_barrier_at_top_speed_does_not_pass_through(int carId, float angleDegrees)
    {
        // A track barrier: a metre thick, across the runway, turned by the angle of impact.
        var wallCentre = new Vector3(0f, 1f, -2600f);
        var wallRotation = MathUtil.FromEulerDegrees(0f, angleDegrees, 0f);
        _w.Runtime.BeginBuild();
        var wall = _w.Runtime.CreateObject("Barrier");
        wall.Transform.SetPositionAndRotation(wallCentre, wallRotation);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 2.2f, 1f));
        _w.Runtime.EndBuild();
        // The wall's thin axis turned with it; it points to the side the car comes from.
        var wallNormal = Vector3.Transform(Vector3.UnitZ, wallRotation);

        var car = _w.Spawn(carId, new Vector3(0f, 0.05f, 0f), driver: ScriptedDriver.Constant(VehicleTestWorld.Throttle()));
        car.ApplyTCS();
        float impactSpeed = 0f;
        float worst = float.MaxValue;
        _w.RunUntil(() =>
        {
            // Signed distance of the car's centre from the wall's middle plane. At the start it is
            // 2600 m for a square hit and 2600 × cos 60° = 1300 m at 60°; a negative value would
            // mean the car is through.
            float side = Vector3.Dot(car.Transform.Position - wallCentre, wallNormal);
            worst = MathF.Min(worst, side);
            // Frozen once the car is within 12 m, so it keeps the approach speed and is not
            // overwritten by the speed after the crash.
            if (side > 12f) impactSpeed = car.speed;
            // Being close is not enough: the run ends when the car has also lost half its approach
            // speed, which means it has hit.
            return side < 5f && car.speed < impactSpeed * 0.5f;
        }, 60f);
        _w.RunSeconds(2f);
        worst = MathF.Min(worst, Vector3.Dot(car.Transform.Position - wallCentre, wallNormal));

        Assert.True(impactSpeed > car.maxspeed * 0.9f, $"reached only {impactSpeed} km/h before the wall");
        // The wall is 1 m thick, so its face lies 0.5 m from the middle; a centre nearer than that
        // would be inside it.
        Assert.True(worst > 0.5f, $"the car's centre came to {worst} m from the wall's middle");
        Assert.True(car.Damage!.DentCount > 0, "a crash at speed should dent the body");
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_swings_the_tail_out()
    {
        bool pull = false;
        // Full throttle until the flag flips, then no gas, a steering value of 0.35 and the
        // handbrake. The steering gives the tail a direction to swing in.
        var car = _w.Spawn(8, new Vector3(0f, 0.05f, 0f),
            driver: new ScriptedDriver((_, _) => pull ? new VehicleInput(0f, 0f, 0.35f, true, false) : VehicleTestWorld.Throttle()));
        Assert.True(_w.RunUntil(() => car.speed >= 80f, 20f));
        pull = true;
        _w.RunSeconds(0.5f);

        Assert.True(car.Wheels[2].Locked && car.Wheels[3].Locked);
        Assert.False(car.Wheels[0].Locked || car.Wheels[1].Locked);
        // Wheels 0 and 1 are the front pair, 2 and 3 the rear. Sizes are compared, so the side the
        // tail swings to does not matter.
        Assert.True(MathF.Abs(car.Wheels[2].SlipAngleTan) > MathF.Abs(car.Wheels[0].SlipAngleTan), "the rear should slide wider than the front");
    }

    [Fact]
    public void ResetCar_stands_a_car_on_its_roof_upright_three_units_higher_with_its_heading_at_rest()
    {
        var car = _w.Spawn(2, new Vector3(10f, 2f, 10f), headingDegrees: 120f);
        // The right-hand rotation applies first: the car is rolled 180° about its own long axis
        // and then turned to 120°, so the heading survives the roll.
        car.Place(new Vector3(10f, 2f, 10f), MathUtil.FromEulerDegrees(0f, 120f, 0f) * MathUtil.FromEulerDegrees(0f, 0f, 180f), keepVelocity: false);
        _w.RunSeconds(3f);
        var before = car.Transform.Position;

        car.ResetCar();

        // Checked before another frame runs, since gravity would already have changed the height
        // and the velocity.
        Assert.Equal(before + new Vector3(0f, 3f, 0f), car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.Body!.Velocity);
        var e = car.Transform.EulerAngles;
        Assert.Equal(120f, e.Y, 2);
        // Wrapping matters because an angle a hair below zero may read as 359.99, which would fail
        // against 0.
        Assert.Equal(0f, MathUtil.WrapSigned180(e.X), 2);
        Assert.Equal(0f, MathUtil.WrapSigned180(e.Z), 2);
        // It drops onto its wheels and stays there: the bump stops take the landing without a bounce.
        bool landed = false;
        float highestAfterLanding = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            _w.Host.RunFrame();
            // Stays true after the first frame with four wheels down, so the peak height leaves
            // out the three-unit drop but includes a later bounce.
            landed |= car.GroundedWheels == 4;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, car.Transform.Position.Y);
        }
        Assert.True(landed);
        Assert.True(highestAfterLanding < 0.25f, $"bounced up to {highestAfterLanding}");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }
}

static class TransformTestExtensions
{
    /// <summary>
    /// Local +Z turned into world space; forward is -Z, so this is the direction of the tail.
    /// </summary>
    public static Vector3 Back(this Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation);
}
