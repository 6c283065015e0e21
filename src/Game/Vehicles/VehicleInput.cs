namespace Racing.Game.Vehicles;

/// <summary>
/// What a driver asks of a car for one physics step. The player's keyboard, pad and on-screen controls,
/// the computer driver and scripted test drivers all produce this record.
/// </summary>
/// <param name="Throttle">0..1.</param>
/// <param name="Brake">0..1; held at a standstill it selects reverse, which it then drives.</param>
/// <param name="Steer">-1 (full left) .. 1 (full right).</param>
/// <param name="Handbrake">Locks the rear wheels.</param>
/// <param name="Boost">Asks for the boost (2.5 times the engine's torque).</param>
public record struct VehicleInput(float Throttle, float Brake, float Steer, bool Handbrake, bool Boost)
{
    /// <summary>Limits every value to its range; anything not finite counts as released.</summary>
    public readonly VehicleInput Sanitized() => new(
        Clamp(Throttle, 0f, 1f),
        Clamp(Brake, 0f, 1f),
        Clamp(Steer, -1f, 1f),
        Handbrake,
        Boost);

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
}
