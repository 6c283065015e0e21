using Racing.Content.Tracks;
using Racing.Engine;

namespace Racing.Content.Scenes;

/// <summary>The race scenes of the build list, all made by <see cref="RaceSceneBuilder"/>.</summary>
public static class RaceScenes
{
    /// <summary>"Level0".."Level5": track <c>n / 2</c> of the garage's list, by day for even numbers and at night for odd ones.</summary>
    public static Action<Runtime> Level(int sceneNumber)
    {
        if (sceneNumber < 0 || sceneNumber >= 2 * Tracks.Tracks.RaceTracks.Count) throw new ArgumentOutOfRangeException(nameof(sceneNumber));
        var track = Tracks.Tracks.RaceTracks[sceneNumber / 2];
        bool night = sceneNumber % 2 == 1;
        return runtime => RaceSceneBuilder.Build(runtime, TrackGenerator.Get(track), new RaceSceneOptions { Night = night });
    }

    /// <summary>Free roaming, checkpoints and traffic.</summary>
    public static void OtherModes(Runtime runtime)
    {
        var data = OtherModesTrack();
        RaceSceneBuilder.Build(runtime, data, new RaceSceneOptions { OtherModes = true });
        // Traffic mode's cars: the object is always there and does nothing in the other two modes.
        TrafficSetup.Add(runtime, data);
    }

    /// <summary>The map of the free, checkpoint and traffic modes: the open map.</summary>
    public static TrackData OtherModesTrack() => TrackGenerator.Get(Tracks.Tracks.OpenMap);

    /// <summary>The test circuit as a race scene, with keys 1 to 4 switching the on-screen scheme.</summary>
    public static void ProvingGround(Runtime runtime) => BuildProvingGround(runtime, night: false);

    public static void ProvingGroundNight(Runtime runtime) => BuildProvingGround(runtime, night: true);

    static void BuildProvingGround(Runtime runtime, bool night) =>
        RaceSceneBuilder.Build(runtime, TrackGenerator.Get(Tracks.Tracks.ProvingGround), new RaceSceneOptions { Night = night, SchemeKeys = true });
}
