/*
 * Assembles the garage scene in one pass: the room and camera, then the canvas, then one logic
 * object with the menu, car, coin and gift components, and then the panels. The order matters
 * because the panel builders bind their buttons to those components and store widgets on them, and
 * later steps read what earlier ones stored. BuildParts ends by giving CarSelection its cars,
 * spawn point, camera and paint shop, and returns the main components.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Pictures;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Services.Localization;

namespace Racing.Content.Scenes;

/// <summary>
/// Build index 3, "CarMenu": the showroom with the car on show, and the garage's panels: car info, race
/// set-up, paint shop, shop, settings, gift pack, name prompt and the loading screen, each built in its own
/// file (GarageScene.SetupPanel.cs, GarageScene.Settings.cs, …).
/// </summary>
public static partial class GarageScene
{
    public const string SceneName = "CarMenu";

    /// <summary>Gold price of each paint, by paint number.</summary>
    public static readonly int[] PaintPrices = [500, 800, 1200, 1200, 1500, 1500, 2000];

    static readonly Color BarBack = new(1, 1, 1, 0.1f);
    static readonly Color Muted = new(1, 1, 1, 0.55f);

    /// <summary>The parts of the scene that other code (tests, navigation) reaches.</summary>
    public sealed class Parts
    {
        public required MenuManager Menu { get; init; }
        public required CarSelection Cars { get; init; }
        public required CarColCustomization Paint { get; init; }
        public required GiftManager Gift { get; init; }
        public required Coin Coin { get; init; }
    }

    /// <summary>
    /// The entry for callers that need just the scene; the parts are dropped here.
    /// </summary>
    public static void Build(Runtime runtime) => BuildParts(runtime);

    public static Parts BuildParts(Runtime runtime)
    {
        // ---- the room ----
        Showroom.BuildStage(runtime, platformRadius: 6.2f);
        // The one reference point for the car on show: the cars spawn here, the camera targets it
        // and the shadow copies its rotation.
        var spot = runtime.CreateObject("SpawnPosition");
        spot.Transform.Position = new Vector3(0f, 0.05f, 0f);
        spot.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 150f, 0f);
        var ground = runtime.CreateObject("ShowroomGround");
        // The box is 1 high and centred at -0.5, so its top is at y = 0, where the car can stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        var shadow = runtime.CreateObject("CarShadow");
        // Between the ground's top at 0 and the spawn point at 0.05, so the shadow is not in the
        // same plane as the floor.
        shadow.Transform.Position = new Vector3(0f, 0.04f, 0f);
        shadow.Transform.Rotation = spot.Transform.Rotation;
        shadow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Quad("CarShadow", 5.2f, 9.4f);
            r.CastShadows = false;
            r.SharedMaterial = new Material("CarShadow", new Color(1, 1, 1, 0.95f))
            {
                Texture = SoftShadowPicture,
                Unlit = true,
                UseVertexColors = false,
            };
        });

        var cam = runtime.CreateObject("ShowroomCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 3f, 10f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.FarClipPlane = 140f;
        });
        var camera = cam.AddComponent<VehicleCamera>(c =>
        {
            c.target = spot.Transform;
            c.distance = 16f;
            c.lookHeight = 1.1f;
            c.framingDistance = 14.5f;
            c.framingShift = 3.4f;
            c.orbitShift = -2.4f; // the car info panel takes the left of the screen
        });
        cam.AddComponent<ShowroomOrbit>();

        // ---- the canvas; translated before any component writes into it ----
        var canvas = UiKit.Canvas(runtime, "GarageCanvas");
        canvas.AddComponent<UILanguage>();
        UiKit.Wash(canvas, "Wash",
            PictureFactory.VerticalGradient("garage_wash", new Color(0, 0, 0, 0.5f), new Color(0, 0, 0, 0f), vignette: 0));

        // The components are made before the panels because each button needs its target when it
        // is built.
        var logic = runtime.CreateObject("CarMenu");
        logic.AddComponent<GoodsInfo>();
        var menu = logic.AddComponent<MenuManager>();
        var cars = logic.AddComponent<CarSelection>();
        var coin = logic.AddComponent<Coin>();
        var gift = logic.AddComponent<GiftManager>();
        var loader = logic.AddComponent<LoadScene>();
        var testDrive = logic.AddComponent<TestDrive>(t =>
        {
            t.Menu = menu;
            t.Cars = cars;
        });

        var hud = UiKit.Group(canvas, "Hud");
        var carInfo = BuildCarInfo(hud, menu, cars);
        // The button goes on the card that BuildCarInfo made, found by the name CarCard, so that
        // name must stay as it is there.
        var drive = UiKit.Button(carInfo.Transform.FindDeep("CarCard")!.GameObject, "TestDrive", "Text.CarMenu.TestDrive", UiKit.Bottom,
            new Vector2(500, 76), new Vector2(0, -134), testDrive, nameof(TestDrive.StartTestDrive), style: ButtonStyle.Ghost, fontSize: 34);
        testDrive.Button = drive.GameObject;
        var (topGift, goldTxt) = BuildTopBar(canvas, menu, coin, loader);
        menu.GoldTxt = goldTxt;

        var setup = BuildRaceSetup(canvas, menu, cars);
        // Ties the car info to the set-up panel's visibility, as the two are not meant to be seen
        // together.
        setup.AddComponent<HideWhenShown>().Target = carInfo;
        menu.CarInfoPanel = carInfo;
        menu.CarTracksPanel = setup;
        // The menu and the car selection share this panel, so both must get the same object.
        cars.CarTracksPanel = setup;

        var paint = BuildPaintPanel(canvas, menu, cars);
        // Despite its name, shopGiftToggle is the shop's gift button; the toggle it works on is
        // giftToggle below.
        var shop = BuildShop(canvas, menu, coin, out var shopGiftToggle);
        var settings = BuildSettings(canvas, menu);
        var giftPanel = BuildGiftPanel(canvas, gift);
        var giftToggle = logic.AddComponent<PanelToggle>();
        giftToggle.Panel = giftPanel;
        topGift.Bind(giftToggle, nameof(PanelToggle.Show));
        // Adds to the Hide handler from BuildShop: one press closes the shop and opens the gift
        // panel. The top bar's gift button needs just the second step.
        shopGiftToggle.Bind(giftToggle, nameof(PanelToggle.Show));
        gift.giftButton = topGift.GameObject;
        gift.cs = cars;
        gift.shopOffer = shopGiftToggle;
        menu.CarShopPanel = shop;
        menu.CarSettingsPanel = settings;
        // Comes after BuildRaceSetup, which creates the SetupCard and fills both lock images
        // passed here; called earlier, it would get nulls.
        GarageReplays.Build(canvas, logic, carInfo, setup.Transform.FindDeep("SetupCard")!.GameObject, [menu.lockImg, menu.otherModeLockImg]);
        // The name prompt, loading screen and focus frame are added last so that they lie over the
        // panels, as the paint panel lies over the car info.
        BuildNamePrompt(canvas, menu);
        BuildLoading(canvas, menu);
        UiKit.FocusFrame(canvas);
        var layout = new GarageLayout(canvas, camera);
        var fit = canvas.GetComponent<Canvas>()!;
        // The layout runs again whenever the canvas is fitted, and works with the size of the safe
        // area, not of the whole canvas.
        fit.Fitted += c => layout.Arrange(new Vector2(c.SafeRect.Width, c.SafeRect.Height));

        // the showroom's cars, in garage order, wearing the run's paints
        cars.spawnableVehicles = CarCatalogue.CreatePlayerTemplates();
        cars.spawnPosition = spot.Transform;
        cars.ShowroomCamera = camera;
        var paintShop = paint.GetComponent<CarColCustomization>()!;
        // Paints are added in garage order, so index i means the same car here as in
        // spawnableVehicles; a different order would paint the wrong car.
        for (int i = 0; i < CarCatalogue.Count; i++) paintShop.BodyCol.Add(CarCatalogue.PlayerPaint(i));
        cars.CarColCusto = paintShop;
        return new Parts { Menu = menu, Cars = cars, Paint = paintShop, Gift = gift, Coin = coin };
    }
}
