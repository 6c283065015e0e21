/*
 * Exercises the replay shelf against a library in a temporary folder, so the tests can add and
 * delete files freely. Open prepares two valid replays and one unreadable file, swaps the library
 * in and opens the panel by its button; the tests then press row buttons and check the files, the
 * rows and ReplaySession. The ghost test needs no library and works on the stored preference
 * instead. Clicks take effect over the following frames, so results are read after running some.
 */
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Replays;
using Racing.Game.Tests.Replays;

namespace Racing.Game.Tests.Garage;

/// <summary>The garage's replay list and the race set-up's ghost switch.</summary>
[Collection("Game")]
public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance per test, so the new Guid gives each test a folder of its own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "replay-shelf-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The ghost test never puts a library here, so the folder may not exist, and deleting a
        // missing directory would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    (GarageRig Rig, ReplayShelf Shelf, ReplayEntry Fast, ReplayEntry Slow, string Bad) Open()
    {
        var rig = GarageRig.Open();
        var shelf = rig.Runtime.Find("CarMenu")!.GetComponent<ReplayShelf>()!;
        // Must be set before the panel is opened, so that the list is read from the temporary
        // folder. A scene counts as existing when the rig's runtime has it registered.
        shelf.Library = new ReplayLibrary(_folder, rig.Runtime.Log, sceneExists: name => rig.Runtime.Scenes.IndexOf(name) >= 0);
        // The slower run is dated five minutes after the faster one, so the newest row and the
        // best row differ and the two rules can be told apart.
        var slow = shelf.Library.Keep(ReplayFixtures.Race(75.5f, ReplayFixtures.Monday.AddMinutes(5)))!;
        var fast = shelf.Library.Keep(ReplayFixtures.Race(71.25f, ReplayFixtures.Monday))!;
        string bad = Path.Combine(_folder, "broken" + ReplayLibrary.Extension);
        // Three bytes are not a replay, but the extension makes the library list the file.
        File.WriteAllBytes(bad, [1, 2, 3]);
        rig.S.Host.RunFrame();
        rig.Runtime.Ui.ButtonsWithHandler(nameof(ReplayShelf.Open)).First().Click();
        rig.S.Host.RunFrame();
        return (rig, shelf, fast, slow, bad);
    }

    [Fact]
    public void The_list_shows_set_up_car_time_and_date_marks_the_best_and_the_unreadable_file_with_its_reason()
    {
        var (rig, shelf, fast, slow, bad) = Open();
        // Disposes the rig at the end of the test, before Dispose deletes the folder.
        using var _ = rig;
        Assert.True(shelf.panel!.ActiveInHierarchy);
        var rows = shelf.rows;
        // Newest first; the unreadable file last.
        Assert.Equal([slow.Path, fast.Path, bad], shelf.Entries.Select(e => e.Path));
        Assert.Equal("山岭峡谷 · 白天 · 圈数 3", rows[0].Title.Content);
        // 71.25 s is 1 min 11 s and 25 hundredths.
        Assert.Contains("01:11:25", rows[1].Time.Content);
        Assert.Contains("2027-01-04", rows[1].Detail.Content);
        Assert.True(rows[1].BestMark.ActiveSelf);
        Assert.False(rows[0].BestMark.ActiveSelf);
        Assert.True(rows[0].RaceAgainst.ActiveSelf);
        Assert.Equal("broken.rpl", rows[2].Title.Content);
        Assert.Contains("无法读取", rows[2].Detail.Content);
        Assert.Contains("不是回放文件", rows[2].Detail.Content);
        // A file that cannot be read offers neither watching nor racing, yet it can still be
        // deleted.
        Assert.False(rows[2].Watch.ActiveSelf || rows[2].RaceAgainst.ActiveSelf);
        Assert.True(rows[2].Delete.ActiveSelf);
        // Three entries fill rows 0 to 2, so the next row has to be hidden.
        Assert.False(rows[3].Root.ActiveSelf);
    }

    [Fact]
    public void Delete_removes_only_its_file_watch_opens_the_replay_in_its_scene_and_race_against_sets_up_the_ghost()
    {
        var (rig, shelf, fast, slow, bad) = Open();
        using var _ = rig;
        // Row 0 is the slow run, as the newest. Once it is gone the rows move up, and the broken
        // file is found at row 1.
        Click(rig, nameof(ReplayShelf.Delete), 0);
        Assert.False(File.Exists(slow.Path));
        Assert.True(File.Exists(fast.Path) && File.Exists(bad));
        Assert.Equal([fast.Path, bad], shelf.Entries.Select(e => e.Path));
        Click(rig, nameof(ReplayShelf.Delete), 1);
        Assert.False(File.Exists(bad));
        Assert.Equal([fast.Path], shelf.Entries.Select(e => e.Path));

        // Set to a different count first, so the 3 read below can only come from the replay.
        MenuManager.LapsNum = 1;
        Click(rig, nameof(ReplayShelf.RaceAgainst), 0);
        Assert.Equal("Level0", rig.Scene);
        Assert.Equal(fast.Path, ReplaySession.GhostFile);
        Assert.Equal((0, 0, 3), (MenuManager.PlayModeNum, MenuManager.LevelNum, MenuManager.LapsNum));

        rig.Enter();
        var again = rig.Runtime.Find("CarMenu")!.GetComponent<ReplayShelf>()!;
        // The new visit has a new shelf, which must be given the temporary library before it is
        // opened.
        again.Library = shelf.Library;
        again.Open();
        rig.S.Host.RunFrame();
        Click(rig, nameof(ReplayShelf.Watch), 0);
        Assert.Equal("Level0", rig.Scene);
        // The player time identifies the replay: 71.25 is the fast run, the one left after the
        // deletions.
        Assert.Equal(71.25f, ReplaySession.Watching!.Header.PlayerTime);
    }

    [Fact]
    public void The_ghost_switch_turns_between_off_and_best_run_and_is_kept()
    {
        using var rig = GarageRig.Open();
        var shelf = rig.Runtime.Find("CarMenu")!.GetComponent<ReplayShelf>()!;
        Assert.Equal("关闭", shelf.ghostText!.Content);
        rig.Runtime.FindIncludingInactive("CarTracksPanel")!.SetActive(true); // the race set-up, as 选择 opens it
        Click(rig, nameof(ReplayShelf.GhostNext));
        Assert.Equal("最佳成绩", shelf.ghostText.Content);
        // The choice is written to the preferences at the click, which is how the next visit can
        // show it.
        Assert.Equal(1, rig.Runtime.Prefs.GetInt(ReplaySession.GhostKey));
        rig.Enter();
        Assert.Equal("最佳成绩", rig.Runtime.Find("CarMenu")!.GetComponent<ReplayShelf>()!.ghostText!.Content);
        rig.Runtime.FindIncludingInactive("CarTracksPanel")!.SetActive(true);
        Click(rig, nameof(ReplayShelf.GhostPrevious));
        Assert.Equal(0, rig.Runtime.Prefs.GetInt(ReplaySession.GhostKey));
    }

    static void Click(GarageRig rig, string handler, int? row = null)
    {
        // Rows share a handler, so the button is picked by its parent's name, such as Row1.
        // Without a row the first match is taken.
        var button = rig.Runtime.Ui.ButtonsWithHandler(handler).First(b => row == null || b.GameObject.Transform.Parent!.GameObject.Name == $"Row{row}");
        button.Click();
        rig.S.Host.RunFrames(2);
    }
}
