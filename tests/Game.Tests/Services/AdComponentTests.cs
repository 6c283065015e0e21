/*
 * Checks how the ad component turns game requests into calls on the phone-side bridge, and what it
 * answers when a call is refused, fails or comes too early. Each test makes its own TestServices,
 * whose bridge records calls and gives prepared answers or failures. Results are read from the
 * return value, the recorded calls and the log. Init calls the bridge and writes to the log
 * itself, so tests that count either one clear it first or leave Init to be called by hand.
 */
using Racing.Engine;
using Racing.Game.Services;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Services;

/// <summary>
/// Classes in the same xUnit collection do not run side by side, which matters because the game
/// keeps its state in statics.
/// </summary>
[Collection("Game")]
public sealed class AdComponentTests
{
    /// <summary>
    /// xUnit runs the constructor before each test case, so statics left by an earlier one are
    /// reset.
    /// </summary>
    public AdComponentTests() => GameStatics.ResetAll();

    /// <summary>
    /// Runs frames until the real-time clock reaches the given second, and none if it is already
    /// there. The small margin keeps rounding in summed frame times from adding one frame too many.
    /// </summary>
    static void RunUntilTime(TestServices s, float seconds)
    {
        while (s.Runtime.Time.RealtimeSinceStartup < seconds - 1e-4f) s.Host.RunFrame();
    }

    /// <summary>
    /// In the first row 0.5 is refused but still restarts the wait: 1.6 passes at 1.1 s after it,
    /// and 2.0 is refused at 0.4 s. In the second row 1.0 passes, so exactly one second is enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, new[] { 0.0f, 0.5f, 1.6f, 2.0f }, new[] { false, false, true, false })]
    [InlineData(0.5f, new[] { 0.0f, 1.0f, 1.5f, 3.0f }, new[] { false, true, false, true })]
    public void Interstitials_need_a_second_of_real_time_since_the_previous_request_refused_ones_included(
        float frame, float[] times, bool[] passed)
    {
        using var s = TestServices.Make(frameSeconds: frame);
        s.Runtime.Time.TimeScale = 0; // real time, not game time
        s.Bridge.ClearCalls();

        var results = new List<bool>();
        foreach (float t in times)
        {
            RunUntilTime(s, t);
            results.Add(s.Ad.ShowInterstitialAd());
        }

        Assert.Equal(passed, results);
        Assert.Equal(passed.Count(p => p), s.Bridge.CountOf("ShowInterstitialAd"));
        // Each refused request leaves one warning and never reaches the bridge.
        Assert.Equal(passed.Count(p => !p), s.Lines(LogLevel.Warning).Count(l => l == "can not recall Interstitial"));
    }

    [Fact]
    public void The_app_type_is_asked_for_during_the_first_30_seconds_and_fixed_after()
    {
        using var s = TestServices.Make(frameSeconds: 0.5f);
        s.Bridge.ClearCalls();
        var answers = new List<int>();

        RunUntilTime(s, 10);
        // Answer sets what the bridge returns from now on. The 2 and the -1 are fetched at 10 and
        // 25 s; the 5 set at 31 s is never asked for, so -1 stays.
        s.Bridge.Answer("GetAppType", "2");
        answers.Add(s.Ad.GetAppType());
        RunUntilTime(s, 25);
        s.Bridge.Answer("GetAppType", "-1");
        answers.Add(s.Ad.GetAppType());
        RunUntilTime(s, 31);
        s.Bridge.Answer("GetAppType", "5");
        answers.Add(s.Ad.GetAppType());

        Assert.Equal([2, -1, -1], answers);
        Assert.Equal(2, s.Bridge.CountOf("GetAppType"));
        Assert.True(s.Ad.IsSea());
        Assert.True(s.Ad.IsOverseas());
        // Counted again because IsSea and IsOverseas must use the held value too, without asking
        // the phone.
        Assert.Equal(2, s.Bridge.CountOf("GetAppType"));
    }

    /// <summary>
    /// The less obvious rows are " -1", refused for its leading space, and 99999999999, which does
    /// not fit an int.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1.5")]
    [InlineData(" -1")]
    [InlineData("99999999999")]
    public void An_app_type_that_is_not_a_decimal_integer_counts_as_the_free_app(string? answer)
    {
        using var s = TestServices.Make();
        s.Bridge.Answer("GetAppType", answer);

        Assert.Equal(0, s.Ad.GetAppType());
        Assert.False(s.Ad.IsSea());
        Assert.True(s.Ad.IsFreeApp);
        // An unreadable answer falls back to 0 silently, unlike a failed call, which logs a
        // warning.
        Assert.Empty(s.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Only -1 counts as overseas and only 0 as the free app; 3 is neither.
    /// </summary>
    [Theory]
    [InlineData("-1", -1, true, false)]
    [InlineData("0", 0, false, true)]
    [InlineData("3", 3, false, false)]
    public void App_types_decide_overseas_and_free(string answer, int type, bool sea, bool free)
    {
        using var s = TestServices.Make();
        s.Bridge.Answer("GetAppType", answer);

        Assert.Equal((type, sea, free), (s.Ad.GetAppType(), s.Ad.IsSea(), s.Ad.IsFreeApp));
    }

    /// <summary>
    /// Each row holds a label, the request, the method expected on the phone side and its
    /// arguments. The names can differ, as with ShowContact, and Pay passes on the product but not
    /// the amount.
    /// </summary>
    public static TheoryData<string, Func<AdComponent, bool>, string, object[]> PhoneCalls => new()
    {
        { "rewarded video", ad => ad.ShowRewardedVideoAd("101"), "ShowRewardedVideoAd", ["101"] },
        { "banner", ad => ad.ShowBannerAd("b", 7), "ShowBannerAd", ["b", 7] },
        { "full screen", ad => ad.ShowFullScreenAd("f"), "ShowFullScreenAd", ["f"] },
        { "pay keeps the amount", ad => ad.Pay(600, "p"), "Pay", ["p"] },
        { "more games", ad => ad.MoreWonderful(), "MoreWonderful", [] },
        { "customer service", ad => ad.ContactCustomerService(), "ShowContact", [] },
        { "privacy policy", ad => ad.PrivacyPolicy(), "PrivacyPolicy", [] },
        { "replenishment", ad => ad.Replenishment(), "Replenishment", [] },
    };

    [Theory]
    [MemberData(nameof(PhoneCalls))]
    public void Requests_call_their_phone_side_method_on_a_freshly_fetched_activity(
        string what, Func<AdComponent, bool> request, string method, object[] args)
    {
        using var s = TestServices.Make();
        s.Bridge.ClearCalls();
        // Init has fetched the activity already, so the test looks for one more fetch, not for a
        // total.
        int fetched = s.Bridge.ActivityRequests;

        Assert.True(request(s.Ad), what);

        var call = Assert.Single(s.Bridge.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args);
        Assert.Equal(fetched + 1, s.Bridge.ActivityRequests);
    }

    /// <summary>
    /// In the warning each argument is followed by a semicolon, and 空 takes their place when there
    /// are none.
    /// </summary>
    public static TheoryData<Func<AdComponent, bool>, string> FailingCalls => new()
    {
        { ad => ad.ShowRewardedVideoAd("101"), "调用Android层参数为【101;】的方法【ShowRewardedVideoAd】时发生错误：no activity" },
        { ad => ad.ShowBannerAd("a", 2), "调用Android层参数为【a;2;】的方法【ShowBannerAd】时发生错误：no activity" },
        { ad => ad.MoreWonderful(), "调用Android层参数为【空】的方法【MoreWonderful】时发生错误：no activity" },
        { ad => ad.GetAppType() != 0, "调用Android层参数为【空】的方法【GetAppType】时发生错误：no activity" },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void A_failed_phone_call_is_one_warning_and_a_false_or_zero_answer(Func<AdComponent, bool> request, string warning)
    {
        using var s = TestServices.Make();
        // Set after Make, so Init still succeeds; clearing the log then leaves just the warning of
        // the request under test.
        s.Bridge.ActivityFailure = "no activity";
        s.Log.Clear();

        // The GetAppType row compares its answer with 0, so false there means that zero came back.
        Assert.False(request(s.Ad));
        Assert.Equal([warning], s.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(2, Language.English)]
    [InlineData(1, Language.ChineseSimplified)]
    [InlineData(0, Language.Unspecified)]
    [InlineData(7, Language.Unspecified)]
    public void The_app_language_is_the_phone_sides_number_and_unknown_numbers_are_unspecified(int answer, Language expected)
    {
        // The language is answered as a number, while the app type comes as text.
        using var s = TestServices.Make();
        s.Bridge.Answer("GetAppLanguage", answer);
        Assert.Equal(expected, s.Ad.GetAppLanguage());
    }

    [Fact]
    public void A_failed_AllowLudraQuit_lets_the_app_quit_by_itself()
    {
        using var s = TestServices.Make();
        // A failed call counts as the answer 0, which lets the game quit by itself, so the phone
        // side's Quit is not called.
        s.Bridge.Fail("AllowLudraQuit", "gone");
        s.Bridge.ClearCalls();
        s.Log.Clear();

        Assert.True(s.Ad.Quit());

        Assert.True(s.Runtime.Application.QuitRequested);
        Assert.Equal(0, s.Bridge.CountOf("Quit"));
        Assert.Equal("调用Android层参数为【空】的方法【AllowLudraQuit】时发生错误：gone", s.Lines(LogLevel.Warning).Single());
        Assert.Contains("允许Ludra退出？：True，返回值为：0", s.Log.Messages);
    }

    [Fact]
    public void When_the_phone_side_keeps_quitting_to_itself_it_gets_the_language_number()
    {
        using var s = TestServices.Make();
        // With 1 the phone side handles quitting: Quit still returns true, but the application is
        // not asked to stop and the bridge is called instead.
        s.Bridge.Answer("AllowLudraQuit", 1);
        s.Bridge.ClearCalls();

        Assert.True(s.Ad.Quit());

        Assert.False(s.Runtime.Application.QuitRequested);
        var quit = s.Bridge.Calls.Single(c => c.Method == "Quit");
        // No language answer was prepared, so the number passed on is that of Unspecified.
        Assert.Equal([(int)Language.Unspecified], quit.Args);
        Assert.Contains("允许Ludra退出？：False，返回值为：1", s.Log.Messages);
    }

    [Fact]
    public void A_second_Init_leaves_one_receiver_with_nine_rows_and_makes_a_fresh_bridge()
    {
        using var s = TestServices.Make();
        var firstBridge = s.Ad.CurrentGamePlatform;
        // Drops the lines of the first Init, so the messages checked below come from the second.
        s.Log.Clear();

        s.Ad.Init();

        var receiver = Assert.Single(s.Runtime.FindObjectsOfType<NativeMsgReceiver>(includeInactive: true));
        Assert.Same(s.Hub, receiver.GameObject);
        // Registering again on the same receiver must not add rows, so the count stays at nine.
        Assert.Equal(9, receiver.EventCount);
        Assert.All(NativeMsgReceiver.RewardIds, id => Assert.True(receiver.HasEvent(id)));
        Assert.Same(receiver, s.Ad.NativeMsgReceiver);
        Assert.NotSame(firstBridge, s.Ad.CurrentGamePlatform);
        Assert.Contains("已有NativeMsgReceiver,无需再次添加.", s.Log.Messages);
        Assert.DoesNotContain("开始注册Android回调事件", s.Log.Messages);
    }

    /// <summary>
    /// The second row has a bridge on Pc but store 105, so no replenishment is asked for. The third
    /// has store 100 but no Android bridge on Ios, so nothing is called at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, AppPlatform.Android, 100, true)]
    [InlineData(false, true, AppPlatform.Pc, 105, true)]
    [InlineData(true, false, AppPlatform.Ios, 100, false)]
    public void Init_reports_the_scene_values_and_asks_for_replenishment_only_for_store_100(
        bool white, bool simulated, AppPlatform platform, int store, bool bridge)
    {
        // The fields are set before Init runs, because Init reads and reports them.
        using var s = TestServices.Make(ad =>
        {
            ad.m_IsWhitePackage = white;
            ad.m_SimulatedRewards = simulated;
            ad.m_CurrentPlatformType = platform;
            ad.m_CurrentGamePlatformType = store;
        }, init: false);

        s.Ad.Init();

        // These four lines must come first in the log, in this order.
        Assert.Equal(
            [$"白包：{white}", $"模拟发送奖励：{simulated}", $"当前游戏发布平台：{platform}", $"当前游戏运营平台：{store}"],
            s.Log.Messages.Take(4));
        Assert.Equal(bridge, s.Ad.CurrentGamePlatform is PlatformAndroid);
        Assert.Equal(bridge && store == 100 ? 1 : 0, s.Bridge.CountOf("Replenishment"));
        Assert.Equal(bridge ? 1 : 0, s.Bridge.CountOf("GetAppType"));
        // The message receiver is set up even when there is no bridge.
        Assert.NotNull(s.Ad.NativeMsgReceiver);
    }

    [Fact]
    public void Requests_before_Init_are_refused_with_a_warning_instead_of_failing()
    {
        using var s = TestServices.Make(init: false);

        Assert.False(s.Ad.ShowRewardedVideoAd("101"));
        Assert.Equal(0, s.Ad.GetAppType());

        // Both requests are turned away before the bridge is reached, with one warning each.
        Assert.Empty(s.Bridge.Calls);
        Assert.Equal(2, s.Lines(LogLevel.Warning).Count);
    }
}
