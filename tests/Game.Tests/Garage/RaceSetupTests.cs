/*
 * Tests the race set-up in the garage: the steppers, track and mode locks, the loading of the race
 * scene, best times and the state shown after coming back. A test moves the choice with
 * MenuManager's handlers, starts with LetsRace and runs frames, because loading is a routine
 * spread over several of them. The choice lives in static fields of MenuManager and outlasts a
 * scene change, while the menu object does not. The rig's counters for loads and scene builds show
 * whether a start ran once.
 */
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class RaceSetupTests : IDisposable
{
    GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Reads the static field behind a stepper. Anything not listed falls through to the AI
    /// difficulty, so a mistyped name would test the wrong field instead of failing.
    /// </summary>
    static int Field(string name) => name switch
    {
        "PlayMode" => MenuManager.PlayModeNum,
        "Level" => MenuManager.LevelNum,
        "DayMode" => MenuManager.DayModeNum,
        "Laps" => MenuManager.LapsNum,
        "AIRacers" => MenuManager.AIRacersNum,
        _ => MenuManager.AIDifficultyNum,
    };

    /// <summary>
    /// The last two numbers are the inclusive ends of the range, for example 1 to 5 laps.
    /// </summary>
    [Theory]
    [InlineData("PlayMode", nameof(MenuManager.PlayModePrevious), nameof(MenuManager.PlayModeNext), 0, 3)]
    [InlineData("Level", nameof(MenuManager.PreviousLevel), nameof(MenuManager.NextLevel), 0, 2)]
    [InlineData("DayMode", nameof(MenuManager.DayModePrevious), nameof(MenuManager.DayModeNext), 0, 1)]
    [InlineData("Laps", nameof(MenuManager.LapsNumPrevious), nameof(MenuManager.LapsNumNext), 1, 5)]
    [InlineData("AIRacers", nameof(MenuManager.AIRacersPrevious), nameof(MenuManager.AIRacersNext), 1, 5)]
    [InlineData("AIDifficulty", nameof(MenuManager.AIDiffucultyPrevious), nameof(MenuManager.AIDiffucultyNext), 0, 2)]
    public void Every_stepper_moves_one_step_and_stops_at_both_ends(string field, string previous, string next, int low, int high)
    {
        var menu = _g.Menu;
        // Looks the handler up by name on the public methods; the nameof in the rows keeps those
        // names in step with a rename.
        void Call(string handler) => typeof(MenuManager).GetMethod(handler)!.Invoke(menu, null);
        // Eight presses are more than the widest range needs (1 to 5 is four steps), so the
        // starting value does not matter and the surplus presses must have no effect.
        for (int i = 0; i < 8; i++) Call(previous);
        Assert.Equal(low, Field(field));
        Call(next);
        Assert.Equal(low + 1, Field(field));
        for (int i = 0; i < 8; i++) Call(next);
        Assert.Equal(high, Field(field));
        Call(previous);
        Assert.Equal(high - 1, Field(field));
    }

    [Fact]
    public void The_track_arrows_are_not_pressable_at_the_ends()
    {
        var menu = _g.Menu;
        // The arrows are read after a frame has run, here and again below after the two steps.
        _g.Frames(1);
        Assert.False(menu.Previous_Btn!.Interactable);
        Assert.True(menu.Next_Btn!.Interactable);
        menu.NextLevel();
        menu.NextLevel();
        _g.Frames(1);
        Assert.True(menu.Previous_Btn.Interactable);
        Assert.False(menu.Next_Btn.Interactable);
    }

    /// <summary>
    /// The scene number is track * 2 + night: track 1 by night gives 2 + 1 = Level3, track 2 by day
    /// gives 4 + 0 = Level4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Level3")]
    [InlineData(2, 0, "Level4")]
    [InlineData(0, 1, "Level1")]
    public void Start_loads_the_scene_of_the_track_and_time_of_day(int track, int night, string scene)
    {
        // Both later tracks are opened first; on a locked one LetsRace would ask for a video
        // instead of loading.
        ProgressStore.SetFloat("Level1", 1);
        ProgressStore.SetFloat("Level2", 1);
        var menu = _g.Menu;
        for (int i = 0; i < track; i++) menu.NextLevel();
        if (night == 1) menu.DayModeNext();
        menu.LetsRace();
        _g.Frames(6);
        Assert.Equal(scene, _g.Scene);
        // One build shows that the scene was not loaded twice on the way.
        Assert.Equal(1, _g.Builds[scene]);
    }

    [Fact]
    public void Night_survives_the_step_into_free_mode_and_race_mode_comes_back_by_day()
    {
        var menu = _g.Menu;
        // Night is chosen in race mode and must survive the step to free mode, whereas the step
        // back resets it to day.
        menu.DayModeNext();
        menu.PlayModeNext();
        Assert.Equal(1, MenuManager.DayModeNum);
        Assert.Equal(_g.Text("Text.CarMenu.NIGHT"), menu.DayModeTxt!.Content);
        Assert.Equal("24", menu.mapId);
        Assert.True(menu.OtherModeInfo!.ActiveSelf);
        Assert.False(menu.TrackStats!.ActiveSelf);

        menu.PlayModePrevious();
        Assert.Equal(0, MenuManager.DayModeNum);
        Assert.Equal(_g.Text("Text.CarMenu.DAY"), menu.DayModeTxt.Content);
        // Day scenes have even numbers, so the level number has to drop its night offset together
        // with DayModeNum.
        Assert.Equal(0, MenuManager.LevelNumMode % 2);
        Assert.Equal("21", menu.mapId);
        Assert.Equal("", menu.ModeDesText!.Content);
    }

    [Fact]
    public void Race_mode_keeps_mapId_when_the_track_name_matches_none()
    {
        var menu = _g.Menu;
        menu.PlayModeNext();
        // No track has this name, so the return to race mode finds no match and leaves mapId at
        // the 24 that free mode set.
        menu.LevelName!.Content = "?";
        menu.PlayModePrevious();
        Assert.Equal("24", menu.mapId);
    }

    [Fact]
    public void A_locked_track_asks_for_video_103_and_the_reward_unlocks_it_and_loads_the_race_once()
    {
        var menu = _g.Menu;
        // Two steps reach track 2, whose lock is the key Level2; nothing has stored a 1 there.
        menu.NextLevel();
        menu.NextLevel();
        Assert.True(menu.lockImg!.ActiveSelf);
        _g.Press("SelectVehicle");
        // the button says what it will do before the video starts
        Assert.Equal(_g.Text("Text.CarMenu.UnlockAndRace"), menu.StartRaceTxt!.Content);
        _g.Press(nameof(MenuManager.LetsRace));
        Assert.Equal(["103"], _g.VideosAsked);
        // The press may ask for the video but must not begin a load before the reward arrives.
        Assert.Equal(0, _g.LoadsStarted);

        _g.Reward("103");
        // Nothing is pressed after the reward: it unlocks the track and starts the race itself.
        // Track 2 by day gives Level4.
        _g.Frames(8);
        Assert.Equal(1f, ProgressStore.GetFloat("Level2"));
        Assert.Equal("Level4", _g.Scene);
        Assert.Equal(1, _g.Builds["Level4"]);
        Assert.Equal(1, _g.LoadsStarted);
    }

    [Fact]
    public void The_other_modes_unlock_together_by_one_video()
    {
        var menu = _g.Menu;
        menu.PlayModeNext();
        menu.PlayModeNext();
        Assert.True(menu.otherModeLockImg!.ActiveSelf);
        // The mode has a lock picture of its own, and the track's lock must not show at the same
        // time.
        Assert.False(menu.lockImg!.ActiveSelf);
        menu.LetsRace();
        // The same video number as for a locked track; what the reward opens depends on the mode
        // chosen, here the OtherMode key.
        Assert.Equal(["103"], _g.VideosAsked);
        _g.Reward("103");
        _g.Frames(8);
        Assert.Equal(1f, ProgressStore.GetFloat("OtherMode"));
        Assert.Equal("OtherModes", _g.Scene);
    }

    [Fact]
    public void An_open_track_shows_no_lock()
    {
        _g.Frames(1);
        Assert.Equal(_g.Text("Text.CarMenu.StartRace"), _g.Menu.StartRaceTxt!.Content);
        _g.Dispose();
        // The store is filled by the callback given to Open, so the old rig goes first and a new
        // one starts with the key in place. Dispose later closes this replacement.
        _g = GarageRig.Open(() => ProgressStore.SetFloat("Level2", 1));
        _g.Menu.NextLevel();
        Assert.True(_g.Menu.lockImg!.ActiveSelf); // track 1 still locked
        _g.Menu.NextLevel();
        Assert.False(_g.Menu.lockImg.ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_fills_as_progress_over_the_gate_until_the_race_takes_over()
    {
        var menu = _g.Menu;
        menu.LetsRace();
        Assert.False(menu.LoadingPanel!.ActiveSelf); // the routine waits for the next frame
        var fills = new List<float>();
        // The cap of ten samples ends the loop if the load never finishes; the comparison below
        // then fails instead of the test hanging.
        while (_g.Scene == "CarMenu" && fills.Count < 10)
        {
            _g.Frames(1);
            fills.Add(menu.loadBarImg!.FillAmount);
        }
        // Four frames take the bar from empty to full. Rounding gives 0.3333 for a third, which is
        // not equal to 1 / 3f, hence the tolerant comparer.
        Assert.Equal([0f, 1 / 3f, 2 / 3f, 1f], fills.Select(f => MathF.Round(f, 4)).ToArray(), new ToleranceComparer());
        Assert.Equal("Level0", _g.Scene);
    }

    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// A constant hash keeps two values that Equals accepts from landing under different
        /// hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void While_loading_no_button_of_the_menu_takes_a_press_and_a_second_start_begins_no_second_load()
    {
        _g.Press("SelectVehicle");
        var start = _g.Runtime.Ui.ButtonsWithHandler(nameof(MenuManager.LetsRace)).Single();
        _g.Tap(start);
        _g.Frames(1);
        Assert.True(_g.Menu.LoadingPanel!.ActiveSelf);
        var back = _g.Runtime.Ui.ButtonsWithHandler(nameof(MenuManager.BackCarInfo)).Single();
        // Tapped while the loading panel is up: the tracks panel staying active shows that the
        // press did not reach the back button.
        _g.Tap(back);
        Assert.True(_g.Menu.CarTracksPanel!.ActiveSelf);
        // Called directly, so the loading panel cannot stop it; the menu itself has to refuse a
        // second start, and LoadsStarted must stay at 1.
        _g.Menu.LetsRace();
        _g.Frames(8);
        Assert.Equal("Level0", _g.Scene);
        Assert.Equal(1, _g.Builds["Level0"]);
        Assert.Equal(1, _g.LoadsStarted);
    }

    /// <summary>
    /// 0.45 / 0.9 is half a bar, and 0.9 / 0.9 is a full one. The gate includes its limit, so
    /// exactly 0.9 opens it.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.5f, false)]
    [InlineData(0.9f, 1f, true)]
    public void The_bar_is_progress_over_the_gate_and_the_gate_opens_at_0_9(float progress, float fill, bool allowed)
    {
        Assert.Equal(fill, progress / MenuManager.ActivationProgress, 4);
        Assert.Equal(allowed, progress >= MenuManager.ActivationProgress);
    }

    [Fact]
    public void The_best_time_follows_laps_and_track_and_not_the_time_of_day()
    {
        _g.Dispose();
        // The key ends in the lap count and the track: 3 laps on track 0. The time must be stored
        // before the garage starts, as the label is read at once.
        _g = GarageRig.Open(() => ProgressStore.SetFloat("BestTime30", 83.456f));
        var menu = _g.Menu;
        // 83.456 s is 1 min 23 s and 0.456 s. The hundredths are cut and not rounded, so it reads
        // 45 and not 46.
        Assert.Equal("01:23:45", menu.BestLapTxt!.Content);
        Assert.Equal(83.456f, LevelManager.bestTime);
        menu.DayModeNext();
        Assert.Equal("01:23:45", menu.BestLapTxt.Content);
        menu.LapsNumNext();
        // Four laps have no stored record, so both the label and the static best time fall to
        // zero.
        Assert.Equal("00:00:00", menu.BestLapTxt.Content);
        Assert.Equal(0f, LevelManager.bestTime);
    }

    [Fact]
    public void Returning_from_a_race_shows_the_choice_the_record_holds()
    {
        ProgressStore.SetFloat("Level1", 1);
        var menu = _g.Menu;
        menu.NextLevel();
        menu.DayModeNext();
        // Two steps take the difficulty from its lowest value to HARD, the last one.
        menu.AIDiffucultyNext();
        menu.AIDiffucultyNext();
        menu.LapsNumNext();
        menu.LetsRace();
        _g.Frames(8);
        Assert.Equal("Level3", _g.Scene);

        _g.Enter();
        // Entering again makes a new menu, so the old reference must be replaced before its
        // widgets are read.
        menu = _g.Menu;
        Assert.Equal(_g.Text("Text.CarMenu.ProspectCreek"), menu.LevelName!.Content);
        Assert.Equal(_g.Text("Text.CarMenu.NIGHT"), menu.DayModeTxt!.Content);
        Assert.Equal(_g.Text("Text.CarMenu.HARD"), menu.AIDifficultyTxt!.Content);
        Assert.Equal("4", menu.LapsTxt!.Content);
        Assert.Equal("22", menu.mapId);
        Assert.Same(menu.LapsSprites[1], menu.LapImg!.Sprite);
        Assert.False(menu.lockImg!.ActiveSelf);
        Assert.Equal(_g.Text("Text.CarMenu.RACE"), menu.PlayModeTxt!.Content);
        // Starting without touching anything shows that the restored choice is what gets loaded,
        // not just what is displayed: Level3 is built a second time.
        menu.LetsRace();
        _g.Frames(8);
        Assert.Equal(2, _g.Builds["Level3"]);
    }

    [Fact]
    public void The_gold_shows_every_frame_without_separators()
    {
        // A value above a thousand with a fraction shows both that no group separator appears and
        // that the half is not dropped.
        MenuManager.GoldAmount = 12345.5f;
        _g.Frames(1);
        Assert.Equal("12345.5", _g.Menu.GoldTxt!.Content);
    }
}
