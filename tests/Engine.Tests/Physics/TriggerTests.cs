/*
 * Checks that trigger volumes report enters and exits to both the volume and the body, and what
 * happens when either is switched off or its scene is unloaded. Several tests start from Pool,
 * which returns a probed water volume above solid ground; they add a body with its own probe, run
 * frames and compare the two logs. The logs are compared as whole lists, so a repeated or missing
 * event fails as surely as a wrong one.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;

namespace Racing.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The volume spans y = 4 to 6, which leaves room to start above it at 9, float in its middle
    /// at 5, or come to rest on the ground clear of it.
    /// </summary>
    static (Runtime, Hosting.HeadlessHost, PhysicsProbe Water) Pool()
    {
        var (rt, host) = TestRuntime.Make();
        Build.GroundBox(rt);
        var water = rt.CreateObject("pool");
        water.Tag = "Water";
        water.Transform.Position = new Vector3(0, 5, 0);
        water.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6, 2, 6); c.IsTrigger = true; });
        return (rt, host, water.AddComponent<PhysicsProbe>());
    }

    [Fact]
    public void A_body_falling_through_a_volume_gets_one_enter_and_one_exit_on_both_sides()
    {
        var (rt, host, water) = Pool();
        var box = Build.Box(rt, new Vector3(0, 9, 0), "crate");
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        host.RunFrames(150);

        Assert.Equal(["enter pool [Water]", "exit pool [Water]"], probe.Triggers);
        Assert.Equal(["enter crate [Untagged]", "exit crate [Untagged]"], water.Triggers);
        // Half of the 1 m box above the ground's top at y = 0 puts the resting centre at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f); // the volume did not hold it up
        Assert.Equal(0, rt.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void A_compound_body_entering_gives_one_enter_with_its_body_as_the_other_side()
    {
        var (rt, host, water) = Pool();
        var car = rt.CreateObject("car");
        car.Transform.Position = new Vector3(0, 9, 0);
        // The body sits on the parent, which has no collider of its own; the child boxes supply
        // its shape.
        var rb = car.AddComponent<Rigidbody>();
        var probe = car.AddComponent<PhysicsProbe>();
        for (int i = 0; i < 3; i++)
        {
            var part = car.CreateChild("part" + i);
            // The parts sit side by side at x = -1, 0 and 1 and reach the pool together, so
            // counting per collider would give three enters instead of one.
            part.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f));
        }
        host.RunFrames(150);
        Assert.Equal(["enter pool [Water]", "exit pool [Water]"], probe.Triggers);
        Assert.Equal(2, water.Triggers.Count);
        // The pool is handed one of the part colliders, not the car. Which part is left open, so
        // only the prefix is checked.
        Assert.StartsWith("enter part", water.Triggers[0]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable rigidbody")]
    public void A_body_switched_off_inside_a_volume_gives_an_exit(string how)
    {
        var (rt, host, water) = Pool();
        var box = Build.Box(rt, new Vector3(0, 5, 0), "floater");
        box.UseGravity = false;
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        host.RunFrames(5);
        // The overlap has to exist before the switch-off, or there would be nothing to exit.
        Assert.Equal(["enter floater [Untagged]"], water.Triggers);

        switch (how)
        {
            case "deactivate": box.GameObject.SetActive(false); break;
            case "destroy": rt.Destroy(box.GameObject); break;
            default: box.Enabled = false; break;
        }
        host.RunFrames(5);
        Assert.Equal(["enter floater [Untagged]", "exit floater [Untagged]"], water.Triggers);
        // The lists differ on purpose: the volume is still active and gets its exit, the body that
        // went away does not.
        Assert.Equal(["enter pool [Water]"], probe.Triggers); // switched-off side hears nothing more
        Assert.Equal(0, rt.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void A_volume_switched_off_around_a_body_gives_the_body_an_exit()
    {
        var (rt, host, water) = Pool();
        var box = Build.Box(rt, new Vector3(0, 5, 0), "floater");
        box.UseGravity = false;
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        host.RunFrames(5);
        water.GameObject.SetActive(false);
        // No frame runs between the switch-off and this check, so the exit has to be delivered
        // during SetActive itself.
        Assert.Equal(["enter pool [Water]", "exit pool [Water]"], probe.Triggers);
        water.GameObject.SetActive(true);
        host.RunFrames(3);
        // The body never moved, so switching the volume back on counts as a fresh enter, the third
        // entry.
        Assert.Equal(3, probe.Triggers.Count);
    }

    [Theory]
    [InlineData(false, true)]  // dynamic body through a moving (kinematic) trigger
    [InlineData(true, false)]  // kinematic body through a static trigger
    [InlineData(true, true)]   // kinematic through kinematic
    public void Kinematic_bodies_and_triggers_meet_like_any_other(bool kinematicBody, bool kinematicTrigger)
    {
        var (rt, host) = TestRuntime.Make();
        var zone = rt.CreateObject("zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4); c.IsTrigger = true; });
        // Without a Rigidbody the zone is a static trigger.
        if (kinematicTrigger) zone.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var mover = Build.Box(rt, new Vector3(-10, 0, 0), "mover");
        mover.UseGravity = false;
        mover.IsKinematic = kinematicBody;
        mover.Velocity = new Vector3(5, 0, 0);
        var probe = mover.GameObject.AddComponent<PhysicsProbe>();
        // The mover touches the zone at x = -2.5 after 1.5 s and leaves it at 2.5 after 2.5 s.
        host.RunFrames(200); // passes right through in 4 s
        Assert.Equal(["enter mover [Untagged]", "exit mover [Untagged]"], zoneProbe.Triggers);
        Assert.Equal(["enter zone [Untagged]", "exit zone [Untagged]"], probe.Triggers);
        // -10 + 5 × 4 = 10: the zone neither stopped nor slowed it, and a kinematic body still
        // follows its Velocity.
        Assert.InRange(mover.Transform.Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void Unloading_a_scene_reports_no_exits()
    {
        var (rt, host) = TestRuntime.Make();
        // Filled in by the scene callback, so it stays null until "lake" has been loaded.
        PhysicsProbe? water = null;
        rt.Scenes.Register("lake", r =>
        {
            var pool = r.CreateObject("pool");
            pool.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6); c.IsTrigger = true; });
            water = pool.AddComponent<PhysicsProbe>();
        });
        rt.Scenes.Register("desert", _ => { });
        rt.Scenes.LoadScene("lake");
        host.RunFrame();
        var box = Build.Box(rt, Vector3.Zero, "kept");
        box.UseGravity = false;
        // Keeps the box through the scene change, so that one side of the overlap survives to show
        // whether an exit arrives.
        rt.DontDestroyOnLoad(box.GameObject);
        var probe = box.GameObject.AddComponent<PhysicsProbe>();
        host.RunFrames(3);
        Assert.Equal(["enter pool [Untagged]"], probe.Triggers);

        rt.Scenes.LoadScene("desert");
        host.RunFrames(3);
        // Unlike switching off a volume, which tells the body inside it, unloading the pool's
        // scene leaves both logs at their single enter.
        Assert.Equal(["enter pool [Untagged]"], probe.Triggers);
        Assert.Equal(["enter kept [Untagged]"], water!.Triggers);
        Assert.Equal(1, rt.Physics.BodyCount); // the kept box lives on in the new world
    }
}
