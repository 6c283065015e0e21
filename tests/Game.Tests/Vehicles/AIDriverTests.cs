/*
 * Tests the computer drivers from a single car on a made-up circuit up to full races on the
 * proving ground. The small tests build a waypoint container, spawn a car, hand the container to
 * its AIDriver and step the world until a condition holds. The race tests build the proving ground
 * scene and read lap counts or final positions from its drivers and cars. Lap count and vehicle
 * registry are static, so they are set or reset around the runs.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The computer drivers: lap counting and ranking score, racing the proving ground, repeatability.</summary>
[Collection("Game")]
public sealed class AIDriverTests : IDisposable
{
    public AIDriverTests()
    {
        // LapsNum and other statics outlive a test, so they are cleared both before and after each
        // one.
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    [Fact]
    public void A_computer_car_counts_its_laps_publishes_its_score_and_stops_after_the_last_with_its_final_score()
    {
        using var w = new VehicleTestWorld(groundSize: 1000f);
        MenuManager.LapsNum = 3;
        // Ten waypoints round a circle of 70 m; the car starts a little before the first.
        const float radius = 70f;
        w.Runtime.BeginBuild();
        var line = w.Runtime.CreateObject("Line");
        var container = line.AddComponent<WaypointContainer>();
        for (int i = 0; i < 10; i++)
        {
            // Waypoints lie 36 degrees apart: number 0 at (0, -70) in x and z, number 1 at about
            // (41.1, -56.6).
            float a = i * MathF.Tau / 10f;
            var p = line.CreateChild($"WP{i}");
            p.Transform.Position = new Vector3(radius * MathF.Sin(a), 0f, -radius * MathF.Cos(a));
            container.waypoints.Add(p.Transform);
        }
        // The count is a field of its own and has to be set to match the list.
        container.waypointsCount = 10;
        w.Runtime.EndBuild();

        // Minus 0.35 rad is about 20 degrees, or 24.5 m of arc, before waypoint 0.
        float start = -0.35f;
        var startPoint = new Vector3(radius * MathF.Sin(start), 0.05f, -radius * MathF.Cos(start));
        // The car's forward is -Z, so a heading h points along (-sin h, -cos h). Setting that
        // equal to the circle's tangent (cos a, sin a) gives this Atan2; for a = -0.35 it is about
        // -70 degrees.
        float heading = MathF.Atan2(-MathF.Cos(start), -MathF.Sin(start)) * MathUtil.Rad2Deg;
        var car = VehicleSpawner.Spawn(w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[2], player: false, aiSkill: 0.9f),
            startPoint, MathUtil.FromEulerDegrees(0f, heading, 0f), false, false, true)!;
        var driver = car.GetComponent<AIDriver>()!;
        driver.waypointsContainer = container;

        var scores = new List<float>();
        // The car is spawned with its engine running but without control. Just before three
        // seconds it must still be held, with no waypoint or score counted.
        w.RunSeconds(2.9f);
        Assert.False(car.canControl);
        Assert.Equal(0f, car.PosRankingScore);
        Assert.Equal(0, driver.currentWaypoint);

        Assert.True(w.RunUntil(() =>
        {
            // Stores a score only when it differs from the last one, so the list holds each step
            // once however many frames it lasted.
            if (scores.Count == 0 || scores[^1] != car.PosRankingScore) scores.Add(car.PosRankingScore);
            return driver.AllLapsOver;
        }, 240f));
        // One more second after the finish shows that the score stays where it was.
        w.RunSeconds(1f);

        Assert.Equal(3, driver.AILapNum);
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        // 0, 0.1 .. 0.9, 1.0 .. 2.9: one tenth per waypoint, frozen at 2.9 once the laps are over.
        var expected = Enumerable.Range(0, 30).Select(i => i / 10 + (i % 10) / 10f).ToArray();
        Assert.Equal(expected.Length, scores.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], scores[i], 4);
        Assert.Equal(2.9f, car.PosRankingScore, 4);
        Assert.Equal(0, driver.Respawns);
    }

    [Fact]
    public void Each_difficulty_races_three_laps_of_the_proving_ground_without_getting_stuck_and_harder_is_faster()
    {
        MenuManager.LapsNum = 3;
        var log = new Log(writeToConsole: false);
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(rt, 1f / 60f);
        // The same car for every driver, on alternate grid places so that they meet on the way.
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions
        {
            PlayerCar = null,
            Visuals = false,
            ComputerCars = [(8, Difficulty.Easy), (8, Difficulty.Medium), (8, Difficulty.Hard)],
        });
        var drivers = pg.ComputerCars.Select(c => c.GetComponent<AIDriver>()!).ToArray();
        var laps = drivers.Select(_ => new List<float>()).ToArray();
        var lapStart = drivers.Select(_ => 0f).ToArray();
        var lapCount = new int[drivers.Length];
        var finishOrder = new List<int>();

        bool done = host.RunUntil(() =>
        {
            float now = rt.Time.ScaledTime;
            for (int i = 0; i < drivers.Length; i++)
            {
                // A lap is noticed by a change of the driver's counter, so lap times are exact to
                // one frame of 1/60 s.
                if (drivers[i].AILapNum == lapCount[i]) continue;
                lapCount[i] = drivers[i].AILapNum;
                laps[i].Add(now - lapStart[i]);
                lapStart[i] = now;
                // Drivers who finish in the same frame are added in index order.
                if (drivers[i].AllLapsOver) finishOrder.Add(i);
            }
            // The limit is 25200 frames, or 420 s of race; running into it makes done false, and
            // the message then shows how far each driver got.
            return drivers.All(d => d.AllLapsOver);
        }, maxFrames: 60 * 420);

        Assert.True(done, "laps done: " + string.Join(", ", drivers.Select(d => d.AILapNum)));
        for (int i = 0; i < drivers.Length; i++)
        {
            Assert.Equal(0, drivers[i].Respawns);
            Assert.Equal(0, drivers[i].Recoveries);
            Assert.Equal(3, laps[i].Count);
        }
        // Flying laps (the first includes the start): hard beats medium beats easy, by a margin.
        float easy = laps[0].Skip(1).Min(), medium = laps[1].Skip(1).Min(), hard = laps[2].Skip(1).Min();
        // Each step up must be at least 3 percent quicker: with an easy lap of 100 s, medium has
        // to stay below 97 s and hard below 97 percent of medium's time.
        Assert.True(hard < medium * 0.97f && medium < easy * 0.97f, $"hard {hard}, medium {medium}, easy {easy}");
        // The hard driver started behind the other two and passed them.
        Assert.Equal([2, 1, 0], finishOrder);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_boxed_in_driver_reverses_out_twice_then_respawns_at_the_last_waypoint_facing_the_next()
    {
        using var w = new VehicleTestWorld(groundSize: 1000f);
        // A square loop of waypoints; the car sits between the first two, walled in on every side.
        var corners = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -120f), new Vector3(120f, 0f, -120f), new Vector3(120f, 0f, 0f) };
        w.Runtime.BeginBuild();
        var line = w.Runtime.CreateObject("Line");
        var container = line.AddComponent<WaypointContainer>();
        foreach (var c in corners)
        {
            var p = line.CreateChild("WP");
            p.Transform.Position = c;
            container.waypoints.Add(p.Transform);
        }
        container.waypointsCount = corners.Length;
        // The wall object stays at the origin; its place is given by the collider's centre.
        void Wall(Vector3 at, Vector3 size) =>
            w.Runtime.CreateObject("Wall").AddComponent<BoxCollider>(b =>
            {
                b.Center = at;
                b.Size = size;
            });
        // The inner faces leave a pen 11 m wide and 13 m long with the car in its middle, 6.5 m
        // from the walls ahead and behind. That is room to reverse but not to get out. The side
        // walls are 15 m long so that the corners are closed.
        Wall(new Vector3(0f, 1f, -50f), new Vector3(12f, 2f, 1f));
        Wall(new Vector3(0f, 1f, -36f), new Vector3(12f, 2f, 1f));
        Wall(new Vector3(-6f, 1f, -43f), new Vector3(1f, 2f, 15f));
        Wall(new Vector3(6f, 1f, -43f), new Vector3(1f, 2f, 15f));
        w.Runtime.EndBuild();

        var car = VehicleSpawner.Spawn(w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[2], player: false, aiSkill: 0.8f),
            new Vector3(0f, 0.05f, -43f), Quaternion.Identity, false, true, true)!;
        var driver = car.GetComponent<AIDriver>()!;
        driver.waypointsContainer = container;
        // The target is the second corner, so the first counts as the last one passed and is where
        // the respawn should happen.
        driver.currentWaypoint = 1;

        Vector3? respawnedAt = null;
        Quaternion respawnRotation = default;
        Assert.True(w.RunUntil(() =>
        {
            // The pose is stored at the first check that sees the respawn, before the car has had
            // time to drive away from the corner.
            if (driver.Respawns > 0 && respawnedAt == null)
            {
                respawnedAt = car.Transform.Position;
                respawnRotation = car.Transform.Rotation;
            }
            return respawnedAt != null;
        }, 30f));

        Assert.Equal(2, driver.Recoveries);
        Assert.True(Vector3.Distance(respawnedAt!.Value, corners[0]) < 0.8f, $"respawned at {respawnedAt}");
        // Facing the next waypoint (-Z from the first corner): heading 0.
        Assert.InRange(MathF.Abs(MathUtil.WrapSigned180(MathUtil.ToEulerDegrees(respawnRotation).Y)), 0f, 1f);
        // The respawn must not change the target: the car still has to reach the second corner.
        Assert.Equal(1, driver.currentWaypoint);
    }

    [Fact]
    public void Two_identical_races_give_identical_positions()
    {
        var first = RunRace();
        var second = RunRace();
        Assert.Equal(first.Length, second.Length);
        // Compares exactly, without tolerance: a difference in the last bit of a position,
        // rotation or engine speed fails the test.
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], second[i]);
    }

    static (Vector3, Quaternion, float)[] RunRace()
    {
        // Both runs must start from the same static state, or the second would inherit what the
        // first left.
        GameStatics.ResetAll();
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = null, Visuals = false });
        // Past the start, through the first corners, with the cars still close together.
        host.RunSeconds(18f);
        // ToArray copies the values out while the runtime still exists; it is disposed when the
        // method returns.
        var result = pg.ComputerCars.Select(c => (c.Transform.Position, c.Transform.Rotation, c.EngineRPM)).ToArray();
        VehicleRegistry.ResetStatics();
        return result;
    }
}
