/*
 * Runs whole races through the race scene and checks what the recorder, the replay viewer, the
 * replay library and the ghost make of them. A test starts a rig on a temporary data folder, runs
 * it until the level reports game over, then waits until the recorder has kept the run. Reloading
 * the active scene afterwards brings that run back, either to be watched or to be raced as the
 * ghost. Race figures sit in statics such as LevelManager.Timer, so they must be read before the
 * next race starts. Dispose removes the folder and its copies at the end.
 */
using System.Numerics;
using Racing.Engine.Tests.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Replays;
using Racing.Game.Tests.Race;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Replays;

/// <summary>Races recorded through the real race scene, kept on disk, watched again and raced as the ghost.</summary>
[Collection("Game")]
public sealed class RecordedRaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees runs kept by another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "replay-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Folders made by CopyOfData lie beside _folder, not inside it, so they have to be listed here
    /// to be deleted.
    /// </summary>
    readonly List<string> _copies = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check: a test may fail before
        // anything is written.
        foreach (var folder in _copies.Append(_folder))
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The caller's setup runs after the default of two rivals, so it can override that number.
    /// Rigs started here share _folder, so a second one finds the runs the first one kept.
    /// </summary>
    RaceRig Start(Action? setup = null) => RaceRig.Start(setup: () =>
    {
        MenuManager.AIRacersNum = 2;
        setup?.Invoke();
    }, dataFolder: _folder);

    static void FinishAndKeep(RaceRig rig)
    {
        // Game over and the kept file are waited for separately, since Kept may still be null when
        // the level ends. Both waits have a limit, so a stuck race fails with its lap and clock
        // instead of hanging.
        Assert.True(rig.RunUntil(() => rig.Level.GameOver, 240), $"lap {LevelManager.PLapsNum}, clock {LevelManager.Timer}");
        Assert.True(rig.RunUntil(() => rig.Level.Recorder!.Kept != null, 10), "the run was not kept");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The clamp keeps rounding just above 1 from turning Acos into NaN. A dot product of
    /// 0.99999 gives about 0.51 degrees.
    /// </summary>
    static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_kept_race_played_back_puts_every_car_within_2_cm_and_half_a_degree_at_every_sample()
    {
        using var rig = Start();
        FinishAndKeep(rig);
        var recorded = rig.Level.Recorder!.Replay!;
        // Two rivals from Start and the player make three tracks.
        Assert.Equal(3, recorded.Tracks.Length);
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Go);
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Finish && e.Car == recorded.Header.PlayerIndex);
        Assert.True(recorded.Inputs.Count > 1000, $"{recorded.Inputs.Count} control steps");

        // A second library object loads the run from disk, so the comparison below includes
        // whatever precision the file loses.
        var fromFile = new ReplayLibrary(Path.Combine(_folder, ReplayLibrary.FolderName), rig.Runtime.Log).Load(rig.Level.Recorder.Kept!)!;
        Assert.Equal(recorded.Header.PlayerTime, fromFile.Header.PlayerTime);
        // Must be set before the reload: the scene that loads next comes up with a viewer and
        // without a player vehicle.
        ReplaySession.Watching = fromFile;
        rig.Load(rig.Runtime.Scenes.ActiveScene.Name);
        var viewer = rig.Level.Viewer!;
        Assert.True(viewer.Playing);
        Assert.Null(VehicleRegistry.activePlayerVehicle);

        float worstDistance = 0f, worstAngle = 0f;
        for (int car = 0; car < recorded.Tracks.Length; car++)
        {
            // The expected pose comes from the recording in memory, while the viewer plays the
            // copy read from the file.
            var track = recorded.Tracks[car];
            Assert.Equal(track.Count, fromFile.Tracks[car].Count);
            foreach (var sample in track.Frames)
            {
                viewer.Seek(sample.Time);
                var shown = viewer.Puppets[car].Transform;
                worstDistance = MathF.Max(worstDistance, Vector3.Distance(shown.Position, sample.Position));
                worstAngle = MathF.Max(worstAngle, AngleDegrees(shown.Rotation, sample.Rotation));
            }
        }
        // Checking the worst error after the loop, instead of each sample, makes a failure report
        // how far off playback gets.
        Assert.True(worstDistance < 0.02f, $"{worstDistance * 100f:0.00} cm");
        Assert.True(worstAngle < 0.5f, $"{worstAngle:0.000}°");

        // Played at 4x from the start, the track-side cameras cut from post to post as the car passes, never far from it.
        viewer.Seek(0f);
        // The sample loop left playback at the end of the last track, hence the seek to 0; two
        // steps of Faster then reach a rate of 4.
        viewer.Faster();
        viewer.Faster();
        Assert.Equal(4f, viewer.Rate);
        var camera = rig.Runtime.Find("LevelManager")!.GetComponent<LevelManager>()!.MainCamera!.Transform;
        float farthest = 0f;
        // Only the cuts from here on count, as the seeks above may have caused some already.
        int cutsBefore = viewer.Cuts;
        for (int frame = 0; frame < 600 && !viewer.Paused; frame++)
        {
            rig.Services.Host.RunFrame();
            // Measured after the frame has run, so the camera and the watched car are compared at
            // the same moment.
            farthest = MathF.Max(farthest, Vector3.Distance(camera.Position, viewer.Puppets[viewer.Watched].Transform.Position));
        }
        Assert.True(viewer.Cuts - cutsBefore > 5, $"{viewer.Cuts - cutsBefore} cuts");
        Assert.True(farthest < 75f, $"the camera was {farthest:0} m from the car");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Rivals_finishing_after_the_player_are_kept_with_the_times_they_counted_past_the_stopped_clock()
    {
        using var rig = Start();
        rig.Level.Recorder!.TailSeconds = 600f; // recording on until every rival is in
        Assert.True(rig.RunUntil(() => rig.Level.GameOver, 240));
        // ToList fixes the set of rivals now; a lazy query would read the static ranking again at
        // each use.
        var drivers = LevelManager.CarPosRanking.Where(c => c != rig.Player!.GameObject).Select(c => c.GetComponent<AIDriver>()!).ToList();
        Assert.True(rig.RunUntil(() => drivers.All(d => d.FinishTime > 0f), 600), "the rivals never finished");
        // The extra frames let the recorder take in the last finish before its header is read.
        rig.Services.Host.RunFrames(2);
        var header = rig.Level.Recorder.Replay!.Header;
        // Both sides are sorted because the header and the ranking need not list the cars in the
        // same order.
        var kept = header.Cars.Where(c => !c.IsPlayer).Select(c => c.FinishTime).Order();
        Assert.Equal(drivers.Select(d => d.FinishTime).Order(), kept);
        var replay = rig.Level.Recorder.Replay!;
        Assert.Equal(drivers.Count, replay.Events.Count(e => e.Kind == ReplayEventKind.Finish && e.Car != header.PlayerIndex));
    }

    [Fact]
    public void The_ghost_touches_nothing_changes_no_race_figure_and_splits_by_the_recorded_gate_times()
    {
        // This run becomes the ghost. Its rig is disposed before the folder is copied, and both
        // later races start from the same files.
        using (var first = Start()) FinishAndKeep(first);
        // The same race from the same saved state twice, by the same seed: without the ghost, then with it.
        string plain = CopyOfData(), withGhost = CopyOfData();

        (float Time, float Gold, float Earned, string[] Ranking, Replay Run) Race(string folder, bool ghostOn, Action<RaceRig>? check = null)
        {
            // Start is tied to _folder, so the rig is made directly on the copied folder with the
            // same two rivals.
            using var rig = RaceRig.Start(setup: () => MenuManager.AIRacersNum = 2, dataFolder: folder);
            // The scene is already loaded when the preference is set, so it is loaded again to
            // start with the new value.
            rig.Runtime.Prefs.SetInt(ReplaySession.GhostKey, ghostOn ? 1 : 0);
            rig.Load(rig.Runtime.Scenes.ActiveScene.Name);
            check?.Invoke(rig);
            FinishAndKeep(rig);
            Assert.Empty(rig.Errors);
            // The statics are copied into the result here because the second race overwrites them.
            return (LevelManager.Timer, MenuManager.GoldAmount, LevelManager.EarnedAmount,
                LevelManager.CarPosRanking.Select(c => c.Name).ToArray(), rig.Level.Recorder!.Replay!);
        }

        var without = Race(plain, ghostOn: false);
        GhostRun? ghost = null;
        var with = Race(withGhost, ghostOn: true, rig =>
        {
            ghost = rig.Level.Ghost!;
            Assert.NotNull(ghost.Run);
            var puppet = ghost.Puppet!.GameObject;
            // Without colliders, a rigid body or a place in the registry and the ranking, the
            // puppet can neither be hit nor counted as a racer.
            Assert.Empty(puppet.GetComponentsInChildren<Racing.Engine.Collider>(includeInactive: true));
            Assert.Null(puppet.GetComponentInChildren<Racing.Engine.Rigidbody>(includeInactive: true));
            Assert.DoesNotContain(VehicleRegistry.All, c => c.GameObject == puppet);
            Assert.DoesNotContain(LevelManager.CarPosRanking, c => c == puppet);
            Assert.True(rig.Shown(rig.Runtime.FindIncludingInactive("GhostDot")));
        });
        // Compared without tolerance: the race must run exactly alike with and without the ghost,
        // so even a tiny influence shows.
        Assert.Equal(without.Time, with.Time);
        Assert.Equal(without.Ranking, with.Ranking);
        Assert.Equal(without.Gold, with.Gold);
        Assert.Equal(without.Earned, with.Earned);

        var ghostGates = ghost!.Run!.GateClocks();
        var liveGates = with.Run.GateClocks();
        Assert.True(liveGates.Count > 10, $"{liveGates.Count} gates");
        Assert.Equal(liveGates.Count + 1, ghost.Splits.Count); // every gate and the finish
        // Gate times are kept to the millisecond in the file.
        for (int n = 0; n < liveGates.Count; n++) Assert.Equal(liveGates[n] - ghostGates[n], ghost.Splits[n], 0.002);
        // A split is the live clock minus the ghost's, so 71.2 against 70.0 gives +1.2, meaning
        // behind. The last one belongs to the finish.
        Assert.Equal(with.Run.Header.PlayerTime - ghost.Run.Header.PlayerTime, ghost.Splits[^1], 0.002);
    }

    string CopyOfData()
    {
        string to = _folder + "-" + Guid.NewGuid().ToString("N")[..6];
        // Listed before any file is copied, so a copy that breaks off halfway is still cleaned up.
        _copies.Add(to);
        foreach (var file in Directory.GetFiles(_folder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(_folder, file));
            // Rebuilds subfolders from the relative path; creating a folder that already exists
            // does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void Only_a_faster_run_is_offered_as_the_new_ghost_and_racing_it_starts_with_it()
    {
        using var rig = Start();
        FinishAndKeep(rig);
        // The data folder started empty, so the first finished run is the best one.
        Assert.True(rig.Level.Recorder!.NewBest);
        var offer = rig.Level.NewGhostOffers[0];
        Assert.True(rig.Shown(offer));
        // Saved now because the button starts another race, with a recorder of its own.
        string kept = rig.Level.Recorder.Kept!.Path;

        rig.ButtonFor(nameof(LevelManager.RaceNewGhost)).Click();
        rig.Services.Host.RunFrames(3);
        // The ghost is traced back to its file through its best key. Without a ghost the result is
        // null and the check fails.
        Assert.Equal(kept, rig.Level.Ghost!.Run is { } run ? new ReplayLibrary(Path.GetDirectoryName(kept)!, rig.Runtime.Log).BestFor(run.Header.BestKey)!.Path : null);

        // Held back at the start: slower, so no offer.
        rig.RunUntil(() => LevelManager.TimerTime, 10);
        // Control is taken away only once the clock runs, so the six seconds lost count in the
        // race time.
        rig.Player!.canControl = false;
        rig.RunSeconds(6f);
        rig.Player.canControl = true;
        FinishAndKeep(rig);
        Assert.True(!rig.Level.Recorder!.NewBest, $"{LevelManager.Timer} against {rig.Level.Ghost!.Run!.Header.PlayerTime}");
        Assert.False(rig.Shown(rig.Level.NewGhostOffers[0]));
        // A positive finish split means the player came in behind the ghost.
        Assert.True(rig.Level.Ghost!.Splits[^1] > 0f, $"finish split {rig.Level.Ghost.Splits[^1]}");
        // The finish split shows in the finish panel, clear of its title and buttons, whatever the interface scale.
        var split = rig.Level.Ghost.splitPanel!;
        Assert.True(rig.Shown(split));
        Assert.True(split.Transform.IsChildOf(rig.Level.RaceFinishedPanel!.Transform));
    }

    [Fact]
    public void A_race_with_the_ghost_on_records_and_shows_it_without_allocating_per_frame()
    {
        // The first race only supplies a ghost; the second rig finds it in the shared folder.
        using (var first = Start(() => MenuManager.AIRacersNum = 5))
            FinishAndKeep(first);
        using var rig = Start(() => MenuManager.AIRacersNum = 5);
        rig.Runtime.Prefs.SetInt(ReplaySession.GhostKey, 1);
        rig.Load(rig.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(rig.Level.Ghost!.Run);
        // Warm-up, so that one-time allocations of the first frames stay out of the measurement.
        rig.RunSeconds(10f);

        long bytes = AllocationMeter.BytesAllocatedBy(() => rig.Services.Host.RunFrames(400));

        Assert.True(bytes == 0, $"{bytes} bytes in 400 frames");
        // Zero bytes would prove little if recording had stopped or no split had appeared, so both
        // are checked.
        Assert.True(rig.Level.Recorder!.Recording);
        Assert.True(rig.Level.Ghost.Splits.Count > 0, "no split shown while measuring");
    }
}
