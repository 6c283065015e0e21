/*
 * Builds the gift window: picture, words, a button to watch an advert and one to close.
 * GiftManager receives the texts and the video icon it may change and handles both buttons, while
 * a PanelToggle on the panel does the hiding; the panel itself is returned.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Garage;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    static GameObject BuildGiftPanel(GameObject canvas, GiftManager gift)
    {
        var (panel, card) = UiKit.Modal(canvas, "GiftPanel", "Text.CarMenu.GiftTitle", new Vector2(900, 620));
        Icon(card, "GiftIcon", GiftPicture, UiKit.Top, 130, new Vector2(0, 110));
        UiKit.Label(card, "Content", "Text.CarMenu.GiftContent", 36, UiKit.Top, new Vector2(800, 60), new Vector2(0, 260), color: UiKit.Gold, bold: true);
        // Built empty and handed to GiftManager, which supplies the words.
        gift.tipText = UiKit.Label(card, "tipText", "", 32, UiKit.Top, new Vector2(800, 50), new Vector2(0, 330), color: UiKit.TextMuted);
        var watch = UiKit.Button(card, "WatchAD", "Text.CarMenu.GiftWatch", UiKit.Bottom, new Vector2(380, 100), new Vector2(-200, -40),
            gift, nameof(GiftManager.WatchAD), style: ButtonStyle.Primary);
        gift.watchLabel = watch.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        gift.videoIcon = Icon(watch.GameObject, "videoIcon", VideoPicture, UiKit.Left, 56, new Vector2(20, 0)).GameObject;
        var toggle = panel.AddComponent<PanelToggle>();
        toggle.Panel = panel;
        var close = UiKit.Button(card, "Cancle", "Text.Common.Close", UiKit.Bottom, new Vector2(300, 100), new Vector2(220, -40),
            gift, nameof(GiftManager.Cancle), style: ButtonStyle.Secondary);
        // Closing concerns two objects: GiftManager is told through Cancle, and the toggle hides
        // the panel it was given above.
        close.Bind(toggle, nameof(PanelToggle.Hide));
        close.IsCancel = true;
        return panel;
    }
}
