/*
 * Builds the modal that asks the player for a name and hands its input field and panel to
 * MenuManager. The buttons are bound to the menu's ChangeName and SelectName, so what happens to
 * the text is decided there.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    static void BuildNamePrompt(GameObject canvas, MenuManager menu)
    {
        var (panel, card) = UiKit.Modal(canvas, "UsernamePanel", "Text.CarMenu.NameTitle", new Vector2(900, 520));
        var field = card.CreateChild("Username");
        UiKit.Place(field, UiKit.Top, new Vector2(640, 100), new Vector2(0, 150));
        var back = field.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.1f);
        back.CornerRadius = 20;
        back.BorderWidth = 2;
        back.BorderColor = new Color(1, 1, 1, 0.3f);
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 12;
        // The typed text and the placeholder share one 600 × 90 place, so they line up.
        var typed = UiKit.Label(field, "Text", "", 44, UiKit.Center, new Vector2(600, 90), color: UiKit.TextLight, bold: true);
        typed.Wrap = false;
        UiKit.Label(field, "Placeholder", "Text.CarMenu.NameDefault", 44, UiKit.Center, new Vector2(600, 90), color: Muted);
        menu.Username = input;
        // 300 wide at -170 and +170 from the middle, the two buttons leave a gap of 40.
        UiKit.Button(card, "ChangeName", "Text.CarMenu.NameRandom", UiKit.Bottom, new Vector2(300, 100), new Vector2(-170, -50),
            menu, nameof(MenuManager.ChangeName), style: ButtonStyle.Secondary);
        UiKit.Button(card, "SelectName", "Text.CarMenu.NameConfirm", UiKit.Bottom, new Vector2(300, 100), new Vector2(170, -50),
            menu, nameof(MenuManager.SelectName), style: ButtonStyle.Primary);
        menu.UsernamePanel = panel;
        // Left showing, unlike the paint and race set-up panels, which are built hidden.
        panel.SetActive(true);
    }
}
