namespace Racing.Game.Vehicles;

/// <summary>
/// Wraps a driver and keeps what it asked for, one record per physics step the car was driven, stamped with
/// the step; a <see cref="PlaybackDriver"/> drives the same car from the same start the same way again.
/// </summary>
public sealed class RecordingDriver : IVehicleDriver
{
    readonly IVehicleDriver _inner;
    readonly List<VehicleInput> _records;

    /// <param name="inner">The driver at the wheel.</param>
    /// <param name="capacity">Records to make room for up front (100 a second), so a drive of that length never grows the list.</param>
    public RecordingDriver(IVehicleDriver inner, int capacity = 6000)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        _records = new List<VehicleInput>(Math.Max(0, capacity));
    }

    /// <summary>What was asked, in step order.</summary>
    public IReadOnlyList<VehicleInput> Records => _records;

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        _inner.Drive(car, dt, ref input);
        input = input.Sanitized();
        input.Step = car.Runtime.Time.FixedStepCount;
        _records.Add(input);
    }

    public void ClearInput() => _inner.ClearInput();
}
