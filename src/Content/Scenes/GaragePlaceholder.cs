/*
 * Builds a small stand-alone garage screen: a turning car behind a canvas with a title, a message,
 * the gold balance and a way back. The buttons reach their actions by component and method name,
 * so the CarMenu object and its LoadScene and Coin components are made before the buttons that
 * call them.
 */
using System.Numerics;
using Racing.Content.Pictures;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Localization;
using Racing.Engine.UI;
using Racing.Game.Menus;
using Racing.Game.Services;

namespace Racing.Content.Scenes;

/// <summary>Build index 3 until the garage is built: says so and leads back to the title screen.</summary>
public static class GaragePlaceholder
{
    public static void Build(Runtime runtime)
    {
        // At 20 degrees per second the car makes a full turn in 18 seconds.
        Showroom.Build(runtime, carIndex: 0, turnDegreesPerSecond: 20f);
        var logic = runtime.CreateObject("CarMenu");
        var loader = logic.AddComponent<LoadScene>();
        var canvas = UiKit.Canvas(runtime, "GarageCanvas");
        UiKit.Wash(canvas, "Wash",
            PictureFactory.VerticalGradient("garage_wash", new Color(0, 0, 0, 0.55f), new Color(0, 0, 0, 0f), vignette: 0));
        UiKit.Label(canvas, "Title", "Text.CarMenu.Title", 96, UiKit.Top, new Vector2(900, 130), new Vector2(0, 60),
            color: UiKit.TextLight, bold: true);
        UiKit.Label(canvas, "Message", "Text.Common.GarageNotBuilt", 48, UiKit.Top, new Vector2(1400, 80), new Vector2(0, 200),
            color: UiKit.Gold);
        // gold and the gold video, so the garage already pays something while it is being built
        var coin = logic.AddComponent<Coin>();
        var goldPanel = UiKit.Panel(canvas, "GoldPanel", UiKit.TopRight, new Vector2(460, 96), new Vector2(-60, 50));
        UiKit.Label(goldPanel, "GoldLabel", "Text.CarMenu.Gold", 38, UiKit.Left, new Vector2(150, 80), new Vector2(30, 0),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        // Has no text key, because GoldDisplay is given this label as its GoldTxt two statements
        // later.
        var gold = UiKit.Label(goldPanel, "GoldTxt", "", 48, UiKit.Right, new Vector2(270, 80), new Vector2(-30, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);
        logic.AddComponent<GoldDisplay>().GoldTxt = gold;
        UiKit.Button(canvas, "FreeGoldButton", "Text.CarMenu.FreeGold", UiKit.TopRight, new Vector2(460, 96), new Vector2(-60, 170),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        // The argument is the build index handed to Loading, so it must follow the title screen if
        // scenes are renumbered.
        UiKit.Button(canvas, "BackButton", "Text.Common.Back", UiKit.BottomLeft, new Vector2(320, 104), new Vector2(80, -80),
            loader, nameof(LoadScene.Loading), argument: 2, style: ButtonStyle.Secondary);
        canvas.AddComponent<UILanguage>();
    }
}
