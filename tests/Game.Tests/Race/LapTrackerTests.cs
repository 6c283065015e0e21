/*
 * Checks how the lap tracker passes waypoints, scores laps, ends a race, pays gold and shows the
 * wrong-way sign. A TrackerFixture is built round a list of points, and Put sets the car at a
 * position and heading, after which the tracker, level and static totals are read. No driving is
 * simulated, so visiting the points in order is what makes a lap. Play mode 2 is the checkpoint
 * route, with a smaller pass radius, a marker over the next point and one fixed payment.
 */
using System.Numerics;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests write
/// static fields of LevelManager and MenuManager.
/// </summary>
[Collection("Game")]
public class LapTrackerTests
{
    /// <summary>Ten points 100 m apart round a circle.</summary>
    static Vector3[] Ring(int count = 10, float radius = 160f) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // Point 0 lies at -Z and the ring runs on towards +X. With the defaults, neighbours
            // are about 99 m apart, beyond the 65 m pass radius, so standing on one point does not
            // pass the next.
            float a = MathF.Tau * i / count;
            return new Vector3(radius * MathF.Sin(a), 0f, -radius * MathF.Cos(a));
        }).ToArray();

    [Theory]
    [InlineData(0, 65f, false)]
    [InlineData(0, 64.99f, true)]
    [InlineData(2, 5f, false)]
    [InlineData(2, 4.99f, true)]
    public void A_waypoint_counts_as_passed_only_strictly_inside_the_radius(int mode, float distance, bool passed)
    {
        var ring = Ring();
        using var f = new TrackerFixture(ring, mode);
        // Beside the point, at a different height: the pass test brings the point to the car's height.
        f.Put(ring[0] + new Vector3(distance, 3f, 0f), 0f);
        // The 3 m of height would spoil a plain distance: 64.99 m aside and 3 m up is about 65.06
        // m, outside the radius, yet that case must pass.
        Assert.Equal(passed ? 1 : 0, f.Tracker.currentWaypoint);
    }

    [Fact]
    public void The_score_climbs_a_tenth_a_waypoint_to_three_and_the_race_finishes_once_on_the_last_lap()
    {
        var ring = Ring();
        using var f = new TrackerFixture(ring, laps: 3);
        var scores = new List<float>();
        // Three full laps give 30 scores, 0.1 to 3.0. The fourth stops after its first point,
        // which adds the 31st, 3.1.
        for (int lap = 0; lap < 4; lap++)
            for (int i = 0; i < ring.Length; i++)
            {
                f.Put(ring[i], 0f);
                scores.Add(f.Car.PosRankingScore);
                if (lap == 3) break;
            }
        // The stopped car still counts a point it rolls through; the finish does not come again.
        var expected = Enumerable.Range(1, 31).Select(k => k / 10f).ToList();
        Assert.Equal(expected, scores, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(3, LevelManager.PLapsNum);
        Assert.Equal(1, f.Services.Log.Entries.Count(e => e.Message == "GameOver"));
        Assert.True(f.Level.GameOver);
        Assert.False(f.Car.canControl);
        Assert.False(f.Car.engineRunning);
        Assert.Equal(0, LevelManager.PPosNum);
    }

    /// <summary>
    /// A best time of 0 means no record yet and pays 250, beating 60 with 50 pays 350, and an equal
    /// or slower time pays nothing and stores nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 250f, true)]
    [InlineData(60f, 50f, 350f, true)]
    [InlineData(50f, 50f, 0f, false)]
    [InlineData(40f, 50f, 0f, false)]
    public void The_finish_pays_and_stores_a_time_only_without_a_record_or_strictly_below_it(float best, float clock, float gold, bool stored)
    {
        var ring = Ring(3, 120f);
        using var f = new TrackerFixture(ring, laps: 1);
        LevelManager.bestTime = best;
        LevelManager.Timer = clock;
        LevelManager.TimerTime = true;
        MenuManager.GoldAmount = 100f;
        foreach (var p in ring) f.Put(p, 0f);
        Assert.False(LevelManager.TimerTime);
        Assert.Equal(100f + gold, MenuManager.GoldAmount);
        Assert.Equal(gold, LevelManager.EarnedAmount);
        Assert.Equal(stored, f.Runtime.Prefs.HasKey(ProgressStore.Keys.BestTime(1, 0)));
        // The record in memory keeps its old value even when a new time has been stored.
        Assert.Equal(best, LevelManager.bestTime);
    }

    // A tight hairpin, its legs 20 m apart: up the -Z leg, round at the top, back down the other, and home.
    static readonly Vector3[] Hairpin =
    [
        new(0, 0, -100), new(0, 0, -170), new(0, 0, -240), new(10, 0, -300),
        new(20, 0, -240), new(20, 0, -170), new(20, 0, -100), new(10, 0, -30),
    ];

    /// <summary>
    /// Heading 0 looks along -Z, 180 along +Z and -90 towards +X. At (0, -235) the target lies
    /// behind a car on heading 0 and ahead of one on 180, yet the first is right and the second
    /// wrong, so facing the target is not enough.
    /// </summary>
    public static TheoryData<string, float, float, float, int, bool> HairpinCases => new()
    {
        { "on the grid, heading for the first point", 5f, -10f, 0f, 0, false },
        // Passes count 65 m early, so the target is already down the other leg, behind the car's shoulder.
        { "into the hairpin, target round the bend", 0f, -235f, 0f, 5, false },
        { "across the top of the hairpin", 10f, -292f, -90f, 5, false },
        { "down the far leg", 20f, -200f, 180f, 6, false },
        { "heading for the last point, home", 20f, -130f, TrackerFixture.Heading(new Vector3(-10, 0, 70)), 7, false },
        { "turned round on the grid", 5f, -10f, 180f, 0, true },
        { "turned round on the way in", 0f, -150f, 180f, 2, true },
        { "turned round at the hairpin's mouth", 0f, -235f, 180f, 5, true },
        { "turned round on the far leg", 20f, -200f, 0f, 6, true },
    };

    [Theory]
    [MemberData(nameof(HairpinCases))]
    public void Wrong_way_is_told_by_the_line_from_the_car_to_its_target_everywhere_round_a_hairpin(
        string where, float x, float z, float heading, int target, bool wrong)
    {
        using var f = new TrackerFixture(Hairpin, laps: 3);
        // Set by hand, so the car need not visit the earlier points first.
        f.Tracker.currentWaypoint = target;
        f.Put(new Vector3(x, 0.5f, z), heading);
        // Guards the setup: the car must not pass its target on being placed. The closest case is
        // about 68 m away, just outside the 65 m radius.
        Assert.Equal(target, f.Tracker.currentWaypoint);
        Assert.True(wrong == f.Level.WrongWay!.ActiveSelf, $"{where}: angle {f.Tracker.Angle:0}");
    }

    [Fact]
    public void A_checkpoint_route_keeps_its_marker_six_above_the_car_over_the_next_point_and_pays_600_once()
    {
        var route = Ring(4, 50f);
        using var f = new TrackerFixture(route, playMode: 2);
        Assert.NotNull(f.Tracker.cylinder);
        f.Put(new Vector3(0, 2f, 30f), 0f);
        // The marker takes X and Z from the point but its height from the car: 2 + 6 = 8.
        Assert.Equal(new Vector3(route[0].X, 8f, route[0].Z), f.Tracker.cylinder!.Transform.Position);
        LevelManager.TimerTime = true;
        foreach (var p in route) f.Put(p, 0f);
        // A second round after the finish must add nothing, so the totals below stay at 600 and
        // not 1200.
        foreach (var p in route) f.Put(p, 0f);
        Assert.Equal(600f, MenuManager.GoldAmount);
        Assert.Equal(600f, LevelManager.EarnedAmount);
        Assert.False(LevelManager.TimerTime);
        Assert.False(f.Tracker.cylinder.ActiveSelf);
        Assert.True(f.Level.CheckpointFinished!.ActiveSelf);
    }
}
