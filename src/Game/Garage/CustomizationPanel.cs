using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;
using Racing.Game.Vehicles;

namespace Racing.Game.Garage;

/// <summary>
/// The race's car panel: its repair button asks for a rewarded video, and the reward, when the bus
/// delivers it, undoes all the dents of the player's car. The repair is never granted on the press.
/// </summary>
public sealed class CustomizationPanel : Component
{
    public const string RepairRewardId = "110";

    public const string RepairedKey = "Text.Level.Repaired";

    /// <summary>The repair button, bound in the scene to <see cref="RepairCar"/>.</summary>
    public Button? RepairButton;

    /// <summary>Shown for a moment once the repair is done (scene value, optional; starts hidden).</summary>
    public GameObject? RepairMessage;

    /// <summary>The message's text, inside <see cref="RepairMessage"/>.</summary>
    public Text? RepairMessageText;

    /// <summary>How long the message after a repair shows, real seconds.</summary>
    public float repairMessageSeconds = 2.5f;

    EventComponent? _bus;
    float _messageLeft;

    protected override void Start()
    {
        _bus = GameEntry.GetComponent<EventComponent>();
        if (_bus == null)
        {
            Log.Warning("CustomizationPanel: no event bus, the repair video cannot pay out.");
            return;
        }
        _bus.Subscribe(RepairCarArgs.EventId, OnRepairCar);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(RepairCarArgs.EventId, OnRepairCar);
        _bus = null;
    }

    /// <summary>The repair button's handler.</summary>
    public void RepairCar()
    {
        var ad = GameEntry.GetComponent<AdComponent>();
        if (ad == null)
        {
            Log.Warning("CustomizationPanel: no advert service for the repair video.");
            return;
        }
        ad.ShowRewardedVideoAd(new List<object> { RepairRewardId });
    }

    void OnRepairCar(object? sender, GlobalEventArgs e)
    {
        if (e is not RepairCarArgs) return;
        var car = VehicleRegistry.activePlayerVehicle;
        if (car == null) return;
        car.Repair();
        if (RepairMessage == null) return;
        if (RepairMessageText != null) RepairMessageText.Content = Helper.GetString(RepairedKey);
        RepairMessage.SetActive(true);
        _messageLeft = repairMessageSeconds;
    }

    protected override void Update()
    {
        if (_messageLeft <= 0f) return;
        // Real time: the message also goes away while the race is paused.
        _messageLeft -= Time.UnscaledDeltaTime;
        if (_messageLeft <= 0f) RepairMessage?.SetActive(false);
    }
}
