using System.Numerics;
using Racing.Content.Scenes;
using Racing.Content.Ui;
using Racing.Engine.UI;
using Racing.Game.Menus;

namespace Racing.Game.Tests.Garage;

/// <summary>
/// The settings card and its pages nearly fill the screen at 100 %: a larger interface grows them as far as
/// the screen lets them, the two short of height by closing up their rows, and 100 % gives back the card as built.
/// </summary>
[Collection("Game")]
public sealed class SettingsGrowthTests : IDisposable
{
    readonly GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    /// <summary>Page shown over the settings (null: the settings card), its card's built height, and the least growth on screen at 150 % on 16:9 and 4:3.</summary>
    public static TheoryData<string?, float, float, float> Cards() => new()
    {
        { null, 950, 1.28f, 1.35f },
        { GarageScene.DisplayPageName, 940, 1.26f, 1.5f },
        // as wide as the screen at 100 %: nothing left to grow into
        { ControlsPageBuilder.PageName, 1000, 1.02f, 1.02f },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_grows_at_150_percent_inside_the_screen_and_comes_back_as_built_at_100(string? page, float builtHeight, float wide, float square)
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        var panel = page == null ? _g.Menu.CarSettingsPanel! : _g.Runtime.FindIncludingInactive(page)!;
        panel.SetActive(true);
        var card = panel.Transform.Find("Card")!.GameObject.GetComponent<UiRect>()!;
        var canvas = card.GetComponentInParent<Canvas>()!;
        var rows = Enumerable.Range(0, card.Transform.ChildCount).Select(i => card.Transform.GetChild(i).GameObject.GetComponent<UiRect>()).OfType<UiRect>().ToList();

        (Rect Card, float Scale, List<Rect> Rows) At(int w, int h, int percent)
        {
            _g.Runtime.Input.ScreenSize = new Vector2(w, h);
            _g.Runtime.Display.SetInterfaceScale(percent);
            _g.Frames(1);
            return (card.Rect, card.Scale, rows.Select(r => r.Rect).ToList());
        }

        var built = At(1920, 1080, 100);
        Assert.Equal((1f, builtHeight), (built.Scale, built.Card.Height));
        foreach (var (w, h, least) in new[] { (1920, 1080, wide), (1024, 768, square) })
        {
            var large = At(w, h, 150);
            string where = $"{w}×{h} at 150 %";
            Assert.True(1.5f * large.Scale >= least, $"{where}: drawn at {1.5f * large.Scale:0.00}× against 100 %");
            Assert.True(large.Card.X >= 0 && large.Card.Y >= 0 && large.Card.Right <= canvas.Size.X && large.Card.Bottom <= canvas.Size.Y,
                $"{where}: the card {large.Card} leaves the {canvas.Size} canvas");
        }
        Assert.Equal(built.Rows, At(1920, 1080, 100).Rows);
    }
}
