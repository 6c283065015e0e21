using System.Numerics;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Services;
using Racing.PhoneSim;

namespace Racing.App.Tests.Layout;

/// <summary>
/// A larger interface really draws these screens larger, as far as they still fit: the width on screen of a
/// window at 150 % against 100 %, on a wide and on a square monitor, is at least the growth noted.
/// </summary>
[Collection(nameof(GameStaticsCollection))]
public sealed class InterfaceGrowthTests
{
    /// <summary>
    /// A widget to measure: what to open first (an object to show or a phone call), the object holding it (for a
    /// phone call, the overlay's screen of that kind), and its name.
    /// </summary>
    sealed record Widget(string Open, string Holder, string Name, float Wide, float Square);

    static readonly Vector2 WideScreen = new(1920, 1080), SquareScreen = new(1024, 768);

    static readonly Dictionary<string, Widget[]> Widgets = new()
    {
        ["Splash"] =
        [
            new("", "SplashCanvas", "StartButton", 1.25f, 1.4f), // two by two under Start on the wide one
            new("QuitPanel", "QuitPanel", "Card", 1.5f, 1.5f),
        ],
        [GarageScene.SceneName] =
        [
            new("call:ShowRewardedVideoAd", nameof(PhoneOverlayKind.Video), "Panel", 1.25f, 1.45f),
            new("call:ShowInterstitialAd", nameof(PhoneOverlayKind.Interstitial), "Panel", 1.45f, 1.45f),
            new("call:PrivacyPolicy", nameof(PhoneOverlayKind.Privacy), "Panel", 1.15f, 1.4f),
            new("call:Pay", nameof(PhoneOverlayKind.PayNotice), "Panel", 1.5f, 1.5f),
        ],
        ["Level0"] =
        [
            new("PausePanel", "PausePanel", "Window", 1.25f, 1.25f),
            new("RaceFinishedPanel", "RaceFinishedPanel", "Window", 1.1f, 1.4f), // its height stops it on the wide one
        ],
        ["OtherModes"] = [new("CheckpointFinished", "CheckpointFinished", "Window", 1.5f, 1.5f)],
    };

    [Theory]
    [InlineData("Splash")]
    [InlineData(GarageScene.SceneName)]
    [InlineData("Level0")]
    [InlineData("OtherModes")]
    public void Windows_grow_with_the_interface_as_far_as_the_screen_allows(string scene)
    {
        using var runtime = ScreenLayoutTests.Start(scene, scene == "OtherModes" ? 2 : 0, Language.ChineseSimplified);
        var wrong = new List<string>();
        foreach (var w in Widgets[scene])
        {
            var close = Open(runtime, w.Open);
            // A closed phone screen lingers until the frame ends: look in the one just opened.
            var holder = w.Open.StartsWith("call:", StringComparison.Ordinal)
                ? runtime.Find(PhoneSimulator.OverlayObjectName)?.Transform.Find(w.Holder)
                : runtime.FindIncludingInactive(w.Holder)?.Transform;
            var widget = holder?.FindDeep(w.Name)?.GameObject.GetComponent<UiRect>() ?? throw new InvalidOperationException($"no {w.Name} in {w.Holder}");
            foreach (var (screen, least) in new[] { (WideScreen, w.Wide), (SquareScreen, w.Square) })
            {
                float growth = Width(runtime, widget, screen, 150) / Width(runtime, widget, screen, 100);
                if (growth < least - 0.005f) wrong.Add($"{w.Holder}/{w.Name} on {screen.X}×{screen.Y}: {growth:0.00}× at 150 %, at least {least}× wanted");
            }
            close();
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    static Action Open(Runtime runtime, string open)
    {
        if (open.StartsWith("call:", StringComparison.Ordinal))
        {
            string method = open["call:".Length..];
            runtime.PhoneBridge.GetCurrentActivity().Call(method, method == "ShowRewardedVideoAd" ? ["101"] : []);
            return () => (runtime.PhoneBridge as PhoneSimulator)?.Overlay?.Close();
        }
        if (open.Length == 0) return () => { };
        var go = runtime.FindIncludingInactive(open)!;
        bool was = go.ActiveSelf;
        go.SetActive(true);
        return () => go.SetActive(was);
    }

    /// <summary>The widget's width in pixels at an interface scale.</summary>
    static float Width(Runtime runtime, UiRect widget, Vector2 screen, int percent)
    {
        runtime.Display.SetInterfaceScale(percent);
        runtime.Input.ScreenSize = screen;
        runtime.Ui.Layout();
        return widget.Rect.Width * widget.GetComponentInParent<Canvas>()!.ScaleFactor;
    }
}
