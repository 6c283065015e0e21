/*
 * The button press only requests a video; the gold is added when AddCoinEventArgs arrives on the
 * event bus, which this component listens to from Start until OnDestroy.
 */
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;

namespace Racing.Game.Garage;

/// <summary>The gold button: one watched rewarded video gives 200 gold.</summary>
public sealed class Coin : Component
{
    public const string RewardId = "105";
    public const float Reward = 200f;

    EventHandler<GlobalEventArgs>? _handler;

    protected override void Start()
    {
        _handler = CoinCallBack1;
        GameEntry.Event?.Subscribe(AddCoinEventArgs.EventId, _handler);
    }

    protected override void OnDestroy()
    {
        // an equal handler: same target, same method
        GameEntry.Event?.Unsubscribe(AddCoinEventArgs.EventId, CoinCallBack1);
    }

    public void AddCoin() => GameEntry.Ad?.ShowRewardedVideoAd(RewardId);

    public void CoinCallBack1(object? sender, GlobalEventArgs e)
    {
        if (e is not AddCoinEventArgs) return;
        // Nothing is counted or capped here, so two such events add 400.
        Wallet.Add(Reward);
        var refresh = ReferencePool.Acquire<ChangeColorVideoIcon>();
        // Fired after the payment, so listeners are told once the gold is added.
        GameEntry.Event?.Fire(this, refresh);
    }
}
