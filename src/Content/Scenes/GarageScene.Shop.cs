/*
 * Builds the shop modal with two offers side by side: gold through Coin.AddCoin and the gift pack.
 * Offer makes the shared frame with icon, title and text, and BuildShop adds the button. The gift
 * button is handed out because the gift panel it must open is built later, and BuildParts binds
 * that step.
 */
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
    static GameObject BuildShop(GameObject canvas, MenuManager menu, Coin coin, out Button giftOffer)
    {
        var (panel, card) = UiKit.Modal(canvas, "CarShopPanel", "Text.CarMenu.ShopTitle", new Vector2(1100, 620));
        // Offers are 480 wide and centred at -270 and +270, so they span -510 to -30 and 30 to 510
        // in the 1100 wide card.
        var gold = Offer(card, "GoldOffer", CoinPicture, "Text.CarMenu.FreeGold", "Text.CarMenu.FreeGoldTip", -270);
        UiKit.Button(gold, "Watch", "Text.CarMenu.GiftWatch", UiKit.Bottom, new Vector2(360, 96), new Vector2(0, -30),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        var pack = Offer(card, "GiftOffer", GiftPicture, "Text.CarMenu.GiftTitle", "Text.CarMenu.GiftContent", 270);
        // This toggle hides the shop itself, so that the gift panel does not open on top of it.
        var shopToggle = panel.AddComponent<PanelToggle>();
        shopToggle.Panel = panel;
        giftOffer = UiKit.Button(pack, "Open", "Text.CarMenu.Gift", UiKit.Bottom, new Vector2(360, 96), new Vector2(0, -30),
            shopToggle, nameof(PanelToggle.Hide), style: ButtonStyle.Primary);
        var close = UiKit.Button(card, "CloseShop", "Text.Common.Close", UiKit.Bottom, new Vector2(300, 96), new Vector2(0, -36),
            menu, nameof(MenuManager.CloseShop), style: ButtonStyle.Secondary);
        close.IsCancel = true;
        return panel;
    }

    /// <summary>
    /// The offset x is measured from the card's middle to the offer's middle. The space at the
    /// bottom is left for the caller's button.
    /// </summary>
    static GameObject Offer(GameObject card, string name, Texture picture, string titleKey, string textKey, float x)
    {
        var offer = UiKit.Panel(card, name, UiKit.Center, new Vector2(480, 380), new Vector2(x, -10), new Color(1, 1, 1, 0.05f), 22);
        Icon(offer, "Icon", picture, UiKit.Top, 96, new Vector2(0, 24));
        UiKit.Label(offer, "Title", titleKey, 40, UiKit.Top, new Vector2(440, 56), new Vector2(0, 128), color: UiKit.Gold, bold: true);
        UiKit.Label(offer, "Text", textKey, 28, UiKit.Top, new Vector2(420, 80), new Vector2(0, 186), color: UiKit.TextMuted);
        return offer;
    }
}
