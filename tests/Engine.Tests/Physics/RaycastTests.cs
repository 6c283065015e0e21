/*
 * Checks the physics world's ray casts: distance, point, normal, filters, shape placement and the
 * cached variant. Most tests build a small scene with Build or by hand and compare one cast with
 * figures worked out from the geometry. Others change the scene between casts, with or without a
 * frame in between, to see that moved, added and removed colliders are noticed. The last test
 * compares many random rays with the physics library's own tree, whose answer serves as the
 * reference.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Racing.Engine.Rendering;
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
        // The direction has length 2, yet the expected distance is 7, so distance and reach are in
        // metres and not in multiples of the direction.
        Assert.True(rt.Physics.Raycast(new Vector3(1.3f, 7, -2.7f), new Vector3(0, -2, 0), 100, out var hit));
        Assert.Equal(7f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(1.3f, 0, -2.7f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal("ground", hit.Collider.Name);
        // Scenery has a collider but no body, so callers must expect null here.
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
        host.RunFrames(10); // steps with nothing static moving
        // Moving the parent changes the wall's world position without touching the wall's own
        // transform; both ways have to be noticed.
        var moved = throughParent ? holder.Transform : wall.Transform;
        moved.Position = new Vector3(0, 0, -10);
        host.RunFrame();
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 50, out var hit));
        // The wall is 1 m thick, so its near face is half a metre before its centre: 10 - 0.5. Had
        // the move been missed, the ray would start inside the wall at the origin.
        Assert.Equal(9.5f, hit.Distance, 3);
        // Quiet steps again, so the second move shows that following scenery works more than once.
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
        // Casts the same ray plainly and through the cache and demands the same answer. It
        // captures from and cache, so changes to from apply to later calls and the cache carries
        // its state from one call to the next. Hits are compared exactly, without tolerance; two
        // misses agree and end the check.
        void Same(string why)
        {
            bool plain = rt.Physics.Raycast(from, -Vector3.UnitY, 5, out var a);
            bool cached = rt.Physics.Raycast(ref cache, from, -Vector3.UnitY, 5, out var b);
            Assert.True(plain == cached, why);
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
        // No frame has run since the plank was added. Its top is at 1.1, so the ray from y = 2
        // must now report 0.9 instead of the ground's 2.
        Same("nearer box");
        plank.SetActive(false);
        host.RunFrame();
        Same("box gone");
        from = new Vector3(5, 2, 5); // the cached triangle is no longer under the ray
        Same("moved on");
        // The cache may still refer to the destroyed ground; it must then miss just as the plain
        // ray does.
        rt.Destroy(rt.Find("ground")!);
        host.RunFrame();
        Same("ground gone");
    }

    [Fact]
    public void A_trusting_cache_skips_the_search_for_a_few_casts_then_notices_what_came_between()
    {
        var (rt, _) = TestRuntime.Make();
        Build.GroundMesh(rt);
        // Two casts may reuse the remembered hit without a search, so a caller accepts that
        // something new in between goes unseen for that long.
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
        Assert.Equal(ground, Cast()); // trusted
        Assert.Equal(ground, Cast()); // trusted
        // The plank's top at 1.1 gives a distance of 0.9, well below the ground's 2 - 0.5 = 1.5.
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
        // The near face is at x = 5 - 0.5 = 4.5. Along (1, 0, 0.3) the ray has then reached z =
        // 4.5 * 0.3 = 1.35, which gives the length checked below.
        Assert.Equal(4.5f, hit.Point.X, 3);
        // The normal belongs to the face and does not follow the slant of the ray.
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(new Vector3(4.5f, 0, 1.35f).Length(), hit.Distance, 3);
    }

    [Fact]
    public void The_caster_can_ignore_its_own_body_and_triggers_are_skipped_unless_asked()
    {
        var (rt, _) = TestRuntime.Make();
        Build.GroundBox(rt);
        var car = Build.Box(rt, new Vector3(0, 1, 0), "car", size: 1);
        var zone = rt.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 4, 0);
        zone.AddComponent<BoxCollider>(c => c.IsTrigger = true);

        var from = new Vector3(0, 1, 0); // inside the car
        // The car spans y 0.5 to 1.5, so this ray starts inside it. Such a hit has distance 0 and
        // no face, which is why the normal is defined by the ray.
        Assert.True(rt.Physics.Raycast(from, -Vector3.UnitY, 10, out var own));
        Assert.Same(car, own.Rigidbody);
        Assert.True(own.StartedInside);
        Assert.Equal(0f, own.Distance);
        Assert.Equal(Vector3.UnitY, own.Normal); // back along the ray, never zero

        // The same ray without the car passes out of it and meets the ground 1 m down.
        Assert.True(rt.Physics.Raycast(from, -Vector3.UnitY, 10, out var ground, ignore: car));
        Assert.Equal("ground", ground.Collider.Name);
        Assert.Equal(1f, ground.Distance, 3);

        // A reach of 6 from y = 10 ends at y = 4, above the car's top at 1.5 but inside the zone,
        // whose top is at 4.5.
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
        // The mask has one bit per layer; ~(1 << 5) clears only bit 5, so the near box is skipped
        // and the ray goes on to the one behind it.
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
        // Below the sheet and away from its edges: cells are 2.5 m wide, and x = 0.7, z = 1.1 lies
        // inside one triangle, not on a shared border.
        var origin = new Vector3(0.7f, -3, 1.1f);
        Assert.Equal(expectHit, rt.Physics.Raycast(origin, Vector3.UnitY, 10, out var hit));
        if (expectHit)
        {
            Assert.Equal(3f, hit.Distance, 3);
            // The mesh faces up, but a hit from below reports the normal turned towards the
            // caster.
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
                // The average of these points lies at y = -0.1875. The apex must still stand 0.75
                // above the object's origin, so a shape shifted to its own centre of mass would
                // fail here.
                go.AddComponent<ConvexCollider>(c => c.Points = [new(-1, -0.5f, -1), new(1, -0.5f, -1), new(0, -0.5f, 1), new(0, 0.75f, 0)]);
                break;
        }
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        // The object stands at y = 1, so the expected height is 1 plus the top's offset: 2.5 for
        // the box.
        Assert.Equal(1 + topAboveOrigin, hit.Point.Y, 3);
        Assert.Equal(0, rt.Log.Errors());
    }

    /// <summary>
    /// Random rays through a scene of every kind of shape, scenery moved, switched off and on, and bodies in
    /// motion: the world's casts find what the physics library's own tree finds.
    /// </summary>
    [Fact]
    public void Rays_find_what_the_library_finds_as_scenery_and_bodies_change()
    {
        var (rt, host) = TestRuntime.Make();
        // A fixed seed repeats the same scene and rays on each run. Hills, posts and rays draw
        // from this one sequence, so an added or removed draw changes everything after it.
        var random = new Random(5);
        var hills = rt.CreateObject("hills");
        hills.AddComponent<MeshCollider>(c => c.Mesh = Hills(random));
        var sheet = rt.CreateObject("sheet");
        sheet.Transform.Position = new Vector3(3, 2, -4);
        sheet.AddComponent<MeshCollider>(c => { c.Mesh = Build.Grid(6, 3); c.TwoSided = true; });
        var posts = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var post = rt.CreateObject($"post{i}");
            post.Transform.Position = new Vector3(random.NextSingle() * 36 - 18, 1, random.NextSingle() * 36 - 18);
            post.Transform.EulerAngles = new Vector3(0, random.NextSingle() * 360, 20);
            // The index picks the shape: post 1 is a capsule and post 2 a box, the two changed
            // further down. Of the boxes only 5 and 20 are triggers, as their indices also divide
            // by 5.
            if (i % 3 == 0) post.AddComponent<SphereCollider>(c => c.Radius = 0.7f);
            else if (i % 3 == 1) post.AddComponent<CapsuleCollider>(c => c.Length = 2);
            else post.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 3, 2); c.IsTrigger = i % 5 == 0; });
            posts.Add(post);
        }
        for (int i = 0; i < 4; i++) Build.Box(rt, new Vector3(i * 4 - 6, 6, 2), $"crate{i}", size: 1.2f);

        int compared = 0, hits = 0;
        // Sends 400 random rays through the scene as it stands and adds to the shared totals. Each
        // call draws new rays, so the four calls test 1,600 different ones.
        void Compare()
        {
            for (int i = 0; i < 400; i++)
            {
                // Origins reach 22 m out and 2 m down while the ground ends at 20 m, so some rays
                // start beside or beneath it.
                var from = new Vector3(random.NextSingle() * 44 - 22, random.NextSingle() * 10 - 2, random.NextSingle() * 44 - 22);
                // The y part runs from -0.7 to 0.3, which tilts most rays down towards the scene.
                // Unit length matters: the library's lambda counts multiples of the direction and
                // equals a distance only then.
                var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f));
                float reach = random.NextSingle() * 30;
                // Casting through the world first matters in the opening comparison: no step has
                // run yet, and this cast is what builds the pending colliders.
                bool ours = rt.Physics.Raycast(from, dir, reach, out var hit);
                // The filter drops triggers and shapes without a collider, matching what Raycast
                // does by default; otherwise the two would answer different questions.
                bool library = rt.Physics.JitterWorld.DynamicTree.RayCast(from, dir, reach,
                    p => p is RigidBodyShape s && PhysicsWorld.ColliderOf(s) is { IsTrigger: false }, null,
                    out var proxy, out _, out float lambda);
                Assert.True(ours == library, $"ray {i} from {from} along {dir}: ours {ours}, library {library}");
                compared++;
                // Both missed, so there is no distance or collider to compare.
                if (!ours) continue;
                hits++;
                Assert.True(MathF.Abs(lambda - hit.Distance) < 1e-4f, $"ray {i}: {hit.Distance} against the library's {lambda}");
                Assert.Same(PhysicsWorld.ColliderOf((RigidBodyShape)proxy!), hit.Collider);
            }
        }

        Compare(); // as built, before any step
        host.RunFrames(20); // crates falling
        Compare();
        posts[1].Transform.Position += new Vector3(2, 0, 1); // scenery moved
        posts[2].SetActive(false); // and switched off
        // The step lets the world take in the move and the switch-off before the rays are compared
        // again.
        host.RunFrame();
        Compare();
        posts[2].SetActive(true); // back, after the tree was built
        var late = rt.CreateObject("late");
        late.Transform.Position = new Vector3(-5, 1, -5);
        late.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 2, 4));
        host.RunFrames(3);
        Compare();
        // Two misses also count as agreement, so the test requires more than a quarter of the
        // rays, over 400 of 1,600, to hit something.
        Assert.True(hits > compared / 4, $"only {hits} of {compared} rays hit something");
        Assert.Equal(0, rt.Log.Errors());
    }

    /// <summary>A 40 m square of rolling ground, 40 × 40 quads.</summary>
    static Mesh Hills(Random random)
    {
        var mesh = Build.Grid(40, 40);
        // Works on a copy of the grid's positions and alters only the heights, so the grid's
        // triangles still fit.
        var pos = mesh.Positions.ToArray();
        // The waves give heights from -2 to 2 and the random part adds up to 0.3. One number is
        // drawn per vertex, 41 × 41 in all, before the posts are placed.
        for (int i = 0; i < pos.Length; i++)
            pos[i].Y = MathF.Sin(pos[i].X * 0.3f) * MathF.Cos(pos[i].Z * 0.2f) * 2 + random.NextSingle() * 0.3f;
        var hills = new Mesh("hills");
        hills.Set(pos, mesh.Indices.Select(i => (int)i).ToArray());
        return hills;
    }
}
