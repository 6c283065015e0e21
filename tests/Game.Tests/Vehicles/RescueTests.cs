/*
 * Brings the player's car into trouble on the proving ground, such as wedged, on its side or in
 * water, and checks that it is put back on the road and can drive on. Tests hold keys by changing
 * _keys, which the host's feed turns into key states. Stretch supplies a straight place to start
 * from, and AssertOnTheRoadHeadingAlongIt judges the pose right after a rescue, before the car
 * drives off. The Rescues count also serves to show that no rescue happened. The last test needs
 * no car and checks the road search on a line built by hand.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The player's rescue: back on the road it was last on, heading along it, clear of other cars.</summary>
[Collection("Game")]
public sealed class RescueTests : IDisposable
{
    readonly ProvingGroundRig _rig = new();
    readonly HashSet<Key> _keys = new();

    public RescueTests() => _rig.Host.FeedInput = input =>
    {
        // Writes the state of the keys from the one after Key.None up to, but not including,
        // Key.Count, so a key taken out of _keys is released on the next feed.
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _keys.Contains(k));
    };

    public void Dispose() => _rig.Dispose();

    /// <summary>A straight stretch: its row, and a point on it at <paramref name="lateral"/> metres right of the middle.</summary>
    (int Row, Vector3 Point, float Heading) Stretch(float lateral)
    {
        int row = _rig.StraightPlace(2, 40);
        var s = _rig.Data.CentreLine[row];
        return (row, s.Position + s.Right * lateral + Vector3.UnitY * 0.3f, s.HeadingDegrees);
    }

    void AssertOnTheRoadHeadingAlongIt(VehicleController car)
    {
        var (lateral, roadHeading) = _rig.Across(car.Transform.Position);
        Assert.True(MathF.Abs(lateral) < 0.5f, $"{lateral} m from the middle of the road");
        // Wrapped, since a car at 359° on a road at 1° differs by 358 in numbers but only by 2 in
        // direction.
        float off = MathF.Abs(MathUtil.WrapSigned180(car.Transform.EulerAngles.Y - roadHeading));
        Assert.True(off < 3f, $"{off}° off the road's heading");
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(0f, car.SteerAngleNow);
    }

    [Fact]
    public void A_car_wedged_nose_first_against_the_barrier_is_put_back_on_the_road_after_six_seconds()
    {
        var (_, at, heading) = Stretch(6f);
        // Nose against the right-hand barrier, throttle held: it goes nowhere.
        var car = _rig.SpawnPlayer(0, at, heading - 90f);
        _keys.Add(Key.Up);
        // The waits below count from here, once the car has all but stopped beyond 7.5 m: no
        // rescue after 5 s, one by 6.2 s.
        Assert.True(_rig.Host.RunUntil(() => car.speed < 2f && _rig.Across(car.Transform.Position).Lateral > 7.5f, 600), $"{car.speed} km/h at {_rig.Across(car.Transform.Position).Lateral}");
        _rig.Host.RunSeconds(5f);
        Assert.Equal(0, car.Rescues);
        Assert.True(car.speed < 5f, $"not wedged: {car.speed} km/h");

        _rig.Host.RunSeconds(1.2f);
        Assert.Equal(1, car.Rescues);
        AssertOnTheRoadHeadingAlongIt(car);
        Assert.True(car.PassingThroughCars);

        // The throttle still held drives on along the road.
        _rig.Host.RunSeconds(2f);
        Assert.True(car.ForwardSpeed > 5f, $"forward speed {car.ForwardSpeed} m/s {car.CurrentInput} gear {car.Gear} rpm {car.EngineRPM} ctl {car.canControl} run {car.engineRunning} grounded {car.GroundedWheels}");
        Assert.True(MathF.Abs(_rig.Across(car.Transform.Position).Lateral) < 2f, "drove off the road's middle");
    }

    public static TheoryData<string> ResetKinds => ["automatic rescue", "water respawn", "rescue by R"];

    /// <summary>Throttle held all along; whatever puts the car back, it drives again at once, steering straight.</summary>
    [Theory]
    [MemberData(nameof(ResetKinds))]
    public void A_held_throttle_drives_within_a_second_after_each_kind_of_reset(string kind)
    {
        var (row, at, heading) = Stretch(0f);
        var line = _rig.Data.CentreLine;
        VehicleController car;
        if (kind == "automatic rescue")
        {
            // Headings grow to the left, so minus 90 points the nose at the right-hand barrier,
            // where the car wedges until the automatic rescue.
            car = _rig.SpawnPlayer(0, Stretch(6f).Point, heading - 90f);
        }
        else if (kind == "water respawn")
        {
            // A pond across the road ahead, and the place it sends cars back to further on.
            _rig.Runtime.BeginBuild();
            var spawn = _rig.Runtime.CreateObject("PlayerSpawn");
            spawn.Transform.Position = line[row + 30].Position;
            _rig.Runtime.CreateObject("LevelManager").AddComponent<WaterSpawns>().PlayerCarSpawn.Add(spawn);
            var pond = _rig.Runtime.CreateObject("Pond");
            pond.Tag = "Water";
            pond.Transform.Position = line[row + 12].Position;
            // A trigger lets the car drive in instead of stopping it like a wall.
            pond.AddComponent<BoxCollider>(b => { b.Size = new Vector3(30f, 3f, 2f); b.IsTrigger = true; });
            _rig.Runtime.EndBuild();
            car = _rig.SpawnPlayer(0, at, heading);
        }
        else car = _rig.SpawnPlayer(0, at, heading);
        _keys.Add(Key.Up);

        var back = line[row + 30].Position;
        // The water respawn is recognised by place, within 2 m of the spawn with height ignored;
        // the other two kinds by the rescue count.
        bool Reset() => kind == "water respawn"
            ? new Vector2(car.Transform.Position.X - back.X, car.Transform.Position.Z - back.Z).Length() < 2f
            : car.Rescues > 0;
        if (kind == "rescue by R")
        {
            _rig.Host.RunSeconds(1.5f);
            _keys.Add(Key.R);
        }
        Assert.True(_rig.Host.RunUntil(Reset, 60 * 15), $"{kind}: no reset");
        _keys.Remove(Key.R);

        // From the moment it stands on its wheels again (a step after the respawn, which comes in the physics step).
        _rig.Host.RunFrame();
        Assert.True(_rig.Host.RunUntil(() => car.GroundedWheels == 4, 120), $"{kind}: never landed");
        // The car may land already rolling, so the gain of 0.5 m/s is measured from its speed at
        // landing.
        float start = car.ForwardSpeed;
        Assert.True(_rig.Host.RunUntil(() => car.Gear > 0 && car.ForwardSpeed > start + 0.5f, 60),
            $"{kind}: {car.ForwardSpeed * 3.6f} km/h in gear {car.Gear} a second after landing at {start * 3.6f} km/h, {car.CurrentInput}");
    }

    /// <summary>
    /// Adds nothing to RaceState; it gives the scene a component whose PlayerCarSpawn list the test
    /// can fill.
    /// </summary>
    sealed class WaterSpawns : Racing.Game.Core.RaceState;

    [Fact]
    public void A_car_on_its_side_is_put_back_on_the_road_by_a_tap_of_R()
    {
        var (_, at, heading) = Stretch(3f);
        var car = _rig.SpawnPlayer(4, at + Vector3.UnitY, heading);
        // The right-hand rotation applies first: the car rolls 90° about its own length, then
        // turns to the road's heading.
        car.Place(at + Vector3.UnitY, MathUtil.FromEulerDegrees(0f, heading, 0f) * MathUtil.FromEulerDegrees(0f, 0f, 90f), keepVelocity: false);
        _rig.Host.RunSeconds(2f);
        Assert.True(car.Transform.Up.Y < 0.5f, $"up {car.Transform.Up}");

        // On its side, a tap gives a rescue that counts in Rescues; the upright car in
        // PlayerDriverTests is only lifted by one.
        _keys.Add(Key.R);
        _rig.Host.RunFrame();
        _keys.Clear();
        _rig.Host.RunFrame();

        Assert.Equal(1, car.Rescues);
        AssertOnTheRoadHeadingAlongIt(car);
        _rig.Host.RunSeconds(2f);
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void Holding_R_puts_the_car_on_the_road_behind_a_car_standing_there_passing_through_for_a_moment()
    {
        var (row, _, heading) = Stretch(0f);
        var line = _rig.Data.CentreLine;
        var car = _rig.SpawnPlayer(8, line[row].Position + line[row].Right * 5f + Vector3.UnitY * 0.3f, heading);
        // The standing car is in the middle of the road just four rows ahead, so a rescue to the
        // middle at the player's own row would leave hardly any room between them.
        var standing = _rig.Spawn(2, line[row + 4].Position + Vector3.UnitY * 0.3f, heading);
        _rig.Host.RunSeconds(1f);

        _keys.Add(Key.R);
        _rig.Host.RunSeconds(0.7f);
        _keys.Clear();

        Assert.Equal(1, car.Rescues);
        AssertOnTheRoadHeadingAlongIt(car);
        // Measured along the car's forward direction, so it is positive only when the standing car
        // is ahead.
        var gap = Vector3.Dot(standing.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.True(gap > 24f, $"only {gap} m behind the standing car");
        Assert.True(car.PassingThroughCars);
        _rig.Host.RunSeconds(3f);
        Assert.False(car.PassingThroughCars);
    }

    [Fact]
    public void Scraping_along_the_wall_and_still_moving_is_never_taken_for_stuck()
    {
        var (_, at, heading) = Stretch(8.3f);
        // Three degrees to the right, into the wall, shallow enough to slide along it.
        var car = _rig.SpawnPlayer(0, at, heading - 3f);
        _keys.Add(Key.Up);
        float rubbing = 0f;
        for (int i = 0; i < 12 * 60; i++)
        {
            _rig.Host.RunFrame();
            if (_rig.Across(car.Transform.Position).Lateral > 8f) rubbing += 1f / 60f;
        }
        Assert.Equal(0, car.Rescues);
        // More than 6 s at the wall is longer than a wedged car waits for its rescue, so contact
        // with the wall alone must not count as stuck.
        Assert.True(rubbing > 6f, $"along the wall for only {rubbing} s");
        Assert.True(car.speed > 20f, $"{car.speed} km/h");
    }

    [Fact]
    public void The_search_near_the_stretch_a_car_was_on_never_jumps_to_a_stretch_beside_it()
    {
        // A hairpin: 100 m out along x = 0, a half circle of radius 6, and back along x = 12.
        var points = new List<Vector3>();
        var directions = new List<Vector3>();
        // One row a metre: rows 0 to 100 run out, 101 to 118 are the arc and 119 to 219 come back.
        for (int i = 0; i <= 100; i++) { points.Add(new Vector3(0f, 0f, -i)); directions.Add(-Vector3.UnitZ); }
        for (int i = 1; i < 19; i++)
        {
            // Steps of 1/19 of the half circle; steps 0 and 19 are left out because the straights
            // already hold those points.
            float a = i * MathF.PI / 19f;
            points.Add(new Vector3(6f - 6f * MathF.Cos(a), 0f, -100f - 6f * MathF.Sin(a)));
            directions.Add(new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a)));
        }
        for (int i = 100; i >= 0; i--) { points.Add(new Vector3(12f, 0f, -i)); directions.Add(Vector3.UnitZ); }
        var line = new RoadLine(points, directions, points.Select(_ => 4f).ToList());

        // Off the first stretch, nearer the second: the search from the first keeps to it.
        var off = new Vector3(7f, 0f, -40f);
        // Row 179 (119 + 60) on the way back is 5 m off and row 40 on the way out is 7 m off, so
        // the search over the whole line picks the way back.
        Assert.True(line.Nearest(off) > 118);
        int row = line.NearestNear(off, 38, 60);
        Assert.Equal(40, row);
        Assert.Equal(0f, line.Point(row).X);
        Assert.Equal(0f, line.HeadingDegrees(row), 3);
    }
}
