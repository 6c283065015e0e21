/*
 * Loads six scenes three times over, checking after each load that the number of kept tracks stays
 * within the generator's limit, then checks that a track survives a reload and a move to another
 * level. The statics are reset before and after.
 */
using Racing.Content.Tracks;
using Racing.Game.Tests.Services;

namespace Racing.Game.Tests.Content;

/// <summary>Generated tracks are kept for a restart, not for every track the run has visited.</summary>
[Collection("Game")]
public sealed class TrackCacheTests
{
    [Fact]
    public void Loading_every_track_round_after_round_keeps_only_the_last_few_and_a_restart_reuses_its_track()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Boot();
        string[] scenes = ["Level0", "Level2", "Level4", "OtherModes", "ProvingGround", "CarMenu"];
        int? garageObjects = null;
        for (int round = 0; round < 3; round++)
            foreach (var scene in scenes)
            {
                s.Runtime.Scenes.LoadScene(scene);
                s.Host.RunFrames(3);
                Assert.Equal(scene, s.Runtime.Scenes.ActiveScene.Name);
                Assert.InRange(TrackGenerator.KeptCount, 1, TrackGenerator.KeptTracks);
                // The first garage visit stores the object count and the later rounds must match
                // it, so objects left behind by a scene change show up here.
                if (scene == "CarMenu") Assert.Equal(garageObjects ??= s.Runtime.Objects.Count, s.Runtime.Objects.Count);
            }

        var beach = TrackGenerator.Get(Tracks.All[2]);
        s.Runtime.Scenes.LoadScene("Level4");
        s.Host.RunFrames(3);
        s.Runtime.Scenes.LoadScene("Level5");
        s.Host.RunFrames(3);
        // Same compares references, so an equal track generated anew would fail.
        Assert.Same(beach, TrackGenerator.Get(Tracks.All[2]));
        Assert.Empty(s.Lines(Racing.Engine.LogLevel.Error));
        GameStatics.ResetAll();
    }
}
