/*
 * Drives the garage's paint panel through a GarageRig and checks what a colour choice does to the
 * car's body material, the gold and the saved unlock keys. A test presses the menu button that
 * opens the panel, calls the colour handlers directly and then reads the panel's widgets, the
 * static fields of CarColCustomization and MenuManager, and ProgressStore. That static state is
 * shared by the whole process, so the "Game" collection keeps the classes that carry it from
 * running in parallel, and xUnit's fresh instance per test gives a fresh rig.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Engine.Rendering;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class PaintShopTests : IDisposable
{
    GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    CarColCustomization OpenPaint()
    {
        _g.Press(nameof(MenuManager.OpenCustomozationPanel));
        return _g.Paint;
    }

    /// <summary>
    /// Asks the catalogue again at each call, so a check made after changing cars reads the
    /// material as it is then and not a value held from before.
    /// </summary>
    Material BodyOf(int car) => CarCatalogue.PlayerPaint(car);

    [Fact]
    public void A_new_store_prices_every_paint_and_any_choice_offers_the_buy_button()
    {
        var paint = OpenPaint();
        // The index ties price, label and colour together across the three arrays; the price text
        // is the bare number followed by a localised suffix.
        for (int i = 0; i < 7; i++)
            Assert.Equal(paint.PriceCol[i] + _g.Text("Text.CarMenu.DC"), paint.PriceTxtCol[i].Content);
        paint.GreenColor();
        Assert.True(paint.BuyColor!.ActiveSelf);
        Assert.False(CarColCustomization.ColPurchased);
        // Green is index 5. The colour is already on the material although nothing was bought,
        // because a click is a try-on.
        Assert.Equal(CarColCustomization.Paints[5], BodyOf(0).BaseColor);
    }

    [Fact]
    public void Leaving_a_car_takes_an_unbought_paint_off_and_keeps_an_owned_one()
    {
        var paint = OpenPaint();
        // Must be read before the first colour click, which overwrites the material's base colour.
        var factory = BodyOf(0).BaseColor;
        // A value set by hand, so the later check for 0 shows that metallic is reset along with
        // the colour.
        BodyOf(0).Metallic = 0.4f;
        paint.RedColor();
        _g.Cars.NextVehicle();
        Assert.Equal(factory, BodyOf(0).BaseColor);
        Assert.Equal(0f, BodyOf(0).Metallic);
        Assert.False(paint.BuyColor!.ActiveSelf);

        // an owned paint stays, also after an unbought one was tried on another car and taken off again
        MenuManager.GoldAmount = 5000;
        // Returns to car 0, buys Blue there, then tries Red on car 1 without buying it. Closing
        // the panel takes Red off, and that must not disturb the paint owned on car 0.
        _g.Cars.PreviousVehicle();
        paint.BlueColor();
        paint.PurchaseColor();
        _g.Cars.NextVehicle();
        paint.RedColor();
        paint.Back();
        _g.Cars.PreviousVehicle();
        // Car 0 is left once more before the check, because leaving a car is the step that strips
        // an unbought paint.
        _g.Cars.NextVehicle();
        Assert.Equal(CarColCustomization.Paints[2], BodyOf(0).BaseColor);
    }

    [Fact]
    public void Exact_gold_buys_a_paint_that_then_holds_for_every_car_at_no_cost()
    {
        MenuManager.GoldAmount = 1200; // Blue's price
        var paint = OpenPaint();
        // 1200 gold against a price of 1200 tests the boundary: equal counts as enough, and 1200 -
        // 1200 leaves 0.
        paint.BlueColor();
        paint.PurchaseColor();
        Assert.Equal(0f, MenuManager.GoldAmount);
        Assert.Equal(0f, ProgressStore.GetFloat("GoldAmount"));
        // An owned paint is stored under a key whose value is the key's own name, here with Blue's
        // index 2.
        Assert.Equal("Col2", ProgressStore.GetString("Col2"));
        Assert.False(paint.BuyColor!.ActiveSelf);

        // Three steps lead from car 0 to car 3, which is why the body of car 3 is checked below.
        for (int i = 0; i < 3; i++) _g.Cars.NextVehicle();
        paint.BlueColor();
        Assert.True(CarColCustomization.ColPurchased);
        Assert.False(paint.BuyColor.ActiveSelf);
        Assert.Equal(CarColCustomization.Paints[2], BodyOf(3).BaseColor);
        Assert.Equal(0f, MenuManager.GoldAmount);
        Assert.Empty(_g.VideosAsked);
    }

    [Fact]
    public void Short_gold_asks_for_video_102_which_unlocks_the_paint_clicked_last()
    {
        var paint = OpenPaint();
        paint.YellowColor();
        // No gold was given to this rig, so the purchase turns into a request for a video.
        paint.PurchaseColor();
        Assert.Equal(["102"], _g.VideosAsked);
        // Clicked between the request and its reward. The unlock goes by the paint selected when
        // the reward arrives, so Col6 is written and Yellow's Col3 is not.
        paint.PurpleColor();
        _g.Reward("102");
        Assert.True(ProgressStore.HasKey("Col6"));
        Assert.False(ProgressStore.HasKey("Col3"));
        Assert.Equal(_g.Text("Text.CarMenu.AVAILABLE"), paint.PriceTxtCol[6].Content);
        Assert.False(paint.BuyColor!.ActiveSelf);
        Assert.True(CarColCustomization.ColPurchased);
    }

    [Fact]
    public void The_video_mark_shows_while_gold_is_short_never_for_white_and_goes_after_the_gold_video()
    {
        var paint = OpenPaint();
        paint.WhiteColor();
        Assert.False(paint.colorVideoImg!.ActiveSelf);
        paint.BlackColor(); // 800
        Assert.True(paint.colorVideoImg.ActiveSelf);
        // 600 is below Black's 800, and the reward brings it to exactly 800, so the mark must also
        // go when gold and price are equal.
        MenuManager.GoldAmount = 600;
        _g.Reward("105"); // +200 covers the price
        Assert.Equal(800f, MenuManager.GoldAmount);
        Assert.False(paint.colorVideoImg.ActiveSelf);
        paint.WhiteColor();
        MenuManager.GoldAmount = 0;
        // With gold back at 0 the original colour still shows no mark, the same as White at the
        // start of the test.
        paint.OriginalColor();
        Assert.False(paint.colorVideoImg.ActiveSelf);
    }

    [Fact]
    public void The_race_car_wears_the_paint_the_car_left_the_garage_with()
    {
        MenuManager.GoldAmount = 2000;
        var paint = OpenPaint();
        paint.PurpleColor();
        paint.PurchaseColor();
        paint.Back();

        // the race makes its own templates; the player's car takes the run's paint
        _g.Runtime.Scenes.Register("PaintRace", _ => { });
        // Leaves the garage for a scene with an empty builder, so the car spawned below is the one
        // that gets inspected.
        _g.Runtime.Scenes.LoadScene("PaintRace");
        _g.Frames(1);
        var car = VehicleSpawner.Spawn(_g.Runtime, CarCatalogue.CreatePlayerTemplates()[0], Vector3.Zero, Quaternion.Identity, true, false, true)!;
        // Accepts a renderer that shares the catalogue material or one that has its own copy,
        // known by a name starting with CarPaint0. First throws when neither exists, so a car
        // without a paintable body fails here.
        var body = car.GetComponentsInChildren<MeshRenderer>().First(r => r.SharedMaterial == BodyOf(0) || r.HasOwnMaterial && r.Material!.Name.StartsWith("CarPaint0"));
        Assert.Equal(CarColCustomization.Paints[6], body.Material!.BaseColor);
    }

    [Theory]
    [InlineData(nameof(MenuManager.OpenSettings), nameof(MenuManager.CloseSettings))]
    [InlineData(nameof(MenuManager.OpenShop), nameof(MenuManager.CloseShop))]
    [InlineData(nameof(MenuManager.OpenCustomozationPanel), nameof(CarColCustomization.Back))]
    public void The_paint_button_comes_back_when_a_panel_that_hid_it_closes(string open, string close)
    {
        _g.Press(open);
        Assert.False(_g.Menu.ChangeColor!.ActiveSelf);
        _g.Press(close);
        Assert.True(_g.Menu.ChangeColor.ActiveSelf);
        // after the interstitial that closing the settings asks for, and once more through the set-up panel's
        // back button and its advert, the button is still there to press
        _g.Frames(240);
        _g.Press(nameof(CarSelection.SelectVehicle));
        _g.Press(nameof(MenuManager.BackCarInfo));
        _g.Frames(240);
        _g.Press(nameof(MenuManager.OpenCustomozationPanel));
        // ActiveInHierarchy also needs the panel's parents to be active, which ActiveSelf would
        // not show.
        Assert.True(_g.Paint.GameObject.ActiveInHierarchy);
    }
}
