/*
 * Checks delayed calls, coroutines and fixed steps against scaled time, which follows the time
 * scale, and real time, which does not. The host's frames have a set length, so the frame in which
 * something fires can be worked out; the journal records it after an @.
 */
using System.Collections;

namespace Racing.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Routines : Component
    {
        public List<string> Journal = new();
        public void Ping() => Journal.Add($"ping@{Time.FrameCount}");

        public IEnumerator Scaled()
        {
            Journal.Add("scaled-start");
            yield return new WaitForSeconds(0.5f);
            Journal.Add($"scaled-end@{Time.FrameCount}");
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Journal.Add($"real-end@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            yield return StartCoroutine(Inner());
            Journal.Add("outer-after-inner");
        }

        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Journal.Add("inner-done");
        }
    }

    static (Runtime, Racing.Engine.Hosting.HeadlessHost, Routines) Setup()
    {
        var (rt, host) = TestRuntime.Make(0.1f);
        // Well above the 0.1 s frame, so the cap does not shorten time in the tests that use this
        // set-up.
        rt.Time.MaximumDeltaTime = 1f;
        var r = rt.CreateObject("r").AddComponent<Routines>();
        return (rt, host, r);
    }

    [Fact]
    public void Invoke_fires_after_scaled_time_and_not_while_time_is_stopped()
    {
        var (rt, host, r) = Setup();
        host.RunFrame(); // frame 1, t = 0.1
        r.Invoke(nameof(Routines.Ping), 0.25f); // due at 0.35
        host.RunFrames(2); // t = 0.3
        Assert.Empty(r.Journal);
        rt.Time.TimeScale = 0;
        host.RunFrames(10);
        Assert.Empty(r.Journal);
        rt.Time.TimeScale = 1;
        host.RunFrame();
        // Frames 4 to 13 pass with time stopped at 0.3; frame 14 brings it to 0.4, past the 0.35
        // at which the call was due.
        Assert.Equal(["ping@14"], r.Journal);
    }

    [Fact]
    public void Invoke_of_an_unknown_method_is_a_logged_error_and_pending_calls_die_with_the_object()
    {
        var (rt, host, r) = Setup();
        r.Invoke("NoSuchMethod", 0.1f);
        // The name is checked when Invoke is called, so the error is there before any frame has
        // run.
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
        r.Invoke(nameof(Routines.Ping), 0.5f);
        Assert.True(r.IsInvoking(nameof(Routines.Ping)));
        rt.Destroy(r.GameObject);
        // Five frames reach the 0.5 s at which Ping was due, so an empty journal shows that the
        // call died with its object.
        host.RunFrames(5);
        Assert.Empty(r.Journal);
    }

    [Fact]
    public void Scaled_waits_stop_with_the_time_scale_but_real_time_waits_do_not()
    {
        var (rt, host, r) = Setup();
        rt.Time.TimeScale = 0;
        r.StartCoroutine(r.Scaled());
        r.StartCoroutine(r.Real());
        host.RunFrames(10);
        Assert.Equal(["scaled-start", "real-end@5"], r.Journal);
        rt.Time.TimeScale = 1;
        host.RunFrames(5);
        // Scaled time first moves in frame 11 and has its five steps of 0.1 s by frame 15.
        Assert.Equal("scaled-end@15", r.Journal[^1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_stops_when_its_object_is_switched_off()
    {
        var (_, host, r) = Setup();
        r.StartCoroutine(r.Outer());
        host.RunFrames(3);
        Assert.Equal(["inner-done", "outer-after-inner"], r.Journal);

        r.Journal.Clear();
        r.StartCoroutine(r.Scaled());
        // The routine has already run to its first wait inside StartCoroutine. Switching the
        // object off ends it for good, even though the object is on again before the next frame.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.RunFrames(10);
        Assert.Equal(["scaled-start"], r.Journal);
    }

    [Fact]
    public void Frame_time_is_capped_and_fixed_steps_follow_scaled_time()
    {
        var (rt, host) = TestRuntime.Make(0.5f);
        rt.Time.MaximumDeltaTime = 0.1f;
        var steps = rt.CreateObject("f").AddComponent<StepCounter>();
        host.RunFrame();
        Assert.Equal(0.1f, rt.Time.FrameDeltaTime, 5);
        Assert.Equal(0.5f, rt.Time.UnscaledDeltaTime, 5);
        // The capped 0.1 s holds ten steps of 0.01 s, or nine when rounding leaves the last one
        // just short.
        Assert.InRange(steps.Count, 9, 10);
        rt.Time.TimeScale = 0;
        int before = steps.Count;
        host.RunFrames(3);
        Assert.Equal(before, steps.Count);
        // Real time ignores both cap and scale: four frames of 0.5 s.
        Assert.Equal(2f, rt.Time.RealtimeSinceStartup, 4);
    }

    sealed class StepCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }
}
