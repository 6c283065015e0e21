/*
 * Follows a reward along its whole path. A button or a direct call asks AdComponent for a video,
 * the bridge records the request, a message to the "Hubworks" object reports success,
 * NativeMsgReceiver looks up the id in its table and queues an event, and the next frame delivers
 * it to whoever subscribed. The remaining tests cover messages that match no id, simulated rewards
 * and changes to the table. CarVideoScreen plays the game screen, while RewardCatcher records the
 * events that arrive.
 */
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Services;

/// <summary>A garage-like screen: its button asks for a car video, its handler grants the car.</summary>
public sealed class CarVideoScreen : Component
{
    public readonly List<string> Granted = new();

    /// <summary>
    /// Subscribes only at Start, so the tests add the screen with AddStarted; an event dispatched
    /// earlier would miss it.
    /// </summary>
    protected override void Start() => GameEntry.Event.Subscribe(UnlockCarEventArgs.EventId, UnLockCarCallBack);

    /// <summary>
    /// Undoes the subscription made in Start, or the bus would go on calling a destroyed screen.
    /// The null check covers a teardown in which the bus is already gone.
    /// </summary>
    protected override void OnDestroy() => GameEntry.Event?.Unsubscribe(UnlockCarEventArgs.EventId, UnLockCarCallBack);

    public void WatchVideoForCar() => GameEntry.Ad.ShowRewardedVideoAd("101");

    void UnLockCarCallBack(object? sender, GlobalEventArgs e)
    {
        // Keeps the id and not the argument object, which goes back to the pool after the
        // dispatch.
        if (e is UnlockCarEventArgs car) Granted.Add(car.carId);
    }
}

[Collection("Game")]
public sealed class RewardFlowTests : IDisposable
{
    readonly TestServices _s;

    public RewardFlowTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make();
        // Initialising makes bridge calls and log lines of its own. They are cleared so that each
        // test counts only what it causes.
        _s.Bridge.ClearCalls();
        _s.Log.Clear();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Searched for again on each use, so it reflects the hub as it is at that moment.
    /// </summary>
    NativeMsgReceiver Receiver => _s.Hub.GetComponent<NativeMsgReceiver>()!;

    [Fact]
    public void A_car_reward_travels_from_the_button_to_the_subscribed_screen_in_five_steps()
    {
        var screen = _s.AddStarted<CarVideoScreen>();
        var button = _s.Runtime.CreateObject("WatchVideo").AddComponent<Button>();
        // Binding goes by method name, and nameof keeps that name right when the method is
        // renamed.
        button.Bind(screen, nameof(CarVideoScreen.WatchVideoForCar));

        // 1-2: the press reaches the phone side with the reward id, and returns.
        button.Click();
        var call = Assert.Single(_s.Bridge.Calls);
        Assert.Equal("ShowRewardedVideoAd", call.Method);
        Assert.Equal(["101"], call.Args);
        Assert.Empty(screen.Granted);

        // 3-4: the phone side reports the watched video; the receiver queues the event, grants nothing yet.
        Assert.True(_s.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "101"));
        Assert.Empty(screen.Granted);
        Assert.Equal(1, _s.Bus.EventCount);

        // 5: the bus's next tick hands it to the screen.
        _s.Host.RunFrame();
        Assert.Equal(["101"], screen.Granted);
        Assert.Empty(_s.Lines(LogLevel.Warning));
        Assert.Empty(_s.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_reward_arriving_after_its_screen_was_destroyed_is_lost_with_one_error_line()
    {
        var screen = _s.AddStarted<CarVideoScreen>();
        _s.Runtime.Destroy(screen.GameObject);
        // This frame lets the destruction take effect, so OnDestroy has unsubscribed before the
        // reward arrives.
        _s.Host.RunFrame();

        _s.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "101");
        _s.Host.RunFrame();

        Assert.Empty(screen.Granted);
        // The id had a subscriber once, so its empty entry makes the bus log the loss. For an id
        // that was never subscribed there would be no line.
        Assert.Equal(["事件没有对应处理方法：" + UnlockCarEventArgs.EventId], _s.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("101", "car:101")]
    [InlineData("102", "UnlockColor")]
    [InlineData("103", "UnlockTranceEventArgs")]
    [InlineData("104", "GiftEventArgs")]
    [InlineData("105", "AddCoinEventArgs")]
    [InlineData("107", "control:107")]
    [InlineData("108", "control:108")]
    [InlineData("109", "control:109")]
    [InlineData("110", "RepairCarArgs")]
    public void Each_reward_id_fires_exactly_one_event_of_its_class_sent_by_the_receiver(string id, string expected)
    {
        var catcher = _s.AddStarted<RewardCatcher>();

        // True means that the id was found and its event queued; the catcher sees it only after
        // the frame.
        Assert.True(Receiver.MsgProcess(id));
        _s.Host.RunFrame();

        Assert.Equal([expected], catcher.Received);
        Assert.Same(Receiver, Assert.Single(catcher.Senders));
    }

    [Theory]
    [InlineData("OnRewardedVideoAdSuccess")]
    [InlineData("OnPaySuccess")]
    [InlineData("OnBannerAdSuccess")]
    [InlineData("OnFullScreeAdSuccess")]
    public void Every_entry_operation_reaches_the_table(string entry)
    {
        var catcher = _s.AddStarted<RewardCatcher>();

        // The four entry operations share one table, so the same id gives the same event whichever
        // of them is called.
        Assert.True(_s.Runtime.SendMessage("Hubworks", entry, "105"));
        _s.Host.RunFrame();

        Assert.Equal(["AddCoinEventArgs"], catcher.Received);
    }

    /// <summary>
    /// Ids are compared as exact text, without trimming or reading them as numbers: " 101" and
    /// "0101" both fail. "106" is the gap between the known ids, and "1O1" contains a letter O.
    /// </summary>
    [Theory]
    [InlineData("", "发放奖励【null or empty】失败.")]
    [InlineData(null, "发放奖励【null or empty】失败.")]
    [InlineData(" 101", "发放奖励 101失败.")]
    [InlineData("0101", "发放奖励0101失败.")]
    [InlineData("101 ", "发放奖励101 失败.")]
    [InlineData("106", "发放奖励106失败.")]
    [InlineData("1O1", "发放奖励1O1失败.")]
    public void A_message_that_is_not_exactly_a_reward_id_grants_nothing_and_says_so(string? text, string warning)
    {
        var catcher = _s.AddStarted<RewardCatcher>();

        Assert.False(Receiver.MsgProcess(text));
        _s.Host.RunFrame();

        Assert.Empty(catcher.Received);
        Assert.Equal([warning], _s.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_message_cannot_forge_log_lines()
    {
        Receiver.MsgProcess("101\n[error] 发放奖励101成功");

        var line = Assert.Single(_s.Lines(LogLevel.Warning));
        Assert.Equal("发放奖励101\\u000A[error] 发放奖励101成功失败.", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void Simulated_rewards_grant_at_the_next_tick_and_a_real_success_grants_again()
    {
        _s.Ad.m_SimulatedRewards = true;
        var catcher = _s.AddStarted<RewardCatcher>();

        // With the switch on, the request itself queues the reward, so no message from the phone
        // side is needed. It still waits for the frame like a real one.
        Assert.True(_s.Ad.ShowRewardedVideoAd("104"));
        Assert.Empty(catcher.Received);
        _s.Host.RunFrame();
        Assert.Equal(["GiftEventArgs"], catcher.Received);

        // Nothing pairs this report with the simulated grant, so the same id is granted a second
        // time.
        _s.Runtime.SendMessage("Hubworks", "OnRewardedVideoAdSuccess", "104");
        _s.Host.RunFrame();
        Assert.Equal(["GiftEventArgs", "GiftEventArgs"], catcher.Received);
    }

    [Fact]
    public void Simulated_rewards_warn_for_an_empty_request_and_never_come_from_an_interstitial()
    {
        _s.Ad.m_SimulatedRewards = true;
        var catcher = _s.AddStarted<RewardCatcher>();

        // Without an id there is nothing to look up, which gives the single warning expected
        // below. The interstitial must add neither a grant nor a second warning.
        _s.Ad.ShowRewardedVideoAd();
        _s.Host.RunSeconds(1.5f);
        _s.Ad.ShowInterstitialAd();
        _s.Host.RunFrame();

        Assert.Empty(catcher.Received);
        Assert.Equal(["发放奖励【null or empty】失败."], _s.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Rows_can_be_added_removed_and_asked_for_and_destroying_the_receiver_removes_all_nine()
    {
        // A taken id and an empty one are both refused with false, and the existing row for "101"
        // stays.
        Assert.False(Receiver.AddEvent("101", _ => { }));
        Assert.False(Receiver.AddEvent("", _ => { }));
        Assert.False(Receiver.RemoveEvent("106"));
        Assert.False(Receiver.HasEvent(""));

        // Removes just the row for "104" and then puts it back, so all nine rows are there again
        // when the receiver is destroyed.
        Receiver.UnRegisterGift();
        Assert.False(Receiver.HasEvent("104"));
        Assert.False(Receiver.MsgProcess("104"));
        Receiver.RegisterGift();
        Assert.True(Receiver.HasEvent("104"));

        var got = new List<string>();
        // Uses a free id, so none of the nine rows is touched. The row's action gets the message
        // text and runs inside MsgProcess, which is why no frame is needed before the check.
        Assert.True(Receiver.AddEvent("106", got.Add));
        Assert.True(Receiver.MsgProcess("106"));
        Assert.Equal(["106"], got);
        Assert.True(Receiver.RemoveEvent("106"));

        // Held in a local because the property searches the hub each time, and the destroyed
        // component must still be asked for its row count.
        var receiver = Receiver;
        _s.Runtime.Destroy(receiver);
        _s.Host.RunFrame();
        Assert.Contains("注销Android回调事件", _s.Log.Messages);
        Assert.Equal(0, receiver.EventCount);
    }

    [Fact]
    public void The_bare_receiver_has_no_rows_so_every_message_fails()
    {
        var bare = _s.Runtime.CreateObject("Callbacks").AddComponent<AndroidAdCbReceiver>();
        var catcher = _s.AddStarted<RewardCatcher>();
        // Cleared after both components are set up, so the failed message is the only line left to
        // compare.
        _s.Log.Clear();

        _s.Runtime.SendMessage("Callbacks", "OnPaySuccess", "101");
        _s.Host.RunFrame();

        // Unlike the receiver on the hub, this class registers no rows itself, so even the valid
        // id "101" is turned down.
        Assert.Equal(0, bare.EventCount);
        Assert.Empty(catcher.Received);
        Assert.Equal(["发放奖励101失败."], _s.Log.Messages);
    }
}
