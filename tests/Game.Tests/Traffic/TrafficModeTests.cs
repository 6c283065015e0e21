/*
 * Checks traffic on the open map and on a small made-up lane. The map tests start a RaceRig in a
 * given play mode and look up the TrafficManager in its scene; the long test moves the player
 * round the road and samples the cars once per simulated second. The last test builds its own
 * network with one straight lane, one traffic car and a standing player car, and watches the gap
 * between them. The play mode is static and has to be set before the traffic starts.
 */
using System.Numerics;
using Racing.Content.Tracks;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Tests.Race;
using Racing.Game.Traffic;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Traffic;

/// <summary>Traffic on the open map: only in traffic mode, busy round the player, never knocking into itself.</summary>
[Collection("Game")]
public sealed class TrafficModeTests
{
    readonly ITestOutputHelper _out;
    public TrafficModeTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Gives null when either the object or its component is missing, so a test can tell an absent
    /// manager from one without cars.
    /// </summary>
    static TrafficManager? Traffic(RaceRig rig) => rig.Runtime.Find("Traffic")?.GetComponent<TrafficManager>();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_other_modes_have_no_traffic(int mode)
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = mode, autopilot: false);
        rig.RunSeconds(3f);
        var traffic = Traffic(rig);
        Assert.NotNull(traffic);
        Assert.Empty(traffic!.Cars);
    }

    [Fact]
    public void Traffic_keeps_its_density_round_a_moving_player_for_five_minutes_without_a_knock()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 3, autopilot: false);
        var data = RaceScenesTrack();
        rig.RunSeconds(2f);
        var traffic = Traffic(rig)!;
        Assert.True(traffic.Cars.Count >= 12, $"{traffic.Cars.Count} cars");
        int fewest = int.MaxValue;
        float moved = 0;
        // Positions are taken after the two seconds of warm-up and matched to the cars by index,
        // so the list must keep its length during the run.
        var last = traffic.Cars.Select(c => c.Transform.Position).ToArray();
        var lanes = new HashSet<int>();
        // Ten rounds of 30 s make up the five minutes, despite the name of the counter.
        for (int minute = 0; minute < 10; minute++)
        {
            // The player "drives on": moved 30 s further round the road each time.
            var at = data.CentreLine[(minute + 1) * data.CentreLine.Count / 11];
            // The stops are elevenths of the centre line: with 1100 points they would be 100, 200
            // and so on to 1000, so both ends are left out. The car is set 3.2 m to the right of
            // the line and 0.3 m up, facing along the road.
            rig.Player!.Place(at.Position + at.Right * 3.2f + new Vector3(0, 0.3f, 0), new TrackPose(at.Position, at.HeadingDegrees).Rotation, false);
            for (int k = 0; k < 30; k++)
            {
                rig.RunSeconds(1f);
                var p = rig.Player.Transform.Position;
                // Keeps the worst sample of the whole run, so one thin second after a jump of the
                // player is enough to fail the test.
                fewest = Math.Min(fewest, traffic.Cars.Count(c => Vector3.Distance(c.Transform.Position, p) < 450f));
                for (int i = 0; i < traffic.Cars.Count; i++)
                {
                    lanes.Add(traffic.Drivers[i].Lane);
                    // A car that is replaced jumps to a new place; the cap lets such a jump count
                    // for at most 30 m in its second.
                    moved += MathF.Min(30f, Vector3.Distance(last[i], traffic.Cars[i].Transform.Position));
                    last[i] = traffic.Cars[i].Transform.Position;
                }
            }
        }
        _out.WriteLine($"fewest near {fewest}, knocks {traffic.TrafficCollisions}, replaced {traffic.Replacements}, mean speed {moved / traffic.Cars.Count / 300f:F1} m/s");
        foreach (var k in traffic.Knocks) _out.WriteLine(k);
        Assert.Equal(0, traffic.TrafficCollisions);
        Assert.True(fewest >= 8, $"only {fewest} cars near the player");
        // Metres per car over 300 s give the mean speed: 20 cars with 30000 m between them make 5
        // m/s, which passes.
        Assert.True(moved / traffic.Cars.Count / 300f > 4f, "the traffic hardly moves");
        // Cars turned off the main road into the town's streets and across its junctions.
        var net = data.Traffic!;
        // One radian is about 57 degrees, so a right-angled turn (1.57) counts and a connector
        // that runs nearly straight on does not.
        Assert.True(lanes.Count(l => net.Lanes[l].IsConnector && Turn(net.Lanes[l]) > 1f) >= 4, "no turns at junctions");
        Assert.True(lanes.Count(l => !net.Lanes[l].IsConnector && net.Lanes[l].SpeedLimit < 12f && l >= 6) >= 6, "the town's streets stay empty");
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Angle in radians between the first and last segment of a lane, which needs at least two
    /// points. Bends that cancel out give 0. The clamp stops rounding from pushing the dot product
    /// past 1, where Acos returns NaN.
    /// </summary>
    static float Turn(TrafficLane lane)
    {
        var a = Vector3.Normalize(lane.Points[1] - lane.Points[0]);
        var b = Vector3.Normalize(lane.Points[^1] - lane.Points[^2]);
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
    }

    [Fact]
    public void A_traffic_car_stops_behind_the_players_standing_car_without_touching_it()
    {
        using var w = new Racing.Game.Tests.Vehicles.VehicleTestWorld();
        MenuManager.PlayMode = PlayMode.Traffic;
        var net = new TrafficNetwork();
        // 41 points 4 m apart run from z = 0 to z = -160; the player's car stands at -150, on the
        // lane and 10 m before its end.
        net.Lanes.Add(new TrafficLane(Enumerable.Range(0, 41).Select(i => new Vector3(0, 0.05f, -4f * i)).ToList(), 15f));
        var player = Racing.Game.Vehicles.VehicleSpawner.Spawn(w.Runtime,
            Racing.Content.Cars.CarCatalogue.CreateTemplate(Racing.Content.Cars.CarCatalogue.AllStats[3], player: true),
            new Vector3(0, 0.05f, -150f), Quaternion.Identity, registerAsPlayer: true, controllable: true, engineRunning: true)!;
        var traffic = w.Runtime.CreateObject("Traffic").AddComponent<TrafficManager>(t =>
        {
            t.network = net;
            t.carTemplates = [Racing.Content.Cars.CarCatalogue.CreateTemplate(Racing.Content.Cars.CarCatalogue.AllStats[1], player: false)];
            t.carCount = 1;
            t.placeMax = 150f;
            // Far longer than the 40 s run, so waiting behind the player cannot use up the stuck
            // time.
            t.stuckSeconds = 1000f;
        });
        float closest = float.MaxValue, fastest = 0;
        // The condition returns false on purpose: it serves as a probe at each check, and the run
        // lasts the full 40 s.
        w.RunUntil(() =>
        {
            if (traffic.Cars.Count == 0) return false;
            closest = MathF.Min(closest, Vector3.Distance(traffic.Cars[0].Transform.Position, player.Transform.Position));
            fastest = MathF.Max(fastest, traffic.Cars[0].speed);
            return false;
        }, 40f);
        var car = traffic.Cars[0];
        Assert.True(fastest > 30f, $"it never got going ({fastest:F0} km/h)");
        Assert.True(car.speed < 1f, $"still moving at {car.speed:F1} km/h");
        Assert.InRange(closest, 7f, 15f);
        // The final gap must match the smallest one within 0.5 m: the car came to rest at its
        // closest point and did not bounce or roll back. Distances are between car origins, not
        // bumpers.
        Assert.Equal(closest, Vector3.Distance(car.Transform.Position, player.Transform.Position), 0.5f);
    }

    static TrackData RaceScenesTrack() => Racing.Content.Scenes.RaceScenes.OtherModesTrack();
}
