namespace Racing.Game.Vehicles;

/// <summary>A driver that follows a script: handy for tests, benchmarks and demonstrations.</summary>
public sealed class ScriptedDriver : IVehicleDriver
{
    readonly Func<VehicleController, float, VehicleInput> _script;

    /// <param name="script">Called every physics step with the car and the time it has been driven.</param>
    public ScriptedDriver(Func<VehicleController, float, VehicleInput> script) => _script = script;

    /// <summary>A driver that always asks for the same thing.</summary>
    public static ScriptedDriver Constant(VehicleInput input) => new((_, _) => input);

    /// <summary>Seconds of driving so far (counted only while the car has control).</summary>
    public float Elapsed { get; private set; }

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        input = _script(car, Elapsed);
        Elapsed += dt;
    }
}
