/*
 * Proves that a settled physics scene runs without managed allocations. Small components keep it
 * busy: Caster pushes and casts rays, Hopper jumps in and out of a water trigger, Shuttle drives a
 * kinematic box through a gate, and Counter tallies the callbacks. The test warms the scene up,
 * notes the tallies, measures 300 frames, and then compares the tallies again, so that a scene
 * with nothing going on cannot pass.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Physics;

public class AllocationTests
{
    sealed class Counter : Component
    {
        /// <summary>
        /// Plain integers, so that counting a callback allocates nothing in the measured window.
        /// </summary>
        public int Enters, Exits, Hits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnCollisionEnter(Collision c) => Hits++;
    }

    /// <summary>Leans on its body with an off-centre force and looks at the ground below, every step.</summary>
    sealed class Caster : Component
    {
        public Rigidbody Body = null!;
        public int GroundHits;
        protected internal override void FixedUpdate()
        {
            // The lever of 0.3 m with a force of 4 gives a torque of 1.2 about Z, so the bodies
            // are turned as well as lifted.
            Body.AddForceAtPosition(new Vector3(0, 4, 0), Body.WorldCenterOfMass + new Vector3(0.3f, 0, 0));
            if (Runtime.Physics.Raycast(Body.WorldCenterOfMass, -Vector3.UnitY, 5, out _, Body)) GroundHits++;
        }
    }

    /// <summary>Jumps out of the water now and then, so it lands (an impact) and leaves and re-enters the volume.</summary>
    sealed class Hopper : Component
    {
        public Rigidbody Body = null!;
        int _step;
        protected internal override void FixedUpdate()
        {
            if (++_step % 200 == 0) Body.AddImpulse(new Vector3(0, 7, 0)); // up 2.5 m, clear of the water
        }
    }

    sealed class Shuttle : Component
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// The sine has a period of about 2.1 s (2π / 3) and swings 6 m to either side, so the box
        /// passes the gate at x = 0 twice per period.
        /// </summary>
        protected internal override void FixedUpdate() =>
            Body.MovePosition(new Vector3(6 * MathF.Sin(3 * Time.FixedTime), 1, 8));
    }

    [Fact]
    public void Steady_steps_with_forces_rays_impacts_and_triggers_allocate_nothing()
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundMesh(rt, 30, 15);
        var water = rt.CreateObject("water");
        water.Tag = "Water";
        water.Transform.Position = new Vector3(0, 1, 0);
        // Reaches from y = 0 to 2, so the hopper starts inside it at y = 0.5.
        water.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 2, 4); c.IsTrigger = true; });
        var waterCount = water.AddComponent<Counter>();
        var gate = rt.CreateObject("gate"); // crossed by a kinematic shuttle
        gate.Transform.Position = new Vector3(0, 1, 8);
        gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 3, 3); c.IsTrigger = true; });
        var gateCount = gate.AddComponent<Counter>();

        var casters = new List<Caster>();
        for (int i = 0; i < 8; i++)
        {
            // Boxes and balls alternate to exercise both shapes. They start at x from -12 to -1.5
            // and z of -6 or -5, away from the water and the gate.
            var rb = i % 2 == 0 ? Build.Box(rt, new Vector3(i * 1.5f - 12, 2 + i, -6)) : Build.Ball(rt, new Vector3(i * 1.5f - 12, 2 + i, -5));
            casters.Add(rb.GameObject.AddComponent<Caster>(c => c.Body = rb));
        }
        var hopper = Build.Ball(rt, new Vector3(0, 0.5f, 0), "hopper");
        hopper.GameObject.AddComponent<Hopper>(h => h.Body = hopper);
        var hopperCount = hopper.GameObject.AddComponent<Counter>();
        var shuttle = Build.Box(rt, new Vector3(-6, 1, 8), "shuttle");
        shuttle.IsKinematic = true;
        shuttle.GameObject.AddComponent<Shuttle>(s => s.Body = shuttle);

        host.RunFrames(400); // warm up: contacts settle, pools and tables reach their size
        // Noted after the warm-up, so the comparisons below count what happened inside the
        // measured window.
        int enters = waterCount.Enters + gateCount.Enters, hits = hopperCount.Hits, rays = casters.Sum(c => c.GroundHits);

        long allocated = AllocationMeter.BytesAllocatedBy(() => host.RunFrames(300));

        Assert.Equal(0, allocated);
        Assert.Equal(0, rt.Log.Errors());
        // the window really had impacts, trigger traffic of both kinds, and rays that hit
        Assert.True(hopperCount.Hits > hits, "no impacts in the window");
        Assert.True(waterCount.Enters + gateCount.Enters > enters + 2, "no trigger traffic in the window");
        // Looks at totals of the whole run: both triggers have to have worked, where the sum above
        // could come from one of them.
        Assert.True(gateCount.Enters > 0 && waterCount.Exits > 0);
        Assert.True(casters.Sum(c => c.GroundHits) > rays);
    }
}
