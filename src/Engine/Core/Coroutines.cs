/*
 * Runs enumerators a step at a time, each yielded value deciding when the next step may come.
 * Start takes the first step at once; from then on Run, called once a frame, asks Ready about each
 * routine and passes those that may go on to Step, which records the next wait. Stopping only sets
 * IsDone, and Run drops finished routines from the shared list at its end, so routines may start
 * or stop others while being stepped.
 */
using System.Collections;

namespace Racing.Engine;

/// <summary>Wait a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait a number of seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a routine can wait for: done once <see cref="IsDone"/> is true.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>A running step-wise routine.</summary>
public sealed class Coroutine : IAwaitable
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    /// <summary>
    /// Null means the routine may go on at the next frame's Run.
    /// </summary>
    internal object? Waiting;
    /// <summary>
    /// Read only for the two timed waits, on the clock that RealTime selects.
    /// </summary>
    internal double ResumeAt;
    internal bool RealTime;
    internal int LastStepFrame;
    /// <summary>
    /// Also true after a stop, a failure or a refused start, so whoever waits on it goes on in
    /// those cases too.
    /// </summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Resumes routines once per frame, after the updates. A routine stops with its object.</summary>
internal sealed class Coroutines
{
    readonly Runtime _runtime;
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _snapshot = new();

    public Coroutines(Runtime runtime) => _runtime = runtime;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _runtime.Log.Error($"Coroutine could not be started on {owner}: the object is not active.");
            co.IsDone = true;
            return co;
        }
        // Listed before its first step, so a StopAll made during that step reaches it.
        _running.Add(co);
        Step(co); // runs to its first yield at once
        return co;
    }

    public static void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>
    /// Matches this object alone; routines owned by its children need their own call.
    /// </summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.GameObject == go) co.IsDone = true;
    }

    public void Run()
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        // A step can add to _running through Start, which would break a loop over that list; the
        // copy keeps the loop valid.
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            // An earlier routine in this pass may have stopped this one. The frame test makes a
            // yield last at least a frame: started in Update of frame 10, a routine resumes in
            // frame 11 at the earliest.
            if (co.IsDone || co.LastStepFrame == _runtime.Time.FrameCount) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case IAwaitable a:
                return a.IsDone;
            case WaitUntil w:
                return w.Condition();
            default:
                // Only timed waits get here: 0.5 s yielded at time 10 resumes in the first frame
                // at or past 10.5.
                double now = co.RealTime ? _runtime.Time.UnscaledTime : _runtime.Time.ScaledTime;
                return now >= co.ResumeAt;
        }
    }

    void Step(Coroutine co)
    {
        co.LastStepFrame = _runtime.Time.FrameCount;
        co.Waiting = null;
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // A failure ends this routine alone; the others still run this frame.
            _runtime.Log.Error($"Coroutine on {co.Owner} failed: {e}");
            co.IsDone = true;
            return;
        }
        if (!more)
        {
            co.IsDone = true;
            return;
        }
        switch (co.Routine.Current)
        {
            case null:
                break;
            case WaitForSeconds w:
                co.Waiting = w;
                co.RealTime = false;
                co.ResumeAt = _runtime.Time.ScaledTime + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Waiting = r;
                co.RealTime = true;
                co.ResumeAt = _runtime.Time.UnscaledTime + r.Seconds;
                break;
            case IEnumerator nested:
                // The nested routine shares the owner, so StopAll ends both. It is listed after
                // its parent, so when it finishes in Run the parent goes on a frame later.
                co.Waiting = Start(co.Owner, nested);
                break;
            case IAwaitable or WaitUntil:
                co.Waiting = co.Routine.Current;
                break;
            // Waiting is still null here, so the routine resumes next frame as after a null yield.
            default:
                _runtime.Log.Warning($"Coroutine on {co.Owner} yielded {co.Routine.Current.GetType().Name}; treated as one frame.");
                break;
        }
    }
}
