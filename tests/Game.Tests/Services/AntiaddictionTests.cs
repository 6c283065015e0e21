/*
 * Checks the loading panel of AntiaddictionComponent: hidden at first, then on top of the screen,
 * and still alive after another scene loads. The constructor resets the game's statics, builds
 * TestServices without initialising it and registers two scenes that build nothing.
 */
using Racing.Engine.UI;
using Racing.Game.Services;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class AntiaddictionTests : IDisposable
{
    readonly TestServices _s;

    public AntiaddictionTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make(init: false);
        _s.Runtime.Scenes.Register("First", _ => { });
        _s.Runtime.Scenes.Register("Second", _ => { });
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_loading_panel_is_hidden_until_shown_blocks_the_screen_and_survives_scene_loads()
    {
        var service = _s.Hub.AddComponent<AntiaddictionComponent>();
        var panel = service.LoadingPanel!;
        Assert.False(service.IsLoadingPanelShown);
        Assert.Same(service, GameEntry.Antiaddiction);

        service.ShowLoadingPanel(true);
        _s.Runtime.Scenes.LoadScene("Second");
        // A frame runs after the load request, so the panel is judged with the scene change behind
        // it.
        _s.Host.RunFrame();

        Assert.True(service.IsLoadingPanelShown);
        Assert.False(panel.IsDestroyed);
        Assert.Contains(panel.GetComponent<Canvas>()!, _s.Runtime.Ui.Canvases);
        // Hitting an Image at the screen's centre is the test's proof that the panel catches input
        // there.
        Assert.IsType<Image>(_s.Runtime.Ui.HitTest(_s.Runtime.Input.ScreenSize / 2));

        GameEntry.Antiaddiction.ShowLoadingPanel(false);
        Assert.False(service.IsLoadingPanelShown);
        Assert.DoesNotContain(panel.GetComponent<Canvas>()!, _s.Runtime.Ui.Canvases);
    }
}
