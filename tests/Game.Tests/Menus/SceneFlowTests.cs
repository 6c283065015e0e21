/*
 * Drives the notice, title and garage scenes frame by frame and checks where clicks, keys and
 * platform messages lead. Tests that need the game's own scenes start from Boot, which opens on
 * Notice; the others use Make and add just the component or scenes they are about. Scene changes
 * and rewards take effect as frames run, so a test acts, runs frames on the host, and only then
 * looks. The bridge records calls to the platform, which lets tests count requests and play the
 * platform's answers. Statics are reset before each test because they outlive its services.
 */
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Tests.Services;

namespace Racing.Game.Tests.Menus;

[Collection("Game")]
public class SceneFlowTests
{
    public SceneFlowTests() => GameStatics.ResetAll();

    /// <summary>
    /// Single throws unless exactly one enabled button has the handler, so a click can't go to a
    /// button on a hidden panel.
    /// </summary>
    static Button ButtonFor(Runtime rt, string handler) =>
        rt.Ui.ButtonsWithHandler(handler).Single(b => b.IsActiveAndEnabled);

    [Fact]
    public void Notice_leads_to_the_splash_whose_garage_button_reaches_the_garage_and_back()
    {
        using var s = TestServices.Boot();
        var rt = s.Runtime;
        Assert.Equal("Notice", rt.Scenes.ActiveScene.Name);
        // The frame limit makes a notice that never ends fail the test instead of hanging it.
        Assert.True(s.Host.RunUntil(() => rt.Scenes.ActiveScene.Name == "Splash", maxFrames: 400));
        Assert.Equal(60, rt.Time.TargetFrameRate);

        ButtonFor(rt, nameof(SplashScene.GoGarage)).Click();
        s.Host.RunFrame();
        Assert.Equal("CarMenu", rt.Scenes.ActiveScene.Name);

        ButtonFor(rt, nameof(LoadScene.Loading)).Click();
        s.Host.RunFrame();
        Assert.Equal("Splash", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_title_screen_works_by_keys_and_pad_from_a_frame_on_its_first_button()
    {
        using var s = TestServices.Boot();
        var rt = s.Runtime;
        Assert.True(s.Host.RunUntil(() => rt.Scenes.ActiveScene.Name == "Splash", maxFrames: 400));
        s.Host.RunFrames(2);
        var nav = rt.Ui.Navigation;
        var ring = rt.Find("SplashCanvas")!.Transform.Find("FocusRing")!.GameObject.GetComponent<Image>()!;
        // Unlike ButtonFor this ignores whether the button is active, so the handler must belong
        // to one button in the whole scene.
        Button Named(string name) => rt.Ui.ButtonsWithHandler(name).Single();

        // One frame with the key down and one with it up. Without the release, the second of two
        // equal presses, like the two Ups below, would look like a key still held.
        void Press(Action<Input, bool> key)
        {
            s.Host.FeedInput = i => key(i, true);
            s.Host.RunFrame();
            s.Host.FeedInput = i => key(i, false);
            s.Host.RunFrame();
            s.Host.FeedInput = null;
        }

        Assert.Same(Named(nameof(SplashScene.GoGarage)), nav.Focused);
        Assert.True(ring.Enabled);
        Press((i, down) => i.SetKey(Key.Down, down));
        Assert.Same(Named(nameof(SplashScene.MoreExciting)), nav.Focused);
        Press((i, down) => i.SetButton(GamepadButton.DPadDown, down));
        Assert.Same(Named(nameof(SplashScene.Policy)), nav.Focused);
        // Two steps back up: from Policy to MoreExciting, then to GoGarage.
        Press((i, down) => i.SetKey(Key.Up, down));
        Press((i, down) => i.SetKey(Key.Up, down));
        Assert.Same(Named(nameof(SplashScene.GoGarage)), nav.Focused);

        // Escape asks whether to quit, the frame on the question's safe answer; Escape again (or the pad's B)
        // takes the question away and the frame goes back where it was
        var question = rt.Find("SplashCanvas")!.Transform.Find("QuitPanel")!.GameObject;
        Press((i, down) => i.SetKey(Key.Escape, down));
        Assert.True(question.ActiveSelf);
        Assert.Equal("QuitNo", nav.Focused!.Name);
        // B must only close the question; the checks below make sure it did not count as a yes.
        Press((i, down) => i.SetButton(GamepadButton.B, down));
        Assert.False(question.ActiveSelf);
        Assert.False(rt.Application.QuitRequested);
        Assert.Same(Named(nameof(SplashScene.GoGarage)), nav.Focused);

        // Enter works on the focused button, so reaching the garage also proves that the focus
        // really came back to GoGarage.
        Press((i, down) => i.SetKey(Key.Enter, down));
        Assert.Equal("CarMenu", rt.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Notice")]
    [InlineData("Splash")]
    [InlineData("CarMenu")]
    public void Every_authored_text_of_the_title_screens_is_translated(string scene)
    {
        using var s = TestServices.Boot();
        s.Runtime.Scenes.LoadScene(scene);
        s.Host.RunFrames(2);
        // Inactive texts are included so that panels still hidden, such as the quit question, are
        // checked too.
        var texts = s.Runtime.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Content).ToList();
        Assert.NotEmpty(texts);
        // <NoKey> marks a key the dictionary lacks; a text that starts with "Text." is a key that
        // was never looked up.
        Assert.DoesNotContain(texts, t => t.Contains("<NoKey>") || t.StartsWith("Text."));
    }

    [Fact]
    public void Notice_with_three_seconds_loads_the_splash_only_once_the_time_exceeds_three()
    {
        using var s = TestServices.Make(frameSeconds: 0.5f);
        // Raises the cap on a frame's time above the half-second step, so that a step can't be cut
        // short.
        s.Runtime.Time.MaximumDeltaTime = 1f;
        s.Runtime.Scenes.Register("Here", r => r.CreateObject("n").AddComponent<Advice>().disapperTime = 3f);
        s.Runtime.Scenes.Register("Splash", _ => { });
        s.Runtime.Scenes.LoadScene("Here");
        // This frame brings the scene up and adds nothing to t. The next six add 0.5 each, 3.0 in
        // all, and halves add up exactly in a float; the seventh makes 3.5, which exceeds 3.
        s.Host.RunFrame();
        var advice = s.Runtime.FindObjectOfType<Advice>()!;
        s.Host.RunFrames(6); // t reaches exactly 3.0: not yet
        Assert.Equal(3f, advice.t, 4);
        Assert.Equal("Here", s.Runtime.Scenes.ActiveScene.Name);
        s.Host.RunFrame();
        Assert.Equal("Splash", s.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Splash_buttons_reach_the_platform_and_the_empty_privacy_address_opens_nothing()
    {
        using var s = TestServices.Make();
        var splash = s.AddStarted<SplashScene>();
        splash.MoreExciting();
        splash.Policy();
        splash.Connect();
        // Other bridge calls are filtered out; the three that remain must come in the order of the
        // clicks.
        Assert.Equal(["MoreWonderful", "PrivacyPolicy", "ShowContact"],
            s.Bridge.Calls.Select(c => c.Method).Where(m => m is "MoreWonderful" or "PrivacyPolicy" or "ShowContact"));
        int opened = 0;
        // Counts openings in place of a real opener, so the test never starts a browser.
        s.Runtime.Application.UrlOpener = _ => opened++;
        splash.PrivacyPolicy();
        Assert.Equal(0, opened);
        splash.ExitGame();
        Assert.True(s.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void The_current_activity_is_read_from_the_phone_side_once()
    {
        using var s = TestServices.Make();
        var splash = s.AddStarted<SplashScene>();
        var first = splash.GetAndroidJavaObject();
        var second = splash.GetAndroidJavaObject();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, s.Bridge.StaticReads);
    }

    [Fact]
    public void A_failed_activity_lookup_is_logged_and_not_cached()
    {
        using var s = TestServices.Make();
        s.Bridge.ActivityFailure = "no phone";
        var splash = s.AddStarted<SplashScene>();
        Assert.Null(splash.GetAndroidJavaObject());
        s.Bridge.ActivityFailure = null;
        Assert.NotNull(splash.GetAndroidJavaObject());
        // One read for the failure and one for the retry: a null result is not kept, whereas a
        // found activity is.
        Assert.Equal(2, s.Bridge.StaticReads);
    }

    [Fact]
    public void An_advert_panel_asks_for_an_interstitial_each_time_it_is_shown()
    {
        // Two frames of 0.6 s make 1.2 s, which passes the first second before the panel appears.
        using var s = TestServices.Make(frameSeconds: 0.6f);
        s.Host.RunFrames(2); // past the first second after start-up
        var panel = s.Runtime.CreateObject("Panel");
        panel.AddComponent<VexoInterAd>();
        s.Host.RunFrames(2);
        panel.SetActive(false);
        s.Host.RunFrames(2);
        panel.SetActive(true);
        s.Host.RunFrame();
        // Five frames run after the panel is made but only two requests are expected: one per
        // showing, not one per frame.
        Assert.Equal(2, s.Bridge.CountOf("ShowInterstitialAd"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Data_erases_the_store_only_when_its_flag_is_set(bool erase, bool keyRemains)
    {
        using var s = TestServices.Make();
        ProgressStore.SetFloat("GoldAmount", 500);
        // The flag is set in the callback so that it is in place when the component starts.
        s.AddStarted<Data>(d => d.isEmptyData = erase);
        Assert.Equal(keyRemains, ProgressStore.HasKey("GoldAmount"));
    }

    [Fact]
    public void Native_button_listens_while_it_lives()
    {
        using var s = TestServices.Make();
        var go = s.Runtime.CreateObject("Native");
        var button = go.AddComponent<Button>();
        go.AddComponent<NativeButton>();
        s.Host.RunFrame();
        Assert.Equal(1, button.ListenerCount);
        button.Click(); // does nothing, and nothing breaks
        // Only the component is destroyed; the button stays alive so that its listeners can still
        // be counted.
        s.Runtime.Destroy(go.GetComponent<NativeButton>()!);
        s.Host.RunFrame();
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void The_gold_video_in_the_garage_pays_200_once_watched_and_nothing_when_aborted()
    {
        using var s = TestServices.Boot();
        var rt = s.Runtime;
        // Stored before the garage loads, because the garage takes its gold from the store as it
        // comes up.
        ProgressStore.SetFloat("GoldAmount", 50);
        rt.Scenes.LoadScene("CarMenu");
        s.Host.RunFrames(2);
        Assert.Equal(50f, Racing.Game.Menus.MenuManager.GoldAmount);

        ButtonFor(rt, nameof(Racing.Game.Garage.Coin.AddCoin)).Click();
        var request = s.Bridge.Calls.Last(c => c.Method == "ShowRewardedVideoAd");
        Assert.Equal(["105"], request.Args);
        s.Host.RunFrames(3); // an aborted video sends nothing
        Assert.Equal(50f, ProgressStore.GetFloat("GoldAmount"));

        // Plays the platform's answer with the same id as the request. The reward waits for the
        // next frame, where 50 + 200 gives 250 both in the menu and in the store.
        rt.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "105");
        Assert.Equal(50f, Racing.Game.Menus.MenuManager.GoldAmount); // granted at the next tick, not inside
        s.Host.RunFrame();
        Assert.Equal(250f, Racing.Game.Menus.MenuManager.GoldAmount);
        Assert.Equal(250f, ProgressStore.GetFloat("GoldAmount"));
        // One more frame lets the gold text on screen catch up with the new amount.
        s.Host.RunFrame();
        Assert.Contains(rt.FindObjectsOfType<Text>(), t => t.Content == "250");
    }
}
