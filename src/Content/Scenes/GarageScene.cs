using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Pictures;
using Racing.Content.Tracks;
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
/// set-up, paint shop, shop, settings, gift pack, name prompt and the loading screen.
/// </summary>
public static class GarageScene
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

    public static void Build(Runtime runtime) => BuildParts(runtime);

    public static Parts BuildParts(Runtime runtime)
    {
        // ---- the room ----
        Showroom.BuildStage(runtime, platformRadius: 6.2f);
        var spot = runtime.CreateObject("SpawnPosition");
        spot.Transform.Position = new Vector3(0f, 0.05f, 0f);
        spot.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 150f, 0f);
        var ground = runtime.CreateObject("ShowroomGround");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        var shadow = runtime.CreateObject("CarShadow");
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
        });
        cam.AddComponent<ShowroomOrbit>();

        // ---- the canvas; translated before any component writes into it ----
        var canvas = UiKit.Canvas(runtime, "GarageCanvas");
        canvas.GetComponent<Canvas>()!.KeyboardNavigation = true;
        canvas.AddComponent<UILanguage>();
        UiKit.Wash(canvas, "Wash",
            PictureFactory.VerticalGradient("garage_wash", new Color(0, 0, 0, 0.5f), new Color(0, 0, 0, 0f), vignette: 0));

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
        var drive = UiKit.Button(carInfo.Transform.Find("CarCard")!.GameObject, "TestDrive", "Text.CarMenu.TestDrive", UiKit.Bottom,
            new Vector2(500, 76), new Vector2(0, -134), testDrive, nameof(TestDrive.StartTestDrive), style: ButtonStyle.Ghost, fontSize: 34);
        testDrive.Button = drive.GameObject;
        var (topGift, goldTxt) = BuildTopBar(canvas, menu, coin, loader);
        menu.GoldTxt = goldTxt;

        var setup = BuildRaceSetup(canvas, menu, cars);
        setup.AddComponent<HideWhenShown>().Target = carInfo;
        menu.CarInfoPanel = carInfo;
        menu.CarTracksPanel = setup;
        cars.CarTracksPanel = setup;

        var paint = BuildPaintPanel(canvas, menu, cars);
        var shop = BuildShop(canvas, menu, coin, out var shopGiftToggle);
        var settings = BuildSettings(canvas, menu);
        var giftPanel = BuildGiftPanel(canvas, gift);
        var giftToggle = logic.AddComponent<PanelToggle>();
        giftToggle.Panel = giftPanel;
        topGift.Bind(giftToggle, nameof(PanelToggle.Show));
        shopGiftToggle.Bind(giftToggle, nameof(PanelToggle.Show));
        gift.giftButton = topGift.GameObject;
        gift.cs = cars;
        menu.CarShopPanel = shop;
        menu.CarSettingsPanel = settings;
        BuildNamePrompt(canvas, menu);
        BuildLoading(canvas, menu);
        var ring = canvas.CreateChild("FocusRing");
        ring.AddComponent<UiRect>();
        ring.AddComponent<Image>(i =>
        {
            i.Color = new Color(0, 0, 0, 0);
            i.BorderWidth = 5;
            i.BorderColor = UiKit.Gold;
            i.CornerRadius = 30;
        });
        ring.AddComponent<FocusRing>();

        // the showroom's cars, in garage order, wearing the run's paints
        cars.spawnableVehicles = CarCatalogue.CreatePlayerTemplates();
        cars.spawnPosition = spot.Transform;
        cars.ShowroomCamera = camera;
        var paintShop = paint.GetComponent<CarColCustomization>()!;
        for (int i = 0; i < CarCatalogue.Count; i++) paintShop.BodyCol.Add(CarCatalogue.PlayerPaint(i));
        cars.CarColCusto = paintShop;
        return new Parts { Menu = menu, Cars = cars, Paint = paintShop, Gift = gift, Coin = coin };
    }

    // ---- top bar ------------------------------------------------------------------------------------

    static (Button Gift, Text Gold) BuildTopBar(GameObject canvas, MenuManager menu, Coin coin, LoadScene loader)
    {
        var bar = UiKit.Group(canvas, "TopBar");
        var back = UiKit.Button(bar, "BackButton", "Text.Common.Back", UiKit.TopLeft, new Vector2(200, 84), new Vector2(40, 36),
            loader, nameof(LoadScene.Loading), argument: 2, style: ButtonStyle.Secondary, fontSize: 36);
        back.IsCancel = true;
        var badge = UiKit.Panel(bar, "PlayerBadge", UiKit.TopLeft, new Vector2(420, 84), new Vector2(264, 36));
        UiKit.Label(badge, "PlayerLabel", "Text.CarMenu.PlayerName", 28, UiKit.Left, new Vector2(110, 70), new Vector2(24, 0),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        menu.UsernameTxt = UiKit.Label(badge, "UsernameTxt", "", 38, UiKit.Left, new Vector2(280, 70), new Vector2(130, 0),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        UiKit.Label(bar, "Title", "Text.CarMenu.Title", 60, UiKit.Top, new Vector2(500, 90), new Vector2(0, 34),
            color: UiKit.TextLight, bold: true).ShadowColor = new Color(0, 0, 0, 0.5f);

        var goldPanel = UiKit.Panel(bar, "GoldPanel", UiKit.TopRight, new Vector2(380, 84), new Vector2(-404, 36));
        Icon(goldPanel, "CoinIcon", CoinPicture, UiKit.Left, 56, new Vector2(18, 0));
        var gold = UiKit.Label(goldPanel, "GoldTxt", "", 44, UiKit.Right, new Vector2(280, 80), new Vector2(-24, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);
        var free = UiKit.Button(bar, "FreeGoldButton", "", UiKit.TopRight, new Vector2(84, 84), new Vector2(-306, 36),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        Icon(free.GameObject, "Plus", PlusPicture, UiKit.Center, 56, Vector2.Zero);

        var giftBtn = IconButton(bar, "GiftButton", GiftPicture, UiKit.TopRight, new Vector2(-206, 36), ButtonStyle.Secondary);
        var shopBtn = IconButton(bar, "ShopButton", CartPicture(UiKit.TextLight), UiKit.TopRight, new Vector2(-124, 36), ButtonStyle.Secondary);
        shopBtn.Bind(menu, nameof(MenuManager.OpenShop));
        var settingsBtn = IconButton(bar, "SettingsButton", GearPicture, UiKit.TopRight, new Vector2(-40, 36), ButtonStyle.Secondary);
        settingsBtn.Bind(menu, nameof(MenuManager.OpenSettings));
        return (giftBtn, gold);
    }

    // ---- car info ---------------------------------------------------------------------------------

    static GameObject BuildCarInfo(GameObject parent, MenuManager menu, CarSelection cars)
    {
        var info = UiKit.Group(parent, "CarInfoPanel");
        var card = UiKit.Panel(info, "CarCard", UiKit.Left, new Vector2(580, 780), new Vector2(40, -30));
        UiKit.Label(card, "Heading", "Text.CarMenu.CarInfoTitle", 30, UiKit.TopLeft, new Vector2(500, 50), new Vector2(40, 28),
            TextAnchor.MiddleLeft, UiKit.Accent, bold: true);
        cars.carName = UiKit.Label(card, "CarName", "", 62, UiKit.TopLeft, new Vector2(520, 84), new Vector2(40, 78),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        cars.carName.BestFit = true;
        UiKit.Label(card, "DriveLabel", "Text.CarMenu.DriveType", 32, UiKit.TopLeft, new Vector2(200, 50), new Vector2(40, 168),
            TextAnchor.MiddleLeft, UiKit.TextMuted);
        cars.DriveMode = UiKit.Label(card, "DriveMode", "", 36, UiKit.TopLeft, new Vector2(280, 50), new Vector2(250, 168),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);

        float y = 240;
        (string Key, string Name)[] bars =
        [
            ("Text.CarMenu.TopSpeed", "TopSpeed"), ("Text.CarMenu.Acceleration", "Acceleration"),
            ("Text.CarMenu.Handling", "Handling"), ("Text.CarMenu.Weight", "Weight"),
        ];
        var fills = new Image[bars.Length];
        for (int i = 0; i < bars.Length; i++, y += 74)
        {
            UiKit.Label(card, bars[i].Name + "Label", bars[i].Key, 30, UiKit.TopLeft, new Vector2(200, 40), new Vector2(40, y),
                TextAnchor.MiddleLeft, UiKit.TextMuted);
            var back = card.CreateChild(bars[i].Name + "Back");
            UiKit.Place(back, UiKit.TopLeft, new Vector2(300, 20), new Vector2(240, y + 10));
            var backImage = back.AddComponent<Image>();
            backImage.Color = BarBack;
            backImage.CornerRadius = 10;
            backImage.RaycastTarget = false;
            var fill = back.CreateChild(bars[i].Name);
            fill.AddComponent<UiRect>().Stretch();
            fills[i] = fill.AddComponent<Image>();
            fills[i].Color = i == 3 ? UiKit.TextMuted : UiKit.Accent;
            fills[i].CornerRadius = 10;
            fills[i].RaycastTarget = false;
        }
        (cars.TopSpeed, cars.Acceleration, cars.Handling, cars.Weight) = (fills[0], fills[1], fills[2], fills[3]);

        var priceRow = UiKit.Panel(card, "PriceRow", UiKit.Bottom, new Vector2(500, 84), new Vector2(0, -36), new Color(0, 0, 0, 0.35f), 20);
        cars.Locked = Icon(priceRow, "Locked", LockPicture, UiKit.Left, 52, new Vector2(20, 0)).GameObject;
        cars.carPrice = UiKit.Label(priceRow, "CarPrice", "", 44, UiKit.Right, new Vector2(400, 80), new Vector2(-24, 0),
            TextAnchor.MiddleRight, UiKit.Gold, bold: true);

        // the bottom row: browse, paint, buy or select
        ArrowButton(info, "PreviousCar", UiKit.Bottom, new Vector2(130, 120), new Vector2(-560, -50), cars, nameof(CarSelection.PreviousVehicle), right: false);
        ArrowButton(info, "NextCar", UiKit.Bottom, new Vector2(130, 120), new Vector2(560, -50), cars, nameof(CarSelection.NextVehicle), right: true);

        var change = UiKit.Button(info, "ChangeColor", "Text.CarMenu.Paint", UiKit.Bottom, new Vector2(300, 110), new Vector2(-250, -55),
            menu, nameof(MenuManager.OpenCustomozationPanel), style: ButtonStyle.Secondary, fontSize: 42);
        menu.ChangeColor = change.GameObject;

        var select = UiKit.Button(info, "SelectOrBuy", "Text.CarMenu.SELECT", UiKit.Bottom, new Vector2(420, 120), new Vector2(150, -50),
            cars, nameof(CarSelection.SelectVehicle), style: ButtonStyle.Primary, fontSize: 50);
        var label = select.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UiRect>()!;
        label.At(UiKit.Left, new Vector2(300, 110), new Vector2(100, 0));
        var icon = Icon(select.GameObject, "Icon", null, UiKit.Left, 64, new Vector2(36, 0));
        icon.Color = UiKit.TextLight;
        cars.SelectOrBuy = select;
        cars.BuySprite = CartPicture(UiKit.TextLight);
        cars.SelectSprite = CheckPicture(UiKit.TextLight);
        return info;
    }

    // ---- race set-up -----------------------------------------------------------------------------

    static GameObject BuildRaceSetup(GameObject canvas, MenuManager menu, CarSelection cars)
    {
        var panel = UiKit.Group(canvas, "CarTracksPanel");
        var card = UiKit.Panel(panel, "SetupCard", UiKit.TopRight, new Vector2(820, 940), new Vector2(-40, 126));
        UiKit.Label(card, "Heading", "Text.CarMenu.RaceSetupTitle", 50, UiKit.Top, new Vector2(700, 70), new Vector2(0, 24),
            color: UiKit.TextLight, bold: true);

        menu.PlayModeTxt = Stepper(card, "Mode", "Text.CarMenu.Mode", 110, menu, nameof(MenuManager.PlayModePrevious), nameof(MenuManager.PlayModeNext), out _, out _);
        // rows: mode 100, track 172, picture 250..420, time of day 440, laps 512, rivals 584, difficulty 656

        var stats = UiKit.Group(card, "TrackStats");
        menu.TrackStats = stats;
        menu.LevelName = Stepper(stats, "Track", "Text.CarMenu.Track", 172, menu, nameof(MenuManager.PreviousLevel), nameof(MenuManager.NextLevel),
            out var prevTrack, out var nextTrack);
        menu.Previous_Btn = prevTrack;
        menu.Next_Btn = nextTrack;
        var picture = stats.CreateChild("LapImg");
        UiKit.Place(picture, UiKit.TopLeft, new Vector2(280, 170), new Vector2(40, 252));
        menu.LapImg = picture.AddComponent<Image>();
        menu.LapImg.RaycastTarget = false;
        menu.LapImg.PreserveAspect = true;
        for (int i = 0; i < 3; i++) menu.LapsSprites.Add(TrackPicture(i, Tracks.Tracks.RaceTracks[i]));
        menu.LapImg.Sprite = menu.LapsSprites[0];

        var best = UiKit.Panel(stats, "BestLap", UiKit.TopLeft, new Vector2(420, 170), new Vector2(360, 252), new Color(0, 0, 0, 0.3f), 18);
        UiKit.Label(best, "BestLabel", "Text.CarMenu.BestLap", 30, UiKit.Top, new Vector2(340, 50), new Vector2(0, 20), color: UiKit.TextMuted);
        menu.BestLapTxt = UiKit.Label(best, "BestLapTxt", "00:00:00", 60, UiKit.Top, new Vector2(340, 80), new Vector2(0, 72),
            color: UiKit.Gold, bold: true);

        menu.LapsTxt = Stepper(stats, "Laps", "Text.CarMenu.Laps", 512, menu, nameof(MenuManager.LapsNumPrevious), nameof(MenuManager.LapsNumNext), out _, out _);
        menu.AIRacersTxt = Stepper(stats, "Opponents", "Text.CarMenu.Opponents", 584, menu, nameof(MenuManager.AIRacersPrevious), nameof(MenuManager.AIRacersNext), out _, out _);
        menu.AIDifficultyTxt = Stepper(stats, "Difficulty", "Text.CarMenu.Difficulty", 656, menu, nameof(MenuManager.AIDiffucultyPrevious), nameof(MenuManager.AIDiffucultyNext), out _, out _);

        // time of day is a choice in every mode
        menu.DayModeTxt = Stepper(card, "DayMode", "Text.CarMenu.TimeOfDay", 440, menu, nameof(MenuManager.DayModePrevious), nameof(MenuManager.DayModeNext), out _, out _);
        // the sun disc beside the time of day: white by day, tinted night blue at night
        var dayValue = card.Transform.Find("DayMode")!.Find("Value")!.GameObject;
        menu.DayModeImg = Icon(dayValue, "DayModeImg", SunPicture, UiKit.Left, 44, new Vector2(16, 0)).GameObject;

        var others = UiKit.Group(card, "OtherModeInfo");
        menu.OtherModeInfo = others;
        var othersCard = UiKit.Panel(others, "Info", UiKit.TopLeft, new Vector2(740, 250), new Vector2(40, 172), new Color(0, 0, 0, 0.3f), 18);
        menu.ModeDesText = UiKit.Label(othersCard, "ModeDesText", "", 52, UiKit.Top, new Vector2(660, 80), new Vector2(0, 30),
            color: UiKit.Accent, bold: true);
        var desc = UiKit.Label(othersCard, "Description", "Text.CarMenu.OtherModesInfo", 32, UiKit.Top, new Vector2(660, 140), new Vector2(0, 120),
            color: UiKit.TextMuted);
        desc.Wrap = true;
        others.SetActive(false);

        // lock marks over the start button's row
        var locked = UiKit.Group(card, "LockedInfo");
        menu.LockedInfo = locked;
        menu.lockImg = LockBadge(locked, "lockImg", "Text.CarMenu.TrackLocked");
        menu.otherModeLockImg = LockBadge(card, "otherModeLockImg", "Text.Common.Locked");

        var back = UiKit.Button(card, "BackCarInfo", "Text.CarMenu.Back", UiKit.BottomLeft, new Vector2(240, 96), new Vector2(40, -28),
            menu, nameof(MenuManager.BackCarInfo), style: ButtonStyle.Secondary);
        back.Bind(cars, nameof(CarSelection.DeSelectVehicle));
        back.IsCancel = true;
        UiKit.Button(card, "StartRace", "Text.CarMenu.StartRace", UiKit.BottomRight, new Vector2(460, 96), new Vector2(-40, -28),
            menu, nameof(MenuManager.LetsRace), style: ButtonStyle.Primary, fontSize: 48);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row: label, ◀, the value, ▶. Returns the value's text.</summary>
    static Text Stepper(GameObject parent, string name, string labelKey, float y, Component target, string previous, string next,
        out Button previousButton, out Button nextButton)
    {
        var row = parent.CreateChild(name);
        UiKit.Place(row, UiKit.TopLeft, new Vector2(740, 70), new Vector2(40, y));
        UiKit.Label(row, "Label", labelKey, 32, UiKit.Left, new Vector2(220, 70), Vector2.Zero, TextAnchor.MiddleLeft, UiKit.TextMuted);
        previousButton = ArrowButton(row, "Previous", UiKit.Left, new Vector2(84, 66), new Vector2(230, 0), target, previous, right: false);
        var valueBack = UiKit.Panel(row, "Value", UiKit.Left, new Vector2(320, 66), new Vector2(326, 0), new Color(1, 1, 1, 0.08f), 14);
        valueBack.GetComponent<Image>()!.RaycastTarget = false;
        var value = UiKit.Label(valueBack, "Text", "", 38, UiKit.Center, new Vector2(310, 66), color: UiKit.TextLight, bold: true);
        value.BestFit = true;
        nextButton = ArrowButton(row, "Next", UiKit.Left, new Vector2(84, 66), new Vector2(656, 0), target, next, right: true);
        return value;
    }

    static GameObject LockBadge(GameObject parent, string name, string key)
    {
        var badge = UiKit.Panel(parent, name, UiKit.Bottom, new Vector2(740, 76), new Vector2(0, -136), new Color(0.5f, 0.08f, 0.08f, 0.85f), 18);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Icon(badge, "Icon", LockPicture, UiKit.Left, 52, new Vector2(20, 0));
        UiKit.Label(badge, "Text", key, 34, UiKit.Left, new Vector2(300, 70), new Vector2(84, 0), TextAnchor.MiddleLeft, bold: true);
        Icon(badge, "Video", VideoPicture, UiKit.Right, 52, new Vector2(-320, 0));
        UiKit.Label(badge, "Hint", "Text.CarMenu.UnlockByVideo", 30, UiKit.Right, new Vector2(300, 70), new Vector2(-20, 0),
            TextAnchor.MiddleRight, UiKit.TextLight);
        badge.SetActive(false);
        return badge;
    }

    // ---- paint shop ------------------------------------------------------------------------------

    static GameObject BuildPaintPanel(GameObject canvas, MenuManager menu, CarSelection cars)
    {
        var panel = UiKit.Panel(canvas, "CustomozationPanel", UiKit.Bottom, new Vector2(1640, 300), new Vector2(0, -30));
        var shop = panel.AddComponent<CarColCustomization>();
        menu.CustomozationPanel = panel;
        shop.ChangeColor = menu.ChangeColor;
        shop.PriceCol.AddRange(PaintPrices);
        UiKit.Label(panel, "Heading", "Text.CarMenu.PaintTitle", 40, UiKit.TopLeft, new Vector2(400, 60), new Vector2(40, 18),
            TextAnchor.MiddleLeft, UiKit.TextLight, bold: true);
        string[] handlers =
        [
            nameof(CarColCustomization.WhiteColor), nameof(CarColCustomization.BlackColor), nameof(CarColCustomization.BlueColor),
            nameof(CarColCustomization.YellowColor), nameof(CarColCustomization.RedColor), nameof(CarColCustomization.GreenColor),
            nameof(CarColCustomization.PurpleColor),
        ];
        for (int i = 0; i < handlers.Length; i++)
        {
            float x = 40 + i * 150;
            var swatch = UiKit.Button(panel, "Paint" + i, "", UiKit.TopLeft, new Vector2(130, 110), new Vector2(x, 90), shop, handlers[i],
                style: ButtonStyle.Ghost);
            var chip = swatch.GameObject.CreateChild("Chip");
            UiKit.Place(chip, UiKit.Center, new Vector2(96, 76));
            var chipImage = chip.AddComponent<Image>();
            chipImage.Color = CarColCustomization.Paints[i];
            chipImage.CornerRadius = 18;
            chipImage.BorderWidth = 2;
            chipImage.BorderColor = new Color(1, 1, 1, 0.5f);
            chipImage.RaycastTarget = false;
            UiKit.Label(panel, "Name" + i, "Text.CarMenu.Color" + i, 26, UiKit.TopLeft, new Vector2(150, 36), new Vector2(x - 10, 206),
                color: UiKit.TextMuted);
            shop.PriceTxtCol.Add(UiKit.Label(panel, "Price" + i, "", 26, UiKit.TopLeft, new Vector2(150, 36), new Vector2(x - 10, 240),
                color: UiKit.Gold, bold: true));
        }
        var buy = UiKit.Button(panel, "BuyColor", "Text.CarMenu.BuyPaint", UiKit.TopRight, new Vector2(280, 110), new Vector2(-270, 90),
            shop, nameof(CarColCustomization.PurchaseColor), style: ButtonStyle.Primary, fontSize: 40);
        var video = Icon(buy.GameObject, "colorVideoImg", VideoPicture, UiKit.Right, 56, new Vector2(-16, 0));
        video.GameObject.SetActive(false);
        shop.colorVideoImg = video.GameObject;
        buy.GameObject.SetActive(false);
        shop.BuyColor = buy.GameObject;
        cars.BuyColor = buy.GameObject;
        var back = UiKit.Button(panel, "PaintBack", "Text.CarMenu.Back", UiKit.TopRight, new Vector2(220, 110), new Vector2(-40, 90),
            shop, nameof(CarColCustomization.Back), style: ButtonStyle.Secondary);
        back.IsCancel = true;
        panel.SetActive(false);
        return panel;
    }

    // ---- shop --------------------------------------------------------------------------------------

    static GameObject BuildShop(GameObject canvas, MenuManager menu, Coin coin, out Button giftOffer)
    {
        var (panel, card) = Modal(canvas, "CarShopPanel", "Text.CarMenu.ShopTitle", new Vector2(1100, 620));
        var gold = Offer(card, "GoldOffer", CoinPicture, "Text.CarMenu.FreeGold", "Text.CarMenu.FreeGoldTip", -270);
        UiKit.Button(gold, "Watch", "Text.CarMenu.GiftWatch", UiKit.Bottom, new Vector2(360, 96), new Vector2(0, -30),
            coin, nameof(Coin.AddCoin), style: ButtonStyle.Primary);
        var pack = Offer(card, "GiftOffer", GiftPicture, "Text.CarMenu.GiftTitle", "Text.CarMenu.GiftContent", 270);
        var shopToggle = panel.AddComponent<PanelToggle>();
        shopToggle.Panel = panel;
        giftOffer = UiKit.Button(pack, "Open", "Text.CarMenu.Gift", UiKit.Bottom, new Vector2(360, 96), new Vector2(0, -30),
            shopToggle, nameof(PanelToggle.Hide), style: ButtonStyle.Primary);
        var close = UiKit.Button(card, "CloseShop", "Text.Common.Close", UiKit.Bottom, new Vector2(300, 96), new Vector2(0, -36),
            menu, nameof(MenuManager.CloseShop), style: ButtonStyle.Secondary);
        close.IsCancel = true;
        return panel;
    }

    static GameObject Offer(GameObject card, string name, Texture picture, string titleKey, string textKey, float x)
    {
        var offer = UiKit.Panel(card, name, UiKit.Center, new Vector2(480, 380), new Vector2(x, -10), new Color(1, 1, 1, 0.05f), 22);
        Icon(offer, "Icon", picture, UiKit.Top, 96, new Vector2(0, 24));
        UiKit.Label(offer, "Title", titleKey, 40, UiKit.Top, new Vector2(440, 56), new Vector2(0, 128), color: UiKit.Gold, bold: true);
        UiKit.Label(offer, "Text", textKey, 28, UiKit.Top, new Vector2(420, 80), new Vector2(0, 186), color: UiKit.TextMuted);
        return offer;
    }

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>
    /// The settings panel's rows, top to bottom. A new setting is one more entry: its label key and a builder
    /// that fills the row's control area (820 × 84 reference units).
    /// </summary>
    public static readonly List<(string LabelKey, Action<GameObject, MenuManager> Build)> SettingsRows =
    [
        ("Text.CarMenu.Quality", QualityRow),
        ("Text.CarMenu.ViewDistance", ViewDistanceRow),
        ("Text.CarMenu.Controls", ControlsRow),
        ("Text.CarMenu.Volume", SoundSettingsRows.VolumeRow),
        ("Text.CarMenu.Effects", SoundSettingsRows.EffectsAndMusicRow),
    ];

    static GameObject BuildSettings(GameObject canvas, MenuManager menu)
    {
        float rowHeight = 130;
        var (panel, card) = Modal(canvas, "CarSettingsPanel", "Text.CarMenu.SettingsTitle", new Vector2(1360, 300 + rowHeight * SettingsRows.Count));
        for (int i = 0; i < SettingsRows.Count; i++)
        {
            var row = card.CreateChild("Row" + i);
            UiKit.Place(row, UiKit.TopLeft, new Vector2(1280, 110), new Vector2(40, 120 + i * rowHeight));
            UiKit.Label(row, "Label", SettingsRows[i].LabelKey, 34, UiKit.Left, new Vector2(300, 100), Vector2.Zero, TextAnchor.MiddleLeft, UiKit.TextMuted);
            var controls = row.CreateChild("Controls");
            UiKit.Place(controls, UiKit.Left, new Vector2(960, 100), new Vector2(320, 0));
            SettingsRows[i].Build(controls, menu);
        }

        var confirm = UiKit.Backdrop(canvas, "EraseConfirm", new Color(0, 0, 0, 0.6f));
        var toggle = confirm.AddComponent<PanelToggle>();
        toggle.Panel = confirm;
        var box = UiKit.Panel(confirm, "Card", UiKit.Center, new Vector2(900, 420), Vector2.Zero);
        UiKit.Label(box, "Question", "Text.CarMenu.EraseConfirm", 36, UiKit.Top, new Vector2(800, 200), new Vector2(0, 40));
        UiKit.Button(box, "EraseYes", "Text.CarMenu.EraseYes", UiKit.Bottom, new Vector2(300, 100), new Vector2(-170, -44),
            menu, nameof(MenuManager.DesALL), style: ButtonStyle.Danger).Bind(toggle, nameof(PanelToggle.Hide));
        var no = UiKit.Button(box, "EraseNo", "Text.CarMenu.EraseNo", UiKit.Bottom, new Vector2(300, 100), new Vector2(170, -44),
            toggle, nameof(PanelToggle.Hide), style: ButtonStyle.Secondary);
        no.IsCancel = true;
        confirm.SetActive(false);
        // the question sits above the settings card, in the same modal stack
        confirm.Transform.SetParent(panel.Transform, keepWorldPose: false);

        UiKit.Button(card, "Erase", "Text.CarMenu.EraseProgress", UiKit.BottomLeft, new Vector2(340, 96), new Vector2(40, -36),
            toggle, nameof(PanelToggle.Show), style: ButtonStyle.Danger);
        var close = UiKit.Button(card, "CloseSettings", "Text.Common.Close", UiKit.BottomRight, new Vector2(300, 96), new Vector2(-40, -36),
            menu, nameof(MenuManager.CloseSettings), style: ButtonStyle.Secondary);
        close.IsCancel = true;
        return panel;
    }

    static void QualityRow(GameObject row, MenuManager menu) =>
        ChoiceButtons(row, "Quality", 6, 150, "Text.CarMenu.Quality", menu, nameof(MenuManager.SetQuality), menu.QualityMarks);

    static void ViewDistanceRow(GameObject row, MenuManager menu) =>
        ChoiceButtons(row, "ViewDistance", 5, 182, "Text.CarMenu.ViewDistance", menu, nameof(MenuManager.SetCameraViewFar), menu.ViewDistanceMarks);

    static void ChoiceButtons(GameObject row, string name, int count, float width, string keyPrefix, MenuManager menu, string handler, List<GameObject> marks)
    {
        for (int i = 0; i < count; i++)
        {
            var button = UiKit.Button(row, name + i, keyPrefix + i, UiKit.Left, new Vector2(width - 12, 84), new Vector2(i * width, 0),
                menu, handler, argument: i, style: ButtonStyle.Secondary, fontSize: 30);
            marks.Add(UiKit.ChosenMark(button.GameObject));
        }
    }

    static void ControlsRow(GameObject row, MenuManager menu)
    {
        string[] keys = ["Text.CarMenu.ControlButtons", "Text.CarMenu.ControlTilt", "Text.CarMenu.ControlWheel", "Text.CarMenu.ControlJoystick"];
        string[] handlers = [nameof(MenuManager.Touch_Btn), nameof(MenuManager.Gyro_Btn), nameof(MenuManager.SteeringWheel_Btn), nameof(MenuManager.Joystick_Btn)];
        for (int i = 0; i < 4; i++)
        {
            float x = i * 240;
            var button = UiKit.Button(row, "Scheme" + i, keys[i], UiKit.Left, new Vector2(i == 0 ? 228 : 160, 84), new Vector2(x, 0),
                menu, handlers[i], style: ButtonStyle.Secondary, fontSize: 28);
            button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.BestFit = true;
            var check = Icon(button.GameObject, "Check", CheckPicture(UiKit.Accent), UiKit.TopRight, 40, new Vector2(8, -8));
            check.GameObject.SetActive(false);
            menu.MC_CheckMark.Add(check.GameObject);
            if (i == 0) continue;
            var lockButton = row.CreateChild("Lock" + i);
            UiKit.Place(lockButton, UiKit.Left, new Vector2(64, 64), new Vector2(x + 166, 0));
            var image = lockButton.AddComponent<Image>();
            image.Color = UiKit.TextLight;
            lockButton.AddComponent<Button>();
            ControlUnlock unlock = i switch
            {
                1 => lockButton.AddComponent<Gyro>(),
                2 => lockButton.AddComponent<Steering>(),
                _ => lockButton.AddComponent<Joy>(),
            };
            unlock.lockSprite = LockPicture;
            unlock.boxSprite = OpenLockPicture;
            image.Sprite = LockPicture;
            lockButton.GetComponent<Button>()!.Bind(unlock, nameof(ControlUnlock.UnLock));
        }
    }

    // ---- gift, name, loading ------------------------------------------------------------------------

    static GameObject BuildGiftPanel(GameObject canvas, GiftManager gift)
    {
        var (panel, card) = Modal(canvas, "GiftPanel", "Text.CarMenu.GiftTitle", new Vector2(900, 620));
        Icon(card, "GiftIcon", GiftPicture, UiKit.Top, 130, new Vector2(0, 110));
        UiKit.Label(card, "Content", "Text.CarMenu.GiftContent", 36, UiKit.Top, new Vector2(800, 60), new Vector2(0, 260), color: UiKit.Gold, bold: true);
        gift.tipText = UiKit.Label(card, "tipText", "", 32, UiKit.Top, new Vector2(800, 50), new Vector2(0, 330), color: UiKit.TextMuted);
        var watch = UiKit.Button(card, "WatchAD", "Text.CarMenu.GiftWatch", UiKit.Bottom, new Vector2(380, 100), new Vector2(-200, -40),
            gift, nameof(GiftManager.WatchAD), style: ButtonStyle.Primary);
        gift.videoIcon = Icon(watch.GameObject, "videoIcon", VideoPicture, UiKit.Left, 56, new Vector2(20, 0)).GameObject;
        var toggle = panel.AddComponent<PanelToggle>();
        toggle.Panel = panel;
        var close = UiKit.Button(card, "Cancle", "Text.Common.Close", UiKit.Bottom, new Vector2(300, 100), new Vector2(220, -40),
            gift, nameof(GiftManager.Cancle), style: ButtonStyle.Secondary);
        close.Bind(toggle, nameof(PanelToggle.Hide));
        close.IsCancel = true;
        return panel;
    }

    static void BuildNamePrompt(GameObject canvas, MenuManager menu)
    {
        var (panel, card) = Modal(canvas, "UsernamePanel", "Text.CarMenu.NameTitle", new Vector2(900, 520));
        var field = card.CreateChild("Username");
        UiKit.Place(field, UiKit.Top, new Vector2(640, 100), new Vector2(0, 150));
        var back = field.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.1f);
        back.CornerRadius = 20;
        back.BorderWidth = 2;
        back.BorderColor = new Color(1, 1, 1, 0.3f);
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 12;
        var typed = UiKit.Label(field, "Text", "", 44, UiKit.Center, new Vector2(600, 90), color: UiKit.TextLight, bold: true);
        typed.Wrap = false;
        UiKit.Label(field, "Placeholder", "Text.CarMenu.NameDefault", 44, UiKit.Center, new Vector2(600, 90), color: Muted);
        menu.Username = input;
        UiKit.Button(card, "ChangeName", "Text.CarMenu.NameRandom", UiKit.Bottom, new Vector2(300, 100), new Vector2(-170, -50),
            menu, nameof(MenuManager.ChangeName), style: ButtonStyle.Secondary);
        UiKit.Button(card, "SelectName", "Text.CarMenu.NameConfirm", UiKit.Bottom, new Vector2(300, 100), new Vector2(170, -50),
            menu, nameof(MenuManager.SelectName), style: ButtonStyle.Primary);
        menu.UsernamePanel = panel;
        panel.SetActive(true);
    }

    static void BuildLoading(GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Backdrop(canvas, "LoadingPanel", new Color(0.03f, 0.04f, 0.07f, 1f),
            PictureFactory.VerticalGradient("loading_back", Color.FromHex(0x1B2638), Color.FromHex(0x05070C)));
        UiKit.Label(panel, "Title", "Text.Splash.Title", 110, UiKit.Center, new Vector2(1400, 150), new Vector2(0, -160),
            color: UiKit.TextLight, bold: true).OutlineColor = UiKit.AccentDeep;
        UiKit.Label(panel, "Loading", "Text.CarMenu.Loading", 44, UiKit.Center, new Vector2(800, 70), new Vector2(0, 110), color: UiKit.TextMuted);
        var track = panel.CreateChild("BarBack");
        UiKit.Place(track, UiKit.Center, new Vector2(1200, 28), new Vector2(0, 190));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = BarBack;
        trackImage.CornerRadius = 14;
        var bar = track.CreateChild("loadBarImg");
        bar.AddComponent<UiRect>().Stretch();
        var fill = bar.AddComponent<Image>();
        fill.Color = UiKit.Accent;
        fill.CornerRadius = 14;
        fill.FillAmount = 0f;
        menu.LoadingPanel = panel;
        menu.loadBarImg = fill;
        panel.SetActive(false);
    }

    /// <summary>A dimmed full-screen layer with a centred card and its title: it takes every touch beneath it.</summary>
    static (GameObject Panel, GameObject Card) Modal(GameObject canvas, string name, string titleKey, Vector2 size)
    {
        var panel = UiKit.Backdrop(canvas, name, new Color(0, 0, 0, 0.62f));
        var card = UiKit.Panel(panel, "Card", UiKit.Center, size, Vector2.Zero);
        UiKit.Label(card, "Title", titleKey, 52, UiKit.Top, new Vector2(size.X - 80, 80), new Vector2(0, 26), color: UiKit.TextLight, bold: true);
        panel.SetActive(false);
        return (panel, card);
    }

    static Image Icon(GameObject parent, string name, Texture? picture, Vector2 anchor, float size, Vector2 offset)
    {
        var go = parent.CreateChild(name);
        UiKit.Place(go, anchor, new Vector2(size, size), offset);
        var image = go.AddComponent<Image>();
        image.Sprite = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    static Button ArrowButton(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Component target, string handler, bool right)
    {
        var button = UiKit.Button(parent, name, "", anchor, size, offset, target, handler, style: ButtonStyle.Secondary);
        Icon(button.GameObject, "Arrow", right ? RightArrowPicture : LeftArrowPicture, UiKit.Center, MathF.Min(size.X, size.Y) * 0.7f, Vector2.Zero);
        return button;
    }

    static Button IconButton(GameObject parent, string name, Texture picture, Vector2 anchor, Vector2 offset, ButtonStyle style)
    {
        var go = parent.CreateChild(name);
        UiKit.Place(go, anchor, new Vector2(74, 84), offset);
        var image = go.AddComponent<Image>();
        image.CornerRadius = 22;
        (image.Color, image.BorderColor, image.BorderWidth) = style == ButtonStyle.Primary
            ? (UiKit.Accent, new Color(1, 0.85f, 0.6f, 0.9f), 3f)
            : (UiKit.Steel, new Color(1, 1, 1, 0.25f), 2f);
        Icon(go, "Icon", picture, UiKit.Center, 52, Vector2.Zero);
        return go.AddComponent<Button>();
    }

    static Mesh Quad(string name, float width, float length)
    {
        float w = width / 2, l = length / 2;
        var mesh = new Mesh(name);
        mesh.Set([new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l)], [0, 2, 1, 0, 3, 2],
            uvs: [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        return mesh;
    }

    // Pictures are made once per run: drawing them is the costly part of building the scene.
    static Texture? s_sun, s_plus, s_left, s_right, s_lock, s_openLock, s_video, s_gift, s_coin, s_gear, s_shadow;
    static readonly Dictionary<Color, Texture> s_check = new(), s_cart = new();
    static readonly Texture?[] s_tracks = new Texture?[3];

    static Texture LockPicture => s_lock ??= GaragePictures.Lock("garage_lock", UiKit.TextLight);
    static Texture OpenLockPicture => s_openLock ??= GaragePictures.Lock("garage_open_lock", UiKit.Gold, open: true);
    static Texture VideoPicture => s_video ??= GaragePictures.Video("garage_video", UiKit.TextLight);
    static Texture GiftPicture => s_gift ??= GaragePictures.Gift("garage_gift", UiKit.Accent, UiKit.Gold);
    static Texture CoinPicture => s_coin ??= GaragePictures.Coin("garage_coin", UiKit.Gold);
    static Texture SunPicture => s_sun ??= GaragePictures.Coin("garage_sun", Color.White);
    static Texture GearPicture => s_gear ??= GaragePictures.Gear("garage_gear", UiKit.TextLight);
    static Texture PlusPicture => s_plus ??= GaragePictures.Plus("garage_plus", UiKit.TextLight);
    static Texture LeftArrowPicture => s_left ??= GaragePictures.Arrow("garage_left", UiKit.TextLight, right: false);
    static Texture RightArrowPicture => s_right ??= GaragePictures.Arrow("garage_right", UiKit.TextLight, right: true);
    static Texture SoftShadowPicture => s_shadow ??= GaragePictures.SoftShadow("garage_shadow");

    static Texture CheckPicture(Color c)
    {
        lock (s_check)
            return s_check.TryGetValue(c, out var t) ? t : s_check[c] = GaragePictures.Check("garage_check", c);
    }

    static Texture CartPicture(Color c)
    {
        lock (s_cart)
            return s_cart.TryGetValue(c, out var t) ? t : s_cart[c] = GaragePictures.Cart("garage_cart", c);
    }

    static Texture TrackPicture(int index, TrackDefinition track)
    {
        lock (s_tracks)
            return s_tracks[index] ??= GaragePictures.TrackMap("garage_track" + index, track, UiKit.TextLight, Color.FromHex(0x22324A));
    }
}
