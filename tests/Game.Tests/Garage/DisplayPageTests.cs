/*
 * Checks that the display page steps, stores and shows its settings, and that the canvas and the
 * race camera take up the chosen values. OpenPage goes from the garage through the settings to the
 * page, and Shown collects its six value texts for comparison in one go. The scale test sets
 * window size, layout minimum and scale directly, runs a frame, and compares the page's text with
 * the scale the canvas really uses. Language changes are followed by loading the garage again
 * before the page is opened.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Racing.Content.Scenes;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Menus;
using Racing.Game.Services;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class DisplayPageTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so every case boots its own
    /// game and starts from the default settings.
    /// </summary>
    GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    DisplayPage OpenPage()
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        // The button's name ends in the page's position in the list, so reordering the pages does
        // not break the test. A missing page gives "Page-1", and the lookup below then throws.
        string name = "Page" + GarageScene.SettingsPages.FindIndex(p => p.ButtonKey == "Text.Display.Title");
        var pageButton = _g.Runtime.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name);
        // A tap passes through touch routing, so it also shows that nothing covers the button,
        // which a call to its handler would not.
        _g.Tap(pageButton);
        var page = _g.Find<DisplayPage>();
        Assert.True(page.IsActiveAndEnabled);
        return page;
    }

    [Fact]
    public void Each_row_steps_its_setting_stores_it_and_shows_it_and_the_ends_do_nothing()
    {
        var page = OpenPage();
        var display = _g.Runtime.Display;
        Assert.Equal(("窗口", "1920×1080", "关", "60", "100%", "60°"), Shown(page));

        _g.Press(nameof(DisplayPage.PreviousWindowMode)); // already the first
        _g.Press(nameof(DisplayPage.NextWindowMode));
        _g.Press(nameof(DisplayPage.NextWindowMode));
        _g.Press(nameof(DisplayPage.NextWindowMode)); // already the last
        _g.Press(nameof(DisplayPage.NextResolution));
        _g.Press(nameof(DisplayPage.ToggleVSync));
        // Three steps lead from 60 to unlimited, as the English test below shows, so the fourth
        // press checks the end of this row too.
        for (int i = 0; i < 4; i++) _g.Press(nameof(DisplayPage.NextFrameCap));
        _g.Press(nameof(DisplayPage.SmallerInterface));
        _g.Press(nameof(DisplayPage.WiderView));

        Assert.Equal(("全屏", "1920×1200", "开", "不限", "90%", "65°"), Shown(page));
        // The store holds plain integers: V-sync on is 1, an unlimited frame rate is 0, and the
        // interface scale is a percentage.
        Assert.Equal((WindowMode.Fullscreen, 1200, 1, 0, 90, 65), (display.WindowMode, _g.Runtime.Prefs.GetInt("Display.Height"),
            _g.Runtime.Prefs.GetInt("Display.VSync"), _g.Runtime.Prefs.GetInt("Display.FrameCap"),
            _g.Runtime.Prefs.GetInt("Display.InterfaceScale"), _g.Runtime.Prefs.GetInt("Display.FieldOfView")));

        // The first press returns from 1920×1200 to 1920×1080, the second goes on to 1680×1050.
        _g.Press(nameof(DisplayPage.PreviousResolution));
        _g.Press(nameof(DisplayPage.PreviousResolution));
        Assert.Equal("1680×1050", page.resolutionValue!.Content);
    }

    [Fact]
    public void The_page_speaks_english_and_its_close_button_goes_back_to_the_settings()
    {
        GameEntry.Localization.ChangeLanguage(Language.English);
        _g.Enter();
        var page = OpenPage();
        _g.Press(nameof(DisplayPage.NextWindowMode));
        for (int i = 0; i < 3; i++) _g.Press(nameof(DisplayPage.NextFrameCap));
        Assert.Equal("Borderless", page.windowModeValue!.Content);
        Assert.Equal("Unlimited", page.frameCapValue!.Content);
        var close = _g.Runtime.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "CloseDisplay");
        _g.Tap(close);
        Assert.False(page.IsActiveAndEnabled);
        Assert.True(_g.Menu.CarSettingsPanel!.ActiveSelf);
    }

    static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Window, what the page's layout holds at (null: the garage's own), chosen scale, Chinese and English rows.</summary>
    static readonly (int W, int H, Vector2? Minimum, int Chosen, string Chinese, string English)[] ScaleRows =
    [
        // the garage holds at 1280 × 720: every scale on the page takes effect, on any shape
        (1920, 1080, null, 150, "150%", "150%"),
        (1024, 768, null, 150, "150%", "150%"),
        (2560, 1080, null, 125, "125%", "125%"),
        // a layout that holds only at the reference size grows no further
        (1920, 1080, Reference, 90, "90%", "90%"),
        (1024, 768, Reference, 125, "125%（此窗口最大 100%）", "125% (100% max here)"),
        (1920, 1080, Reference, 150, "150%（此窗口最大 100%）", "150% (100% max here)"),
        // and the note goes once the layout holds smaller again
        (1920, 1080, null, 150, "150%", "150%"),
        // a layout that holds narrower leaves a 4:3 window room up to 133 %, and none once it is widened
        (1024, 768, new Vector2(1280, 1080), 125, "125%", "125%"),
        (1024, 768, new Vector2(1280, 1080), 150, "150%（此窗口最大 133%）", "150% (133% max here)"),
        (2560, 1080, new Vector2(1280, 1080), 150, "150%（此窗口最大 100%）", "150% (100% max here)"),
        (1024, 768, new Vector2(1280, 1080), 150, "150%（此窗口最大 133%）", "150% (133% max here)"),
    ];

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.English)]
    public void The_scale_row_shows_the_largest_scale_this_window_reaches_and_follows_a_resize(Language language)
    {
        if (language != Language.ChineseSimplified)
        {
            GameEntry.Localization.ChangeLanguage(language);
            _g.Enter();
        }
        var page = OpenPage();
        var canvas = page.GetComponentInParent<Canvas>()!;
        // Kept because the rows overwrite the canvas's minimum; a row with null puts this value
        // back.
        var reference = canvas.MinimumSize;
        // All rows run on the same open page, so each also checks that nothing lingers from the
        // one before. The limit is the window's size in reference units divided by the minimum:
        // 1024×768 fits at 0.533, which makes 1920×1440 units, and a 1280×1080 minimum allows the
        // smaller of 1.5 and 1.333, hence 133 %.
        foreach (var (w, h, minimum, chosen, chinese, english) in ScaleRows)
        {
            canvas.MinimumSize = minimum ?? reference;
            _g.Runtime.Input.ScreenSize = new Vector2(w, h);
            _g.Runtime.Display.SetInterfaceScale(chosen);
            // The new size and scale are only set above; the frame lets the canvas and the page's
            // text follow them.
            _g.Frames(1);
            string row = $"{w}×{h} at {chosen} %";
            Assert.True((language == Language.English ? english : chinese) == page.interfaceScaleValue!.Content,
                $"{row}: shows \"{page.interfaceScaleValue.Content}\"");
            // the last percentage shown is the one the widgets got
            float fit = MathF.Min(w / canvas.ReferenceResolution.X, h / canvas.ReferenceResolution.Y);
            // With a note, as in "150% (133% max here)", the matches are 150 and 133, and the last
            // is the scale reached; without one, the only match is the chosen scale. ScaleFactor
            // divided by fit gives the same figure, here 0.711 / 0.533, or 133 after rounding.
            var shown = Regex.Matches(page.interfaceScaleValue.Content, @"(\d+)%");
            Assert.Equal(MathF.Round(canvas.ScaleFactor / fit * 100f), float.Parse(shown[^1].Groups[1].Value, CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_chosen_field_of_view_is_the_race_cameras_base()
    {
        // Set before the camera exists, and no frame runs before the assertion, so the value must
        // be taken up as the components are added. 80 differs from the page's initial 60°, so an
        // ignored setting would fail.
        _g.Runtime.Display.SetFieldOfView(80);
        var eye = _g.Runtime.CreateObject("RaceCamera");
        var camera = eye.AddComponent<Camera>();
        eye.AddComponent<ChaseCamera>();
        Assert.Equal(80f, camera.FieldOfView);
    }

    static (string, string, string, string, string, string) Shown(DisplayPage p) =>
        (p.windowModeValue!.Content, p.resolutionValue!.Content, p.vsyncValue!.Content, p.frameCapValue!.Content,
            p.interfaceScaleValue!.Content, p.fieldOfViewValue!.Content);
}
