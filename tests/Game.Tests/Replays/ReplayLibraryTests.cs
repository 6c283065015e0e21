/*
 * Tests the replay format by writing and reading a race in memory, and the replay folder by
 * keeping made-up races in a temporary directory. The round trip compares some values exactly and
 * others within a tolerance, because the file stores them in steps. The folder tests follow which
 * runs survive as more are kept, and how damaged files are reported without disturbing the good
 * ones.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Game.Replays;

namespace Racing.Game.Tests.Replays;

/// <summary>The replay file and folder on their own: what a file holds, what is kept, and what is refused and why.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "replay-library-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to the library and kept in a field, so the bad-file test can look for the warning.
    /// </summary>
    readonly Log _log = new(writeToConsole: false);
    static readonly DateTime Monday = ReplayFixtures.Monday;

    public void Dispose()
    {
        // The round-trip test never touches the disk, so the folder may not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The scene check accepts names beginning with "Level", so Level0 passes and Moon9 is refused.
    /// </summary>
    ReplayLibrary Library() => new(_folder, _log, sceneExists: name => name.StartsWith("Level", StringComparison.Ordinal));

    [Fact]
    public void A_written_file_reads_back_the_header_events_controls_and_every_sample_within_its_steps()
    {
        var race = ReplayFixtures.Race(71.25f, Monday);
        var back = ReplayFile.Read(ReplayFile.Write(race));

        var (h, b) = (race.Header, back.Header);
        Assert.Equal((h.Scene, h.Laps, h.Mode, h.Route, h.Date, h.PlayerName, h.PlayerTime, h.GameVersion, h.BestKey),
            (b.Scene, b.Laps, b.Mode, b.Route, b.Date, b.PlayerName, b.PlayerTime, b.GameVersion, b.BestKey));
        Assert.Equal(h.Cars.Select(c => (c.CatalogueId, c.Paint, c.Driver, c.IsPlayer, c.FinishTime)),
            b.Cars.Select(c => (c.CatalogueId, c.Paint, c.Driver, c.IsPlayer, c.FinishTime)));
        // Time and Clock are left out here because they come back rounded; the gate event at index
        // 2 is checked to three decimals below.
        Assert.Equal(race.Events.Select(e => (e.Kind, e.Car, e.Value)), back.Events.Select(e => (e.Kind, e.Car, e.Value)));
        Assert.Equal(2.5f, back.Events[2].Time, 3);
        Assert.Equal(1.5f, back.Events[2].Clock, 3);
        Assert.Equal(race.Inputs.Count, back.Inputs.Count);
        Assert.Equal(race.Inputs.Inputs[50].Handbrake, back.Inputs.Inputs[50].Handbrake);
        // Checking the neighbouring step too shows that the flag has not spread or moved.
        Assert.True(back.Inputs.Inputs[120].Rescue && !back.Inputs.Inputs[121].Rescue);
        // Steering is held more coarsely than times, so two decimals are compared.
        Assert.Equal(race.Inputs.Inputs[37].Steer, back.Inputs.Inputs[37].Steer, 2);
        for (int car = 0; car < 2; car++)
        {
            Assert.Equal(race.Tracks[car].Count, back.Tracks[car].Count);
            for (int i = 0; i < race.Tracks[car].Count; i++)
            {
                var (x, y) = (race.Tracks[car][i], back.Tracks[car][i]);
                Assert.True(Vector3.Distance(x.Position, y.Position) < 0.007f, $"car {car} sample {i}: {x.Position} vs {y.Position}");
                // The sign is ignored because a quaternion and its negative turn the car the same
                // way; the limit is about half a degree.
                Assert.True(MathF.Abs(Quaternion.Dot(x.Rotation, y.Rotation)) > 0.99999f, $"car {car} sample {i}");
                Assert.Equal(x.Time, y.Time, 3);
                // The tolerance fits the value: 12.5 on engine speed and 0.5 on wheel spin,
                // against 0.007 on position.
                Assert.InRange(MathF.Abs(x.Rpm - y.Rpm), 0f, 12.5f);
                Assert.Equal((x.Gear, x.Flags, x.Dents), (y.Gear, y.Flags, y.Dents));
                Assert.InRange(MathF.Abs(x.WheelSpin.W - y.WheelSpin.W), 0f, 0.5f);
                Assert.Equal(x.WheelDrop.X, y.WheelDrop.X, 3);
            }
        }
    }

    [Fact]
    public void The_last_ten_and_the_best_of_each_set_up_are_kept_and_a_best_is_replaced_only_by_a_faster_run()
    {
        var library = Library();
        // The record comes first; twelve slower runs of the same set-up follow, then two of another set-up.
        var record = library.Keep(ReplayFixtures.Race(60f, Monday))!;
        // Run 5 ties the record at 60 s; the others take 71 to 82 s.
        for (int i = 1; i <= 12; i++) library.Keep(ReplayFixtures.Race(i == 5 ? 60f : 70f + i, Monday.AddMinutes(i)));
        var otherLaps = library.Keep(ReplayFixtures.Race(90f, Monday.AddMinutes(20), laps: 1))!;
        library.Keep(ReplayFixtures.Race(0f, Monday.AddMinutes(21))); // not finished: only among the last ten

        var kept = library.List();
        // The last ten are the unfinished run, the one-lap run and runs 5 to 12. The record is
        // older than these but stays as the best of its set-up, which makes eleven.
        Assert.Equal(ReplayLibrary.KeepLast + 1, kept.Count);
        Assert.Contains(kept, e => e.Path == record.Path);
        Assert.Equal(record.Path, library.BestFor("race-Level0-3")!.Path); // an equal time does not replace it
        Assert.Equal(otherLaps.Path, library.BestFor("race-Level0-1")!.Path);
        Assert.False(library.IsFaster(ReplayFixtures.Race(60f, Monday.AddHours(1)).Header));
        // A time of 0 means not finished, so it must not win for being the smallest number.
        Assert.False(library.IsFaster(ReplayFixtures.Race(0f, Monday.AddHours(1)).Header));
        Assert.True(library.IsFaster(ReplayFixtures.Race(59.9f, Monday.AddHours(1)).Header));

        var faster = library.Keep(ReplayFixtures.Race(59.9f, Monday.AddHours(1)))!;
        Assert.Equal(faster.Path, library.BestFor("race-Level0-3")!.Path);
        Assert.DoesNotContain(library.List(), e => e.Path == record.Path); // no longer best, and long out of the last ten
        Assert.True(library.Delete(faster));
        // Keeping the faster run left ten files, with both bests among the newest ten, so one
        // deletion leaves nine.
        Assert.Equal(ReplayLibrary.KeepLast - 1, library.List().Count);
    }

    /// <summary>
    /// The first value picks the damage, the second is text that the reported reason must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "truncated" },
        { "bit-flipped", "corrupt" },
        { "empty", "empty" },
        { "wrong-version", "format version 9" },
        { "huge", "too large" },
        { "unknown-track", "does not exist" },
        { "not-a-replay", "not a replay" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_listed_unreadable_with_its_reason_left_as_it_is_and_the_rest_goes_on(string kind, string reason)
    {
        var library = Library();
        var good = library.Keep(ReplayFixtures.Race(80f, Monday))!;
        // At 70 s this run would beat the good one at 80 s, so a wrongly accepted file would show
        // up in BestFor.
        var bytes = ReplayFile.Write(ReplayFixtures.Race(70f, Monday.AddMinutes(1), scene: kind == "unknown-track" ? "Moon9" : "Level0"));
        // The library's own extension makes List take the file up at all.
        string bad = Path.Combine(_folder, "bad" + ReplayLibrary.Extension);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(bad, bytes[..(bytes.Length * 2 / 3)]); break;
            // Flips a single bit in the middle and leaves the length as it was.
            case "bit-flipped": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(bad, bytes); break;
            case "empty": File.WriteAllBytes(bad, []); break;
            // The format version is read from byte 4, so the reason names version 9.
            case "wrong-version": bytes[4] = 9; File.WriteAllBytes(bad, bytes); break;
            case "huge":
                // SetLength makes the file one byte too long without writing any content.
                using (var f = File.Create(bad)) f.SetLength(ReplayFile.MaxFileBytes + 1L);
                break;
            case "not-a-replay": File.WriteAllText(bad, "{\"GoldAmount\": 5}"); break;
            // Reached by "unknown-track", whose bytes are intact; only its scene name is refused.
            default: File.WriteAllBytes(bad, bytes); break;
        }
        long badLength = new FileInfo(bad).Length;

        var entries = library.List();
        var listed = Assert.Single(entries, e => e.Path == bad);
        Assert.Null(listed.Header);
        Assert.Contains(reason, listed.Unreadable);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(bad) && e.Message.Contains(reason));
        Assert.Null(library.Load(bad));
        Assert.Equal(good.Path, library.BestFor("race-Level0-3")!.Path);

        // Twelve more races: the keep rules never touch it.
        for (int i = 0; i < 12; i++) library.Keep(ReplayFixtures.Race(90f, Monday.AddMinutes(10 + i)));
        // The same length as before shows the file was neither deleted nor rewritten;
        // FileInfo.Length throws if it is gone.
        Assert.Equal(badLength, new FileInfo(bad).Length);
        // Twelve newer runs have pushed this one out of the last ten, but at 80 s against 90 s it
        // stays as the best.
        Assert.NotNull(library.Load(good));
    }
}
