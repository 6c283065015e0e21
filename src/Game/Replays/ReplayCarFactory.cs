using Racing.Engine;
using Racing.Engine.Audio;

namespace Racing.Game.Replays;

/// <summary>
/// How the race scene makes the cars a replay shows: a model of a catalogue car in a given paint (no body, no
/// controller), and its engine voice. Set by the scene; the replays only ask.
/// </summary>
public sealed class ReplayCarFactory
{
    public required Func<Runtime, ReplayCar, GameObject> BuildModel { get; init; }
    public required Func<int, EngineVoice> Voice { get; init; }
    public required Func<int, float> MaxRpm { get; init; }

    /// <summary>A puppet of <paramref name="car"/>, awake, in <paramref name="runtime"/>'s scene.</summary>
    public ReplayPuppet Make(Runtime runtime, ReplayCar car, string name)
    {
        runtime.BeginBuild();
        GameObject root;
        try
        {
            root = BuildModel(runtime, car);
            root.Name = name;
            root.AddComponent<ReplayPuppet>();
        }
        finally
        {
            runtime.EndBuild();
        }
        return root.GetComponent<ReplayPuppet>()!;
    }
}
