/*
 * Writes replay files to a temporary folder and passes their paths to `ReplayStart.Apply`, which
 * returns the scene to open or null. One good file is followed by three that must be refused, each
 * with a warning in the log. The replay to watch is held in the static `ReplaySession`, so the
 * test takes it out and `Dispose` resets the session.
 */
using Racing.Engine;
using Racing.Game.Replays;

namespace Racing.App.Tests;

public sealed class ReplayStartTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "replay-start-" + Guid.NewGuid().ToString("N"));

    public ReplayStartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        ReplaySession.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_readable_file_opens_its_scene_and_anything_else_says_why_and_starts_as_usual()
    {
        var log = new Log(writeToConsole: false);
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        // Only this scene is registered, which makes "Moon" below a scene the game does not have.
        runtime.Scenes.Register("Level0", _ => { });
        var header = new ReplayHeader { Scene = "Level0", Laps = 2, PlayerTime = 61f };
        header.Cars.Add(new ReplayCar { IsPlayer = true });
        var replay = new Replay(header, 4);
        replay.Tracks[0].Add(new CarFrame { Rotation = System.Numerics.Quaternion.Identity });
        string good = Path.Combine(_folder, "good.rpl"), elsewhere = Path.Combine(_folder, "moon.rpl"), broken = Path.Combine(_folder, "broken.rpl");
        File.WriteAllBytes(good, ReplayFile.Write(replay));
        // The good file is already written, so this changes only the second one. It counts on the
        // replay still using this same header object.
        header.Scene = "Moon";
        File.WriteAllBytes(elsewhere, ReplayFile.Write(replay));
        File.WriteAllBytes(broken, [0x52, 0x50]);

        Assert.Equal("Level0", ReplayStart.Apply(runtime, good));
        Assert.Equal(61f, ReplaySession.TakeWatching()!.Header.PlayerTime);
        Assert.Null(ReplayStart.Apply(runtime, elsewhere));
        Assert.Null(ReplayStart.Apply(runtime, broken));
        Assert.Null(ReplayStart.Apply(runtime, Path.Combine(_folder, "missing.rpl")));
        // The good replay was taken above, so a null here shows that none of the refused files
        // left one behind.
        Assert.Null(ReplaySession.Watching);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("left unread")));
    }
}
