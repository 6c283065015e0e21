/*
 * Builds the paint shop: a row of colour swatches with names and prices, a buy button and a way
 * back. The CarColCustomization component on the panel handles the presses, and the menu and the
 * car selection get references to the parts they share with it. The paint number, 0 to 6, ties
 * handler, colour, name and price together.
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
    static GameObject BuildPaintPanel(GameObject canvas, MenuManager menu, CarSelection cars)
    {
        // Opaque: the car info's price and the select button lie beneath and must not show through. Its room and
        // its place across the screen are GarageLayout's.
        var panel = UiKit.Panel(canvas, "CustomozationPanel", UiKit.Bottom, new Vector2(1640, 300), new Vector2(0, -30),
            UiKit.PanelColor with { A = 1f });
        var shop = panel.AddComponent<CarColCustomization>();
        menu.CustomozationPanel = panel;
        // Read once, here, so the menu's ChangeColor has to be filled before this method is
        // called.
        shop.ChangeColor = menu.ChangeColor;
        shop.PriceCol.AddRange(PaintPrices);
        UiKit.Label(panel, "Heading", "Text.CarMenu.PaintTitle", 40, UiKit.TopLeft, new Vector2(400, 60), new Vector2(40, 18),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        // The position in this list is the paint number. It must follow the order of
        // CarColCustomization.Paints, PaintPrices and the Text.CarMenu.Color0 to Color6 keys, or a
        // swatch would show one paint and select another.
        string[] handlers =
        [
            nameof(CarColCustomization.WhiteColor), nameof(CarColCustomization.BlackColor), nameof(CarColCustomization.BlueColor),
            nameof(CarColCustomization.YellowColor), nameof(CarColCustomization.RedColor), nameof(CarColCustomization.GreenColor),
            nameof(CarColCustomization.PurpleColor),
        ];
        for (int i = 0; i < handlers.Length; i++)
        {
            // 130 wide in steps of 150, the last swatch spans 940 to 1070; the buy button starts
            // at 1640 - 270 - 280 = 1090, so an eighth swatch would run under it.
            float x = 40 + i * 150;
            var swatch = UiKit.Button(panel, "Paint" + i, "", UiKit.TopLeft, new Vector2(130, 110), new Vector2(x, 90), shop, handlers[i],
                style: ButtonStyle.Ghost);
            var chip = swatch.GameObject.CreateChild("Chip");
            UiKit.Place(chip, UiKit.Center, new Vector2(96, 76));
            var chipImage = chip.AddComponent<Image>();
            chipImage.Color = CarColCustomization.Paints[i];
            chipImage.CornerRadius = 18;
            chipImage.BorderWidth = 2;
            chipImage.BorderColor = new Color(1, 1, 1, 0.5f);
            // The chip covers the middle of the swatch, so it lets presses through to the button
            // beneath.
            chipImage.RaycastTarget = false;
            UiKit.Label(panel, "Name" + i, "Text.CarMenu.Color" + i, 26, UiKit.TopLeft, new Vector2(150, 36), new Vector2(x - 10, 206),
                color: UiKit.TextMuted);
            // Added in paint order and left empty: the shop finds a paint's price text by its
            // index.
            shop.PriceTxtCol.Add(UiKit.Label(panel, "Price" + i, "", 26, UiKit.TopLeft, new Vector2(150, 36), new Vector2(x - 10, 240),
                color: UiKit.Gold, bold: true));
        }
        var buy = UiKit.Button(panel, "BuyColor", "Text.CarMenu.BuyPaint", UiKit.TopRight, new Vector2(280, 110), new Vector2(-270, 90),
            shop, nameof(CarColCustomization.PurchaseColor), style: ButtonStyle.Primary, fontSize: 40);
        var video = Icon(buy.GameObject, "colorVideoImg", VideoPicture, UiKit.Right, 56, new Vector2(-16, 0));
        video.GameObject.SetActive(false);
        shop.colorVideoImg = video.GameObject;
        buy.GameObject.SetActive(false);
        // The shop and the car selection hold the same button, so a change of its visibility by
        // one is seen by the other.
        shop.BuyColor = buy.GameObject;
        cars.BuyColor = buy.GameObject;
        var back = UiKit.Button(panel, "PaintBack", "Text.CarMenu.Back", UiKit.TopRight, new Vector2(220, 110), new Vector2(-40, 90),
            shop, nameof(CarColCustomization.Back), style: ButtonStyle.Secondary);
        back.IsCancel = true;
        panel.SetActive(false);
        return panel;
    }
}
