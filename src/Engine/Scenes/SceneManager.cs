namespace Racing.Engine;

/// <summary>
/// The build list of named scene builders and the switching between them. A switch takes effect at the
/// end of the frame in which it was asked for: objects not kept across loads are destroyed, a fresh
/// physics world is made and the builder runs.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly List<(string Name, Action<Runtime> Build)> _buildList = new();
    int _pendingIndex = -1;
    AsyncOperation? _async;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        KeptScene = new SceneHandle("DontDestroyOnLoad", -1);
        ActiveScene = new SceneHandle("", -1);
    }

    /// <summary>The scene that is loaded; before the first load, an unnamed empty scene.</summary>
    public SceneHandle ActiveScene { get; private set; }

    internal SceneHandle KeptScene { get; }

    public int SceneCount => _buildList.Count;

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<SceneHandle>? SceneLoaded;

    /// <summary>Adds a scene to the end of the build list; its index is its position.</summary>
    public int Register(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        _buildList.Add((name, build));
        return _buildList.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    public string? NameOf(int index) => index >= 0 && index < _buildList.Count ? _buildList[index].Name : null;

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"Scene '{name}' is not in the build list.");
            return;
        }
        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not in the build list.");
            return;
        }
        _pendingIndex = buildIndex;
    }

    /// <summary>
    /// Starts a step-wise load: progress climbs to 0.9 over a few frames and holds there until
    /// <see cref="AsyncOperation.AllowSceneActivation"/> is set; the switch then happens at the end of a frame.
    /// An unknown name gives an operation that never finishes, and an error in the log.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        var op = new AsyncOperation(index);
        if (index < 0)
        {
            _runtime.Log.Error($"Scene '{name}' is not in the build list.");
            return op;
        }
        _async = op;
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not in the build list.");
            return new AsyncOperation(-1);
        }
        return LoadSceneAsync(name);
    }

    /// <summary>End-of-frame work: advance a step-wise load, carry out a requested switch.</summary>
    internal void ProcessPending()
    {
        if (_async != null)
        {
            var op = _async;
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + AsyncOperation.ProgressPerFrame);
            else if (op.AllowSceneActivation)
            {
                _async = null;
                Load(op.SceneIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            Load(index);
        }
    }

    void Load(int index)
    {
        var (name, build) = _buildList[index];
        _runtime.UnloadSceneObjects(ActiveScene);
        ActiveScene.IsLoaded = false;
        ActiveScene = new SceneHandle(name, index);
        _runtime.ResetSceneSystems();
        _runtime.BeginBuild();
        try
        {
            build(_runtime);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Building scene '{name}' failed: {e}");
        }
        finally
        {
            _runtime.EndBuild();
        }
        SceneLoaded?.Invoke(ActiveScene);
    }
}

/// <summary>A step-wise scene load.</summary>
public sealed class AsyncOperation : IAwaitable
{
    internal const float ProgressPerFrame = 0.3f;

    internal AsyncOperation(int sceneIndex) => SceneIndex = sceneIndex;

    internal int SceneIndex { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while held, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; }
}
