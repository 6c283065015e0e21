/*
 * Drives each component's callbacks and remembers, through flags on the component, which have
 * already run. Wake runs Awake and OnEnable and queues the component; RunStarts empties that
 * queue, enters the component in the phase lists its type needs and calls Start. The phase methods
 * then walk those lists. Runtime.Tick calls RunStarts before the fixed steps and again before
 * Update, and calls Compact after the frame's destroys. Activation changes arrive through
 * RefreshActivation, and every callback goes through Guard, so an exception in one component does
 * not stop the others.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Racing.Engine;

/// <summary>
/// Runs components through Awake, OnEnable, Start, the update phases, OnDisable and OnDestroy.
/// Lists are iterated by index so that components added or removed mid-phase are safe and no
/// allocation happens in a steady frame.
/// </summary>
internal sealed class Lifecycle
{
    static readonly ConcurrentDictionary<Type, LifecycleFlags> FlagCache = new();

    readonly Runtime _runtime;
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startSwap = new();
    readonly PhaseList _fixed = new();
    readonly PhaseList _update = new();
    readonly PhaseList _late = new();
    readonly Stack<List<GameObject>> _activationLists = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public void OnComponentAdded(Component c)
    {
        // Set even when the wake is deferred, because RunStarts later picks the phase lists from
        // these flags.
        c.Flags = FlagsOf(c.GetType());
        if (_runtime.IsBuilding)
        {
            _runtime.DeferWake(c); // woken when the build batch ends
            return;
        }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Awake once, then OnEnable when the component is switched on.</summary>
    public void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so that a Wake triggered from within Awake cannot run it a
            // second time.
            c.Awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            // Awake may have destroyed the component or switched its object off. In the second
            // case OnEnable comes with a later Wake, when the object is activated.
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled)
        {
            // EnableCalled pairs the callbacks: OnDisable runs only after an OnEnable, and clears
            // the flag so that the next activation enables again.
            c.EnableCalled = true;
            Guard(c, "OnEnable", static x => x.OnEnable());
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // During a build only the Enabled value counts; EndBuild wakes the component afterwards
        // and reads it then.
        if (c.Destroyed || c.GameObject.InBuild) return;
        if (c.Enabled)
        {
            if (c.GameObject.ActiveInHierarchy) Wake(c);
        }
        else if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flag below an object and runs enable/disable callbacks.</summary>
    public void RefreshActivation(GameObject root)
    {
        // Callbacks may switch other objects, so each nested call takes its own list from a small pool.
        var objects = _activationLists.Count > 0 ? _activationLists.Pop() : new List<GameObject>();
        objects.Clear();
        Collect(root.Transform, objects);
        try
        {
            RefreshCollected(objects);
        }
        finally
        {
            objects.Clear();
            _activationLists.Push(objects);
        }
    }

    void RefreshCollected(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            bool now = go.ComputeActiveInHierarchy();
            // An unchanged object needs no callbacks. A child whose own switch is off, for
            // example, stays inactive when its parent is turned on.
            if (now == go.ActiveInHierarchy) continue;
            go.ActiveInHierarchy = now;
            if (go.InBuild || go.IsDestroyed) continue;
            if (now)
            {
                // Reading Count on each pass lets a callback add components without breaking the
                // loop; Wake does nothing for those already awake and enabled.
                for (int i = 0; i < go.Components.Count; i++) Wake(go.Components[i]);
            }
            else
            {
                _runtime.Coroutines.StopAllOn(go);
                for (int i = 0; i < go.Components.Count; i++)
                {
                    var c = go.Components[i];
                    if (!c.EnableCalled) continue;
                    c.EnableCalled = false;
                    Guard(c, "OnDisable", static x => x.OnDisable());
                }
            }
        }
    }

    /// <summary>
    /// Adds a parent before its children, the order ComputeActiveInHierarchy relies on when it
    /// reads the parent's stored flag.
    /// </summary>
    static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    public void RunStarts()
    {
        // Start may create components that queue themselves, so the loop repeats until the queue
        // stays empty. Working on a copy lets the queue grow while the batch is being walked.
        while (_startQueue.Count > 0)
        {
            _startSwap.Clear();
            _startSwap.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startSwap)
            {
                c.StartQueued = false;
                if (c.Destroyed || c.Started) continue;
                if (!c.IsActiveAndEnabled)
                {
                    continue; // queued again by its next OnEnable
                }
                // Started is never reset here, so a component enters the phase lists once. It
                // joins them before Start is called and therefore gets its updates even if Start
                // throws.
                c.Started = true;
                if ((c.Flags & LifecycleFlags.FixedUpdate) != 0) _fixed.Add(c);
                if ((c.Flags & LifecycleFlags.Update) != 0) _update.Add(c);
                if ((c.Flags & LifecycleFlags.LateUpdate) != 0) _late.Add(c);
                if ((c.Flags & LifecycleFlags.Start) != 0) Guard(c, "Start", static x => x.Start());
            }
        }
    }

    public void RunFixedUpdate() => Run(_fixed, "FixedUpdate", static x => x.FixedUpdate());
    public void RunUpdate() => Run(_update, "Update", static x => x.Update());
    public void RunLateUpdate() => Run(_late, "LateUpdate", static x => x.LateUpdate());

    void Run(PhaseList list, string phase, Action<Component> call)
    {
        // The count is taken once, so entries appended during the phase wait for its next run.
        // Removal leaves null holes instead of shifting items, which keeps the indexes valid.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            Guard(c, phase, call);
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        // Set after OnDisable and OnDestroy, so GetComponent still finds the component during
        // those callbacks. Delayed calls and coroutines are cleared afterwards, which also drops
        // the ones these callbacks started.
        c.Destroyed = true;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        _runtime.DelayedCalls.Cancel(c, null);
        _runtime.Coroutines.StopAll(c);
    }

    public void Compact()
    {
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
    }

    /// <summary>A failing component is logged and the frame goes on, as in any engine.</summary>
    void Guard(Component c, string phase, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"{phase} of {c} failed: {e}");
        }
    }

    /// <summary>
    /// Worked out once per type by reflection. A type that does not override a phase method stays
    /// out of that phase's list and costs nothing there each frame.
    /// </summary>
    static LifecycleFlags FlagsOf(Type type) => FlagCache.GetOrAdd(type, static t =>
    {
        var flags = LifecycleFlags.None;
        if (Overrides(t, "Start")) flags |= LifecycleFlags.Start;
        if (Overrides(t, "FixedUpdate")) flags |= LifecycleFlags.FixedUpdate;
        if (Overrides(t, "Update")) flags |= LifecycleFlags.Update;
        if (Overrides(t, "LateUpdate")) flags |= LifecycleFlags.LateUpdate;
        return flags;
    });

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // True for an override of Component's own virtual method, including one inherited from a
        // class in between. A method that merely hides it with new has a different base definition
        // and does not count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>An append list whose removals leave holes until the end of the frame.</summary>
    sealed class PhaseList
    {
        readonly List<Component?> _items = new();
        int _holes;

        public int Count => _items.Count;
        public Component? this[int i] => _items[i];

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            // Destroying B in [A, B, C] leaves [A, null, C], so C keeps index 2 until Compact
            // closes the gap.
            _items[i] = null;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            _items.RemoveAll(static x => x == null);
            _holes = 0;
        }
    }
}
