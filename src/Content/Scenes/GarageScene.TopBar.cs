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
    static (Button Gift, Text Gold) BuildTopBar(GameObject canvas, MenuManager menu, Coin coin, LoadScene loader)
    {
        var bar = UiKit.Group(canvas, "TopBar");
        var back = UiKit.Button(bar, "BackButton", "Text.Common.Back", UiKit.TopLeft, new Vector2(200, 84), new Vector2(40, 36),
            loader, nameof(LoadScene.Loading), argument: 2, style: ButtonStyle.Secondary, fontSize: 36);
        back.IsCancel = true;
        var badge = UiKit.Panel(bar, "PlayerBadge", UiKit.TopLeft, new Vector2(420, 84), new Vector2(264, 36));
        UiKit.Label(badge, "PlayerLabel", "Text.CarMenu.PlayerName", 28, UiKit.Left, new Vector2(110, 70), new Vector2(24, 0),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        menu.UsernameTxt = UiKit.Label(badge, "UsernameTxt", "", 38, UiKit.Left, new Vector2(280, 70), new Vector2(130, 0),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        UiKit.Label(bar, "Title", "Text.CarMenu.Title", 60, UiKit.Top, new Vector2(500, 90), new Vector2(0, 34),
            color: UiKit.TextLight, bold: true).ShadowColor = new Color(0, 0, 0, 0.5f);

        var goldPanel = UiKit.Panel(bar, "GoldPanel", UiKit.TopRight, new Vector2(380, 84), new Vector2(-404, 36));
        Icon(goldPanel, "CoinIcon", CoinPicture, UiKit.Left, 56, new Vector2(18, 0));
        var gold = UiKit.Label(goldPanel, "GoldTxt", "", 44, UiKit.Right, new Vector2(280, 80), new Vector2(-24, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);
        var free = UiKit.Button(bar, "FreeGoldButton", "", UiKit.TopRight, new Vector2(84, 84), new Vector2(-306, 36),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        Icon(free.GameObject, "Plus", PlusPicture, UiKit.Center, 56, Vector2.Zero);

        var giftBtn = IconButton(bar, "GiftButton", GiftPicture, UiKit.TopRight, new Vector2(-206, 36), ButtonStyle.Secondary);
        var shopBtn = IconButton(bar, "ShopButton", CartPicture(UiKit.TextLight), UiKit.TopRight, new Vector2(-124, 36), ButtonStyle.Secondary);
        shopBtn.Bind(menu, nameof(MenuManager.OpenShop));
        var settingsBtn = IconButton(bar, "SettingsButton", GearPicture, UiKit.TopRight, new Vector2(-40, 36), ButtonStyle.Secondary);
        settingsBtn.Bind(menu, nameof(MenuManager.OpenSettings));
        return (giftBtn, gold);
    }
}
