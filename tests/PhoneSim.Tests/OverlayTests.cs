/*
 * Checks the screens the phone lays over the game: how they open, what closes them, and what the
 * game beneath may notice meanwhile. A test opens a screen with a call on rig.Activity, then steps
 * time and input by hand through the rig's host and reads the overlay's state. Only one screen can
 * be open at a time, so tests that visit several close each before asking for the next.
 * AssertInside is the shared geometry check.
 */
using System.Numerics;
using Racing.Engine.UI;

namespace Racing.PhoneSim.Tests;

public class OverlayTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_interstitial_closes_by_itself_after_its_seconds_of_real_time_and_pays_nothing(float timeScale)
    {
        var rig = new PhoneRig(new PhoneSimSettings { InterstitialSeconds = 3 });
        rig.Runtime.Time.TimeScale = timeScale;
        rig.Activity.Call("ShowInterstitialAd");
        Assert.Equal(PhoneOverlayKind.Interstitial, rig.Overlay.Kind);
        Assert.Equal("3 秒后自动关闭", rig.Overlay.CountdownText);

        // The two runs bracket the three seconds: still open at 2.9, closed by 3.1.
        rig.Host.RunSeconds(2.9f);
        Assert.True(rig.Overlay.IsOpen);
        rig.Host.RunSeconds(0.2f);
        Assert.False(rig.Overlay.IsOpen);
        rig.Host.RunFrame();
        Assert.Empty(rig.CloseButtons());
        Assert.Empty(rig.Receiver.Messages);
    }

    [Theory]
    [InlineData("ShowInterstitialAd", PhoneOverlayKind.Interstitial)]
    [InlineData("MoreWonderful", PhoneOverlayKind.MoreGames)]
    [InlineData("ShowContact", PhoneOverlayKind.Contact)]
    [InlineData("PrivacyPolicy", PhoneOverlayKind.Privacy)]
    [InlineData("Pay", PhoneOverlayKind.PayNotice)]
    public void Each_screen_opens_with_one_close_button_and_closes_by_it(string method, PhoneOverlayKind kind)
    {
        var rig = new PhoneRig();
        rig.Activity.Call(method);
        Assert.Equal(kind, rig.Overlay.Kind);
        var close = Assert.Single(rig.CloseButtons());

        rig.Tap(rig.CentreOf(close));

        Assert.False(rig.Overlay.IsOpen);
        Assert.Empty(rig.CloseButtons());
        // Closing these screens shows no notice, unlike a video closed early, which tells the
        // player that no reward was earned.
        Assert.Null(rig.Overlay.ToastText);
        rig.Host.RunSeconds(6);
        Assert.Empty(rig.Receiver.Messages);

        // A second opening in the same rig shows that closing left nothing behind that would get
        // the request refused.
        rig.Activity.Call(method); // and opens again
        Assert.Equal(kind, rig.Overlay.Kind);
    }

    [Theory]
    [InlineData("ShowRewardedVideoAd")]
    [InlineData("ShowInterstitialAd")]
    [InlineData("MoreWonderful")]
    public void The_game_stands_still_under_a_screen_and_Esc_closes_it_without_the_game_seeing_the_key(string method)
    {
        // Thirty seconds keeps the timed screens from ending during the two seconds below, so only
        // Esc can have closed them.
        var rig = new PhoneRig(new PhoneSimSettings { VideoSeconds = 30, InterstitialSeconds = 30 });
        // One half, not the usual 1, lets the last check tell the game's own value from a plain
        // reset to 1.
        rig.Runtime.Time.TimeScale = 0.5f;
        // Only the video takes an argument, its reward id; the other calls fail if given one they
        // do not expect.
        if (method == "ShowRewardedVideoAd") rig.Activity.Call(method, "101");
        else rig.Activity.Call(method);
        Assert.True(rig.Overlay.IsOpen);
        float before = rig.Runtime.Time.ScaledTime;
        rig.Host.RunSeconds(2f);
        Assert.Equal(before, rig.Runtime.Time.ScaledTime);

        bool seen = false;
        rig.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.Escape, true);
        rig.Host.RunFrame();
        // A key-down lasts for a single frame, so it is read straight after the frame in which Esc
        // was pressed.
        seen |= rig.Runtime.Input.GetKeyDown(Racing.Engine.Key.Escape);
        rig.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.Escape, false);
        rig.Host.RunFrame();

        Assert.False(rig.Overlay.IsOpen);
        Assert.False(seen);
        Assert.Equal(0.5f, rig.Runtime.Time.TimeScale);
        Assert.Empty(rig.Receiver.Messages);
    }

    [Theory]
    [InlineData("a menu's way back")]
    [InlineData("a component's update")]
    public void The_Esc_that_asked_for_a_screen_does_not_close_it(string asker)
    {
        // Esc on the title opens the quit question, and the question asks for an advert in the same frame.
        var rig = new PhoneRig(new PhoneSimSettings { InterstitialSeconds = 30 });
        var ask = rig.Asker();
        ask.Ask = a => a.Call("ShowInterstitialAd");
        // No frame is run in this branch, as Update would then ask one frame before Esc goes down.
        // The request has to fall in the same frame as the key press.
        if (asker == "a component's update") ask.InUpdate = true;
        else
        {
            var canvas = rig.Runtime.CreateObject("Menu");
            canvas.AddComponent<Canvas>().KeyboardNavigation = true;
            var quit = canvas.CreateChild("Quit");
            quit.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            quit.AddComponent<Image>();
            var button = quit.AddComponent<Button>();
            button.Bind(ask, nameof(Asker.AskNow));
            // As the cancel button, it is pressed by Esc through keyboard navigation, so the
            // request comes from the key itself.
            button.IsCancel = true;
            rig.Host.RunFrame();
        }
        rig.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.Escape, true);
        rig.Host.RunFrame();
        // The field starts at -1, so this proves that the request was really made during the Esc
        // frame.
        Assert.True(ask.AskedInFrame >= 0);
        // Esc must be released before it can count as a new press. The later press then closes the
        // screen, which shows that only the first one was ignored.
        rig.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.Escape, false);
        rig.Host.RunFrames(3);
        Assert.Equal(PhoneOverlayKind.Interstitial, rig.Overlay.Kind);

        rig.Host.FeedInput = i => i.SetKey(Racing.Engine.Key.Escape, true);
        rig.Host.RunFrame();
        Assert.False(rig.Overlay.IsOpen);
    }

    [Fact]
    public void Pages_stay_open_until_closed()
    {
        var rig = new PhoneRig();
        rig.Activity.Call("MoreWonderful");
        // Pages have no countdown, so half a minute changes nothing.
        rig.Host.RunSeconds(30);
        Assert.Equal(PhoneOverlayKind.MoreGames, rig.Overlay.Kind);
    }

    [Theory]
    [InlineData("ShowRewardedVideoAd")]
    [InlineData("ShowInterstitialAd")]
    [InlineData("PrivacyPolicy")]
    public void An_open_screen_takes_every_touch_so_the_game_button_beneath_gets_none(string method)
    {
        var rig = new PhoneRig(new PhoneSimSettings { VideoSeconds = 60, InterstitialSeconds = 60 });
        var game = rig.GameScreen();
        // The press before any screen opens proves that the game button works; without it, a count
        // that stays put would prove nothing.
        rig.Tap(new Vector2(100, 100));
        Assert.Equal(1, game.Presses);

        if (method == "ShowRewardedVideoAd") rig.Activity.Call(method, "101");
        else rig.Activity.Call(method);
        // The centre, two opposite corners and a point off to the side. None may hit a button that
        // closes the screen, because the close button is looked up afterwards.
        foreach (var p in new[] { new Vector2(960, 540), new Vector2(5, 5), new Vector2(1915, 1075), new Vector2(300, 900) })
            rig.Tap(p);
        Assert.Equal(1, game.Presses);

        rig.Tap(rig.CentreOf(Assert.Single(rig.CloseButtons())));
        Assert.Equal(1, game.Presses); // the close press is the phone's, not the game's
        rig.Tap(new Vector2(100, 100));
        Assert.Equal(2, game.Presses);
    }

    [Fact]
    public void The_overlay_is_made_on_first_need_on_a_kept_canvas_above_the_game()
    {
        var rig = new PhoneRig();
        // A query and a banner call need no screen, so neither may create the overlay object.
        rig.Activity.CallString("GetAppType");
        rig.Activity.Call("ShowBannerAd", "x");
        Assert.Null(rig.Phone.Overlay);
        Assert.Null(rig.Runtime.Find(PhoneSimulator.OverlayObjectName));

        rig.GameScreen();
        rig.Activity.Call("ShowContact");
        rig.Host.RunFrame();
        var root = rig.Runtime.Find(PhoneSimulator.OverlayObjectName)!;
        // The root lives in the scene that survives loads, so loading another game scene does not
        // remove an open screen.
        Assert.Equal("DontDestroyOnLoad", root.Scene.Name);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(1000, canvas.SortOrder);
        Assert.Same(canvas, rig.Runtime.Ui.Canvases[^1]);

        rig.Overlay.Close();
        rig.Activity.Call("PrivacyPolicy");
        // The root is kept and used again: a second screen must not add another object of the same
        // name.
        Assert.Single(rig.Runtime.Objects, o => o.Name == PhoneSimulator.OverlayObjectName);
    }

    [Fact]
    public void The_advert_button_closes_the_advert_and_sends_nothing()
    {
        var rig = new PhoneRig();
        rig.Activity.Call("ShowInterstitialAd");
        var action = Assert.Single(rig.Runtime.Ui.ButtonsWithHandler("AdvertClicked"));
        rig.Tap(rig.CentreOf(action));
        Assert.False(rig.Overlay.IsOpen);
        Assert.Empty(rig.Receiver.Messages);
    }

    [Fact]
    public void Every_widget_of_every_screen_lies_on_the_reference_screen()
    {
        var rig = new PhoneRig();
        foreach (var method in new[] { "ShowInterstitialAd", "MoreWonderful", "ShowContact", "PrivacyPolicy", "Pay" })
        {
            rig.Activity.Call(method);
            AssertInside(rig);
            // An open screen makes the phone refuse the next request, so each one is closed before
            // the loop goes on.
            rig.Overlay.Close();
            rig.Host.RunFrame();
        }
        rig.Activity.Call("ShowRewardedVideoAd", "101");
        // Samples the video at about 0, 0.37, 0.74, 1.11 and 1.48 seconds, all well before its
        // end, to catch footage that drifts outside.
        for (int i = 0; i < 5; i++)
        {
            AssertInside(rig); // the moving footage too, frame after frame
            rig.Host.RunSeconds(0.37f);
        }
    }

    /// <summary>
    /// Fails if an enabled graphic under the overlay root reaches past the screen, or past the
    /// video frame when it lies inside one. The overlay must have been created already, since its
    /// root is looked up by name.
    /// </summary>
    static void AssertInside(PhoneRig rig)
    {
        // The screen may have been opened with no frame run since, so the layout is brought up to
        // date before the rectangles are read.
        rig.Runtime.Ui.Layout();
        var screen = new Rect(0, 0, 1920, 1080);
        var root = rig.Runtime.Find(PhoneSimulator.OverlayObjectName)!;
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            if (!g.Enabled) continue;
            var r = g.RectOf!.Rect;
            // Half a unit of slack absorbs rounding: a left edge at -0.4 passes, one at -0.6
            // fails.
            Assert.True(r.X >= screen.X - 0.5f && r.Right <= screen.Right + 0.5f && r.Y >= -0.5f && r.Bottom <= screen.Bottom + 0.5f,
                $"{g.Name} at {r} leaves the screen");
            // The search starts at the parent and gives null when no advert scene lies above,
            // which leaves such graphics with the screen check alone. A graphic that carries the
            // scene component itself is exempt from the frame check.
            var frame = g.GameObject.Transform.Parent?.GameObject.GetComponentInParent<AdvertScene>()?.GetComponent<UiRect>()?.Rect;
            if (frame is { } f && g.GetComponent<AdvertScene>() == null)
                Assert.True(r.X >= f.X - 0.5f && r.Right <= f.Right + 0.5f && r.Y >= f.Y - 0.5f && r.Bottom <= f.Bottom + 0.5f,
                    $"{g.Name} at {r} leaves the video frame {f}");
        }
    }
}
