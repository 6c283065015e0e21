/*
 * Builds the garage's view of the current car: a card with name, drive type, four stat bars and
 * price, and a bottom row to browse, paint and buy or select. BuildCarInfo stores the changing
 * parts in CarSelection, and the paint button in MenuManager, so that these can update them later.
 * GarageLayout then finds the groups and the row's buttons by object name and arranges them for
 * the canvas, throwing if one is missing; renaming an object here means renaming it there.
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
    static GameObject BuildCarInfo(GameObject parent, MenuManager menu, CarSelection cars)
    {
        var info = UiKit.Group(parent, "CarInfoPanel");
        // The room under the top bar; GarageLayout sets its edges for the canvas.
        var cardRoom = UiKit.Group(info, "CarCardRoom");
        // GarageLayout works out the card's scale from its own copies of this size and of the 0.45
        // share of the width below, so the numbers must change together.
        var card = UiKit.Panel(cardRoom, "CarCard", UiKit.Left, new Vector2(580, 780), new Vector2(40, 0));
        card.GetComponent<UiRect>()!.Room = new Vector2(0.45f, 1f);
        UiKit.Label(card, "Heading", "Text.CarMenu.CarInfoTitle", 30, UiKit.TopLeft, new Vector2(500, 50), new Vector2(40, 28),
            TextAnchor.MiddleLeft, UiKit.Accent, bold: true);
        cars.carName = UiKit.Label(card, "CarName", "", 62, UiKit.TopLeft, new Vector2(520, 84), new Vector2(40, 78),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        cars.carName.BestFit = true;
        UiKit.Label(card, "DriveLabel", "Text.CarMenu.DriveType", 32, UiKit.TopLeft, new Vector2(200, 50), new Vector2(40, 168),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        cars.DriveMode = UiKit.Label(card, "DriveMode", "", 36, UiKit.TopLeft, new Vector2(280, 50), new Vector2(250, 168),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);

        // Labels start at 240, 314, 388 and 462, and the last ends at 502. GarageLayout's
        // CardBarsEnd is that 502, which keeps the paint panel below the bars; another bar or a
        // new step must be carried over there.
        float y = 240;
        (string Key, string Name)[] bars =
        [
            ("Text.CarMenu.TopSpeed", "TopSpeed"), ("Text.CarMenu.Acceleration", "Acceleration"),
            ("Text.CarMenu.Handling", "Handling"), ("Text.CarMenu.Weight", "Weight"),
        ];
        // Filled in the order of the bars array and handed out by position after the loop, so
        // reordering the array would put a value on the wrong bar.
        var fills = new Image[bars.Length];
        for (int i = 0; i < bars.Length; i++, y += 74)
        {
            UiKit.Label(card, bars[i].Name + "Label", bars[i].Key, 30, UiKit.TopLeft, new Vector2(200, 40), new Vector2(40, y),
                TextAnchor.MiddleLeft, UiKit.TextMuted);
            var back = card.CreateChild(bars[i].Name + "Back");
            // The track is 20 high beside a 40 high label, so it is set 10 lower to share its
            // middle line.
            UiKit.Place(back, UiKit.TopLeft, new Vector2(300, 20), new Vector2(240, y + 10));
            var backImage = back.AddComponent<Image>();
            backImage.Color = BarBack;
            backImage.CornerRadius = 10;
            backImage.RaycastTarget = false;
            var fill = back.CreateChild(bars[i].Name);
            fill.AddComponent<UiRect>().Stretch();
            fills[i] = fill.AddComponent<Image>();
            // Index 3 is the weight, drawn muted to set it apart from the other three.
            fills[i].Color = i == 3 ? UiKit.TextMuted : UiKit.Accent;
            fills[i].CornerRadius = 10;
            fills[i].RaycastTarget = false;
        }
        (cars.TopSpeed, cars.Acceleration, cars.Handling, cars.Weight) = (fills[0], fills[1], fills[2], fills[3]);

        var priceRow = UiKit.Panel(card, "PriceRow", UiKit.Bottom, new Vector2(500, 84), new Vector2(0, -36), new Color(0, 0, 0, 0.35f), 20);
        cars.Locked = Icon(priceRow, "Locked", LockPicture, UiKit.Left, 52, new Vector2(20, 0)).GameObject;
        cars.carPrice = UiKit.Label(priceRow, "CarPrice", "", 44, UiKit.Right, new Vector2(400, 80), new Vector2(-24, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);

        // the bottom row: browse, paint, buy or select; its room and spacing are GarageLayout's
        var rowRoom = UiKit.Group(info, "BottomRowRoom");
        // The width just holds the row: the arrows sit 560 off the middle and are 130 wide, so
        // they reach 625 each way, half of 1250. GarageLayout's RowBand also counts the height 120
        // and the margin 50.
        var row = UiKit.Cluster(rowRoom, "BottomRow", UiKit.Bottom, new Vector2(GarageLayout.RowWidth, 120), Vector2.Zero, new Vector2(0, -50));
        // The horizontal offsets of the row's four buttons are the spread arrangement;
        // GarageLayout overwrites them from its own table and keeps only the vertical ones, so a
        // new spacing belongs in both.
        ArrowButton(row, "PreviousCar", UiKit.Bottom, new Vector2(130, 120), new Vector2(-560, 0), cars, nameof(CarSelection.PreviousVehicle), right: false);
        ArrowButton(row, "NextCar", UiKit.Bottom, new Vector2(130, 120), new Vector2(560, 0), cars, nameof(CarSelection.NextVehicle), right: true);

        var change = UiKit.Button(row, "ChangeColor", "Text.CarMenu.Paint", UiKit.Bottom, new Vector2(300, 110), new Vector2(-250, -5),
            menu, nameof(MenuManager.OpenCustomozationPanel), style: ButtonStyle.Secondary, fontSize: 42);
        menu.ChangeColor = change.GameObject;

        var select = UiKit.Button(row, "SelectOrBuy", "Text.CarMenu.SELECT", UiKit.Bottom, new Vector2(420, 120), new Vector2(150, 0),
            cars, nameof(CarSelection.SelectVehicle), style: ButtonStyle.Primary, fontSize: 50);
        // Moves the button's built-in label aside for the icon: the icon covers 36 to 100 and the
        // label 100 to 400 of the button's 420.
        var label = select.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UiRect>()!;
        label.At(UiKit.Left, new Vector2(300, 110), new Vector2(100, 0));
        // Built without a picture, because the button serves both buying and selecting;
        // CarSelection is given a cart and a check picture for the two cases.
        var icon = Icon(select.GameObject, "Icon", null, UiKit.Left, 64, new Vector2(36, 0));
        icon.Color = UiKit.TextLight;
        cars.SelectOrBuy = select;
        cars.BuySprite = CartPicture(UiKit.TextLight);
        cars.SelectSprite = CheckPicture(UiKit.TextLight);
        return info;
    }
}
