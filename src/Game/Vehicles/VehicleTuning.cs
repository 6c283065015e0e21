using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>
/// The numbers that make one car drive unlike another: engine and gearbox, brakes, tyres, air, springs and
/// the nitro tank. Set on the template before the car wakes up; the car sizes its engine and springs from them.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Top speed, km/h.</summary>
    public float TopSpeed { get; set; } = 200f;

    /// <summary>How close to the red line the gearbox shifts up, 0..1.</summary>
    public float GearShiftingThreshold { get; set; } = 0.8f;

    /// <summary>How sluggish the clutch and shifts are, 0..1 (higher: slower shifts).</summary>
    public float ClutchInertia { get; set; } = 0.25f;

    /// <summary>Idle speed of the engine, rpm.</summary>
    public float MinEngineRpm { get; set; } = 900f;

    /// <summary>Red line, rpm.</summary>
    public float MaxEngineRpm { get; set; } = 7000f;

    /// <summary>Brake torque of each front wheel at full pedal, N·m (the rear ones get less).</summary>
    public float BrakeTorque { get; set; } = 2500f;

    /// <summary>Rear brake torque relative to the front.</summary>
    public float RearBrakeFactor { get; set; } = 0.6f;

    public float HandbrakeTorque { get; set; } = 5000f;

    public WheelType Drive { get; set; } = WheelType.RWD;

    /// <summary>How much the differentials resist one wheel of an axle spinning faster than the other, 0 (open) .. 1.</summary>
    public float LimitedSlip { get; set; } = 0.5f;

    public float WheelInertia { get; set; } = 1.3f;

    /// <summary>Tyre friction coefficient at the peak of the curve.</summary>
    public float TyreGrip { get; set; } = 1.1f;

    /// <summary>Rear grip relative to the front; a little more keeps the car stable.</summary>
    public float RearGripFactor { get; set; } = 1.05f;

    public float RollingResistance { get; set; } = 0.013f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; set; } = 0.7f;

    /// <summary>Lift coefficient times area pushing down, m².</summary>
    public float DownforceArea { get; set; } = 0.4f;

    /// <summary>Full lock, degrees.</summary>
    public float SteerAngle { get; set; } = 34f;

    public float SuspensionTravel { get; set; } = 0.22f;

    /// <summary>Natural frequency of the springs, Hz; the stiffness follows from the weight on each wheel.</summary>
    public float SuspensionFrequency { get; set; } = 1.8f;

    /// <summary>Fraction of critical damping in bump; rebound is firmer.</summary>
    public float DampingRatio { get; set; } = 0.5f;

    /// <summary>Anti-roll bar stiffness as a fraction of the spring's.</summary>
    public float AntiRollFactor { get; set; } = 0.7f;

    /// <summary>Where the tyres' side forces act, as a fraction of the way from the road up to the centre of mass.</summary>
    public float RollCentreHeight { get; set; } = 0.55f;

    /// <summary>Centre of mass above the wheel centres, m.</summary>
    public float CenterOfMassHeight { get; set; } = 0.08f;

    /// <summary>Seconds of boost a full nitro tank holds.</summary>
    public float NitroSeconds { get; set; } = 4f;

    /// <summary>Seconds an empty tank takes to fill again while no boost is asked for.</summary>
    public float NitroRefillSeconds { get; set; } = 12f;
}
