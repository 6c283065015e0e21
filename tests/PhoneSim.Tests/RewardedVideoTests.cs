/*
 * Checks when a rewarded video pays, when it does not, and what exactly it sends. A request only
 * opens the overlay; the reward reaches the receiver in a later frame, once the countdown has run
 * out in real time or, with auto-watch, in the frame after the request. The tests therefore step
 * the rig's host between asking and looking. They compare the receiver's notes, which hold entry
 * name, text, frame and time, with the moment of the request.
 */
using System.Numerics;
using Racing.Engine.UI;

namespace Racing.PhoneSim.Tests;

public class RewardedVideoTests
{
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0f, 5f)]   // a paused game: the video runs on real time
    [InlineData(0f, 2.5f)]
    [InlineData(0.25f, 3f)]
    public void A_video_watched_to_the_end_sends_its_id_once_after_the_countdown_in_real_time(float timeScale, float seconds)
    {
        var rig = new PhoneRig(new PhoneSimSettings { VideoSeconds = seconds });
        rig.Runtime.Time.TimeScale = timeScale;
        float askedAt = rig.Runtime.Time.RealtimeSinceStartup;

        rig.Activity.Call("ShowRewardedVideoAd", "101");

        Assert.Empty(rig.Receiver.Messages); // never inside the request
        Assert.Equal(PhoneOverlayKind.Video, rig.Overlay.Kind);
        // Part seconds are rounded up, so a video of 2.5 seconds starts by showing 3.
        Assert.Equal($"剩余 {Math.Ceiling(seconds)} 秒", rig.Overlay.CountdownText);

        // Stops a tenth of a second short: the countdown rounds 0.1 up to 1, and progress is 4.9 /
        // 5 = 0.98 for the longest video and 2.4 / 2.5 = 0.96 for the shortest.
        rig.Host.RunSeconds(seconds - 0.1f);
        Assert.Empty(rig.Receiver.Messages);
        Assert.Equal("剩余 1 秒", rig.Overlay.CountdownText);
        Assert.InRange(rig.Overlay.Progress, 0.9f, 1f);

        rig.Host.RunSeconds(0.2f);
        var sent = Assert.Single(rig.Receiver.Messages);
        Assert.Equal(("OnRewardedVideoAdSuccess", "101"), (sent.Entry, sent.Text));
        // The end is noticed on a frame, so payment may come up to one frame late but not early.
        // For 5 seconds the range is about 4.999 to 5.018, with a millisecond on each side for
        // float error.
        Assert.InRange(sent.RealTime - askedAt, seconds - 0.001f, seconds + 1f / 60f + 0.001f);
        Assert.False(rig.Overlay.IsOpen);
        Assert.Equal("奖励已发放", rig.Overlay.ToastText);

        // A long wait after payment shows that the reward is not sent twice.
        rig.Host.RunSeconds(10);
        Assert.Single(rig.Receiver.Messages);
        Assert.Null(rig.Overlay.ToastText); // the notice goes away by itself
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_closed_early_sends_nothing_and_the_player_may_ask_again(bool byTouch)
    {
        var rig = new PhoneRig();
        rig.Activity.Call("ShowRewardedVideoAd", "105");
        rig.Host.RunSeconds(4);

        var close = Assert.Single(rig.CloseButtons());
        // A touch goes through hit testing and needs several frames, while Click calls the button
        // directly. Both must end in the same refusal to pay.
        if (byTouch) rig.Tap(rig.CentreOf(close));
        else close.Click();

        Assert.False(rig.Overlay.IsOpen);
        Assert.Equal("已关闭，未获得奖励", rig.Overlay.ToastText);
        // Ten seconds is more than the closed video had left, so a countdown still running unseen
        // would have paid by now.
        rig.Host.RunSeconds(10);
        Assert.Empty(rig.Receiver.Messages);
        Assert.Empty(rig.CloseButtons()); // the closed screen is gone, not merely hidden

        rig.Activity.Call("ShowRewardedVideoAd", "105");
        rig.Host.RunSeconds(5.1f);
        // The single entry belongs to the second, fully watched video; the first added nothing.
        Assert.Equal(["OnRewardedVideoAdSuccess:105"], rig.Sent);
    }

    /// <summary>
    /// The three moments a request can come from: inside a component's update, inside the handling
    /// of a press, and outside any frame.
    /// </summary>
    public static TheoryData<string> AskedFrom => new() { "Update", "button press", "between frames" };

    [Theory]
    [MemberData(nameof(AskedFrom))]
    public void With_auto_watch_the_video_pays_in_the_next_frame_not_in_the_frame_of_the_request(string from)
    {
        var rig = new PhoneRig(new PhoneSimSettings { AutoWatch = true });
        var asker = rig.Asker();
        asker.Ask = phone => phone.Call("ShowRewardedVideoAd", "103");
        switch (from)
        {
            case "Update":
                asker.InUpdate = true;
                rig.Host.RunFrame();
                break;
            case "button press":
                var canvas = rig.Runtime.CreateObject("Menu");
                canvas.AddComponent<Canvas>();
                var b = canvas.CreateChild("Unlock");
                b.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
                b.AddComponent<Image>();
                b.AddComponent<Button>().Bind(asker, nameof(Asker.AskNow));
                // A press needs a finger down in one frame and up in the next. The point is the
                // middle of the 1920 by 1080 screen, where the button is anchored.
                rig.Host.FeedInput = i => i.SetTouch(0, new Vector2(960, 540), true);
                rig.Host.RunFrame();
                rig.Host.FeedInput = i => i.SetTouch(0, new Vector2(960, 540), false);
                rig.Host.RunFrame(); // the press completes here and the overlay's Update runs after it
                rig.Host.FeedInput = null;
                break;
            default:
                // Called outside a frame, this notes the number of the last frame run, so the next
                // frame is still that number plus one.
                asker.AskNow();
                break;
        }
        Assert.True(asker.AskedInFrame > 0);
        Assert.Empty(rig.Receiver.Messages);

        rig.Host.RunFrame();
        var sent = Assert.Single(rig.Receiver.Messages);
        Assert.Equal("103", sent.Text);
        // The exact frame matters: paying in the frame of the request would run the game's reward
        // code before the asking code had finished.
        Assert.Equal(asker.AskedInFrame + 1, sent.Frame);
        rig.Host.RunFrames(30);
        Assert.Single(rig.Receiver.Messages);
    }

    [Fact]
    public void A_request_while_a_video_plays_is_refused_and_pays_nothing()
    {
        var rig = new PhoneRig();
        rig.Activity.Call("ShowRewardedVideoAd", "101");
        rig.Host.RunSeconds(1);

        rig.Activity.Call("ShowRewardedVideoAd", "102");
        rig.Activity.Call("ShowInterstitialAd");
        rig.Activity.Call("PrivacyPolicy");
        rig.Activity.Call("Pay", "1");

        // The refused requests must not replace the running video's id, or the wrong reward would
        // be paid at the end.
        Assert.Equal("101", rig.Overlay.RewardId);
        // One log line for each of the four requests above. Pages and payment are refused too, not
        // just a second video.
        Assert.Equal(4, rig.Runtime.Log.Messages.Count(m => m.Contains("refused")));
        Assert.Single(rig.CloseButtons());
        rig.Host.RunSeconds(10);
        Assert.Equal(["OnRewardedVideoAdSuccess:101"], rig.Sent);
    }

    [Fact]
    public void A_video_goes_on_across_a_scene_load_and_still_pays()
    {
        var rig = new PhoneRig();
        rig.Runtime.Scenes.Register("CarMenu", rt => rt.CreateObject("Garage"));
        rig.Activity.Call("ShowRewardedVideoAd", "104");
        rig.Host.RunSeconds(2);

        // The load is carried out by the next frame, after which the new scene's object exists and
        // the video is still open.
        rig.Runtime.Scenes.LoadScene("CarMenu");
        rig.Host.RunFrame();
        Assert.NotNull(rig.Runtime.Find("Garage"));
        Assert.True(rig.Overlay.IsOpen);

        // Two seconds, one frame and 3.1 more pass the five-second end, but only if the countdown
        // went on across the load instead of starting again.
        rig.Host.RunSeconds(3.1f);
        Assert.Equal(["OnRewardedVideoAdSuccess:104"], rig.Sent);
    }

    [Fact]
    public void The_id_goes_back_exactly_as_it_came()
    {
        var rig = new PhoneRig(new PhoneSimSettings { AutoWatch = true });
        // Trimming would lose the space in the first id, and reading the second as a number would
        // turn it into 107.
        foreach (var id in new[] { " 101", "0107", "" })
        {
            rig.Activity.Call("ShowRewardedVideoAd", id);
            // The first frame pays and ends the video. It must be over before the next turn of the
            // loop, or the following id would be refused.
            rig.Host.RunFrames(2);
        }
        Assert.Equal(["OnRewardedVideoAdSuccess: 101", "OnRewardedVideoAdSuccess:0107", "OnRewardedVideoAdSuccess:"], rig.Sent);
    }
}
