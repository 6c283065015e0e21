using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>Computer drivers among each other on a small oval: side by side, passing, following, and turning back after a spin.</summary>
[Collection("Game")]
public sealed class RivalsTests : IDisposable
{
    public RivalsTests()
    {
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    /// <summary>Two 300 m straights joined by half circles of 50 m, driven clockwise seen from above, a point every 10 m.</summary>
    static WaypointContainer Oval(VehicleTestWorld w, float room, float speedKmh = 0f)
    {
        const float straight = 300f, radius = 50f;
        var points = new List<Vector3>();
        for (float z = 0f; z > -straight; z -= 10f) points.Add(new Vector3(0f, 0f, z));
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.PI - i * MathF.PI / 16f;
            points.Add(new Vector3(radius + radius * MathF.Cos(a), 0f, -straight - radius * MathF.Sin(a)));
        }
        for (float z = -straight; z < 0f; z += 10f) points.Add(new Vector3(2f * radius, 0f, z));
        for (int i = 0; i < 16; i++)
        {
            float a = -i * MathF.PI / 16f;
            points.Add(new Vector3(radius + radius * MathF.Cos(a), 0f, -radius * MathF.Sin(a)));
        }
        w.Runtime.BeginBuild();
        var line = w.Runtime.CreateObject("Line");
        var container = line.AddComponent<WaypointContainer>(c =>
        {
            c.laneHalfWidth = room;
            c.racingLine = true;
        });
        foreach (var p in points)
        {
            var t = line.CreateChild("WP").Transform;
            t.Position = p;
            container.waypoints.Add(t);
            if (speedKmh > 0f) container.targetSpeeds.Add(speedKmh);
        }
        container.waypointsCount = points.Count;
        w.Runtime.EndBuild();
        return container;
    }

    /// <summary>A computer car with control from the start, on a line, heading along -Z turned by <paramref name="heading"/> degrees.</summary>
    static (VehicleController Car, AIDriver Driver) Racer(VehicleTestWorld w, WaypointContainer line, Vector3 at, float skill,
        int model = 2, float heading = 0f, int waypoint = 1)
    {
        var template = CarCatalogue.CreateTemplate(CarCatalogue.AllStats[model], player: false, aiSkill: skill);
        var car = VehicleSpawner.Spawn(w.Runtime, template, at + new Vector3(0f, 0.05f, 0f), MathUtil.FromEulerDegrees(0f, heading, 0f), false, true, true)!;
        var driver = car.GetComponent<AIDriver>()!;
        driver.waypointsContainer = line;
        driver.currentWaypoint = waypoint;
        car.GameObject.AddComponent<Bumps>();
        return (car, driver);
    }

    /// <summary>Counts a car's touches with other cars.</summary>
    sealed class Bumps : Component
    {
        public int Count;
        public float Strongest;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject?.GetComponent<VehicleController>() == null) return;
            Count++;
            Strongest = MathF.Max(Strongest, collision.Strength);
        }
    }

    static int Touches(params VehicleController[] cars) => cars.Sum(c => c.GetComponent<Bumps>()!.Count);

    /// <summary>Waypoints passed since the start, laps included.</summary>
    static int Progress(AIDriver d, int count) => d.AILapNum * count + d.currentWaypoint;

    [Fact]
    public void Two_cars_of_the_same_skill_side_by_side_through_a_bend_do_not_touch()
    {
        using var w = new VehicleTestWorld(groundSize: 1200f);
        var line = Oval(w, room: 5f);
        // Side by side 120 m before the first bend, a car's width and a little apart.
        var (left, leftDriver) = Racer(w, line, new Vector3(-1.5f, 0f, -180f), 0.7f, waypoint: 19);
        var (right, rightDriver) = Racer(w, line, new Vector3(1.5f, 0f, -180f), 0.7f, waypoint: 19);
        int count = line.waypointsCount;

        // Through the half circle and onto the far straight.
        Assert.True(w.RunUntil(() => leftDriver.currentWaypoint > 50 && rightDriver.currentWaypoint > 50, 40f),
            $"waypoints {leftDriver.currentWaypoint}, {rightDriver.currentWaypoint}");
        Assert.Equal(0, Touches(left, right));
        Assert.Equal(0, leftDriver.Respawns + rightDriver.Respawns);
        Assert.InRange(Math.Abs(Progress(leftDriver, count) - Progress(rightDriver, count)), 0, 4);
    }

    [Fact]
    public void A_faster_car_behind_a_slower_one_passes_it_within_a_lap_without_contact()
    {
        using var w = new VehicleTestWorld(groundSize: 1200f);
        var line = Oval(w, room: 5f);
        var slowLine = Oval(w, room: 5f, speedKmh: 60f);
        var (slow, slowDriver) = Racer(w, slowLine, new Vector3(0f, 0f, -40f), 0.5f, waypoint: 5);
        var (fast, fastDriver) = Racer(w, line, new Vector3(0f, 0f, -5f), 0.9f, model: 9);
        int count = line.waypointsCount;

        bool passed = w.RunUntil(() => Progress(fastDriver, count) > Progress(slowDriver, count) + 2, 45f);
        Assert.True(passed, $"the fast car stayed behind: {Progress(fastDriver, count)} against {Progress(slowDriver, count)}");
        Assert.True(fastDriver.AILapNum == 0 || fastDriver.currentWaypoint < 5, "the pass took more than a lap");
        w.RunSeconds(3f);
        Assert.True(Progress(fastDriver, count) > Progress(slowDriver, count), "the pass did not last");
        Assert.Equal(0, Touches(slow, fast));
    }

    [Fact]
    public void A_car_braking_hard_ahead_makes_the_one_behind_brake_at_once_and_at_most_nudge_it()
    {
        using var w = new VehicleTestWorld(groundSize: 1200f);
        // A narrow lane leaves no room to pass: the car behind can only follow.
        var line = Oval(w, room: 1.5f, speedKmh: 90f);
        var (leader, _) = Racer(w, line, new Vector3(0f, 0f, -40f), 0.6f, waypoint: 5);
        var (follower, _) = Racer(w, line, new Vector3(0f, 0f, -20f), 0.6f, waypoint: 2);

        // Up to speed down the straight, the follower 20 m behind.
        w.RunSeconds(7f);
        Assert.True(leader.speed > 60f, $"leader at {leader.speed} km/h");
        Assert.Equal(0, Touches(leader, follower));
        // Full brakes to a stop, then the handbrake (the brake held at rest would reverse it).
        leader.Driver = new ScriptedDriver((c, _) => c.speed > 1f ? VehicleTestWorld.Brake() : new VehicleInput(0f, 0f, 0f, true, false));
        float brakedAt = float.NaN;
        float start = w.Now;
        w.RunUntil(() =>
        {
            if (float.IsNaN(brakedAt) && follower.CurrentInput.Brake > 0.3f) brakedAt = w.Now - start;
            return leader.speed < 1f && follower.speed < 1f;
        }, 10f);
        Assert.True(brakedAt < 0.4f, $"the follower braked after {brakedAt} s");
        // Closing up on the stopped car over the last metres may end in a nudge, but only a light one.
        Assert.InRange(follower.GetComponent<Bumps>()!.Strongest * 3.6f, 0f, 10f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-100f)]
    [InlineData(160f)]
    public void A_car_standing_crosswise_turns_round_and_drives_back_onto_its_line(float heading)
    {
        using var w = new VehicleTestWorld(groundSize: 1200f);
        var line = Oval(w, room: 5f);
        var (car, driver) = Racer(w, line, new Vector3(0.5f, 0f, -100f), 0.6f, heading: heading, waypoint: 11);

        Assert.True(w.RunUntil(() => driver.currentWaypoint >= 15, 20f), $"still at waypoint {driver.currentWaypoint}");
        var nose = Vector3.Transform(-Vector3.UnitZ, car.Transform.Rotation);
        Assert.True(nose.Z < -0.9f, $"nose {nose}");
        Assert.True(driver.Recoveries >= 1);
        Assert.Equal(0, driver.Respawns);
    }

    [Fact]
    public void A_field_agrees_on_one_pace_before_the_start_the_quicker_the_car_the_more_its_driver_holds_back()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        // A heavy van, a sports car and a single-seater-like car on the same line.
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions
        {
            PlayerCar = null,
            Visuals = false,
            ComputerCars = [(4, Difficulty.Medium), (9, Difficulty.Medium), (12, Difficulty.Medium)],
        });
        var drivers = pg.ComputerCars.Select(c => c.GetComponent<AIDriver>()!).ToArray();
        host.RunSeconds(3.5f);

        var (van, sports, quickest) = (drivers[0], drivers[1], drivers[2]);
        Assert.True(van.ExpectedLap > sports.ExpectedLap && sports.ExpectedLap > quickest.ExpectedLap,
            $"reckoned {van.ExpectedLap}, {sports.ExpectedLap}, {quickest.ExpectedLap}");
        // The slowest car drives (nearly) all it has; the quicker the car, the more its driver holds back.
        Assert.InRange(van.Pace, 0.9f, 1f);
        Assert.InRange(sports.Pace, 0.7f, van.Pace - 0.02f);
        Assert.InRange(quickest.Pace, 0.7f, sports.Pace - 0.02f);
    }
}
