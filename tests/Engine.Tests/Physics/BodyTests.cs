/*
 * Exercises rigid bodies through the engine's components: coming to rest, repeatability, pausing,
 * leaving and rejoining the world, compound shapes, forces, and recovery from non-finite values.
 * Tests build a small scene with TestRuntime and Build, let the host run frames, and compare
 * poses, velocities and ray hits with values worked out by hand. Order matters in them, since some
 * effects are checked at once and others after a frame has run.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_box_comes_to_rest_on_the_ground(bool meshGround)
    {
        var (rt, host) = TestRuntime.Make();
        Build.Ground(rt, meshGround);
        var box = Build.Box(rt, new Vector3(0.3f, 3f, -0.2f));

        float lowest = float.MaxValue, highestAfterLowest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            float y = box.Transform.Position.Y;
            // Each new low restarts the high mark, so the height of the drop itself does not count
            // as a bounce. With heights 3.0, 0.45, 0.50 the low is 0.45, the high after it 0.50
            // and the bounce 0.05.
            if (y < lowest) { lowest = y; highestAfterLowest = y; }
            else highestAfterLowest = MathF.Max(highestAfterLowest, y);
        }

        var p = box.Transform.Position;
        Assert.InRange(p.Y, 0.47f, 0.52f);                 // resting on its face, not sunk
        Assert.InRange(lowest, 0.4f, 0.52f);               // never fell through
        Assert.True(highestAfterLowest - lowest < 0.1f, $"bounced up {highestAfterLowest - lowest} m");
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(new Vector2(p.X - 0.3f, p.Z + 0.2f).Length() < 0.05f, $"wandered to {p}");
        Assert.Equal(0, rt.Log.Errors());
    }

    /// <summary>
    /// Builds a scene in a runtime of its own and returns the final poses. Positions, spins and
    /// velocities follow from the index alone; a random or time-based value here would break the
    /// comparison between runs.
    /// </summary>
    static List<(Vector3, Quaternion)> TumbleScene(int frames)
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundMesh(rt, 30, 12);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // Four columns, three rows, each body 0.7 m above the last. For i = 5 this gives x =
            // 1.3 - 2 = -0.7, y = 4.5 and z = 1.1 - 1 = 0.1.
            var pos = new Vector3((i % 4) * 1.3f - 2, 1 + i * 0.7f, (i / 4) * 1.1f - 1);
            var rb = i % 2 == 0 ? Build.Box(rt, pos, $"b{i}") : Build.Ball(rt, pos, $"s{i}");
            rb.Transform.EulerAngles = new Vector3(i * 17, i * 31, i * 7);
            rb.Velocity = new Vector3(i % 3 - 1, 0, (i % 5) * 0.3f);
            rb.AngularVelocity = new Vector3(i * 0.5f, 1, -i * 0.2f);
            bodies.Add(rb);
        }
        host.RunFrames(frames);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void Two_fresh_runtimes_with_the_same_scene_give_bit_identical_poses()
    {
        var a = TumbleScene(300);
        var b = TumbleScene(300);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Item1, b[i].Item1); // exact float equality
            Assert.Equal(a[i].Item2, b[i].Item2);
        }
        // the scene did something: bodies fell and hit each other
        Assert.Contains(a, p => p.Item1.Y < 1.5f);
    }

    [Fact]
    public void Time_scale_zero_stops_bodies_and_steps()
    {
        var (rt, host) = TestRuntime.Make();
        var box = Build.Box(rt, new Vector3(0, 10, 0));
        // Lets the box pick up speed first, so the pause has to stop a body that is already
        // moving.
        host.RunFrames(5);
        rt.Time.TimeScale = 0;
        var held = box.Transform.Position;
        int steps = rt.Physics.StepCount;
        host.RunFrames(50);
        Assert.Equal(held, box.Transform.Position);
        // An unchanged pose could also come from steps of zero length; the count shows that no
        // steps were made.
        Assert.Equal(steps, rt.Physics.StepCount);
        rt.Time.TimeScale = 1;
        host.RunFrames(5);
        Assert.True(box.Transform.Position.Y < held.Y);
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_comes_back_with_its_settings()
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundBox(rt);
        var shelf = Build.Box(rt, new Vector3(0, 2, 0), "shelf", size: 1);
        shelf.IsKinematic = true; // holds still, catches what falls on it
        var falling = Build.Box(rt, new Vector3(0, 4, 0), "falling", mass: 3);
        falling.Friction = 0.9f;
        host.RunFrames(60);
        // The shelf's top is at 2 + 0.5 = 2.5, so a box of the same size lying on it has its
        // centre near 3.
        Assert.InRange(falling.Transform.Position.Y, 2.9f, 3.05f); // lies on the shelf
        int bodies = rt.Physics.BodyCount;

        shelf.GameObject.SetActive(false);
        // Checked before another frame runs: deactivating takes the body out of the world at once.
        Assert.Equal(bodies - 1, rt.Physics.BodyCount);
        Assert.False(rt.Physics.Raycast(new Vector3(0, 2, 5), -Vector3.UnitZ, 10)); // nothing where it was
        host.RunFrames(60);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f); // fell through to the ground

        falling.GameObject.SetActive(false);
        var parked = falling.Transform.Position;
        host.RunFrames(20);
        Assert.Equal(parked, falling.Transform.Position); // not simulated while hidden

        // Moved while inactive; the body must rejoin at this new place and not where it was
        // hidden.
        falling.Transform.Position = new Vector3(5, 3, 0);
        falling.GameObject.SetActive(true);
        Assert.Equal(3, falling.Mass);
        Assert.Equal(0.9f, falling.Friction);
        // Mass and friction are kept, but motion is not: the body returns at rest.
        Assert.Equal(Vector3.Zero, falling.Velocity);
        host.RunFrames(60);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(falling.Transform.Position.X, 4.9f, 5.1f);
    }

    [Fact]
    public void A_collider_added_before_its_rigidbody_moves_with_it()
    {
        var (rt, host) = TestRuntime.Make();
        var go = rt.CreateObject("late");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<BoxCollider>();
        host.RunFrame(); // first a static box
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var before));
        Assert.Null(before.Rigidbody);

        var rb = go.AddComponent<Rigidbody>();
        host.RunFrames(10);
        Assert.True(go.Transform.Position.Y < 4.9f);
        // Still one body: the static one was replaced by the moving one, not joined by it.
        Assert.Equal(1, rt.Physics.BodyCount);
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var after));
        Assert.Same(rb, after.Rigidbody);

        rt.Destroy(rb); // its collider stays, as scenery again
        host.RunFrame();
        // Read after a frame, so the height is taken once the removal has taken effect.
        var y = go.Transform.Position.Y;
        host.RunFrames(10);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var last));
        Assert.Null(last.Rigidbody);
    }

    [Fact]
    public void Child_colliders_form_one_body_around_the_centre_of_mass()
    {
        var (rt, host) = TestRuntime.Make();
        var root = rt.CreateObject("car");
        root.Transform.Position = new Vector3(0, 5, 0);
        // Without gravity the object stays at y = 5, which keeps the ray distances below exact.
        var rb = root.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 2; });
        var left = root.CreateChild("left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 1));
        var right = root.CreateChild("right");
        right.Transform.LocalPosition = new Vector3(3, 0, 0);
        right.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // a 2 × 1 box stood on end
        right.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 1));
        host.RunFrame();

        // equal volumes: centre of mass half-way, at x = 1
        Assert.Equal(1f, rb.CenterOfMass.X, 4);
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 4);
        Assert.True(rt.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out var top));
        Assert.Equal(4f, top.Distance, 3); // stood-on-end box reaches y = 6
        Assert.Same(right.GetComponent<Collider>(), top.Collider);
        Assert.Same(rb, top.Rigidbody);
        Assert.True(rt.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitX, 20, out var side));
        // The upright box is 1 m wide at x = 3, so its side is at 3.5 and the ray from x = 10
        // travels 6.5.
        Assert.Equal(6.5f, side.Distance, 3);

        // an explicit centre of mass moves the body origin, not the shapes
        rb.CenterOfMass = new Vector3(-1, 0, 0);
        host.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), root.Transform.Position) < 1e-4f);
        Assert.Equal(-1f, rb.WorldCenterOfMass.X, 4);
        Assert.True(rt.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out top));
        Assert.Equal(4f, top.Distance, 3);

        // spinning about the centre of mass: the point there does not move
        rb.AngularVelocity = new Vector3(0, 2, 0);
        Assert.True(rb.GetPointVelocity(new Vector3(-1, 5, 0)).Length() < 1e-4f);
        // One metre from the centre of mass at x = -1, the speed is 2 rad/s × 1 m = 2 m/s.
        Assert.Equal(2f, rb.GetPointVelocity(new Vector3(0, 5, 0)).Length(), 3);
    }

    sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Force, Torque;
        /// <summary>
        /// Applied again in each fixed step, because a force added once acts for one step only.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            Body.AddForce(Force);
            Body.AddTorque(Torque);
        }
    }

    [Fact]
    public void Forces_and_torques_act_as_impulses_per_step()
    {
        // Steps of 0.01 s make 100 frames exactly one second, so the closed formulas below apply.
        var (rt, host) = TestRuntime.Make(0.01f);
        var ball = Build.Ball(rt, Vector3.Zero, radius: 0.5f);
        ball.UseGravity = false;
        ball.Mass = 2;
        ball.AngularDamping = 0;
        var pusher = ball.GameObject.AddComponent<Pusher>(p => { p.Body = ball; p.Force = new Vector3(4, 0, 0); p.Torque = new Vector3(0, 0.1f, 0); });
        host.RunFrames(100); // one second

        Assert.Equal(2f, ball.Velocity.X, 2);             // a = F / m = 2 m/s²
        // Compared to one decimal because stepping is not exact: if speed is updated before
        // position, 100 steps give 1.01 rather than 1.
        Assert.Equal(1f, ball.Transform.Position.X, 1);   // x = a t² / 2
        // solid ball: I = 2/5 m r² = 0.2 → α = 0.5 rad/s²
        Assert.Equal(0.5f, ball.AngularVelocity.Y, 2);

        // Stops the steady push, so the changes checked next come from the impulse alone. They
        // show at once, with no frame in between.
        pusher.Enabled = false;
        ball.AddImpulseAtPosition(new Vector3(0, 0, 2), ball.WorldCenterOfMass + new Vector3(0.5f, 0, 0));
        Assert.Equal(1f, ball.Velocity.Z, 3);             // Δv = J / m
        Assert.Equal(0.5f - 5f, ball.AngularVelocity.Y, 2); // Δω = r × J / I = -1 / 0.2
        Assert.Equal(0.2f, ball.InertiaTensor.Y, 3);

        ball.InertiaTensor = new Vector3(1, 2, 4); // a set tensor holds through a mass change
        ball.Mass = 5;
        var before = ball.AngularVelocity;
        ball.AddImpulseAtPosition(new Vector3(0, 0, 2), ball.WorldCenterOfMass + new Vector3(0.5f, 0, 0));
        Assert.Equal(-0.5f, ball.AngularVelocity.Y - before.Y, 3); // -1 / 2
        ball.ResetInertiaTensor();
        Assert.Equal(0.5f, ball.InertiaTensor.Y, 3); // 2/5 · 5 · 0.25
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("solver")]
    [InlineData("transform")]
    public void A_body_gone_non_finite_is_reported_once_and_reset(string how)
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundBox(rt);
        var box = Build.Box(rt, new Vector3(0, 0.5f, 0), "crate");
        var other = Build.Box(rt, new Vector3(3, 4, 0), "other");
        host.RunFrames(20);
        // The resting pose before any damage, which the reset has to restore to within 5 cm.
        var good = box.Transform.Position;

        for (int i = 0; i < 3; i++) // poisoned again and again: still one report
        {
            switch (how)
            {
                case "velocity": box.Velocity = new Vector3(float.NaN, 0, 0); break;
                // Writes to the Jitter body directly and so goes past the component's own setter;
                // bad values that arise in the solver have to be caught as well.
                case "solver": box.Body!.Velocity = new Jitter2.LinearMath.JVector(float.PositiveInfinity, 0, 0); break;
                default: box.Transform.Position = new Vector3(0, float.NaN, 0); break;
            }
            host.RunFrame();
        }

        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        // The report must name the object, otherwise it could not be traced in a scene with many
        // bodies.
        Assert.Contains("crate", errors[0].Message);
        Assert.True(Vector3.Distance(good, box.Transform.Position) < 0.05f, $"at {box.Transform.Position}");
        Assert.True(box.Velocity.Length() < 0.1f);
        host.RunFrames(50);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f); // the world carried on
        Assert.True(float.IsFinite(box.Transform.Position.Y));
    }

    [Fact]
    public void A_kept_body_survives_a_scene_load_into_the_fresh_world()
    {
        var (rt, host) = TestRuntime.Make();
        rt.Scenes.Register("A", r => Build.GroundBox(r));
        rt.Scenes.Register("B", r => Build.GroundBox(r, "other ground"));
        rt.Scenes.LoadScene("A");
        // The load is followed by a frame before anything is built, so the car is added to scene A
        // after it has been loaded.
        host.RunFrame();
        var car = Build.Box(rt, new Vector3(0, 3, 0), "car");
        rt.DontDestroyOnLoad(car.GameObject);
        host.RunFrames(60);

        rt.Scenes.LoadScene("B");
        host.RunFrame();
        // Falls again from a new place, which shows that the car is simulated in the new world and
        // lands on the ground of scene B.
        car.Teleport(new Vector3(2, 3, 0), Quaternion.Identity);
        host.RunFrames(60);
        // The car and the new ground: the ground of scene A is gone, and the car was not added
        // twice.
        Assert.Equal(2, rt.Physics.BodyCount);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, rt.Log.Errors());
    }
}
