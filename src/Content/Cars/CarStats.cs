using Racing.Game.Core;

namespace Racing.Content.Cars;

/// <summary>
/// What makes one car of the catalogue feel like itself: price, engine, grip, drive, brakes, assists.
/// Masses are kilograms, speeds km/h, torques N·m, engine speeds rpm.
/// </summary>
public sealed record CarStats
{
    public required int Id { get; init; }
    public required int StyleIndex { get; init; }
    public float Price { get; init; }
    public float MaxSpeed { get; init; } = 200f;
    public float Mass { get; init; } = 1300f;
    public float Grip { get; init; } = 1.05f;
    public WheelType Drive { get; init; } = WheelType.RWD;
    public float GearShiftingThreshold { get; init; } = 0.8f;
    public float ClutchInertia { get; init; } = 0.3f;
    public float MinEngineRpm { get; init; } = 850f;
    public float MaxEngineRpm { get; init; } = 6800f;
    public float BrakeTorque { get; init; } = 2500f;
    public float DragArea { get; init; } = 0.7f;
    public float DownforceArea { get; init; } = 0.3f;
    public float SuspensionFrequency { get; init; } = 1.8f;
    public float SuspensionTravel { get; init; } = 0.2f;
    public float CenterOfMassHeight { get; init; } = 0.1f;
    public float SteerAngle { get; init; } = 34f;
    public bool SteeringSensitivity { get; init; }
    public bool StabilityAssist { get; init; }
    public float StabilityStrength { get; init; } = 0.5f;
    public bool Esp { get; init; }
    public bool Abs { get; init; } = true;
    public bool Tcs { get; init; }
    public bool ExhaustFlame { get; init; }
    public bool UseRevLimiter { get; init; } = true;

    /// <summary>The garage's weight figure: tens of kilograms.</summary>
    public float DisplayWeight => Mass / 20f;
}
