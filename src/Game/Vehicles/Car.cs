using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>Gives its car the display name of <see cref="carNameKey"/>, in the language current when the car is made.</summary>
public class Car : Component
{
    public string carNameKey = "";

    protected override void Awake()
    {
        var controller = GetComponent<VehicleController>();
        if (controller != null) controller.CarName = Helper.GetString(carNameKey);
    }
}
