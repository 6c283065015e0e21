/*
 * Runs races in their real scenes from the countdown to the results, then checks the clock,
 * places, gold, stored values and panels. RaceRig boots the game and loads the scene; most tests
 * then wait in FinishRace and compare the texts with LevelManager's and MenuManager's static
 * fields. Other tests turn the autopilot off and set the car or the clock by hand to reach one
 * exact case. Settings such as the number of rivals go into the rig's setup action, because the
 * scene reads them as it loads.
 */
using System.Globalization;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Services;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Race;

/// <summary>Whole races through the real race scene and host, the player's car driven by a computer driver.</summary>
[Collection("Game")]
public class WholeRaceTests
{
    /// <summary>
    /// A missing text reads as an empty string, so a lookup that finds nothing fails in the
    /// assertion with both values shown, not with a null reference.
    /// </summary>
    static string TextOf(Text? t) => t?.Content ?? "";
    static string TextOf(GameObject? go) => go?.GetComponent<Text>()?.Content ?? "";

    static void FinishRace(RaceRig rig)
    {
        // Waits at most 240 game seconds and names the lap and clock if the race never ends. It
        // waits on GameOver, which a completed checkpoint route leaves false, so that mode needs a
        // wait of its own.
        Assert.True(rig.RunUntil(() => rig.Level.GameOver, 240), $"lap {LevelManager.PLapsNum}, clock {LevelManager.Timer}");
        // Gives the finish panel and its rows a few frames to fill in before they are read.
        rig.Services.Host.RunFrames(3);
    }

    static float PlaceReward(RaceRig rig, int difficulty)
    {
        // The index in the ranking is the place counted from 0, and only the first three are paid.
        // Call it after the finish, when the order no longer changes.
        int place = LevelManager.CarPosRanking.IndexOf(rig.Player!.GameObject);
        return place < 3 ? MRank.PlacementReward[place, difficulty] : 0f;
    }

    [Fact]
    public void A_first_race_counts_down_finishes_pays_best_time_and_place_and_stores_both()
    {
        using var rig = RaceRig.Start(setup: () => MenuManager.AIDifficultyNum = 0);
        var level = rig.Level;
        Assert.Equal("3", TextOf(level.DelayTime));
        Assert.Equal("--:--:--", TextOf(level.BestTime));
        FinishRace(rig);

        Assert.True(rig.Shown(level.RaceFinishedPanel));
        float time = LevelManager.Timer;
        Assert.True(time > 30f, $"clock {time}");
        Assert.Equal(TimeText.Format(time), TextOf(level.LapTime));
        // The key is made from the laps and the track: one lap on track 0.
        Assert.Equal(time, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.BestTime(1, 0)));
        float place = PlaceReward(rig, 0);
        // With no earlier best time, a first finish earns 250 for the record. Second place at
        // difficulty 0 adds 150, giving 400 in all.
        Assert.Equal(250f + place, MenuManager.GoldAmount);
        Assert.Equal(MenuManager.GoldAmount, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.GoldAmount));
        // The rows set the earned amount to the placement reward; without a place it stays at the best-time reward.
        Assert.Equal(place > 0 ? place : 250f, LevelManager.EarnedAmount);
        Assert.EndsWith("\n" + LevelManager.EarnedAmount.ToString(CultureInfo.InvariantCulture), TextOf(level.WinState));
        Assert.Equal("Tester", TextOf(level.Username));
        Assert.Equal(1, LevelManager.PLapsNum);
        Assert.EndsWith("1/1", TextOf(level.LapsTxt));
        // PPosNum counts from 0 and the text from 1; the 2 is the player and one rival.
        Assert.EndsWith($"{LevelManager.PPosNum + 1}/2", TextOf(level.PosTxt));
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(Language.ChineseSimplified, "1")]
    [InlineData(Language.English, "2")]
    public void The_finish_panel_breaks_down_the_gold_credited_and_times_every_row(Language language, string appLanguage)
    {
        using var rig = RaceRig.Start(setup: () =>
        {
            // The game's language chooses the texts, while the phone's answer below chooses the
            // list the rivals' names come from. The two are set to match.
            GameEntry.Localization.ChangeLanguage(language);
            MenuManager.AIRacersNum = 3;
            MenuManager.GoldAmount = 100f;
            MenuManager.username = ""; // a race started with no name set
        }, phone: p => p.Answer("GetAppLanguage", appLanguage));
        var level = rig.Level;
        FinishRace(rig);

        // The race began with 100 gold, so only what lies above that was credited by it.
        float credited = MenuManager.GoldAmount - 100f, place = PlaceReward(rig, 0);
        Assert.Equal(250f + place, credited);
        // the Part's figure stays the earned amount; the lines under it add up to what was credited
        Assert.EndsWith("\n" + LevelManager.EarnedAmount.ToString(CultureInfo.InvariantCulture), TextOf(level.WinState));
        Assert.Equal(place.ToString(CultureInfo.InvariantCulture), TextOf(level.PlacementGold));
        Assert.Equal("250", TextOf(level.RecordGold));
        Assert.Equal(credited.ToString(CultureInfo.InvariantCulture), TextOf(level.TotalGold));
        Assert.Equal(Helper.GetString("Text.Level.TotalGold"), level.TotalGold!.Transform.Parent!.Find("Caption")!.GameObject.GetComponent<Text>()!.Content);

        // Three rivals and the player use four rows. They stay in ranking order, so an index in
        // the ranking also finds the car's row.
        var rows = level.PlayersRank.Select(r => r.GetComponent<MRank>()!).Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(4, rows.Count);
        int player = LevelManager.CarPosRanking.IndexOf(rig.Player!.GameObject);
        Assert.Equal(Helper.GetString("Text.CarMenu.NameDefault"), TextOf(rows[player].Name));
        Assert.Equal(Helper.GetString("Text.CarMenu.NameDefault"), TextOf(level.Username));
        var names = language == Language.English ? rows[0].namesEnglish : rows[0].namesChinese;
        Assert.All(rows.Where((_, i) => i != player), r => Assert.Contains(TextOf(r.Name), names));

        // every row gets its time as its car finishes: the winner's own, the others' gap to it
        Assert.True(rig.RunUntil(() => rows.All(r => !TextOf(r.finishTime).Equals(Helper.GetString("Text.Level.StillRacing"), StringComparison.Ordinal)), 120));
        Assert.DoesNotContain("+", TextOf(rows[0].finishTime), StringComparison.Ordinal);
        Assert.All(rows.Skip(1), r => Assert.StartsWith("+", TextOf(r.finishTime), StringComparison.Ordinal));
        // the rivals behind the player count on past the stopped race clock: their gaps are real
        Assert.All(rows.Skip(player + 1), r => Assert.NotEqual("+00:00:00", TextOf(r.finishTime)));
        // Covers both outcomes in one line: a player who won shows the race clock as a full time,
        // and one who did not shows a gap, checked by its first character.
        Assert.Equal(player == 0 ? TimeText.Format(LevelManager.Timer) : "+", player == 0 ? TextOf(rows[0].finishTime) : TextOf(rows[player].finishTime)[..1]);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_restart_after_a_record_shows_it_as_the_time_to_beat_and_a_slower_finish_earns_no_time_reward()
    {
        using var rig = RaceRig.Start();
        FinishRace(rig);
        float record = LevelManager.Timer;
        float goldAfterFirst = MenuManager.GoldAmount;

        // Pressing the button goes through its handler as a player's click would; the frames after
        // it let the scene be loaded again and the race start.
        rig.ButtonFor(nameof(LevelManager.NewGame)).Click();
        rig.Services.Host.RunFrames(3);
        // The record outlives the restart, while the clock and the earned amount go back to zero.
        Assert.Equal(record, LevelManager.bestTime);
        Assert.Equal(0f, LevelManager.Timer);
        Assert.Equal(0f, LevelManager.EarnedAmount);
        Assert.False(LevelManager.TimerTime);
        Assert.Equal(TimeText.Format(record), TextOf(rig.Level.BestTime));

        // Slower on purpose: the same driver, held back for two seconds after the start.
        rig.RunUntil(() => LevelManager.TimerTime, 10);
        // The race clock runs on while the car cannot be driven, which makes this finish slower
        // than the record.
        rig.Player!.canControl = false;
        rig.RunSeconds(2f);
        rig.Player.canControl = true;
        FinishRace(rig);
        Assert.True(LevelManager.Timer > record);
        Assert.Equal(record, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.BestTime(1, 0)));
        // The ranking is now that of the second race, so just its placement reward is added to the
        // gold from the first.
        Assert.Equal(goldAfterFirst + PlaceReward(rig, 0), MenuManager.GoldAmount);
        Assert.Equal(PlaceReward(rig, 0), LevelManager.EarnedAmount);
    }

    [Fact]
    public void The_garage_button_clears_the_race_and_the_record_and_loads_the_garage_even_when_paused()
    {
        using var rig = RaceRig.Start();
        FinishRace(rig);
        // Stops the world's time first, because leaving for the garage has to set the time scale
        // back to 1.
        rig.Level.PauseGame();
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        rig.ButtonFor(nameof(LevelManager.GoGarage)).Click();
        rig.Services.Host.RunFrames(2);
        Assert.Equal("CarMenu", rig.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal((0f, 0f, 0, 0, false), (LevelManager.Timer, LevelManager.EarnedAmount, LevelManager.PLapsNum, LevelManager.PPosNum, LevelManager.TimerTime));
        // the garage's start loads the stored best time of the chosen track and laps again
        Assert.Equal(ProgressStore.GetFloat(ProgressStore.Keys.BestTime(MenuManager.LapsNum, MenuManager.LevelNum)), LevelManager.bestTime);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Computer_cars_take_places_zero_up_and_the_player_the_sixth_and_the_ranking_freezes_at_the_finish(int computers)
    {
        using var rig = RaceRig.Start(setup: () => MenuManager.AIRacersNum = computers);
        var level = rig.Level;
        var ranking = LevelManager.CarPosRanking;
        Assert.Equal(computers + 1, ranking.Count);
        // Compares places on the ground only, so a car's height above its spawn point does not
        // matter.
        static Vector2 Plan(Vector3 p) => new(p.X, p.Z);
        for (int i = 0; i < computers; i++)
            Assert.Equal(Plan(level.SpawnPosList[i].Transform.Position), Plan(ranking[i].Transform.Position));
        Assert.Same(rig.Player!.GameObject, ranking[^1]);
        Assert.StartsWith("PCar", rig.Player.GameObject.Name);
        // The player gets index 5 however many rivals there are: with one computer car, places 1
        // to 4 stay empty.
        Assert.Equal(Plan(level.SpawnPosList[5].Transform.Position), Plan(rig.Player.Transform.Position));
        // Cuts the last three characters, such as "1/2", and puts back the expected place and
        // total, so the caption in front can be in whichever language is set. This works while
        // both numbers have one digit.
        Assert.Equal($"{TextOf(level.PosTxt)[..^3]}1/{computers + 1}", TextOf(level.PosTxt));
        // Rows are on for the rivals and the player only: with one computer car, rows 0 and 1.
        for (int i = 0; i < level.PlayersRank.Count; i++) Assert.Equal(i <= computers, level.PlayersRank[i].ActiveSelf);

        FinishRace(rig);
        // A copy, so that the live list can be compared with it after more driving.
        var frozen = ranking.ToList();
        // Above the player only cars that crossed the line before, below only cars that had not.
        int me = frozen.IndexOf(rig.Player.GameObject);
        float mine = LevelManager.FinishTimeOf(rig.Player.GameObject);
        Assert.All(frozen.Take(me), c => Assert.InRange(LevelManager.FinishTimeOf(c), 0f, mine));
        // FinishTimeOf is negative for a car that has not finished. A car below the player has
        // either no time yet or one no shorter than the player's.
        Assert.All(frozen.Skip(me + 1), c => Assert.True(LevelManager.FinishTimeOf(c) is < 0f || LevelManager.FinishTimeOf(c) >= mine));
        // Rivals still on the track drive on during this time, and may cross the line without
        // changing the order.
        rig.RunSeconds(20f);
        Assert.Equal(frozen, LevelManager.CarPosRanking);
        Assert.Equal(LevelManager.PPosNum, frozen.IndexOf(rig.Player.GameObject));
        // Each shown row names its car.
        for (int i = 0; i <= computers; i++)
        {
            var row = level.PlayersRank[i].GetComponent<MRank>()!;
            Assert.Equal(frozen[i].GetComponent<VehicleController>()!.CarName, row.carName!.Content);
            Assert.False(string.IsNullOrEmpty(row.Name!.Content));
        }
    }

    [Fact]
    public void Pause_freezes_countdown_clock_and_cars_and_the_finish_panel_can_still_be_paused()
    {
        using var rig = RaceRig.Start(setup: () => MenuManager.AIRacersNum = 3);
        // One second into a three-second countdown, so the pause falls in the middle of it.
        rig.RunSeconds(1f);
        var level = rig.Level;
        level.PauseGame();
        float countdown = level.delayTime;
        rig.RunSeconds(2f);
        Assert.Equal(countdown, level.delayTime);
        Assert.True(rig.Shown(level.PausePanel));
        level.PauseGame();
        Assert.False(rig.Shown(level.PausePanel));

        // Well over the two seconds or so of countdown that are left, so the race is under way.
        rig.RunSeconds(8f);
        Assert.True(LevelManager.TimerTime);
        rig.PressKey(Key.Escape);
        Assert.True(level.isPaused);
        float clock = LevelManager.Timer;
        // ToList takes the positions now; without it the query would read the cars again later and
        // compare them with themselves.
        var positions = LevelManager.CarPosRanking.Select(c => c.Transform.Position).ToList();
        rig.RunSeconds(3f);
        Assert.Equal(clock, LevelManager.Timer);
        Assert.Equal(positions, LevelManager.CarPosRanking.Select(c => c.Transform.Position));
        rig.PressKey(Key.Escape);
        Assert.False(level.isPaused);
        rig.RunSeconds(1f);
        Assert.True(LevelManager.Timer > clock);

        FinishRace(rig);
        rig.ButtonFor(nameof(LevelManager.PauseGame)).Click();
        Assert.True(level.isPaused);
        Assert.True(rig.Shown(level.PausePanel) && rig.Shown(level.RaceFinishedPanel));
    }

    [Fact]
    public void Wrong_way_shows_after_a_u_turn_and_goes_when_the_car_turns_back()
    {
        using var rig = RaceRig.Start(autopilot: false);
        rig.RunUntil(() => LevelManager.TimerTime, 10);
        rig.RunSeconds(3.2f);
        var level = rig.Level;
        var car = rig.Player!;
        var lap = rig.Tracker.waypointsContainer!;
        Assert.False(rig.Shown(level.WrongWay));

        // Half way between two waypoints on a straight, first facing back the way the lap came, then along it.
        int n = lap.waypoints.Count;
        // Looks for the first waypoint where the road bends by less than 5 degrees. The range ends
        // at n - 3 because i + 2 is read: with 10 waypoints, i runs from 1 to 7 and the last one
        // read is 9.
        int k = Enumerable.Range(1, n - 3).First(i =>
            CheckWP.AngleBetween(lap.waypoints[i + 1].Position - lap.waypoints[i].Position, lap.waypoints[i + 2].Position - lap.waypoints[i + 1].Position) < 5f);
        var a = lap.waypoints[k].Position;
        var b = lap.waypoints[k + 1].Position;
        // The car is put between k and k + 1, so the tracker must be heading for k + 1 for the
        // direction to be judged against this stretch.
        rig.Tracker.currentWaypoint = k + 1;
        var mid = (a + b) / 2 + new Vector3(0, 0.5f, 0);
        // Heading 0 faces -Z, so both parts are negated: a stretch towards -Z gives 0 degrees, and
        // one towards -X gives 90.
        float along = MathF.Atan2(-(b - a).X, -(b - a).Z) * MathUtil.Rad2Deg;
        car.Place(mid, MathUtil.FromEulerDegrees(0, along + 180f, 0), keepVelocity: false);
        rig.RunSeconds(0.2f);
        Assert.True(rig.Shown(level.WrongWay));
        car.Place(mid, MathUtil.FromEulerDegrees(0, along, 0), keepVelocity: false);
        rig.RunSeconds(0.2f);
        Assert.False(rig.Shown(level.WrongWay));

        // After the finish the warning stays off, whichever way the car ends up facing.
        level.GameFinished();
        // Sets the same target and the same backward heading that raised the warning before, so
        // the finish is the only thing left to keep it off.
        rig.Tracker.currentWaypoint = k + 1;
        car.Place(mid, MathUtil.FromEulerDegrees(0, along + 180f, 0), keepVelocity: false);
        rig.RunSeconds(0.2f);
        Assert.True(rig.Shown(level.RaceFinishedPanel));
        Assert.False(rig.Shown(level.WrongWay));
        level.PauseGame(); // also under a pause taken over the finish panel
        rig.RunSeconds(0.2f);
        Assert.False(rig.Shown(level.WrongWay));
    }

    [Fact]
    public void Checkpoint_route_driven_in_time_pays_600_once_and_hides_its_marker()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 2, seed: 3);
        var level = rig.Level;
        Assert.True(rig.Shown(level.WayPoints[level.wp].wayPoint));
        Assert.Equal(TimeText.Format(level.WayPoints[level.wp].AchieveTime), level.AchieveTime!.Content);
        Assert.Empty(LevelManager.CarPosRanking);
        var tracker = rig.Tracker;
        Assert.NotNull(tracker.cylinder);
        int total = tracker.waypointsContainer!.waypoints.Count;
        // The details are read only after one more frame has brought them up to date.
        rig.Services.Host.RunFrame();
        Assert.True(rig.Shown(level.checkpointDetails));
        Assert.False(rig.Shown(level.lapDetails));
        Assert.Equal(Helper.GetString("Text.Level.Checkpoints") + "0/" + total, TextOf(level.CheckpointsTxt));
        rig.RunSeconds(5f);
        var target = tracker.waypointsContainer!.waypoints[tracker.currentWaypoint].Position;
        // The marker stands over the target point, but takes its height from the car: 6 above it.
        Assert.Equal(new Vector3(target.X, rig.Player!.Transform.Position.Y + 6f, target.Z), tracker.cylinder!.Transform.Position);

        // the count follows the passes: passed of the route's, and the number left
        Assert.True(rig.RunUntil(() => tracker.currentWaypoint >= 2, 120));
        rig.Services.Host.RunFrame();
        // currentWaypoint is the index of the next point, which equals the number already passed:
        // at 2, points 0 and 1 are done.
        int passed = tracker.currentWaypoint;
        Assert.Equal(Helper.GetString("Text.Level.Checkpoints") + passed + "/" + total, TextOf(level.CheckpointsTxt));
        Assert.Equal(Helper.GetString("Text.Level.CheckpointsLeft") + (total - passed), TextOf(level.CheckpointsLeftTxt));

        // Waits on the panel because a completed route does not set GameOver, as checked below.
        Assert.True(rig.RunUntil(() => rig.Shown(level.CheckpointFinished), 300), $"point {tracker.currentWaypoint} clock {LevelManager.Timer}");
        rig.Services.Host.RunFrames(2);
        Assert.Equal(Helper.GetString("Text.Level.CheckpointsLeft") + "0", TextOf(level.CheckpointsLeftTxt));
        Assert.False(level.GameOver);
        Assert.Equal(600f, MenuManager.GoldAmount);
        Assert.Equal(600f, LevelManager.EarnedAmount);
        // The 600 is the whole of the player's gold, since this run started with none, and it is
        // stored as well as shown.
        Assert.Equal(600f, rig.Runtime.Prefs.GetFloat(ProgressStore.Keys.GoldAmount));
        Assert.EndsWith("\n600", level.CPWinState!.Content);
        Assert.False(tracker.cylinder.ActiveSelf);
        Assert.False(LevelManager.TimerTime);
    }

    [Fact]
    public void Checkpoint_clock_equal_to_the_deadline_is_in_time_and_one_step_past_fails_once()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 2, autopilot: false);
        var level = rig.Level;
        // DelayTimer turns true shortly after the start signal, so the signal cannot turn the
        // clock back on once it is stopped below.
        rig.RunUntil(() => level.DelayTimer, 10);
        float deadline = level.WayPoints[level.wp].AchieveTime;
        // Stopping the clock holds it exactly on the deadline, so half a second of frames tests
        // equality and nothing later.
        LevelManager.TimerTime = false;
        LevelManager.Timer = deadline;
        rig.RunSeconds(0.5f);
        Assert.False(level.GameOver);
        Assert.False(rig.Shown(level.CheckpointFinished));

        // The next float above the deadline, the smallest step there is: for a deadline of 30 it
        // would be about 30.000002.
        LevelManager.Timer = MathF.BitIncrement(deadline);
        rig.Services.Host.RunFrame();
        Assert.True(level.GameOver);
        Assert.True(rig.Shown(level.CheckpointFinished));
        Assert.False(rig.Player!.canControl);
        Assert.False(rig.Player.engineRunning);
        Assert.EndsWith("\n" + Helper.GetString("Text.Level.PLAYAGAIN"), level.CPWinState!.Content);
        // A failed run pays nothing.
        Assert.Equal(0f, MenuManager.GoldAmount);
    }

    [Fact]
    public void Free_mode_runs_the_clock_unseen_with_no_ranking_and_no_tracker()
    {
        using var rig = RaceRig.Start("OtherModes", () => MenuManager.PlayModeNum = 1, seed: 5, autopilot: false);
        var level = rig.Level;
        // CarPos is the index of the start place this race uses; only the ground position is
        // compared.
        var spawn = level.PlayerCarSpawn[LevelManager.CarPos].Transform.Position;
        Assert.Equal(new Vector2(spawn.X, spawn.Z), new Vector2(rig.Player!.Transform.Position.X, rig.Player.Transform.Position.Z));
        // The tracker component is still on the car, but disabled.
        Assert.False(rig.Tracker.Enabled);
        rig.RunSeconds(5f);
        Assert.True(LevelManager.Timer > 0f);
        // The clock runs in this mode, but its display stays hidden.
        Assert.False(rig.Shown(level.lapTime));
        Assert.Empty(LevelManager.CarPosRanking);
        Assert.Empty(rig.Errors);
    }
}
