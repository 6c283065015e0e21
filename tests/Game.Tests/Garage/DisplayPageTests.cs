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
    GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    DisplayPage OpenPage()
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        string name = "Page" + GarageScene.SettingsPages.FindIndex(p => p.ButtonKey == "Text.Display.Title");
        var pageButton = _g.Runtime.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name);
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
        for (int i = 0; i < 4; i++) _g.Press(nameof(DisplayPage.NextFrameCap));
        _g.Press(nameof(DisplayPage.SmallerInterface));
        _g.Press(nameof(DisplayPage.WiderView));

        Assert.Equal(("全屏", "1920×1200", "开", "不限", "90%", "65°"), Shown(page));
        Assert.Equal((WindowMode.Fullscreen, 1200, 1, 0, 90, 65), (display.WindowMode, _g.Runtime.Prefs.GetInt("Display.Height"),
            _g.Runtime.Prefs.GetInt("Display.VSync"), _g.Runtime.Prefs.GetInt("Display.FrameCap"),
            _g.Runtime.Prefs.GetInt("Display.InterfaceScale"), _g.Runtime.Prefs.GetInt("Display.FieldOfView")));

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

    [Fact]
    public void The_chosen_field_of_view_is_the_race_cameras_base()
    {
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
