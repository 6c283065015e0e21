/*
 * Checks track data by probing it directly, by building a scene from it, and by driving a scripted
 * car through a headless run. The data tests fetch a track from TrackGenerator and question its
 * collider boxes, Locate and SurfaceAt. The driving tests go through Drive, which returns the
 * runtime, the host that steps it and the car to be measured. Game state is process-wide, so it is
 * reset before and after each test and the class belongs to the "Game" collection.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Content;

/// <summary>What a car meets off the asphalt: solid scenery, walls where the road ends, and the kind of ground.</summary>
[Collection("Game")]
public sealed class TrackSolidsTests : IDisposable
{
    public TrackSolidsTests()
    {
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    /// <summary>A track scene with no cars, and one computer-less car driven by a script.</summary>
    static (Runtime, HeadlessHost, ProvingGround, VehicleController) Drive(TrackDefinition track, Vector3 at, float heading, VehicleInput input)
    {
        // The caller takes over this runtime and must dispose it; both driving tests do so with
        // using (rt), so it is released even when an assertion fails.
        var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { Track = track, PlayerCar = null, ComputerCars = [], Visuals = false });
        var car = VehicleSpawner.Spawn(rt, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[8], player: false), at, MathUtil.FromEulerDegrees(0f, heading, 0f), false, true, true)!;
        // If the template brought an AI driver, it is switched off so that the constant input set
        // below is what drives the car.
        var ai = car.GetComponent<AIDriver>();
        if (ai != null) ai.Enabled = false;
        car.Driver = ScriptedDriver.Constant(input);
        return (rt, host, pg, car);
    }

    [Fact]
    public void Every_solid_piece_of_the_start_area_has_a_collider_and_the_scene_makes_them()
    {
        var data = TrackGenerator.Get(Tracks.ProvingGround);
        foreach (var kind in new[] { SceneryKind.Gantry, SceneryKind.Grandstand, SceneryKind.PitBuilding, SceneryKind.LampPost, SceneryKind.Hoarding, SceneryKind.Tree })
            Assert.Contains(data.SceneryColliders, c => c.Kind == kind);
        // Every lamp post and every tree near the road stands inside its own box.
        foreach (var item in data.Scenery.Where(s => s.Kind is SceneryKind.LampPost || (s.Kind is SceneryKind.Tree or SceneryKind.Conifer && data.Locate(s.Position).Distance < 40f)))
            Assert.Contains(data.SceneryColliders, c => c.Box.Contains(item.Position + new Vector3(0, 1f, 0), 0.05f));
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        rt.BeginBuild();
        var scene = TrackSceneBuilder.Build(rt, data, night: false);
        rt.EndBuild();
        // One child per collider box, so a box skipped or built twice shows up as a wrong count.
        Assert.Equal(data.SceneryColliders.Count, scene.SceneryColliders.Transform.ChildCount);
    }

    [Theory]
    [InlineData("Open Roads")]
    [InlineData("South Beach")]
    public void Walls_round_the_land_keep_every_car_on_it(string name)
    {
        var data = TrackGenerator.Get(Tracks.All.Single(t => t.Name == name));
        var walls = data.SceneryColliders.Where(c => c.Kind == SceneryKind.EdgeWall).Select(c => c.Box).ToList();
        Assert.Equal(4, walls.Count);
        // Any straight line from the road out to beyond the land's edge meets a wall, at every height a car can be.
        var start = data.CentreLine[0].Position;
        // Sixteen rays, 22.5 degrees apart, each walked outwards from the first centre-line sample
        // in steps of 1 m.
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bool hit = false;
            for (float d = 0; d < 6000f && !hit; d += 1f)
            {
                var p = start + dir * d;
                // Leaving the land's bounds ends the ray with no hit, so a wall must be met inside
                // them; one standing wholly outside would fail the test.
                if (p.X < data.BoundsMin.X || p.X > data.BoundsMax.X || p.Z < data.BoundsMin.Z || p.Z > data.BoundsMax.Z) break;
                // The same box must hold both a point 1 m above the lowest bound and one 2 m above
                // the highest. A box is convex, so it then covers the heights in between as well.
                hit = walls.Any(w => w.Contains(p with { Y = data.BoundsMin.Y + 1f }) && w.Contains(p with { Y = data.BoundsMax.Y + 2f }));
            }
            Assert.True(hit, $"no wall towards {a * MathUtil.Rad2Deg:F0} degrees");
        }
    }

    [Fact]
    public void A_car_driven_into_a_lamp_post_stops_at_it()
    {
        var data = TrackGenerator.Get(Tracks.ProvingGround);
        var post = data.SceneryColliders.First(c => c.Kind == SceneryKind.LampPost && data.Locate(c.Box.Center).S > 200f).Box;
        // From 25 m away on the far side of the barrier, straight at the post.
        var at = data.Locate(post.Center);
        var sample = data.CentreLine[at.SampleIndex];
        // The sign of the lateral offset picks the post's side of the road: Right for a positive
        // offset, its reverse for a negative one. The start point is therefore 25 m further from
        // the road than the post, not on the road.
        var outward = sample.Right * MathF.Sign(at.Lateral);
        var start = post.Center + outward * 25f;
        // Measured from the foot of the box: a post 8 m high centred at Y 4 has its foot at 0, so
        // the car starts at Y 1.
        start.Y = post.Center.Y - post.Size.Y / 2f + 1f;
        // Atan2(X, Z) is the yaw that turns +Z onto outward and so -Z towards the post. The car
        // has to travel that second way for the distance checked below to rise from -25.
        float heading = MathF.Atan2(outward.X, outward.Z) * MathUtil.Rad2Deg;
        var (rt, host, _, car) = Drive(Tracks.ProvingGround, start, heading, new VehicleInput(0.6f, 0f, 0f, false, false));
        using (rt)
        {
            host.RunSeconds(8f);
            var p = car.Transform.Position;
            // Signed distance along the line of travel: -25 at the start, 0 level with the post's
            // centre, positive once through it. It is taken from the car's position, so the
            // bodywork ahead of that point is part of the gap allowed below.
            float past = Vector3.Dot(p - post.Center, -outward);
            Assert.True(past < 0f, $"the car went {past:F1} m through the post");
            Assert.True(past > -3.5f, $"the car stopped {-past:F1} m short of the post");
        }
    }

    [Fact]
    public void Holding_the_throttle_down_the_proving_grounds_straight_ends_at_the_wall_not_in_the_field()
    {
        var data = TrackGenerator.Get(Tracks.ProvingGround);
        var grid = data.Grid[5];
        var (rt, host, _, car) = Drive(Tracks.ProvingGround, grid.Position + new Vector3(0, 0.3f, 0), grid.HeadingDegrees, new VehicleInput(1f, 0f, 0f, false, false));
        using (rt)
        {
            float worst = 0;
            // 1200 frames of 1/60 s make 20 s. They are stepped singly so that the furthest
            // excursion is caught even if the car bounces back afterwards.
            for (int i = 0; i < 20 * 60; i++)
            {
                host.RunFrame();
                var at = data.Locate(car.Transform.Position);
                // Distance past the outer edge of the verge, on either side. With a half-width of
                // 6 and a verge of 4, a lateral of -11 gives 11 - 6 - 4 = 1. Inside the line the
                // value is negative and worst stays at 0.
                worst = MathF.Max(worst, MathF.Abs(at.Lateral) - at.HalfWidth - data.VergeWidth);
            }
            Assert.True(worst < 1.5f, $"the car got {worst:F1} m beyond the barrier line");
        }
    }

    public static TheoryData<string, float, SurfaceKind> Surfaces => new()
    {
        { "Proving Ground", 0f, SurfaceKind.Asphalt },
        { "Proving Ground", 0.5f, SurfaceKind.Grass },
        { "Mountain Valley", 0.5f, SurfaceKind.Grass },
        { "South Beach", 0.5f, SurfaceKind.Sand },
        { "Proving Ground", 40f, SurfaceKind.Grass },
        { "South Beach", 40f, SurfaceKind.Sand },
    };

    /// <summary>Lateral given past the road's edge (0: the middle of the road).</summary>
    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Surface_kinds_by_place_on_a_straight(string name, float beyondEdge, SurfaceKind expected)
    {
        var data = TrackGenerator.Get(Tracks.All.Single(t => t.Name == name));
        // The start straight has no kerbs and no run-off.
        var s = data.CentreLine[data.CentreLine.Count - 30];
        // Exactly 0 stands for the middle, so the edge itself cannot be asked for. Otherwise the
        // point lies to the right of the road: with a half-width of 6, 0.5 gives a lateral of 6.5.
        float lateral = beyondEdge == 0f ? 0f : s.HalfWidth + beyondEdge;
        Assert.Equal(expected, data.SurfaceAt(s.Position + s.Right * lateral));
    }

    [Fact]
    public void Kerbs_and_gravel_traps_sit_at_the_corners()
    {
        var data = TrackGenerator.Get(Tracks.ProvingGround);
        int kerbs = 0, gravel = 0;
        var line = data.CentreLine;
        for (int i = 0; i < line.Count; i++)
        foreach (int side in new[] { -1, 1 })
        {
            var s = line[i];
            // A kerb runs on a few metres past the bend it lines.
            float bend = Enumerable.Range(-10, 21).Max(k => MathF.Abs(line[(i + k + line.Count) % line.Count].Curvature));
            // Two probes on each side: one 0.3 m past the asphalt, where a kerb would lie, and one
            // 0.5 m inside the verge's outer edge, where gravel would.
            var edge = data.SurfaceAt(s.Position + s.Right * side * (s.HalfWidth + 0.3f));
            var verge = data.SurfaceAt(s.Position + s.Right * side * (s.HalfWidth + data.VergeWidth - 0.5f));
            // The sharpest curvature within ten samples either way must be tighter than a 200 m
            // radius. The window wraps round the lap: sample 3 with k = -10 reads the seventh from
            // the end.
            if (edge == SurfaceKind.Kerb) { kerbs++; Assert.True(bend > 1f / 200f, $"kerb on a straight at s={s.S:F0}"); }
            if (verge == SurfaceKind.Gravel) gravel++;
        }
        // Each side of each sample counts separately. The minimum keeps the kerb check above from
        // passing merely because no kerb was found.
        Assert.True(kerbs > 100 && gravel > 100, $"{kerbs} kerb and {gravel} gravel samples");
    }
}
