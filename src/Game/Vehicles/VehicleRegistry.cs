namespace Racing.Game.Vehicles;

/// <summary>
/// Scene-wide record of the cars: the player's vehicle, which the race and the garage reach by name, and
/// every live car, which the computer drivers look at to avoid each other.
/// </summary>
public static class VehicleRegistry
{
    /// <summary>The player's car, or null when none is registered.</summary>
    public static VehicleController? activePlayerVehicle;

    static readonly List<VehicleController> _all = new();

    /// <summary>Every live car of every runtime (filter by runtime when it matters).</summary>
    public static IReadOnlyList<VehicleController> All => _all;

    /// <summary>Makes the car the player's vehicle.</summary>
    public static void RegisterPlayerVehicle(VehicleController vehicle) => activePlayerVehicle = vehicle;

    /// <summary>Forgets the player's vehicle (the car itself stays in the scene).</summary>
    public static void DeregisterPlayerVehicle() => activePlayerVehicle = null;

    /// <summary>Adds a car to the live list (every controller does this when it wakes).</summary>
    public static void Register(VehicleController vehicle)
    {
        if (!_all.Contains(vehicle)) _all.Add(vehicle);
    }

    /// <summary>Takes a car off the live list, and off the player's place if it held it (done when it is destroyed).</summary>
    public static void Deregister(VehicleController vehicle)
    {
        _all.Remove(vehicle);
        if (ReferenceEquals(activePlayerVehicle, vehicle)) activePlayerVehicle = null;
    }

    public static void ResetStatics()
    {
        activePlayerVehicle = null;
        _all.Clear();
    }
}
