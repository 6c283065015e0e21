namespace Racing.Game.Vehicles;

/// <summary>
/// Whoever drives a car: the player's controls, the computer driver, a test script. The car asks its
/// driver once per physics step, and only while it has control.
/// </summary>
public interface IVehicleDriver
{
    /// <param name="car">The car being driven.</param>
    /// <param name="dt">The physics step, seconds.</param>
    /// <param name="input">Starts released; the driver fills in what it wants.</param>
    void Drive(VehicleController car, float dt, ref VehicleInput input);

    /// <summary>Forgets what the driver was doing: the car was just put back on the road.</summary>
    void ClearInput() { }
}
