using System.Globalization;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Controls;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;
using Racing.Game.Vehicles;

namespace Racing.Game.Garage;

/// <summary>
/// The showroom: one car at a time on the spot, its name, drive, price and statistic bars; buying with gold
/// or by video, and selecting an owned car for the next race. A car's place in the list is its number
/// everywhere in the game.
/// </summary>
public sealed class CarSelection : Component
{
    public const string UnlockRewardId = "101";

    /// <summary>Added to each axis of a showroom car's scale, so it fills the stage.</summary>
    public const float ShowroomScaleGain = 0.6f;

    // Scene references (set in the scene).
    public List<Template> spawnableVehicles = new();
    public Transform? spawnPosition;
    public VehicleCamera? ShowroomCamera;
    public CarColCustomization? CarColCusto;
    public GameObject? Locked;
    public GameObject? CarTracksPanel;
    public GameObject? BuyColor;
    public Button? SelectOrBuy;
    public Texture? BuySprite, SelectSprite;
    public Image? TopSpeed, Acceleration, Handling, Weight;
    public Text? carName, DriveMode, carPrice;

    readonly List<VehicleController> _spawnedVehicles = new();

    /// <summary>The car on show; kept across scene loads so the garage comes back to it.</summary>
    public static int selectedIndex;

    public bool CarPurchased;
    public float iSwheelTypeChoise;
    public float iSSteeringSensi;

    EventComponent? _bus;

    public IReadOnlyList<VehicleController> SpawnedVehicles => _spawnedVehicles;

    /// <summary>The car on show, or null with an empty showroom.</summary>
    public VehicleController? Current =>
        selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count ? _spawnedVehicles[selectedIndex] : null;

    protected override void Start()
    {
        ShowroomCamera ??= Runtime.FindObjectOfType<VehicleCamera>();
        CreateVehicles();
        _bus = GameEntry.GetComponent<EventComponent>();
        _bus?.Subscribe(UnlockCarEventArgs.EventId, UnLockCarCallBack);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(UnlockCarEventArgs.EventId, UnLockCarCallBack);
        _bus = null;
    }

    public void CreateVehicles()
    {
        var position = spawnPosition?.Position ?? Vector3.Zero;
        var rotation = spawnPosition?.Rotation ?? Quaternion.Identity;
        foreach (var template in spawnableVehicles)
        {
            var car = VehicleSpawner.Spawn(Runtime, template, position, rotation, registerAsPlayer: false, controllable: false, engineRunning: false);
            if (car == null) continue;
            car.Transform.LocalScale += new Vector3(ShowroomScaleGain);
            // A showroom car is a display piece: it stands on its spot, whatever its scale does to the wheels.
            if (car.Body != null) car.Body.IsKinematic = true;
            // Nobody drives a display piece: the keys (R among them) must not reach it.
            var hands = car.GetComponent<PlayerDriver>();
            if (hands != null) hands.Enabled = false;
            car.Driver = null;
            car.GameObject.SetActive(false);
            _spawnedVehicles.Add(car);
        }
        if (_spawnedVehicles.Count == 0)
        {
            Log.Error("CarSelection: the showroom has no cars.");
            return;
        }
        // A stored position from a longer list must not point past this one.
        if (selectedIndex < 0 || selectedIndex >= _spawnedVehicles.Count) selectedIndex = 0;
        _spawnedVehicles[selectedIndex].GameObject.SetActive(true);
        SetOrbit(true);
        UpdateCarInfo();
    }

    public void UpdateCarInfo()
    {
        var car = Current;
        if (car == null) return;
        CarPurchased = car.CarPrice == 0f || ProgressStore.HasKey("Car" + car.CarID);
        Locked?.SetActive(!CarPurchased);
        if (CarPurchased) ShowOwned();
        else
        {
            Show(carPrice, car.CarPrice.ToString(CultureInfo.InvariantCulture) + Helper.GetString("Text.CarMenu.DC"));
            SetButton(BuySprite, "Text.CarMenu.PURCHASE");
        }
        Show(carName, car.CarName);

        SetFill(TopSpeed, car.maxspeed / 400f);
        iSwheelTypeChoise = car._wheelTypeChoise == WheelType.AWD ? 1f : 0.5f;
        SetFill(Acceleration, (car.gearShiftingThreshold - car.clutchInertia + iSwheelTypeChoise + car.minEngineRPM / 2500f) / 3f);
        SetFill(Weight, car.CarWeight / 100f);
        iSSteeringSensi = car.SetSteeringSensitivity ? 1f : 0f;
        // The weight term is the bar as set, after its limiting to 0..1.
        float weightTerm = Weight?.FillAmount ?? MathUtil.Clamp01(car.CarWeight / 100f);
        SetFill(Handling, (car.setSHStrength + iSSteeringSensi - weightTerm + car.brakeTorque / 2500f) / 4.5f);

        Show(DriveMode, Helper.ConvertWheelType(car._wheelTypeChoise));
    }

    /// <summary>Takes an unbought paint off the car that is being left.</summary>
    void UndoUnboughtPaint()
    {
        if (CarColCustomization.ColPurchased) return;
        CarColCusto?.OriginalColor();
        BuyColor?.SetActive(false);
    }

    public void NextVehicle() => Browse(+1);

    public void PreviousVehicle() => Browse(-1);

    void Browse(int step)
    {
        if (_spawnedVehicles.Count == 0) return;
        UndoUnboughtPaint();
        selectedIndex += step;
        if (selectedIndex >= _spawnedVehicles.Count) selectedIndex = 0;
        if (selectedIndex < 0) selectedIndex = _spawnedVehicles.Count - 1;
        foreach (var car in _spawnedVehicles) car.GameObject.SetActive(false);
        _spawnedVehicles[selectedIndex].GameObject.SetActive(true);
        UpdateCarInfo();
    }

    public void SelectVehicle()
    {
        var car = Current;
        if (car == null) return;
        UndoUnboughtPaint();
        if (CarPurchased)
        {
            CarTracksPanel?.SetActive(true);
            car.StartEngine();
            MenuManager.CarIdSelected = selectedIndex;
            // The camera holds its framing shot for the set-up panel only; after a purchase or a video
            // request the car stays on show and the orbit keeps turning.
            SetOrbit(false);
        }
        else if (Wallet.TrySpend(car.CarPrice))
        {
            var key = "Car" + car.CarID;
            ProgressStore.SetString(key, key);
            MarkOwned(car);
        }
        else GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(UnlockRewardId);
    }

    public void DeSelectVehicle()
    {
        VehicleRegistry.DeregisterPlayerVehicle();
        var car = Current;
        if (car != null)
        {
            var position = spawnPosition?.Position ?? Vector3.Zero;
            var rotation = spawnPosition?.Rotation ?? Quaternion.Identity;
            car.Transform.Position = position;
            car.Transform.Rotation = rotation;
            car.KillEngine();
            car.canControl = false;
            var body = car.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Teleport(position, rotation);
                body.ResetInertiaTensor();
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        SetOrbit(true);
    }

    public void UnLockCarCallBack(object? sender, GlobalEventArgs e)
    {
        if (e is UnlockCarEventArgs) UnLockCarCallBack(selectedIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Unlocks the car at the position given in decimal; the panel changes only if that car is on show.</summary>
    public void UnLockCarCallBack(string carID)
    {
        if (!GoodsInfo.goodsInfoDic.TryGetValue(carID, out var key))
        {
            Log.Warning($"CarSelection: no goods entry for car '{carID}'.");
            return;
        }
        ProgressStore.SetString(key, key);
        var car = Current;
        if (car != null && carID == selectedIndex.ToString(CultureInfo.InvariantCulture)) MarkOwned(car);
    }

    void MarkOwned(VehicleController car)
    {
        ShowOwned();
        car.StartEngine();
        CarPurchased = true;
        Locked?.SetActive(false);
    }

    void ShowOwned()
    {
        Show(carPrice, Helper.GetString("Text.CarMenu.AVAILABLE"));
        SetButton(SelectSprite, "Text.CarMenu.SELECT");
    }

    void SetButton(Texture? sprite, string key)
    {
        if (SelectOrBuy == null) return;
        // the picture is the image inside the button, not the button's own backing
        var icon = FirstChildImage(SelectOrBuy.GameObject);
        if (icon != null) icon.Sprite = sprite;
        var label = SelectOrBuy.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Content = Helper.GetString(key);
    }

    static Image? FirstChildImage(GameObject button)
    {
        foreach (var image in button.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.GameObject != button) return image;
        return null;
    }

    void SetOrbit(bool on)
    {
        var orbit = ShowroomCamera?.GetComponent<ShowroomOrbit>();
        if (orbit != null) orbit.Enabled = on;
    }

    static void SetFill(Image? bar, float value)
    {
        if (bar != null) bar.FillAmount = value;
    }

    static void Show(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    public static void ResetStatics() => selectedIndex = 0;
}
