using Racing.Engine;

namespace Racing.App;

/// <summary>
/// Goes to a named scene once start-up has run: as soon as the services object "Hubworks" exists, or the
/// boot scene has handed over to the next one. Boot itself must run first, or nothing would serve the scene.
/// </summary>
public sealed class SceneStarter
{
    const string ServicesObject = "Hubworks";
    const int GiveUpFrames = 600;

    readonly Runtime _runtime;
    readonly string _scene;
    int _frames;

    public SceneStarter(Runtime runtime, string scene)
    {
        _runtime = runtime;
        _scene = scene;
        runtime.FrameEnded += OnFrameEnded;
    }

    public bool Started { get; private set; }

    void OnFrameEnded()
    {
        if (Started) return;
        _frames++;
        var active = _runtime.Scenes.ActiveScene;
        bool bootDone = _runtime.FindIncludingInactive(ServicesObject) != null || active.BuildIndex > 0;
        if (!bootDone && _frames < GiveUpFrames) return;
        if (!bootDone) _runtime.Log.Warning($"Start-up did not finish in {GiveUpFrames} frames; loading '{_scene}' anyway.");
        Started = true;
        _runtime.FrameEnded -= OnFrameEnded;
        if (active.Name != _scene) _runtime.Scenes.LoadScene(_scene);
    }
}
