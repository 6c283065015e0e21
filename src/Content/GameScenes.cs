using Racing.Content.Scenes;
using Racing.Content.Tracks;
using Racing.Engine;

namespace Racing.Content;

/// <summary>
/// The build list. A scene's index is its place in <see cref="BuildList"/>. Scenes still to be written
/// use <see cref="Placeholder"/>: to add one, write its builder (a static Build(Runtime) in Scenes/) and
/// put it in its row here.
/// </summary>
public static class GameScenes
{
    public static readonly IReadOnlyList<(string Name, Action<Runtime> Build)> BuildList =
    [
        ("Boot", BootScene.Build),
        ("Notice", NoticeScreen.Build),
        ("Splash", SplashScreen.Build),
        (GarageScene.SceneName, GarageScene.Build),
        ("Level0", RaceScenes.Level(0)),
        ("Level1", RaceScenes.Level(1)),
        ("Level2", RaceScenes.Level(2)),
        ("Level3", RaceScenes.Level(3)),
        ("Level4", RaceScenes.Level(4)),
        ("Level5", RaceScenes.Level(5)),
        ("OtherModes", RaceScenes.OtherModes),
        // showcase scenes, reached with --scene NAME
        ("CarLineup", CarLineup.Build),
        (ProvingGroundScene.SceneName, RaceScenes.ProvingGround),
        (ProvingGroundScene.NightSceneName, RaceScenes.ProvingGroundNight),
        ("Overview0", TrackOverviewScene.For(Tracks.Tracks.All[0])),
        ("Overview1", TrackOverviewScene.For(Tracks.Tracks.All[1])),
        ("Overview2", TrackOverviewScene.For(Tracks.Tracks.All[2])),
        ("Overview3", TrackOverviewScene.For(Tracks.Tracks.All[3])),
        ("Overview4", TrackOverviewScene.For(Tracks.Tracks.All[4])),
    ];

    /// <summary>
    /// Registers every scene in build order. <paramref name="overrides"/> replaces builders by scene name
    /// (fixtures use it to put a small scene in the place of a real one).
    /// </summary>
    public static void RegisterAll(Runtime runtime, IReadOnlyDictionary<string, Action<Runtime>>? overrides = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (overrides != null)
            foreach (var name in overrides.Keys)
                if (!BuildList.Any(scene => scene.Name == name))
                    throw new ArgumentException($"No scene named '{name}' to replace.", nameof(overrides));
        foreach (var (name, build) in BuildList)
        {
            var builder = overrides != null && overrides.TryGetValue(name, out var replacement) ? replacement : build;
            runtime.Scenes.Register(name, builder);
        }
    }

    /// <summary>An empty scene, standing in until the real builder exists.</summary>
    public static void Placeholder(Runtime runtime) { }
}
