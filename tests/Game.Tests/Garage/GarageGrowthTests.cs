using System.Numerics;
using Racing.Engine.UI;
using Racing.Game.Cameras;

namespace Racing.Game.Tests.Garage;

/// <summary>
/// The garage at a larger interface: each group grows until it would meet its neighbours, and at 100 % every
/// group stands where it was built, whatever the screen's shape.
/// </summary>
[Collection("Game")]
public sealed class GarageGrowthTests : IDisposable
{
    readonly GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    Rect Lay(int w, int h, int percent, string name)
    {
        _g.Runtime.Input.ScreenSize = new Vector2(w, h);
        _g.Runtime.Display.SetInterfaceScale(percent);
        _g.Runtime.Ui.Layout();
        return Rect(name).Rect;
    }

    UiRect Rect(string name) => _g.Runtime.FindIncludingInactive(name)!.GetComponent<UiRect>()!;

    UiRect Title => Rect("TopBar").Transform.Find("Title")!.GameObject.GetComponent<UiRect>()!;

    void Show(string name) => _g.Runtime.FindIncludingInactive(name)!.SetActive(true);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(5120, 1440)]
    public void At_100_percent_every_group_stands_where_it_was_built(int w, int h)
    {
        float fit = MathF.Min(w / 1920f, h / 1080f), cw = w / fit, ch = h / fit;
        // name → (left, top, width, height) on the canvas, as the garage was laid out before it grew
        var built = new (string Name, Rect Rect)[]
        {
            ("BackButton", new(40, 36, 200, 84)),
            ("PlayerBadge", new(264, 36, 420, 84)),
            ("GoldPanel", new(cw - 404 - 380, 36, 380, 84)),
            ("SettingsButton", new(cw - 40 - 74, 36, 74, 84)),
            ("ReplaysButton", new(cw - 40 - 240, 140, 240, 84)),
            ("CarCard", new(40, ch / 2 - 30 - 390, 580, 780)),
            ("PreviousCar", new(cw / 2 - 560 - 65, ch - 50 - 120, 130, 120)),
            ("ChangeColor", new(cw / 2 - 250 - 150, ch - 55 - 110, 300, 110)),
            ("SelectOrBuy", new(cw / 2 + 150 - 210, ch - 50 - 120, 420, 120)),
            ("NextCar", new(cw / 2 + 560 - 65, ch - 50 - 120, 130, 120)),
        };
        foreach (var (name, rect) in built) Assert.Equal((name, Round(rect)), (name, Round(Lay(w, h, 100, name))));
        Lay(w, h, 100, "TopBar");
        Assert.Equal(cw / 2, Title.Rect.Center.X, 1);

        Show("CustomozationPanel");
        Assert.Equal(Round(new Rect(cw / 2 - 820, ch - 30 - 300, 1640, 300)), Round(Lay(w, h, 100, "CustomozationPanel")));
        Show("CarTracksPanel");
        Assert.Equal(Round(new Rect(cw - 40 - 820, ch / 2 + 60 - 470, 820, 940)), Round(Lay(w, h, 100, "SetupCard")));
        var camera = _g.Find<VehicleCamera>();
        _g.Frames(1);
        Assert.Equal((14.5f, 3.4f), (MathF.Round(camera.framingDistance, 3), MathF.Round(camera.framingShift, 3)));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.X, 1), MathF.Round(r.Y, 1), MathF.Round(r.Width, 1), MathF.Round(r.Height, 1));

    /// <summary>Screen, group (shown with what it lies in), and how much larger it is drawn at 150 % than at 100 %, at least.</summary>
    public static readonly TheoryData<int, int, string, float> Growth = new()
    {
        { 1920, 1080, "TopLeftGroup", 1.12f },
        { 1920, 1080, "TopRightGroup", 1.12f },
        { 1920, 1080, "ReplaysButton", 1.12f },
        { 1920, 1080, "CarCard", 1.15f },
        { 1920, 1080, "BottomRow", 1.09f },
        { 1920, 1080, "CustomozationPanel", 1.04f },
        { 1920, 1080, "SetupCard", 0.98f },
        { 1920, 1080, "CarShopPanel/Card", 1.5f },
        { 1920, 1080, "GiftPanel/Card", 1.5f },
        { 1920, 1080, "UsernamePanel/Card", 1.5f },
        { 1920, 1080, "ReplaysPanel/Card", 1.08f },
        { 1920, 1080, "LoadingGroup", 1.3f },
        { 1024, 768, "TopLeftGroup", 1.12f },
        { 1024, 768, "CarCard", 1.32f },
        { 1024, 768, "BottomRow", 1.32f },
        { 1024, 768, "SetupCard", 1.35f },
        { 1024, 768, "CustomozationPanel", 1.13f },
        { 1280, 800, "CarCard", 1.1f },
        { 1280, 800, "SetupCard", 1.08f },
        { 2560, 1080, "TopLeftGroup", 1.5f },
        { 2560, 1080, "BottomRow", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void At_150_percent_each_group_grows_until_it_would_meet_its_neighbours(int w, int h, string path, float least)
    {
        var names = path.Split('/');
        var go = _g.Runtime.FindIncludingInactive(names[0])!;
        foreach (var name in names.Skip(1)) go = go.Transform.Find(name)!.GameObject;
        for (var t = go.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        var rect = go.GetComponent<UiRect>()!;
        var canvas = go.GetComponentInParent<Canvas>()!;
        Lay(w, h, 150, names[0]);
        float growth = rect.Scale * canvas.ScaleFactor / MathF.Min(w / 1920f, h / 1080f);
        Assert.True(growth >= least && growth <= 1.5f + 1e-4f, $"{path} at {w}×{h}: drawn {growth:0.000}× as large");
    }

    [Theory]
    [InlineData(1024, 768, 1.41f)] // the set-up card grows to 0.9 of the canvas height: the car gives way
    [InlineData(1920, 1080, 1f)] // the card keeps its size on screen: so does the shot
    public void The_set_up_shot_draws_the_car_smaller_and_further_left_as_the_set_up_card_grows(int w, int h, float farther)
    {
        Show("CarTracksPanel");
        var camera = _g.Find<VehicleCamera>();
        var canvas = _g.Runtime.FindIncludingInactive("GarageCanvas")!.GetComponent<Canvas>()!;
        float halfWidth = MathF.Tan(20f * MathF.PI / 180f) * w / h;
        // across the picture (0 left, 1 right): the car's middle, and where the card begins
        float Middle() => (1f - camera.framingShift / camera.framingDistance / halfWidth) / 2;
        float CardFrom(int percent) => Lay(w, h, percent, "SetupCard").X * canvas.ScaleFactor / w;
        float roomAsBuilt = CardFrom(100), middleAsBuilt = Middle();
        float room = CardFrom(150);

        Assert.Equal(14.5f * farther, camera.framingDistance, 0.5f);
        // the car keeps its place in the room the card leaves
        Assert.Equal(middleAsBuilt / roomAsBuilt, Middle() / room, 0.01f);
    }
}
