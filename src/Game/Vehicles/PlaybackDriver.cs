namespace Racing.Game.Vehicles;

/// <summary>
/// Drives a car from a recorded stream of inputs: the first step it is asked for plays the first record, and
/// every later step the record as many steps after it (a step with no record is released). Once the records
/// are played out, <c>then</c> (if any) takes the wheel.
/// </summary>
public sealed class PlaybackDriver : IVehicleDriver
{
    readonly IReadOnlyList<VehicleInput> _records;
    readonly IVehicleDriver? _then;
    int _next;
    int _offset;
    bool _started;

    public PlaybackDriver(IReadOnlyList<VehicleInput> records, IVehicleDriver? then = null)
    {
        ArgumentNullException.ThrowIfNull(records);
        _records = records;
        _then = then;
    }

    /// <summary>Every record has been played.</summary>
    public bool Finished => _next >= _records.Count;

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        if (Finished)
        {
            _then?.Drive(car, dt, ref input);
            return;
        }
        int step = car.Runtime.Time.FixedStepCount;
        if (!_started)
        {
            _started = true;
            _offset = step - _records[0].Step;
        }
        int wanted = step - _offset;
        while (_next < _records.Count && _records[_next].Step < wanted) _next++;
        if (_next < _records.Count && _records[_next].Step == wanted) input = _records[_next++];
    }

    public void ClearInput() => _then?.ClearInput();
}
