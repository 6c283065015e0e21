/*
 * Assembles the notice scene in code as two separate roots: a logic object carrying the behaviour
 * components, and a canvas carrying the picture. Build keeps no references to either; the display
 * time is handed over through the Advice component.
 */
using System.Numerics;
using Racing.Content.Pictures;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Menus;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>Build index 1: the healthy-gaming notice, shown for three seconds before the splash.</summary>
public static class NoticeScreen
{
    public const float ShowSeconds = 3f;

    public static void Build(Runtime runtime)
    {
        var logic = runtime.CreateObject("Notice");
        logic.AddComponent<Advice>().disapperTime = ShowSeconds;
        logic.AddComponent<SetFPS>();
        logic.AddComponent<GameScene>();
        logic.AddComponent<Data>();

        var canvas = UiKit.Canvas(runtime, "NoticeCanvas");
        UiKit.Backdrop(canvas, "Background", Color.White,
            PictureFactory.VerticalGradient("notice_bg", Color.FromHex(0x0B1320), Color.FromHex(0x1C2B44)));

        var card = UiKit.Panel(canvas, "Card", UiKit.Center, new Vector2(1240, 620), Vector2.Zero, new Color(0, 0, 0, 0.35f), 36);
        // Y grows downwards from the card's top: the title fills 50 to 160, the rule 175 to 179
        // and the body 210 to 570, leaving 50 of the card's 620. Resizing one means moving those
        // below it.
        UiKit.Label(card, "Title", "Text.Notice.Title", 76, UiKit.Top, new Vector2(1100, 110), new Vector2(0, 50),
            color: UiKit.Gold, bold: true);
        var rule = card.CreateChild("Rule");
        UiKit.Place(rule, UiKit.Top, new Vector2(820, 4), new Vector2(0, 175));
        rule.AddComponent<Image>().Color = UiKit.Accent.WithAlpha(0.8f);
        var body = UiKit.Label(card, "Body", "Text.Notice.Body", 46, UiKit.Top, new Vector2(1100, 360), new Vector2(0, 210),
            color: UiKit.TextLight);
        // With wrapping off, line breaks must come from the translated text itself.
        body.Wrap = false;
        // Hangs on the canvas, not the card, so the negative offset lifts it 40 from the canvas's
        // bottom edge.
        UiKit.Label(canvas, "Footer", "Text.Splash.Title", 34, UiKit.Bottom, new Vector2(800, 60), new Vector2(0, -40),
            color: UiKit.TextMuted);

        // Authored texts are keys: the panel translates itself when it wakes.
        canvas.AddComponent<UILanguage>();
    }
}
