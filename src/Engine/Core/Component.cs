/*
 * Gives a behaviour its hooks and its short cuts into the engine. Lookups go through the owning
 * GameObject; timed calls, routines, creation and destruction go through that object's Runtime,
 * whose Tick runs the per-frame hooks. GameObject stays null until the engine assigns it after
 * construction, so a subclass constructor cannot use what depends on it.
 */
using System.Collections;
using System.Numerics;

namespace Racing.Engine;

/// <summary>
/// Base of every behaviour attached to a game object. The runtime calls the lifecycle methods in the
/// frame order of the engine; a method is only scheduled when a subclass overrides it.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool Destroyed;
    internal bool StartQueued;
    internal LifecycleFlags Flags;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public Time Time => GameObject.Runtime.Time;
    public Log Log => GameObject.Runtime.Log;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public bool IsDestroyed => Destroyed;

    /// <summary>Own switch; the component runs only while it and its object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Only a real change reaches the lifecycle, and the field is set first so that the
            // handler already reads the new state.
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// Stays true after Destroy until the end of the frame, because Destroy only queues.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle, in frame order. Override what you need.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>
    /// Runs before each physics step, so none to several times a frame: with a step of 0.02 and
    /// 0.05 s accumulated it runs twice and 0.01 s carries over.
    /// </summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    /// <summary>
    /// Comes after delayed calls and coroutines in the same frame, so it sees what they changed.
    /// </summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics callbacks.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Calls the method with this name and no arguments after the given scaled time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.DelayedCalls.Schedule(this, methodName, seconds);
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    /// <summary>
    /// Needs an active object, but not an enabled component; otherwise an error is logged and the
    /// routine returned is already done.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
#pragma warning disable CA1822 // a component stops its own routines, as it starts them
    public void StopCoroutine(Coroutine routine) => Coroutines.Stop(routine);
#pragma warning restore CA1822
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>
    /// Active components wake before this returns, unless a build batch is already open; then they
    /// wait for its end.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Runtime.Instantiate(template, position, rotation);

    public void Destroy(GameObject obj) => Runtime.Destroy(obj);
    public void Destroy(Component component) => Runtime.Destroy(component);

    /// <summary>
    /// The null check lets a component that has no object yet be printed.
    /// </summary>
    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

/// <summary>
/// Bits that combine, so a component with Update and LateUpdate holds 4 + 8 = 12.
/// </summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}
