using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Vehicles;

/// <summary>
/// Tail lamps that glow brighter while the car brakes (the brake pedal going forwards, the throttle pedal in
/// reverse), on the car's own copy of the lamp material so other cars keep theirs.
/// </summary>
public class BrakeLights : Component
{
    /// <summary>The path from the car to its tail lamps' renderer.</summary>
    public static readonly string[] TailLampPath = ["CarModel", "Lights", "TailLights"];

    public static readonly Color BrakeGlow = new(1.7f, 0.08f, 0.05f);

    VehicleController? _car;
    MeshRenderer? _lamps;
    Color _tailGlow;
    bool _lit;

    public bool Lit => _lit;

    protected override void Update()
    {
        _car ??= GetComponent<VehicleController>();
        if (_car == null || !FindLamps()) return;
        var input = _car.CurrentInput;
        bool braking = (_car.Powertrain.Gear < 0 ? input.Throttle : input.Brake) > 0.05f;
        if (braking == _lit) return;
        _lit = braking;
        _lamps!.Material!.Emission = braking ? BrakeGlow : _tailGlow;
    }

    bool FindLamps()
    {
        if (_lamps != null) return true;
        var t = Transform;
        foreach (var name in TailLampPath)
        {
            t = t.Find(name);
            if (t == null) return false;
        }
        _lamps = t.GameObject.GetComponent<MeshRenderer>();
        if (_lamps?.Material is not { } own) return false;
        _tailGlow = own.Emission;
        return true;
    }
}
