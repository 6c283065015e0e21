using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;

namespace Racing.Game.Vehicles;

/// <summary>
/// The race's car panel: its repair button asks for a rewarded video, and the reward, when the bus
/// delivers it, undoes all the dents of the player's car. The repair is never granted on the press.
/// </summary>
public sealed class CustomizationPanel : Component
{
    public const string RepairRewardId = "110";

    /// <summary>The repair button, bound in the scene to <see cref="RepairCar"/>.</summary>
    public Button? RepairButton;

    EventComponent? _bus;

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
        VehicleRegistry.activePlayerVehicle?.Repair();
    }
}
