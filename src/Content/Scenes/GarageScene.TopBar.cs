using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Garage;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    /// <summary>
    /// The top bar's row at full size: margins 40 + 40, the left group 644, the title 200, the right group 744 and
    /// a little between. Each keeps its share of it, so on a canvas narrower than this the three shrink alike.
    /// </summary>
    internal const float BarRow = 1700f;
    const float BarLeft = 644f, BarRight = 744f, BarTitle = 200f, BarBottom = 120f;

    /// <summary>How large the top bar is drawn on a canvas this wide (the share of <see cref="BarRow"/> it has).</summary>
    static float BarScale(float canvasWidth) => MathF.Min(1f, canvasWidth / BarRow);

    static (Button Gift, Text Gold) BuildTopBar(GameObject canvas, MenuManager menu, Coin coin, LoadScene loader)
    {
        var bar = UiKit.Group(canvas, "TopBar");
        var left = UiKit.Cluster(bar, "TopLeftGroup", UiKit.TopLeft, new Vector2(BarLeft, 84), new Vector2(BarLeft / BarRow, 0), new Vector2(40, 36));
        var back = UiKit.Button(left, "BackButton", "Text.Common.Back", UiKit.TopLeft, new Vector2(200, 84), Vector2.Zero,
            loader, nameof(LoadScene.Loading), argument: 2, style: ButtonStyle.Secondary, fontSize: 36);
        back.IsCancel = true;
        var badge = UiKit.Panel(left, "PlayerBadge", UiKit.TopLeft, new Vector2(420, 84), new Vector2(224, 0));
        UiKit.Label(badge, "PlayerLabel", "Text.CarMenu.PlayerName", 28, UiKit.Left, new Vector2(110, 70), new Vector2(24, 0),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        menu.UsernameTxt = UiKit.Label(badge, "UsernameTxt", "", 38, UiKit.Left, new Vector2(280, 70), new Vector2(130, 0),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        var title = UiKit.Label(bar, "Title", "Text.CarMenu.Title", 60, UiKit.Top, new Vector2(BarTitle, 90), new Vector2(0, 34),
            color: UiKit.TextLight, bold: true);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        title.GetComponent<UiRect>()!.Room = new Vector2(BarTitle / BarRow, 0);

        var right = UiKit.Cluster(bar, "TopRightGroup", UiKit.TopRight, new Vector2(BarRight, 84), new Vector2(BarRight / BarRow, 0), new Vector2(-40, 36));
        var goldPanel = UiKit.Panel(right, "GoldPanel", UiKit.TopRight, new Vector2(380, 84), new Vector2(-364, 0));
        Icon(goldPanel, "CoinIcon", CoinPicture, UiKit.Left, 56, new Vector2(18, 0));
        var gold = UiKit.Label(goldPanel, "GoldTxt", "", 44, UiKit.Right, new Vector2(280, 80), new Vector2(-24, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);
        var free = UiKit.Button(right, "FreeGoldButton", "", UiKit.TopRight, new Vector2(84, 84), new Vector2(-266, 0),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        Icon(free.GameObject, "Plus", PlusPicture, UiKit.Center, 56, Vector2.Zero);

        var giftBtn = IconButton(right, "GiftButton", GiftPicture, UiKit.TopRight, new Vector2(-166, 0), ButtonStyle.Secondary);
        var shopBtn = IconButton(right, "ShopButton", CartPicture(UiKit.TextLight), UiKit.TopRight, new Vector2(-84, 0), ButtonStyle.Secondary);
        shopBtn.Bind(menu, nameof(MenuManager.OpenShop));
        var settingsBtn = IconButton(right, "SettingsButton", GearPicture, UiKit.TopRight, Vector2.Zero, ButtonStyle.Secondary);
        settingsBtn.Bind(menu, nameof(MenuManager.OpenSettings));
        return (giftBtn, gold);
    }

    /// <summary>
    /// Keeps the title in the middle of the screen while it clears the groups beside it; on a narrower canvas,
    /// where the right group (the wider one) comes near, it keeps to the middle of the gap between them.
    /// </summary>
    static void PlaceTitle(UiRect title, float canvasWidth)
    {
        float s = BarScale(canvasWidth), gap = (BarRow - 80 - BarLeft - BarRight - BarTitle) / 2;
        float from = (40 + BarLeft + gap + BarTitle / 2) * s, to = canvasWidth - (40 + BarRight + gap + BarTitle / 2) * s;
        float centre = Math.Clamp(canvasWidth / 2, from, MathF.Max(from, to));
        title.Offset = new Vector2((centre - canvasWidth / 2) / s, title.Offset.Y);
    }
}
