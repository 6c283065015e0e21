using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>Creates cars from templates, set up before they wake the way the garage and the race want them.</summary>
public static class VehicleSpawner
{
    /// <summary>
    /// Builds a car from <paramref name="template"/> at a pose. <paramref name="registerAsPlayer"/> makes it the
    /// registry's player vehicle (and a car tagged "Player" registers itself only when this is set);
    /// <paramref name="controllable"/> is its <c>canControl</c> at creation; <paramref name="engineRunning"/>
    /// starts it with the engine idling. Returns null (and logs) when the template carries no controller.
    /// </summary>
    public static VehicleController? Spawn(Runtime runtime, Template template, Vector3 position, Quaternion rotation,
        bool registerAsPlayer, bool controllable, bool engineRunning)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        VehicleController? controller;
        // An outer build batch holds the car's wake until its fields are set.
        runtime.BeginBuild();
        try
        {
            var root = runtime.Instantiate(template, position, rotation);
            controller = root.GetComponent<VehicleController>() ?? root.GetComponentInChildren<VehicleController>(includeInactive: true);
            if (controller != null)
            {
                controller.autoRegisterPlayer = false;
                controller.canControl = controllable;
                controller.engineRunning = engineRunning;
            }
        }
        finally
        {
            runtime.EndBuild();
        }
        if (controller == null)
        {
            runtime.Log.Error($"VehicleSpawner: template '{template.Name}' has no VehicleController.");
            return null;
        }
        if (registerAsPlayer) VehicleRegistry.RegisterPlayerVehicle(controller);
        return controller;
    }
}
