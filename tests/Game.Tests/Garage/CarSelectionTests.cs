/*
 * Covers the garage: browsing cars, buying or unlocking them, selecting one, and taking a test
 * drive. Most tests open the whole garage through GarageRig, press buttons by method name and read
 * the panels, the saved keys and the menu's record. The statistic bars are tested apart, in a bare
 * showroom of fixture cars whose figures can be worked out by hand. The index of the car on show,
 * the gold and the saved progress are process-wide, so the class belongs to the "Game" collection
 * and the fixture tests reset that state themselves.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Tests.Services;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class CarSelectionTests : IDisposable
{
    /// <summary>
    /// Stays null in the fixture tests, which dispose their own services instead.
    /// </summary>
    GarageRig? _g;

    public void Dispose() => _g?.Dispose();

    /// <summary>
    /// Remembers the rig so that Dispose releases it even after a failed assertion. The optional
    /// callback seeds saved progress, such as the gold the garage then shows.
    /// </summary>
    GarageRig Open(Action? store = null) => _g = GarageRig.Open(store);

    [Theory]
    [InlineData(1500f, true)]
    [InlineData(1499f, false)]
    public void Gold_equal_to_the_price_buys_the_car_and_one_short_asks_for_video_101(float gold, bool buys)
    {
        var g = Open(() => ProgressStore.SetFloat("GoldAmount", gold));
        g.Cars.NextVehicle(); // car 1: 1500 gold
        Assert.False(g.Cars.CarPurchased);
        Assert.True(g.Cars.Locked!.ActiveSelf);
        // One button does both jobs: on a locked car it tries to buy, on an owned car it selects.
        // At 1500 gold the balance ends at 0; at 1499 nothing is taken and video "101" is asked
        // for.
        g.Press(nameof(CarSelection.SelectVehicle));

        Assert.Equal(buys, ProgressStore.HasKey("Car1"));
        Assert.Equal(buys ? 0f : gold, MenuManager.GoldAmount);
        Assert.Equal(buys ? 0f : gold, ProgressStore.GetFloat("GoldAmount"));
        Assert.Equal(buys ? [] : ["101"], g.VideosAsked);
        Assert.Equal(buys, g.Cars.CarPurchased);
        Assert.Equal(!buys, g.Cars.Locked.ActiveSelf);
        // On a refusal the label follows a four-character prefix, as long as the price 1500. A car
        // with a price of another length would need another cut.
        Assert.Equal(g.Text(buys ? "Text.CarMenu.AVAILABLE" : "Text.CarMenu.DC"), buys ? g.Cars.carPrice!.Content : g.Cars.carPrice!.Content[4..]);
        // buying does not select: the record keeps the previous car until the button is pressed again
        Assert.Equal(0, MenuManager.CarIdSelected);
        Assert.False(g.Menu.CarTracksPanel!.ActiveSelf);
        // The rest follows the second press, which selects only when the first one bought the car.
        if (!buys) return;
        Assert.Same(g.Cars.SelectSprite, g.Cars.SelectOrBuy!.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);
        g.Press(nameof(CarSelection.SelectVehicle));
        Assert.Equal(1, MenuManager.CarIdSelected);
        Assert.True(g.Menu.CarTracksPanel.ActiveSelf);
        Assert.False(g.Menu.CarInfoPanel!.ActiveSelf);
    }

    [Fact]
    public void The_free_car_is_owned_without_a_key_and_selecting_it_needs_no_gold()
    {
        var g = Open();
        Assert.True(g.Cars.CarPurchased);
        Assert.Equal(g.Text("Text.CarMenu.AVAILABLE"), g.Cars.carPrice!.Content);
        Assert.False(ProgressStore.HasKey("Car0"));
        g.Press(nameof(CarSelection.SelectVehicle));
        Assert.True(g.Menu.CarTracksPanel!.ActiveSelf);
        Assert.Empty(g.VideosAsked);
        // Selecting sets the engine going, and no frames are run here to wait for it, so either
        // starting or already running will do.
        Assert.True(g.Cars.Current!.EngineStarting || g.Cars.Current.engineRunning);
    }

    [Fact]
    public void Browsing_wraps_round_both_ends_and_shows_only_the_car_on_show()
    {
        var g = Open();
        g.Cars.PreviousVehicle();
        // Stepping back from car 0 lands on 14, the last of the fifteen cars, and the next step
        // forward returns to 0.
        Assert.Equal(14, CarSelection.selectedIndex);
        Assert.Single(g.Cars.SpawnedVehicles, c => c.GameObject.ActiveSelf);
        Assert.True(g.Cars.SpawnedVehicles[14].GameObject.ActiveSelf);
        g.Cars.NextVehicle();
        Assert.Equal(0, CarSelection.selectedIndex);
        Assert.Equal(g.Cars.SpawnedVehicles[0].CarName, g.Cars.carName!.Content);

        // the garage comes back to the car last shown
        g.Cars.NextVehicle();
        g.Cars.NextVehicle();
        // The index is static and so outlives the showroom object: entering the garage again opens
        // on car 2, not on car 0.
        g.Enter();
        Assert.Equal(2, CarSelection.selectedIndex);
        Assert.True(g.Cars.SpawnedVehicles[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_car_video_unlocks_the_car_on_show_when_the_reward_arrives()
    {
        var g = Open();
        g.Cars.NextVehicle();
        g.Press(nameof(CarSelection.SelectVehicle));
        Assert.Equal(["101"], g.VideosAsked);
        g.Cars.NextVehicle(); // the player moves on before the video ends
        g.Reward("101");
        // The reward goes to the car on show when it arrives. The video was asked for on car 1,
        // but car 2 is in view by then, so only car 2 is saved.
        Assert.False(ProgressStore.HasKey("Car1"));
        Assert.Equal("Car2", ProgressStore.GetString("Car2"));
        Assert.True(g.Cars.CarPurchased);
        Assert.False(g.Cars.Locked!.ActiveSelf);
    }

    [Fact]
    public void Unlocking_another_car_leaves_the_panel_of_the_car_on_show_locked()
    {
        var g = Open();
        g.Cars.NextVehicle();
        g.Cars.UnLockCarCallBack("8");
        Assert.True(ProgressStore.HasKey("Car8"));
        // The callback names car 8 while car 1 is on show. The key is saved, but the panel must go
        // on describing car 1.
        Assert.False(g.Cars.CarPurchased);
        Assert.True(g.Cars.Locked!.ActiveSelf);
    }

    [Fact]
    public void Putting_the_car_back_stops_it_on_its_spot_and_gives_the_camera_its_orbit_again()
    {
        var g = Open();
        g.Press(nameof(CarSelection.SelectVehicle));
        // Selecting takes the camera's orbit away, and going back must return it; otherwise the
        // camera could no longer be dragged round the car.
        Assert.False(g.Find<ShowroomOrbit>().Enabled);
        g.Press(nameof(MenuManager.BackCarInfo));
        var car = g.Cars.Current!;
        Assert.True(g.Find<ShowroomOrbit>().Enabled);
        Assert.False(car.engineRunning || car.EngineStarting);
        Assert.False(car.canControl);
        Assert.True(Vector3.Distance(g.Cars.spawnPosition!.Position, car.Transform.Position) < 1e-4f);
        Assert.True(g.Menu.CarInfoPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_purchase_or_a_video_unlock_the_camera_still_turns_and_follows_a_drag(bool withGold)
    {
        var g = Open(() => ProgressStore.SetFloat("GoldAmount", withGold ? 1500f : 0f));
        g.Cars.NextVehicle();
        g.Press(nameof(CarSelection.SelectVehicle));
        if (!withGold) g.Reward("101");
        Assert.True(g.Cars.CarPurchased);
        // Getting the car does not select it, so the tracks panel stays shut and the orbit must
        // still be in charge of the camera.
        Assert.False(g.Menu.CarTracksPanel!.ActiveSelf);

        var orbit = g.Find<ShowroomOrbit>();
        Assert.True(orbit.Enabled);
        var camera = g.Find<VehicleCamera>();
        // A second of frames lets the view settle after the unlock before the readings that the
        // drag is measured against.
        g.Frames(60);
        float yaw = orbit.Yaw;
        var seen = camera.Transform.Position;
        g.Drag(new Vector2(1400, 420), 300f);
        // The difference is wrapped to the shorter way round: from 350 to 10 degrees counts as 20,
        // not as -340.
        Assert.True(MathF.Abs(MathUtil.WrapSigned180(orbit.Yaw - yaw)) > 20f, $"the drag turned the orbit {orbit.Yaw - yaw}°");
        g.Frames(60);
        Assert.True(Vector3.Distance(seen, camera.Transform.Position) > 1f, "the camera did not move round the car");
    }

    // ---- the statistic bars, on fixture cars ----

    static Template FixtureCar(string name, Action<VehicleController> set) => new(name, rt =>
    {
        var go = rt.CreateObject(name);
        go.AddComponent<Rigidbody>();
        // The callback fills in the controller's figures, so each fixture car differs just in what
        // its test sets.
        go.AddComponent<VehicleController>(set);
        return go;
    });

    static CarSelection FixtureShowroom(TestServices s, params Template[] cars)
    {
        var go = s.Runtime.CreateObject("Showroom");
        Image Bar() => go.CreateChild("Bar").AddComponent<Image>();
        var cs = go.AddComponent<CarSelection>(c =>
        {
            c.spawnableVehicles = cars.ToList();
            c.TopSpeed = Bar();
            c.Acceleration = Bar();
            c.Handling = Bar();
            c.Weight = Bar();
            c.DriveMode = go.CreateChild("Drive").AddComponent<Text>();
        });
        // One frame lets the showroom start and fill its bars, which callers read as soon as this
        // returns.
        s.Host.RunFrame();
        return cs;
    }

    [Theory]
    [InlineData(240f, 50f, false, WheelType.RWD, 0.6f, 0.5f)]
    [InlineData(500f, 150f, false, WheelType.BIASED, 1f, 1f)]
    [InlineData(200f, 80f, true, WheelType.AWD, 0.5f, 0.8f)]
    public void The_bars_follow_the_formulas_and_their_limits(float maxspeed, float weight, bool steering, WheelType drive, float topFill, float weightFill)
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        var cs = FixtureShowroom(s, FixtureCar("A", c =>
        {
            c.CarID = "0";
            c.maxspeed = maxspeed;
            c.CarWeight = weight;
            c.SetSteeringSensitivity = steering;
            c._wheelTypeChoise = drive;
            c.gearShiftingThreshold = 0.8f;
            c.clutchInertia = 0.2f;
            c.minEngineRPM = 1000f;
            c.setSHStrength = 0.5f;
            c.brakeTorque = 2500f;
        }));
        // All-wheel drive counts 1 and the other kinds 0.5. For rear-wheel drive, acceleration is
        // (0.8 - 0.2 + 0.5 + 0.4) / 3 = 0.5.
        float driveTerm = drive == WheelType.AWD ? 1f : 0.5f;
        // Top speed fills the bar at 400: 240 gives 0.6, while 500 would give 1.25 and is cut to
        // 1.
        Assert.Equal(topFill, cs.TopSpeed!.FillAmount, 4);
        Assert.Equal(weightFill, cs.Weight!.FillAmount, 4);
        Assert.Equal(Math.Clamp((0.8f - 0.2f + driveTerm + 0.4f) / 3f, 0, 1), cs.Acceleration!.FillAmount, 4);
        // the weight term is the limited bar (150 counts as 1, not 1.5)
        Assert.Equal((0.5f + (steering ? 1f : 0f) - weightFill + 1f) / 4.5f, cs.Handling!.FillAmount, 4);
        Assert.Equal(driveTerm, cs.iSwheelTypeChoise);
        // BIASED leaves the text empty. The other kinds look up a text by the enum's name, which
        // shows here as a missing key.
        Assert.Equal(drive == WheelType.BIASED ? "" : "<NoKey>Text.CarMenu." + drive, cs.DriveMode!.Content);
    }

    [Fact]
    public void The_handling_bar_of_a_car_does_not_depend_on_the_car_shown_before()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        var plain = FixtureCar("Plain", c => { c.CarID = "0"; c.SetSteeringSensitivity = false; });
        var sharp = FixtureCar("Sharp", c => { c.CarID = "1"; c.SetSteeringSensitivity = true; });
        var cs = FixtureShowroom(s, plain, sharp);
        float first = cs.Handling!.FillAmount;
        cs.NextVehicle();
        Assert.NotEqual(first, cs.Handling.FillAmount);
        cs.NextVehicle();
        // Two steps in a showroom of two cars return to the first. A steering bonus left over from
        // the sharp car would make this reading differ from the first.
        Assert.Equal(first, cs.Handling.FillAmount);
    }

    [Fact]
    public void A_showroom_of_one_car_keeps_showing_it()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        var cs = FixtureShowroom(s, FixtureCar("Only", c => c.CarID = "0"));
        cs.NextVehicle();
        cs.PreviousVehicle();
        Assert.Equal(0, CarSelection.selectedIndex);
        // Old and new car are the same object here, so hiding the old one after showing the new
        // one would leave the showroom empty.
        Assert.True(cs.Current!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bulk_grant_gives_cars_1_to_14_and_leaves_car_0_and_existing_keys()
    {
        GameStatics.ResetAll();
        using var s = TestServices.Make();
        ProgressStore.SetString("Car5", "other");
        s.AddStarted<ModifyHelper>();
        Assert.False(ProgressStore.HasKey("Car0"));
        for (int i = 1; i <= 14; i++) Assert.True(ProgressStore.HasKey("Car" + i));
        // The grant must look before it writes: a key that already exists keeps its value, even
        // one that is not the car's own name.
        Assert.Equal("other", ProgressStore.GetString("Car5"));
        Assert.Equal("Car14", ProgressStore.GetString("Car14"));
    }

    [Fact]
    public void A_test_drive_takes_a_locked_car_to_the_test_circuit_in_free_mode_and_back_changing_nothing()
    {
        var g = Open(() => ProgressStore.SetFloat("GoldAmount", 300));
        g.Cars.NextVehicle();
        g.Cars.NextVehicle(); // car 2, not owned
        // Gives the test-drive button a frame to follow the car now on show.
        g.Frames(1);
        var drive = g.Find<TestDrive>();
        Assert.True(drive.Button!.ActiveSelf);
        // Joins the text and number readings of each key, so a change to either kind of value
        // shows without knowing which kind the key holds.
        var before = g.Runtime.Prefs.Keys.ToDictionary(k => k, k => g.Runtime.Prefs.GetString(k) + g.Runtime.Prefs.GetFloat(k));

        g.Press(nameof(TestDrive.StartTestDrive));
        g.Frames(8);
        Assert.Equal("ProvingGround", g.Scene);
        Assert.Equal("2", VehicleRegistry.activePlayerVehicle!.CarID);
        // Some driving time, so that anything a run on the circuit might save would appear in the
        // comparison afterwards.
        g.S.Host.RunSeconds(5f);

        g.Runtime.Scenes.LoadScene("CarMenu"); // the race's garage button
        g.Frames(3);
        // Car 2 was driven, yet the record still names car 0, while the showroom returns to car 2,
        // still locked.
        Assert.Equal(0, MenuManager.CarIdSelected);
        Assert.Equal(2, CarSelection.selectedIndex);
        Assert.False(g.Cars.CarPurchased);
        Assert.Equal(300f, MenuManager.GoldAmount);
        var after = g.Runtime.Prefs.Keys.ToDictionary(k => k, k => g.Runtime.Prefs.GetString(k) + g.Runtime.Prefs.GetFloat(k));
        Assert.Equal(before, after);

        // an owned car has no test drive
        g.Cars.PreviousVehicle();
        // Two steps back from car 2 reach car 0, which is owned from the start.
        g.Cars.PreviousVehicle();
        g.Frames(1);
        Assert.False(g.Find<TestDrive>().Button!.ActiveSelf);
    }
}
