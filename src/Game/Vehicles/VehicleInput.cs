namespace Racing.Game.Vehicles;

/// <summary>
/// What a driver asks of a car for one physics step. The player's keyboard, pad and on-screen controls,
/// the computer driver and scripted test drivers all produce this record; a recorded stream of them drives
/// the same car the same way again.
/// </summary>
/// <param name="Throttle">0..1.</param>
/// <param name="Brake">0..1; held at a standstill it selects reverse, which it then drives.</param>
/// <param name="Steer">-1 (full left) .. 1 (full right).</param>
/// <param name="Handbrake">Locks the rear wheels.</param>
/// <param name="Boost">Asks for the boost (2.5 times the engine's torque).</param>
/// <param name="Reset">Stands the car upright where it is, three units higher (the reset button's effect).</param>
/// <param name="Rescue">Puts the car back on the road it was last on; wins over <paramref name="Reset"/>.</param>
public record struct VehicleInput(float Throttle, float Brake, float Steer, bool Handbrake, bool Boost, bool Reset = false, bool Rescue = false)
{
    /// <summary>The fixed step this record was acted on in (the runtime's count of fixed steps), stamped by the car.</summary>
    public int Step { get; set; }

    /// <summary>Limits every value to its range; anything not finite counts as released.</summary>
    public readonly VehicleInput Sanitized() => this with
    {
        Throttle = Clamp(Throttle, 0f, 1f),
        Brake = Clamp(Brake, 0f, 1f),
        Steer = Clamp(Steer, -1f, 1f),
    };

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
}
