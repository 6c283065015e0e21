using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    /// <summary>
    /// Pages opened from the settings panel's bottom row, left to right: the button's label key and a builder
    /// that makes the page (hidden) over the settings panel and returns what shows it. A new page is one more entry.
    /// </summary>
    public static readonly List<(string ButtonKey, Func<GameObject, PanelToggle> Build)> SettingsPages =
    [
        ("Text.Controls.Title", ControlsPageBuilder.Build),
        ("Text.Display.Title", BuildDisplayPage),
    ];

    /// <summary>Builds every page over <paramref name="panel"/> and its button, centred in the bottom row of <paramref name="card"/>.</summary>
    static void SettingsPageButtons(GameObject panel, GameObject card, CompactWhenShort compact)
    {
        for (int i = 0; i < SettingsPages.Count; i++)
        {
            var page = SettingsPages[i].Build(panel);
            float x = (i - (SettingsPages.Count - 1) / 2f) * 280f;
            var button = UiKit.Button(card, "Page" + i, SettingsPages[i].ButtonKey, UiKit.Bottom, new Vector2(260, 96), new Vector2(x, -36),
                page, nameof(PanelToggle.Show), style: ButtonStyle.Secondary);
            compact.Move(button.GetComponent<UiRect>()!, new Vector2(x, -24));
        }
    }
}
