/*
 * Checks the race controller through a RaceRig with the autopilot off, so the car moves only as
 * far as a test lets it. The tests run the host frame by frame and read the level's texts and
 * LevelManager's static clock and ranking. Those statics are shared between races, and the rig
 * resets them at its start and on disposal.
 */
using System.Numerics;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

/// <summary>The race controller's frame-by-frame rules, in the real race scene.</summary>
[Collection("Game")]
public class RaceControllerTests
{
    [Fact]
    public void The_countdown_shows_3_2_1_0_then_go_and_the_clock_starts_on_the_frame_of_the_signal()
    {
        using var rig = RaceRig.Start(autopilot: false);
        var text = rig.Level.DelayTime!.GetComponent<Text>()!;
        var shown = new List<(float Left, string Text, float Clock)>();
        while (!LevelManager.TimerTime)
        {
            rig.Services.Host.RunFrame();
            // Recorded after the frame has run, so the last entry is the frame on which TimerTime
            // turned on; the loop below leaves it out with [..^1].
            shown.Add((rig.Level.delayTime, text.Content, LevelManager.Timer));
        }
        string go = Helper.GetString("Text.Level.GO");
        foreach (var (left, t, clock) in shown[..^1])
        {
            // The number is the time left, rounded, with an exact half going down: 2.6 shows 3,
            // 2.5 shows 2 and 0.5 shows 0.
            string expected = left > 2.5f ? "3" : left > 1.5f ? "2" : left > 0.5f ? "1" : "0";
            Assert.Equal(expected, t);
            Assert.Equal(0f, clock);
        }
        Assert.Equal(["3", "2", "1", "0"], shown.Select(s => s.Text).Distinct().Take(4));
        Assert.Equal(go, shown[^1].Text);
        Assert.True(shown[^1].Clock > 0f);
        // Three seconds at 60 frames a second make 180 frames, with two to spare for rounding and
        // the signal's own frame.
        Assert.InRange(shown.Count, 180, 182);
        rig.RunSeconds(0.35f);
        Assert.False(rig.Level.DelayTime.ActiveSelf);
        Assert.True(rig.Level.DelayTimer);
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    [InlineData(10f, false)]
    public void The_handbrake_button_works_only_strictly_above_50(float speed, bool interactable)
    {
        using var rig = RaceRig.Start(autopilot: false);
        rig.RunSeconds(0.5f);
        var level = rig.Level;
        level.UseRevLimiter = true;
        level.PauseGame(); // no physics steps: the speed stays as set
        rig.Player!.speed = speed;
        rig.Services.Host.RunFrame();
        Assert.Equal(interactable, level.Handbrake!.Interactable);
    }

    [Theory]
    [InlineData("-1", 1)]
    [InlineData("0", 0)]
    public void Every_fifth_touch_asks_for_an_interstitial_only_overseas_and_the_count_starts_again(string appType, int requests)
    {
        using var rig = RaceRig.Start(autopilot: false, phone: b => b.Answer("GetAppType", appType));
        rig.RunSeconds(2f);
        var bridge = rig.Services.Bridge;
        // Drops the calls made while booting and loading, so the count below covers the touches
        // alone.
        bridge.ClearCalls();
        var host = rig.Services.Host;
        var counts = new List<int>();
        // A touch takes two frames, one down and one up. The fifth sets the count back to 0, so
        // six touches read 1, 2, 3, 4, 0, 1 and make at most one request.
        for (int i = 0; i < 6; i++)
        {
            host.FeedInput = input => input.SetTouch(0, new Vector2(960, 500), true);
            host.RunFrame();
            host.FeedInput = input => input.SetTouch(0, new Vector2(960, 500), false);
            host.RunFrame();
            counts.Add(rig.Level.touchCount);
        }
        host.FeedInput = null;
        Assert.Equal([1, 2, 3, 4, 0, 1], counts);
        Assert.Equal(requests, bridge.CountOf("ShowInterstitialAd"));
    }

    [Fact]
    public void At_the_start_the_player_is_last_in_the_list_but_shown_first_until_the_first_waypoint()
    {
        using var rig = RaceRig.Start(autopilot: false, setup: () => Racing.Game.Menus.MenuManager.AIRacersNum = 4);
        rig.RunSeconds(0.2f);
        Assert.Same(rig.Player!.GameObject, LevelManager.CarPosRanking[^1]);
        // Four computer cars and the player make five.
        Assert.EndsWith("1/5", rig.Level.PosTxt!.Content);
        Assert.EndsWith("0/1", rig.Level.LapsTxt!.Content);
        Assert.StartsWith(Helper.GetString("Text.Level.POS"), rig.Level.PosTxt.Content);
    }
}
