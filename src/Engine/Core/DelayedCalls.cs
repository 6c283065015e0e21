/*
 * Holds method calls that components request by name and makes each one when its scaled due time
 * has come. Schedule resolves the name to a cached delegate and appends an entry to the waiting
 * list. Run, called each frame between Update and the coroutines, moves due entries out of that
 * list, sorts them and calls them. Cancel and IsPending look at the waiting list only.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Racing.Engine;

/// <summary>Calls of a component's method by name after a delay in scaled time.</summary>
internal sealed class DelayedCalls
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();

    readonly Runtime _runtime;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();

    public DelayedCalls(Runtime runtime) => _runtime = runtime;

    record struct Pending(Component Target, string Method, float DueTime, Action<Component> Call, long Order);

    long _order;

    public void Schedule(Component target, string methodName, float seconds)
    {
        var call = Resolve(target.GetType(), methodName);
        if (call == null)
        {
            _runtime.Log.Error($"Invoke: {target.GetType().Name} has no method '{methodName}' without arguments.");
            return;
        }
        // With NaN or positive infinity the due time would never be reached, so such delays become
        // 0, as negative ones do. At scaled time 10, a delay of 2.5 falls due at 12.5.
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        _pending.Add(new Pending(target, methodName, _runtime.Time.ScaledTime + seconds, call, _order++));
    }

    public void Cancel(Component target, string? methodName) =>
        _pending.RemoveAll(p => p.Target == target && (methodName == null || p.Method == methodName));

    public bool IsPending(Component target, string methodName)
    {
        foreach (var p in _pending)
            if (p.Target == target && p.Method == methodName) return true;
        return false;
    }

    public void Run()
    {
        if (_pending.Count == 0) return;
        float now = _runtime.Time.ScaledTime;
        _due.Clear();
        // Due entries leave the waiting list before the first callback runs, so a callback may
        // schedule again without disturbing a loop; even a zero delay set there waits for the next
        // Run. Walking backwards keeps RemoveAt from skipping entries.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].DueTime <= now)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return;
        // List.Sort is not stable, so Order settles equal due times: first scheduled, first
        // called.
        _due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        foreach (var p in _due)
        {
            if (p.Target.IsDestroyed || p.Target.GameObject.IsDestroyed) continue;
            try
            {
                p.Call(p.Target);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Invoke of {p.Target}.{p.Method} failed: {e}");
            }
        }
        _due.Clear();
    }

    static Action<Component>? Resolve(Type type, string name) => MethodCache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        // Searching level by level with DeclaredOnly also finds private methods of base classes,
        // which a single lookup on the derived type would miss.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            var m = x.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
                return c => m.Invoke(c, null);
        }
        return null;
    });
}
