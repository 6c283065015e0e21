using System.Globalization;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Garage;

/// <summary>
/// The gift panel: the third gift video watched in one garage visit grants the gift pack (car 8, the next
/// locked track and 10000 gold), and so does every gift video after it in the same visit.
/// </summary>
public sealed class GiftManager : Component
{
    public const string RewardId = "104";
    public const int VideosNeeded = 3;
    public const float GoldReward = 10000f;
    public const string GiftCar = "8";
    const string MarkerGoodsId = "31";

    public int watchCount;
    public GameObject? giftButton;
    public CarSelection? cs;
    public Text? tipText;
    public GameObject? videoIcon;

    /// <summary>Label of the panel's video button; once the pack is taken it says another video brings another pack.</summary>
    public Text? watchLabel;

    /// <summary>The shop's gift offer: shown as claimed, and closed, once the pack is taken.</summary>
    public Button? shopOffer;

    EventComponent? _bus;

    string MarkerKey => GoodsInfo.goodsInfoDic.TryGetValue(MarkerGoodsId, out var key) ? key : ProgressStore.Keys.BuyGift;

    protected override void Start()
    {
        ShowProgress();
        if (!ProgressStore.HasKey(MarkerKey)) ProgressStore.SetFloat(MarkerKey, 0f);
        if (ProgressStore.GetFloat(MarkerKey) == 1f) giftButton?.SetActive(false);
        ShowShopOffer();
        _bus = GameEntry.GetComponent<EventComponent>();
        _bus?.Subscribe(GiftEventArgs.EventId, GiftCallBack);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(GiftEventArgs.EventId, GiftCallBack);
        _bus = null;
    }

    public void WatchAD() => GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(RewardId);

    public void Cancle()
    {
        GameEntry.GetComponent<AdComponent>()?.ShowInterstitialAd();
        if (ProgressStore.GetFloat(MarkerKey) == 1f) giftButton?.SetActive(false);
        ShowShopOffer();
    }

    public void GiftCallBack(object? sender, GlobalEventArgs e)
    {
        if (e is not GiftEventArgs) return;
        watchCount++;
        ShowProgress();
        // The count is not capped: from the third video on, every one grants the pack again.
        if (watchCount < VideosNeeded) return;
        Log.Info("获得礼包");
        Grant();
        if (tipText != null) tipText.Content = Helper.GetString("Text.CarMenu.AVAILABLE");
        videoIcon?.SetActive(false);
        if (watchLabel != null) watchLabel.Content = Helper.GetString("Text.CarMenu.GiftAgain");
        ShowShopOffer();
    }

    void ShowShopOffer()
    {
        if (shopOffer == null || ProgressStore.GetFloat(MarkerKey) != 1f) return;
        shopOffer.Interactable = false;
        var label = shopOffer.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Content = Helper.GetString("Text.CarMenu.GiftClaimed");
    }

    void Grant()
    {
        ProgressStore.SetFloat(MarkerKey, 1f);

        var carKey = ProgressStore.Keys.Car(int.Parse(GiftCar, CultureInfo.InvariantCulture));
        if (!ProgressStore.HasKey(carKey))
        {
            ProgressStore.SetString(carKey, carKey);
            cs?.UnLockCarCallBack(GiftCar);
        }
        else if (ProgressStore.GetString(carKey) != carKey) cs?.UnLockCarCallBack(GiftCar);

        if (ProgressStore.GetFloat(ProgressStore.Keys.Level1) != 1f) ProgressStore.SetFloat(ProgressStore.Keys.Level1, 1f);
        else if (ProgressStore.GetFloat(ProgressStore.Keys.Level2) != 1f) ProgressStore.SetFloat(ProgressStore.Keys.Level2, 1f);

        Wallet.Add(GoldReward);
    }

    void ShowProgress()
    {
        if (tipText == null) return;
        tipText.Content = string.Format(CultureInfo.InvariantCulture, Helper.GetString("Text.CarMenu.WatchAD"),
            watchCount, VideosNeeded.ToString(CultureInfo.InvariantCulture));
    }
}
