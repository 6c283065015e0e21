/*
 * Pins down the order in which the runtime calls component methods. TestRuntime.Make returns a
 * runtime and a headless host, and its argument sets the length of a frame; recorders append
 * "name.Phase" to a shared journal that the tests compare and clear between steps. Within a frame
 * the order is Start, FixedUpdate, Update, LateUpdate, with queued destroys and scene loads
 * carried out at the end. Awake and OnEnable come at once when a component is added outside a
 * builder, and after the build when it is added inside one.
 */
namespace Racing.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_all_wake_before_any_start_then_phases_run_in_frame_order()
    {
        var (rt, host) = TestRuntime.Make(0.01f);
        var journal = new List<string>();
        rt.Scenes.Register("S", r =>
        {
            r.CreateObject("a").AddRecorder(journal);
            r.CreateObject("b").AddRecorder(journal);
        });
        rt.Scenes.LoadScene("S");
        host.RunFrame(); // the load happens at the end of this frame
        // Awake and OnEnable run as a pair for each object, and no Start appears in the frame that
        // loads the scene.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();
        host.RunFrame();
        // Each phase finishes for both objects before the next begins, in order of creation. The
        // frame length leaves room for exactly one fixed step here.
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);
    }

    [Fact]
    public void Builder_values_are_set_before_awake()
    {
        var (rt, host) = TestRuntime.Make();
        string? seen = null;
        rt.Scenes.Register("S", r =>
        {
            // Inside a builder AddComponent does not wake the component yet. If it did, Seen would
            // still be null and the test's variable would stay null.
            var p = r.CreateObject("p").AddComponent<ProbeAwake>();
            p.Value = "from scene";
            p.Seen = v => seen = v;
        });
        rt.Scenes.LoadScene(0);
        host.RunFrame();
        Assert.Equal("from scene", seen);
    }

    sealed class ProbeAwake : Component
    {
        public string Value = "";
        public Action<string>? Seen;
        protected internal override void Awake() => Seen?.Invoke(Value);
    }

    [Fact]
    public void Object_made_during_update_wakes_at_once_and_starts_next_frame()
    {
        var (rt, host) = TestRuntime.Make(0.005f); // no fixed step in a frame
        var journal = new List<string>();
        var spawner = rt.CreateObject("spawner").AddRecorder(journal);
        bool made = false;
        spawner.OnUpdateDo = s =>
        {
            // The callback runs in every Update; the flag keeps it to one new object.
            if (made) return;
            made = true;
            s.Runtime.CreateObject("late").AddRecorder(journal);
        };
        host.RunFrame();
        // The new object wakes inside the spawner's Update, before LateUpdate begins, but gets no
        // LateUpdate of its own until it has started.
        Assert.Equal(["spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate"], journal);
        journal.Clear();
        host.RunFrame();
        // FixedUpdate entries are filtered out, so the result does not depend on whether the time
        // added up so far reaches a fixed step.
        Assert.Equal(["late.Start", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate"],
            journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Switching_a_parent_cascades_enable_and_disable_but_respects_the_childs_own_flag()
    {
        var (rt, host) = TestRuntime.Make();
        var journal = new List<string>();
        var parent = rt.CreateObject("p");
        var child = parent.CreateChild("c");
        var off = parent.CreateChild("off");
        parent.AddRecorder(journal);
        child.AddRecorder(journal);
        off.SetActive(false);
        off.AddRecorder(journal); // an inactive object's component waits for activation to wake
        host.RunFrame();
        journal.Clear();

        parent.SetActive(false);
        // The parent is told before its child. The third object is absent because it has never
        // been awake.
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        // ActiveInHierarchy depends on the ancestors too, while ActiveSelf is the object's own
        // flag, which the parent's switch leaves alone.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        journal.Clear();

        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], journal);
        Assert.False(off.ActiveInHierarchy);
        journal.Clear();

        off.SetActive(true);
        // The first activation delivers the Awake that was held back when the recorder was added
        // to an inactive object.
        Assert.Equal(["off.Awake", "off.OnEnable"], journal);
        journal.Clear();
        host.RunFrame();
        Assert.Contains("off.Start", journal);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_start_waits_for_enable()
    {
        var (rt, host) = TestRuntime.Make(0.005f);
        var journal = new List<string>();
        var r = rt.CreateObject("x").AddRecorder(journal);
        r.Enabled = false;
        host.RunFrames(2);
        // The component woke when it was added, so disabling it calls OnDisable right away. Two
        // whole frames then add nothing, not even Start.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.OnDisable"], journal);
        journal.Clear();
        r.Enabled = true;
        host.RunFrame();
        // Start was only postponed and arrives in the first enabled frame; Awake is not repeated.
        Assert.Equal(["x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var (rt, host) = TestRuntime.Make(0.005f);
        var journal = new List<string>();
        var victim = rt.CreateObject("v");
        victim.AddRecorder(journal);
        victim.CreateChild("kid").AddRecorder(journal);
        // The killer writes to a list of its own, to keep its entries out of the journal under
        // test.
        var killer = rt.CreateObject("k").AddRecorder(new List<string>());
        bool stillFindable = false;
        killer.OnUpdateDo = k =>
        {
            if (victim.IsDestroyed || victim.DestroyQueued) return;
            k.Destroy(victim);
            // Read straight after Destroy, in the same Update: true shows that the call only
            // queued the victim.
            stillFindable = !victim.IsDestroyed;
        };
        host.RunFrame();
        Assert.True(stillFindable);
        Assert.True(victim.IsDestroyed);
        Assert.Null(rt.Find("kid"));
        // The child goes first, and each object is disabled before it is destroyed. The "OnD"
        // filter matches OnDisable and OnDestroy but not OnEnable.
        Assert.Equal(["kid.OnDisable", "kid.OnDestroy", "v.OnDisable", "v.OnDestroy"], journal.Where(j => j.Contains("OnD")).ToArray());
    }

    [Fact]
    public void Find_and_component_lookups_cover_children_parents_and_inactive_objects()
    {
        var (rt, _) = TestRuntime.Make();
        var root = rt.CreateObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var rec = leaf.AddRecorder(new List<string>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        // This lookup goes upwards only, so a recorder further down is not found from the root.
        Assert.Null(root.GetComponentInParent<Recorder>());
        // Switching off the middle object hides the leaf from the default lookups, although the
        // leaf's own flag is still on.
        mid.SetActive(false);
        Assert.Null(rt.Find("leaf"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(rt.FindObjectOfType<Recorder>());
        mid.SetActive(true);
        Assert.Same(leaf, rt.Find("leaf"));
        Assert.Same(rec, rt.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var (rt, host) = TestRuntime.Make();
        var journal = new List<string>();
        // The failing object is created first, so its exception comes before the other object's
        // turn in the same phase.
        rt.CreateObject("bad").AddRecorder(journal).OnUpdateDo = _ => throw new InvalidOperationException("boom");
        rt.CreateObject("good").AddRecorder(journal);
        host.RunFrame();
        Assert.Contains("good.Update", journal);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Instantiate_builds_a_fresh_tree_at_the_pose_and_wakes_it_after_the_build()
    {
        var (rt, _) = TestRuntime.Make();
        var journal = new List<string>();
        var template = new Template("marker", r =>
        {
            var root = r.CreateObject("marker");
            root.CreateChild("cap").AddRecorder(journal);
            // Written after the recorder is added but before the builder returns, so "built" ahead
            // of "cap.Awake" proves that waking waits for the whole tree.
            journal.Add("built");
            return root;
        });
        var a = rt.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        var b = rt.Instantiate(template, new(4, 5, 6), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), b.Transform.Position);
        // The cap has no offset of its own, so its world position equals its root's; it also shows
        // that the second instance did not move the first.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Find("cap")!.Position);
        Assert.Equal(["built", "cap.Awake", "cap.OnEnable", "built", "cap.Awake", "cap.OnEnable"], journal);
    }
}
