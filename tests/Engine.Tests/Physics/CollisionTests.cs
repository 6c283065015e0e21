/*
 * Runs small scenes through the physics world and checks which impacts are reported, how strong
 * they are and where bodies end up. Each test makes a runtime and host, builds objects with Build,
 * sets velocities or flags, and then steps frames so the simulation can act. PhysicsProbe
 * components collect the collision callbacks that the assertions read afterwards. Expected figures
 * come from plain mechanics, such as fall height, closing speed and distance per step, with some
 * tolerance.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landing_box_reports_one_impact_of_plausible_strength_to_both_sides(bool meshGround)
    {
        var (rt, host) = TestRuntime.Make();
        var ground = Build.Ground(rt, meshGround);
        var groundProbe = ground.AddComponent<PhysicsProbe>();
        var box = Build.Box(rt, new Vector3(0.2f, 3.5f, 0.1f), "crate"); // bottom 3 m up
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        // Runs well past the landing, so the single hit asserted below also shows that resting on
        // the ground is not reported again.
        host.RunFrames(150);

        var hit = Assert.Single(probe.Hits);
        float expected = MathF.Sqrt(2 * 9.81f * 3f); // about 7.7 m/s
        // The 10% margin, roughly 6.9 to 8.4 m/s, allows for a fall that is simulated in discrete
        // steps.
        Assert.InRange(hit.Strength, expected * 0.9f, expected * 1.1f);
        Assert.Equal("ground", hit.Other);
        // The normal points from the other object towards the one being told: up for the box, and
        // down for the ground in the mirrored hit.
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);

        var mirror = Assert.Single(groundProbe.Hits);
        Assert.Equal("crate", mirror.Other);
        Assert.Equal(hit.Strength, mirror.Strength);
        Assert.True(Vector3.Distance(-Vector3.UnitY, mirror.Normal) < 1e-3f);
    }

    [Fact]
    public void Sliding_across_many_triangles_is_not_a_new_impact()
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundMesh(rt, 40, 40).GetComponent<MeshCollider>()!.Friction = 0; // one-metre cells, ice
        // The box is 1 m high with its centre at 0.5, so it starts exactly touching the mesh.
        var box = Build.Box(rt, new Vector3(-10, 0.5f, 0.3f), "sled");
        box.Friction = 0;
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        // The box meets the ground while at rest, before it is given speed, so any first contact
        // is over before the slide.
        host.RunFrame();
        box.Velocity = new Vector3(8, 0, 0);
        host.RunFrames(100);
        // Passing x = 0 from -10 means at least ten one-metre cells were crossed; without this
        // check a stuck box would also pass the impact count.
        Assert.True(box.Transform.Position.X > 0, $"only reached {box.Transform.Position}");
        // One hit is allowed for the initial contact; a fresh one at each triangle edge would
        // exceed it.
        Assert.True(probe.Hits.Count <= 1, $"{probe.Hits.Count} impacts");
    }

    [Fact]
    public void Two_bodies_meeting_report_the_closing_speed_to_each()
    {
        var (rt, host) = TestRuntime.Make(0.01f);
        var a = Build.Ball(rt, new Vector3(-2, 0, 0), "a");
        var b = Build.Ball(rt, new Vector3(2, 0, 0), "b");
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(3, 0, 0);
        b.Velocity = new Vector3(-2, 0, 0);
        var pa = a.GameObject.AddComponent<PhysicsProbe>();
        var pb = b.GameObject.AddComponent<PhysicsProbe>();
        // The centres are 4 m apart and the radii take up 1 m, so 3 m close at 3 + 2 = 5 m/s and
        // the balls meet after 0.6 s.
        host.RunFrames(150);
        var ha = Assert.Single(pa.Hits);
        var hb = Assert.Single(pb.Hits);
        Assert.Equal(5f, ha.Strength, 1);
        Assert.Equal(5f, hb.Strength, 1);
        Assert.True(ha.Normal.X < -0.99f && hb.Normal.X > 0.99f);
    }

    [Fact]
    public void A_body_passing_through_bodies_crosses_another_but_still_lands_on_the_ground()
    {
        var (rt, host) = TestRuntime.Make(0.01f);
        Build.GroundBox(rt);
        var a = Build.Ball(rt, new Vector3(-2, 3, 0), "a");
        var b = Build.Ball(rt, new Vector3(2, 3, 0), "b");
        var dropped = Build.Ball(rt, new Vector3(8, 3, 0), "dropped");
        a.UseGravity = b.UseGravity = false;
        // Only one ball of the meeting pair has the flag, and that must be enough for both to
        // pass. The dropped ball has it too, to show that static ground still stops it.
        a.PassThroughBodies = dropped.PassThroughBodies = true;
        a.Velocity = new Vector3(3, 0, 0);
        b.Velocity = new Vector3(-2, 0, 0);
        var pa = a.GameObject.AddComponent<PhysicsProbe>();
        host.RunFrames(150);

        // Undisturbed for 1.5 s, a reaches -2 + 4.5 = 2.5 and b reaches 2 - 3 = -1; a collision
        // would keep them short of these limits.
        Assert.True(a.Transform.Position.X > 2f && b.Transform.Position.X < -0.5f, $"a at {a.Transform.Position}, b at {b.Transform.Position}");
        Assert.Empty(pa.Hits);
        Assert.InRange(dropped.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("box", false, false)]
    [InlineData("box", true, true)]
    [InlineData("two-sided mesh", true, true)]
    public void A_fast_box_is_stopped_by_a_thin_wall_only_with_continuous_collision(string wall, bool ccd, bool stopped)
    {
        var (rt, host) = TestRuntime.Make(1f / 60f);
        // At 90 m/s a step of 1/60 s covers 1.5 m. The box centre goes from 9 to 10.5, so its 0.5
        // m width spans 8.75–9.25 and then 10.25–10.75, never touching the wall at 9.95–10.05.
        // Only a check along the path can find it.
        rt.Time.FixedDeltaTime = 1f / 60f;
        var w = rt.CreateObject("wall");
        w.Transform.Position = new Vector3(10, 0, 0);
        if (wall == "box") w.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 10, 10));
        else
        {
            w.Transform.EulerAngles = new Vector3(0, 0, 90); // the grid stood up, facing -X
            w.AddComponent<MeshCollider>(c => { c.Mesh = Build.Grid(10, 2); c.TwoSided = true; });
        }
        var box = Build.Box(rt, Vector3.Zero, "bullet", size: 0.5f);
        box.UseGravity = false;
        box.ContinuousCollision = ccd;
        box.Velocity = new Vector3(90, 0, 0);
        host.RunFrames(60);
        Assert.Equal(stopped, box.Transform.Position.X < 10);
    }

    /// <summary>
    /// Scenery overlapping other scenery (a road laid over the ground, walls into it) puts no pairs into the
    /// broad phase's table, which stays at its small size, while a body falling on the overlap still lands.
    /// </summary>
    [Fact]
    public void Overlapping_scenery_keeps_the_pair_table_small_and_still_stops_a_falling_body()
    {
        var (rt, host) = TestRuntime.Make(0.01f);
        Build.GroundMesh(rt, 40, 40);
        for (int i = 0; i < 50; i++)
        {
            var slab = rt.CreateObject($"slab{i}");
            // Integer arithmetic lays out ten columns and five rows, 3 m apart: slab 37 stands at
            // x = 7 * 3 - 15 = 6, z = 3 * 3 - 7 = 2. Slabs 4 m wide therefore overlap by 1 m.
            slab.Transform.Position = new Vector3(i % 10 * 3 - 15, 0, i / 10 * 3 - 7);
            slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 0.4f, 4)); // each overlaps the ground and its neighbours
        }
        var crate = Build.Box(rt, new Vector3(0.3f, 3, 0.4f), "crate");
        host.RunFrames(5);
        // Read while the crate is still in the air. Pairing each slab with the ground would alone
        // give 50 entries, so the limit of 20 leaves room only for pairs involving the crate.
        var (slots, pairs) = rt.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.Equal(PhysicsWorld.PairTableSlots, slots);
        Assert.InRange(pairs, 0, 20);
        host.RunFrames(150);
        Assert.InRange(crate.Transform.Position.Y, 0.6f, 0.8f); // resting on a slab's top at 0.2
    }
}
