/*
 * Checks ray casts against boxes, meshes and other shapes: distance, point, normal, filtering, and
 * the cached variant that must agree with a plain cast. Most scenes are cast into straight after
 * being built, which relies on the cast taking in pending colliders by itself; tests that move,
 * disable or destroy something run a frame first. Expected distances come from the placed
 * geometry, such as a box centre less half its thickness.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_down_hits_the_ground_at_the_right_distance_and_normal(bool meshGround)
    {
        var (rt, _) = TestRuntime.Make();
        Build.Ground(rt, meshGround); // no frame run: the ray builds what is pending
        // The direction has length 2 and the expected distance is still 7, so distances are in
        // world units and not multiples of the direction vector. The point also lies inside a mesh
        // triangle, clear of edges: with 4 m cells it is 0.325 of a cell along both axes.
        Assert.True(rt.Physics.Raycast(new Vector3(1.3f, 7, -2.7f), new Vector3(0, -2, 0), 100, out var hit));
        Assert.Equal(7f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(1.3f, 0, -2.7f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal("ground", hit.Collider.Name);
        // The ground has a collider but no Rigidbody component, so the hit carries no body.
        Assert.Null(hit.Rigidbody);
        Assert.False(hit.StartedInside);
        Assert.False(rt.Physics.Raycast(new Vector3(1.3f, 7, -2.7f), -Vector3.UnitY, 6.9f, out _)); // too short
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_moved_after_quiet_steps_is_followed_by_the_next_step(bool throughParent)
    {
        var (rt, host) = TestRuntime.Make();
        var holder = rt.CreateObject("holder");
        var wall = rt.CreateObject("wall");
        wall.Transform.SetParent(holder.Transform, false);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 1));
        // Gives the engine a run of steps in which it could come to treat the wall as settled, so
        // the later move has to be noticed afresh.
        host.RunFrames(10); // steps with nothing static moving
        // The wall sits at its holder's origin, so moving either one puts it at the same world
        // position; in the parent case the wall's own local position does not change.
        var moved = throughParent ? holder.Transform : wall.Transform;
        moved.Position = new Vector3(0, 0, -10);
        host.RunFrame();
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50, out var hit));
        // The 1 m thick wall at z = -10 has its near face at -9.5. A stale wall at the origin
        // would surround the ray's start instead.
        Assert.Equal(9.5f, hit.Distance, 3);
        // Repeats the quiet spell and the move, since following the first move does not prove that
        // the second is followed; a stale wall would still give 9.5.
        host.RunFrames(5);
        moved.Position = new Vector3(0, 0, -20);
        host.RunFrame();
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50, out hit));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_cached_ray_finds_what_the_plain_ray_finds_as_things_come_and_go()
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundMesh(rt);
        var cache = new RayCache();
        var from = new Vector3(1.3f, 2, -2.7f);
        // Casts the same ray both ways and compares without tolerance, so the cached path has to
        // give identical numbers and the same collider. It captures from and cache, so reassigning
        // from changes later casts while the cache carries over from stage to stage.
        void Same(string why)
        {
            bool plain = rt.Physics.Raycast(from, -Vector3.UnitY, 5, out var a);
            bool cached = rt.Physics.Raycast(ref cache, from, -Vector3.UnitY, 5, out var b);
            Assert.True(plain == cached, why);
            // After a miss on both sides there is no hit to compare.
            if (!plain) return;
            Assert.Equal(a.Distance, b.Distance);
            Assert.Equal(a.Normal, b.Normal);
            Assert.Same(a.Collider, b.Collider);
        }
        Same("first cast");
        Same("from the cache");
        var plank = rt.CreateObject("plank"); // something nearer over the cached triangle
        plank.Transform.Position = new Vector3(1.3f, 1, -2.7f);
        plank.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.2f, 1));
        // The plank's top is at 1.1, so the answer must drop from 2 to 0.9 even though the cached
        // ground triangle is still under the ray. No frame has run since the plank was added.
        Same("nearer box");
        plank.SetActive(false);
        host.RunFrame();
        Same("box gone");
        from = new Vector3(5, 2, 5); // the cached triangle is no longer under the ray
        Same("moved on");
        // The cache may still refer to the ground's collider here; with the ground destroyed both
        // casts have to miss.
        rt.Destroy(rt.Find("ground")!);
        host.RunFrame();
        Same("ground gone");
    }

    [Fact]
    public void A_trusting_cache_skips_the_search_for_a_few_casts_then_notices_what_came_between()
    {
        var (rt, _) = TestRuntime.Make();
        Build.GroundMesh(rt);
        // TrustFor counts casts: no frame runs in this test, yet the trust is used up after two.
        var cache = new RayCache { TrustFor = 2 };
        var from = new Vector3(1.3f, 2, -2.7f);
        float Cast()
        {
            Assert.True(rt.Physics.Raycast(ref cache, from, -Vector3.UnitY, 5, out var hit));
            return hit.Distance;
        }
        float ground = Cast(); // a full search fills the cache
        var plank = rt.CreateObject("plank");
        plank.Transform.Position = new Vector3(1.3f, 1, -2.7f);
        plank.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.2f, 1));
        // The old answer is the expected one here, although the plank now lies in between; that is
        // the price of skipping the search.
        Assert.Equal(ground, Cast()); // trusted
        Assert.Equal(ground, Cast()); // trusted
        // The plank's top at 1.1 gives 0.9 against the ground's 2, well beyond the 0.5 margin.
        Assert.True(Cast() < ground - 0.5f); // the third cast searches and finds the plank
    }

    [Fact]
    public void A_slanted_ray_reports_the_face_it_hits()
    {
        var (rt, _) = TestRuntime.Make();
        var wall = rt.CreateObject("wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.Transform.EulerAngles = new Vector3(0, 90, 0); // the 1 m thickness now lies along X
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 1));
        Assert.True(rt.Physics.Raycast(Vector3.Zero, new Vector3(1, 0, 0.3f), 50, out var hit));
        // The wall's near face is at 5 - 0.5 = 4.5, where the ray has reached z = 4.5 × 0.3 =
        // 1.35, inside the face's ±2. The normal is that of the face, not the reversed ray.
        Assert.Equal(4.5f, hit.Point.X, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(new Vector3(4.5f, 0, 1.35f).Length(), hit.Distance, 3);
    }

    [Fact]
    public void The_caster_can_ignore_its_own_body_and_triggers_are_skipped_unless_asked()
    {
        var (rt, _) = TestRuntime.Make();
        Build.GroundBox(rt);
        // The car stays at y = 1 because no frame runs to let it fall.
        var car = Build.Box(rt, new Vector3(0, 1, 0), "car", size: 1);
        var zone = rt.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 4, 0);
        zone.AddComponent<BoxCollider>(c => c.IsTrigger = true);

        var from = new Vector3(0, 1, 0); // inside the car
        Assert.True(rt.Physics.Raycast(from, -Vector3.UnitY, 10, out var own));
        Assert.Same(car, own.Rigidbody);
        Assert.True(own.StartedInside);
        Assert.Equal(0f, own.Distance);
        Assert.Equal(Vector3.UnitY, own.Normal); // back along the ray, never zero

        // Ignoring the body lets the ray leave the car's collider and go on to the ground 1 m
        // below.
        Assert.True(rt.Physics.Raycast(from, -Vector3.UnitY, 10, out var ground, ignore: car));
        Assert.Equal("ground", ground.Collider.Name);
        Assert.Equal(1f, ground.Distance, 3);

        // From y = 10 a reach of 6 ends at y = 4, past the zone's top at 4.5 but short of the
        // car's top at 1.5.
        Assert.False(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 6f, out _)); // only the trigger lies within reach
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 6f, out var z, hitTriggers: true));
        Assert.Equal(5.5f, z.Distance, 3);
        Assert.Equal("zone", z.Collider.Name);
    }

    [Fact]
    public void Layer_masks_select_colliders()
    {
        var (rt, _) = TestRuntime.Make();
        var near = rt.CreateObject("near");
        near.Transform.Position = new Vector3(0, 0, -3);
        near.AddComponent<BoxCollider>(c => c.Layer = 5);
        var far = rt.CreateObject("far");
        far.Transform.Position = new Vector3(0, 0, -8);
        far.AddComponent<BoxCollider>();
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 20, out var any));
        Assert.Equal("near", any.Collider.Name);
        // The mask has a bit per layer; this one clears bit 5 alone, so the near box drops out and
        // the far one, left on its default layer, stays.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 20, out var masked, layerMask: ~(1 << 5)));
        Assert.Equal("far", masked.Collider.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_mesh_seen_from_behind_is_missed_unless_two_sided(bool twoSided, bool expectHit)
    {
        var (rt, _) = TestRuntime.Make();
        var go = rt.CreateObject("sheet");
        go.AddComponent<MeshCollider>(c => { c.Mesh = Build.Grid(10, 4); c.TwoSided = twoSided; });
        var origin = new Vector3(0.7f, -3, 1.1f);
        Assert.Equal(expectHit, rt.Physics.Raycast(origin, Vector3.UnitY, 10, out var hit));
        if (expectHit)
        {
            Assert.Equal(3f, hit.Distance, 3);
            // The grid faces up, but the normal reported from below is turned to face the ray.
            Assert.True(Vector3.Distance(-Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        }
        Assert.True(rt.Physics.Raycast(new Vector3(0.7f, 3, 1.1f), -Vector3.UnitY, 10, out _)); // front side always
    }

    [Theory]
    [InlineData("box", 1.5f)]      // 1 × 3 × 1 box: top 1.5 above its centre
    [InlineData("sphere", 1.5f)]   // radius 1 with its centre raised by 0.5
    [InlineData("capsule", 1f)]    // along local Y: half the straight part plus a cap
    [InlineData("convex", 0.75f)]  // a tetrahedron with its apex 0.75 up
    public void Each_shape_stands_where_its_settings_put_it(string kind, float topAboveOrigin)
    {
        var (rt, _) = TestRuntime.Make();
        var go = rt.CreateObject(kind);
        go.Transform.Position = new Vector3(0, 1, 0);
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 3, 1)); break;
            case "sphere": go.AddComponent<SphereCollider>(c => { c.Radius = 1; c.Center = new Vector3(0, 0.5f, 0); }); break;
            case "capsule": go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Length = 1; }); break;
            default:
                // The four points average y = -0.1875, so a hull shifted to be centred on that
                // average would put the apex 0.9375 up and fail.
                go.AddComponent<ConvexCollider>(c => c.Points = [new(-1, -0.5f, -1), new(1, -0.5f, -1), new(0, -0.5f, 1), new(0, 0.75f, 0)]);
                break;
        }
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        // The object stands at y = 1, so the capsule's top is at 1 + 0.5 + 0.5 = 2 and the
        // sphere's at 1 + 0.5 + 1 = 2.5.
        Assert.Equal(1 + topAboveOrigin, hit.Point.Y, 3);
        Assert.Equal(0, rt.Log.Errors());
    }
}
