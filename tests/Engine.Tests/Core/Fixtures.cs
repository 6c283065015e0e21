/*
 * Supplies the engine tests with a component that journals its lifecycle calls, and a runtime
 * driven by a headless host whose frames have a set length. Several recorders can share one
 * journal, so the order of calls across objects can be compared as one list.
 */
using Racing.Engine.Hosting;

namespace Racing.Engine.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal as "name.Method".</summary>
public class Recorder : Component
{
    public List<string> Journal = null!;
    public Action<Recorder>? OnUpdateDo;

    void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
    public void Message(string text) => Note("Message:" + text);
}

public static class TestRuntime
{
    public static (Runtime Runtime, HeadlessHost Host) Make(float frame = 0.02f)
    {
        var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        return (rt, new HeadlessHost(rt, frame));
    }

    public static Recorder AddRecorder(this GameObject go, List<string> journal)
    {
        // The journal is set in the callback because Awake already writes to it, and on an active
        // object Awake runs within AddComponent.
        return go.AddComponent<Recorder>(r => r.Journal = journal);
    }
}
