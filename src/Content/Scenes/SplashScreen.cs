using System.Numerics;
using Racing.Content.Pictures;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Menus;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>Build index 2: the title screen over a slowly turning car, with the garage, quit and platform buttons, by touch, keys or pad.</summary>
public static class SplashScreen
{
    // The column's size with the lesser buttons one under another, and two by two.
    static readonly Vector2 Stacked = new(1024, 986), Paired = new(1180, 766);
    static readonly Vector2 ColumnRoom = new(0.8f, 0.97f);

    public static void Build(Runtime runtime)
    {
        Showroom.Build(runtime, carIndex: 3, turnDegreesPerSecond: 12f);

        var logic = runtime.CreateObject("Splash");
        var splash = logic.AddComponent<SplashScene>();

        var canvas = UiKit.Canvas(runtime, "SplashCanvas");
        // a dark wash on the left keeps the title readable over the backdrop
        UiKit.Wash(canvas, "Wash",
            PictureFactory.HorizontalFade("splash_wash", new Color(0.02f, 0.03f, 0.06f, 0.85f), new Color(0.02f, 0.03f, 0.06f, 0f)));

        // Title and menu are one column that grows with a larger interface as far as the screen's height allows.
        var column = UiKit.Cluster(canvas, "Column", UiKit.TopLeft, Stacked, ColumnRoom);

        var title = UiKit.Label(column, "Title", "Text.Splash.Title", 150, UiKit.TopLeft, new Vector2(900, 190),
            new Vector2(120, 110), TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        title.OutlineColor = UiKit.AccentDeep;
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        var stripes = column.CreateChild("Stripes");
        UiKit.Place(stripes, UiKit.TopLeft, new Vector2(640, 26), new Vector2(124, 300));
        stripes.AddComponent<Image>().Sprite = PictureFactory.SpeedStripes("splash_stripes", UiKit.Accent);
        stripes.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(column, "Subtitle", "Text.Splash.Subtitle", 40, UiKit.TopLeft, new Vector2(900, 60),
            new Vector2(124, 340), TextAnchor.MiddleLeft, UiKit.TextMuted);

        var menu = UiKit.Group(column, "Menu");
        var size = new Vector2(520, 92);
        float y = 420;
        splash.FirstFocus = UiKit.Button(menu, "StartButton", "Text.Splash.Start", UiKit.TopLeft, new Vector2(560, 116), new Vector2(120, y),
            splash, nameof(SplashScene.GoGarage), style: ButtonStyle.Primary, fontSize: 52);
        y += 144;
        var more = UiKit.Button(menu, "MoreGamesButton", "Text.Splash.MoreGames", UiKit.TopLeft, size, new Vector2(120, y),
            splash, nameof(SplashScene.MoreExciting), style: ButtonStyle.Secondary);
        more.GameObject.AddComponent<NativeButton>();
        y += 110;
        var policy = UiKit.Button(menu, "PolicyButton", "Text.Splash.Privacy", UiKit.TopLeft, size, new Vector2(120, y),
            splash, nameof(SplashScene.Policy), style: ButtonStyle.Secondary);
        y += 110;
        var contact = UiKit.Button(menu, "ContactButton", "Text.Splash.Contact", UiKit.TopLeft, size, new Vector2(120, y),
            splash, nameof(SplashScene.Connect), style: ButtonStyle.Secondary);

        // Quitting asks first; the question panel shows an interstitial each time it opens.
        // Quitting ends the app, so "yes" leaves the question up.
        var toggle = UiKit.Confirm(canvas, "QuitPanel", "Text.Splash.QuitConfirm", 50, new Vector2(760, 380), new Vector2(680, 160),
            ("QuitYes", "Text.Splash.Quit"), splash, nameof(SplashScene.ExitGame), ("QuitNo", "Text.Common.Cancel"), buttonsLift: 50, yesCloses: false);
        toggle.GameObject.AddComponent<VexoInterAd>();
        // Escape on the title screen asks whether to quit, as a phone's back key would.
        var quit = UiKit.Button(menu, "QuitButton", "Text.Splash.Quit", UiKit.TopLeft, size, new Vector2(120, y + 110),
            toggle, nameof(PanelToggle.Show), style: ButtonStyle.Ghost);
        quit.IsCancel = true;

        // On a short screen the four lesser buttons go two by two under Start, where that draws the column larger.
        var paired = column.AddComponent<CompactWhenShort>();
        paired.CompactSize(Paired);
        var lesser = new[] { more, policy, contact, quit };
        for (int i = 0; i < lesser.Length; i++) paired.Move(lesser[i].GetComponent<UiRect>()!, new Vector2(120 + i % 2 * 540, 564 + i / 2 * 110));

        UiKit.FocusFrame(canvas);
        canvas.AddComponent<UILanguage>();
    }
}
