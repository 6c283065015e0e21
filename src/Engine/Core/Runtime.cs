using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Racing.Engine.Assets;
using Racing.Engine.Audio;
using Racing.Engine.Persistence;
using Racing.Engine.Platform;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Engine;

/// <summary>
/// One running game: its objects, clock, scenes, physics, input, UI, render data and platform services.
/// Hosts (headless or desktop) call <see cref="Tick"/> once per frame. Nothing here is static, so several
/// runtimes can live side by side in tests.
/// </summary>
public sealed class Runtime : IDisposable
{
    readonly List<GameObject> _objects = new();
    readonly List<GameObject> _buildObjects = new();
    readonly List<Component> _buildComponents = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly ConcurrentQueue<Action> _posted = new();
    int _buildDepth;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Time = new Time();
        Lifecycle = new Lifecycle(this);
        DelayedCalls = new DelayedCalls(this);
        Coroutines = new Coroutines(this);
        Scenes = new SceneManager(this);
        Input = new Input();
        Physics = new PhysicsWorld(this);
        Rendering = new RenderRegistry();
        Quality = new QualitySettings();
        Ui = new UiSystem(this);
        Resources = new Resources(options.ResourcesRoot, Log);
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Application = new Application(Log);
        PhoneBridge = options.PhoneBridge ?? new NoPhoneBridge();
        Audio = new AudioSystem(this, Prefs, options.AudioSampleRate);
        Display = new DisplaySettings(Prefs, Log);
    }

    public Log Log { get; }
    public Time Time { get; }
    public SceneManager Scenes { get; }
    public Input Input { get; }
    public PhysicsWorld Physics { get; private set; }
    public RenderRegistry Rendering { get; }
    public QualitySettings Quality { get; }
    public UiSystem Ui { get; }
    public Resources Resources { get; }
    public PreferenceStore Prefs { get; }
    public Application Application { get; }
    public AudioSystem Audio { get; }

    /// <summary>The player's window, frame-rate, interface-scale and field-of-view choices.</summary>
    public DisplaySettings Display { get; }

    /// <summary>The bridge to the phone-side runtime; on the desktop, a stand-in.</summary>
    public IPhoneBridge PhoneBridge { get; set; }

    /// <summary>
    /// Bumped when a transform carrying static colliders changes (itself or through an ancestor), so the
    /// physics world can skip scanning its scenery on the many steps where none of it moved.
    /// </summary>
    internal int StaticPoseChanges;

    internal Lifecycle Lifecycle { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal Coroutines Coroutines { get; }

    /// <summary>Every live object, kept ones included.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Raised at the end of each frame, after deferred work, before drawing.</summary>
    public event Action? FrameEnded;

    // ---- objects -------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, Scenes.ActiveScene);
        _objects.Add(go);
        if (_buildDepth > 0)
        {
            go.InBuild = true;
            _buildObjects.Add(go);
        }
        if (parent != null) go.Transform.SetParent(parent, keepWorldPose: false);
        return go;
    }

    /// <summary>
    /// Opens a build batch: components added until the matching <see cref="EndBuild"/> wake together
    /// afterwards, so builders can set scene values before Awake runs.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        var objects = _buildObjects.ToArray();
        var components = _buildComponents.ToArray();
        _buildObjects.Clear();
        _buildComponents.Clear();
        foreach (var go in objects) go.InBuild = false;
        // Parents come before children in creation order, so one pass settles the flags.
        foreach (var go in objects) go.ActiveInHierarchy = go.ComputeActiveInHierarchy();
        foreach (var c in components)
            if (!c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) Lifecycle.Wake(c);
    }

    internal bool IsBuilding => _buildDepth > 0;

    internal void DeferWake(Component c) => _buildComponents.Add(c);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        GameObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        SetScene(root.Transform, Scenes.KeptScene);
    }

    static void SetScene(Transform t, SceneHandle scene)
    {
        t.GameObject.Scene = scene;
        for (int i = 0; i < t.ChildCount; i++) SetScene(t.GetChild(i), scene);
    }

    /// <summary>First active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name && go.ActiveInHierarchy && !go.IsDestroyed && !go.DestroyQueued) return go;
        return null;
    }

    /// <summary>First object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name && !go.IsDestroyed) return go;
        return null;
    }

    public GameObject[] FindWithTag(string tag) =>
        _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed).ToArray();

    /// <summary>First enabled component of the type on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    // ---- messages ------------------------------------------------------------------------------

    // Only methods found are kept: the names come from the phone side, and a stream of wrong ones must not grow it.
    static readonly ConcurrentDictionary<(Type, string), MethodInfo> MessageCache = new();

    internal static int CachedMessageMethods => MessageCache.Count;

    /// <summary>
    /// Calls the method of this name taking one text on every component of the named object, the way
    /// the phone side reaches scene objects. Returns whether any component took it.
    /// </summary>
    public bool SendMessage(string objectName, string methodName, string argument)
    {
        var go = FindIncludingInactive(objectName);
        if (go == null)
        {
            Log.Error($"SendMessage: no object named '{objectName}' for {methodName}.");
            return false;
        }
        bool handled = false;
        foreach (var c in go.Components.ToArray())
        {
            var m = MessageMethod(c.GetType(), methodName);
            if (m == null || c.IsDestroyed) continue;
            handled = true;
            try
            {
                m.Invoke(c, [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"SendMessage {objectName}.{methodName} failed: {e.InnerException}");
            }
        }
        if (!handled) Log.Error($"SendMessage: '{objectName}' has no method {methodName}(string).");
        return handled;
    }

    static MethodInfo? MessageMethod(Type type, string name)
    {
        if (MessageCache.TryGetValue((type, name), out var known)) return known;
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
        if (m != null) MessageCache.TryAdd((type, name), m);
        return m;
    }

    /// <summary>Queues work for the start of the next frame, on the main thread. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given real duration, in the engine's frame order.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Ui.ProcessInput();
        while (_posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }

        Lifecycle.RunStarts();
        float step = Time.FixedDeltaTime;
        if (step > 0)
        {
            while (Time.FixedAccumulator >= step)
            {
                Time.FixedAccumulator -= step;
                Time.InFixedStep = true;
                Lifecycle.RunFixedUpdate();
                Physics.Step(step);
                Time.InFixedStep = false;
                Time.AdvanceFixed();
            }
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        DelayedCalls.Run();
        Coroutines.Run();
        Lifecycle.RunLateUpdate();

        ProcessDestroys();
        Scenes.ProcessPending();
        Lifecycle.Compact();
        Audio.EndFrame();
        Prefs.Flush();
        FrameEnded?.Invoke();
    }

    void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    Lifecycle.DestroyComponentNow(c);
                    c.GameObject.RemoveComponentInternal(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in objs) DestroyNow(go);
            }
        }
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.Transform.DetachFromParentSilently();
        DestroyTree(go);
    }

    void DestroyTree(GameObject go)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        for (int i = 0; i < go.Components.Count; i++) Lifecycle.DestroyComponentNow(go.Components[i]);
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        _objects.Remove(go);
    }

    internal void UnloadSceneObjects(SceneHandle scene)
    {
        Physics.SilenceCallbacks();
        var roots = _objects.Where(o => o.Scene != Scenes.KeptScene && o.Transform.Parent == null).ToArray();
        foreach (var root in roots) DestroyNow(root);
        _destroyQueue.Clear();
    }

    /// <summary>Per-scene systems start afresh with every load.</summary>
    internal void ResetSceneSystems()
    {
        Physics.Dispose();
        Physics = new PhysicsWorld(this);
    }

    public void Dispose()
    {
        Audio.StopRecording();
        Physics.Dispose();
        Prefs.Dispose();
    }
}

/// <summary>What a host hands the runtime when it is made.</summary>
public sealed class RuntimeOptions
{
    public Log? Log { get; init; }
    public string? ResourcesRoot { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public IPhoneBridge? PhoneBridge { get; init; }

    /// <summary>Samples per second of the sound mix.</summary>
    public int AudioSampleRate { get; init; } = 44100;
}
