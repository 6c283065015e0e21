/*
 * Keeps one object's components and activation state, and answers component lookups on itself, its
 * children and its parents. ActiveSelf is the object's own switch, while ActiveInHierarchy is a
 * stored result that also depends on the ancestors. SetActive and parent changes go to
 * Lifecycle.RefreshActivation, which recomputes that result through ComputeActiveInHierarchy and
 * runs the callbacks. A new component is attached here first and then handed to Lifecycle, which
 * decides when it wakes.
 */
namespace Racing.Engine;

/// <summary>
/// A named object in a scene: a transform, a tag, an active flag and components.
/// Objects are made through <see cref="Runtime.CreateObject"/>, a parent's <see cref="CreateChild"/> or a template.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    internal GameObject(Runtime runtime, string name, SceneHandle scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneHandle Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by Runtime.Destroy so that a repeated request does not queue the object twice;
    /// IsDestroyed turns true only when the object is torn down.
    /// </summary>
    internal bool DestroyQueued;
    /// <summary>
    /// True from creation inside a build batch until the outermost EndBuild. Lifecycle holds back
    /// enable and disable callbacks meanwhile.
    /// </summary>
    internal bool InBuild;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public GameObject CreateChild(string name)
    {
        var child = Runtime.CreateObject(name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    internal void OnParentChanged()
    {
        if (!IsDestroyed) Runtime.Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Reads the parent's stored flag rather than walking the whole chain, so a parent must be
    /// updated before its children. An object switched on under an inactive parent gives false.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        var parent = Transform.Parent;
        return _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component and sets it up before its Awake runs, as a scene would.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        // The open batch makes Lifecycle defer the wake until EndBuild, after setup has run.
        // Inside an outer batch the wake waits for that one to close. The finally block keeps the
        // depth balanced even when setup throws.
        Runtime.BeginBuild();
        try
        {
            var c = AddComponent<T>();
            setup(c);
            return c;
        }
        finally
        {
            Runtime.EndBuild();
        }
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        // The owner must be set before OnComponentAdded, which reads it to decide whether to wake
        // the component now.
        c.GameObject = this;
        _components.Add(c);
        Runtime.Lifecycle.OnComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Components are tried in the order they were added, and T may be an interface. Destroyed
        // ones can still be in the list, so they are passed over.
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returning here skips the whole subtree, which loses nothing: below an inactive object no
        // child counts as active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores activation, so a component on an
        // inactive parent is found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
