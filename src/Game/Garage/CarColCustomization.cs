using System.Globalization;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Garage;

/// <summary>
/// The paint shop: seven paints to try on the car on show, bought with gold or unlocked by video. A paint
/// that is not owned is a preview, taken off again when the panel closes or the player leaves the car.
/// Owned paints hold for every car.
/// </summary>
public sealed class CarColCustomization : Component
{
    public const string UnlockRewardId = "102";
    public const int PaintCount = 7;

    /// <summary>The seven paints, by number: base colour (metallic 0 for all).</summary>
    public static readonly Color[] Paints =
    [
        new(0.6313726f, 0.6313726f, 0.6313726f, 1f),
        new(0f, 0f, 0f, 1f),
        new(0f, 0.65f, 0.98f, 1f),
        new(1f, 1f, 0f, 1f),
        new(0.92f, 0f, 0f, 1f),
        new(0f, 0.63f, 0.12f, 1f),
        new(0.48f, 0.06f, 0.92f, 1f),
    ];

    // Scene references (set in the scene).
    public List<Material> BodyCol = new();
    public List<Text> PriceTxtCol = new();
    public List<int> PriceCol = new();
    public GameObject? BuyColor;
    public GameObject? colorVideoImg;
    public GameObject? ChangeColor;

    public int ColorID;

    /// <summary>Factory colour of the car on show, as of the last frame.</summary>
    public static float r, g, b;

    /// <summary>The paint now on the car on show is owned (nothing to take off when leaving it).</summary>
    public static bool ColPurchased;

    EventComponent? _bus;

    protected override void Start()
    {
        for (int i = 0; i < PaintCount && i < PriceTxtCol.Count; i++)
            PriceTxtCol[i].Content = ProgressStore.HasKey(ProgressStore.Keys.Col(i))
                ? Helper.GetString("Text.CarMenu.AVAILABLE")
                : Price(i).ToString(CultureInfo.InvariantCulture) + Helper.GetString("Text.CarMenu.DC");
        _bus = GameEntry.GetComponent<EventComponent>();
        _bus?.Subscribe(UnlockColor.EventId, UnlockColorCallBack);
        _bus?.Subscribe(ChangeColorVideoIcon.EventId, RefreshColorVideoImg);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(UnlockColor.EventId, UnlockColorCallBack);
        _bus?.Unsubscribe(ChangeColorVideoIcon.EventId, RefreshColorVideoImg);
        _bus = null;
    }

    public void WhiteColor() => Choose(0);
    public void BlackColor() => Choose(1);
    public void BlueColor() => Choose(2);
    public void YellowColor() => Choose(3);
    public void RedColor() => Choose(4);
    public void GreenColor() => Choose(5);
    public void PurpleColor() => Choose(6);

    void Choose(int paint)
    {
        // Ownership is what the label says, so a paint bought or unlocked on any car counts on every car.
        ColPurchased = paint < PriceTxtCol.Count && PriceTxtCol[paint].Content == Helper.GetString("Text.CarMenu.AVAILABLE");
        BuyColor?.SetActive(!ColPurchased);
        ColorID = paint;
        var material = CurrentBody();
        if (material != null)
        {
            material.BaseColor = Paints[paint];
            material.Metallic = 0f;
            material.Shader = Material.StandardShader;
        }
        ShowVideoMark(paint);
    }

    /// <summary>Gives the car on show its factory colour back.</summary>
    public void OriginalColor()
    {
        var material = CurrentBody();
        if (material != null)
        {
            material.BaseColor = new Color(r, g, b, 1f);
            material.Shader = Material.StandardShader;
        }
        ShowVideoMark(ColorID);
        // The preview is off: nothing unbought is left on this car, so leaving it later must not strip a paint
        // it may be given next (an owned paint put on after this would otherwise be undone too).
        ColPurchased = true;
    }

    public void PurchaseColor()
    {
        float price = Price(ColorID);
        if (Wallet.TrySpend(price)) Grant();
        else GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(UnlockRewardId);
    }

    public void UnlockColorCallBack(object? sender, GlobalEventArgs e)
    {
        if (e is UnlockColor) UnlockColorCallBack();
    }

    /// <summary>The video's reward: the paint chosen last is owned from now on.</summary>
    public void UnlockColorCallBack() => Grant();

    void Grant()
    {
        var key = ProgressStore.Keys.Col(ColorID);
        ProgressStore.SetString(key, key);
        if (ColorID < PriceTxtCol.Count) PriceTxtCol[ColorID].Content = Helper.GetString("Text.CarMenu.AVAILABLE");
        BuyColor?.SetActive(false);
        ColPurchased = true;
    }

    public void RefreshColorVideoImg(object? sender, GlobalEventArgs e) => ShowVideoMark(ColorID);

    /// <summary>The video mark shows while the gold is short of the paint's price; White never shows it.</summary>
    void ShowVideoMark(int paint) => colorVideoImg?.SetActive(paint != 0 && !Wallet.CanAfford(Price(paint)));

    public void Back()
    {
        if (!ColPurchased) OriginalColor();
        BuyColor?.SetActive(false);
        ChangeColor?.SetActive(true);
        GameObject.SetActive(false);
    }

    int Price(int paint) => paint >= 0 && paint < PriceCol.Count ? PriceCol[paint] : 0;

    Material? CurrentBody()
    {
        int car = CarSelection.selectedIndex;
        return car >= 0 && car < BodyCol.Count ? BodyCol[car] : null;
    }

    public static void ResetStatics()
    {
        r = g = b = 0f;
        ColPurchased = false;
    }
}
