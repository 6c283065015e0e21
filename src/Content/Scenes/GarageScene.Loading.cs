/*
 * Builds the loading screen, a full backdrop with title, words and progress bar, and leaves it
 * hidden. MenuManager gets the panel and the bar's fill, and so can show the one and advance the
 * other without searching for them.
 */
using System.Numerics;
using Racing.Content.Pictures;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    static void BuildLoading(GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Backdrop(canvas, "LoadingPanel", new Color(0.03f, 0.04f, 0.07f, 1f),
            PictureFactory.VerticalGradient("loading_back", Color.FromHex(0x1B2638), Color.FromHex(0x05070C)));
        // the title, the words and the bar, from 235 above the middle to 205 below it
        var group = UiKit.Cluster(panel, "LoadingGroup", UiKit.Center, new Vector2(1400, 440), new Vector2(0.95f, 0.9f), new Vector2(0, -15));
        UiKit.Label(group, "Title", "Text.Splash.Title", 110, UiKit.Center, new Vector2(1400, 150), new Vector2(0, -145),
            color: UiKit.TextLight, bold: true).OutlineColor = UiKit.AccentDeep;
        UiKit.Label(group, "Loading", "Text.CarMenu.Loading", 44, UiKit.Center, new Vector2(800, 70), new Vector2(0, 125), color: UiKit.TextMuted);
        var track = group.CreateChild("BarBack");
        UiKit.Place(track, UiKit.Center, new Vector2(1200, 28), new Vector2(0, 205));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = BarBack;
        trackImage.CornerRadius = 14;
        var bar = track.CreateChild("loadBarImg");
        // Stretched over the track, so the fill takes its size from there and a full bar covers it
        // exactly.
        bar.AddComponent<UiRect>().Stretch();
        var fill = bar.AddComponent<Image>();
        fill.Color = UiKit.Accent;
        fill.CornerRadius = 14;
        // Progress is shown by the filled share, not by resizing; zero makes the bar start empty.
        fill.FillAmount = 0f;
        menu.LoadingPanel = panel;
        menu.loadBarImg = fill;
        // Hidden last, once the references are stored; the garage is what shows at first.
        panel.SetActive(false);
    }
}
