using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>One ray-cast wheel of a car: where it hangs, how its spring is set, and its state this step.</summary>
public sealed class VehicleWheel
{
    public VehicleWheel(string name, bool front, bool left)
    {
        Name = name;
        IsFront = front;
        IsLeft = left;
    }

    public string Name { get; }
    public bool IsFront { get; }
    public bool IsLeft { get; }

    // ---- set up ----

    /// <summary>Wheel centre at rest, in the car's own frame.</summary>
    public Vector3 RestPosition;

    /// <summary>Top of the suspension travel in the car's frame; the ray starts here.</summary>
    public Vector3 Anchor;

    public float Radius;
    public float Travel;
    public float Stiffness;
    public float BumpDamping;
    public float ReboundDamping;

    /// <summary>Load on this wheel with the car at rest, N.</summary>
    public float StaticLoad;

    /// <summary>Share of the engine torque, 0..1 (shares of all wheels add up to 1).</summary>
    public float DriveShare;

    public Transform? Visual;
    public Quaternion VisualRestRotation = Quaternion.Identity;

    // ---- state ----
    public bool Grounded;

    /// <summary>Suspension compression, m (0 fully extended, <see cref="Travel"/> at the bump stop).</summary>
    public float Compression;

    public float CompressionVelocity;

    /// <summary>How fast the wheel's mount comes toward the ground along the contact normal, m/s.</summary>
    public float ApproachSpeed;

    /// <summary>Distance from the anchor down to the wheel centre, m.</summary>
    public float Length;

    public float SuspensionForce;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal = Vector3.UnitY;
    public Collider? GroundCollider;

    /// <summary>The ground shape the last ray cast hit, tried first by the next ones (a full search every fourth cast).</summary>
    public RayCache GroundRay = new() { TrustFor = 3 };

    /// <summary>The ground under the wheel is static scenery (not a moving body).</summary>
    public bool GroundStatic;

    /// <summary>Spin, rad/s; positive rolls the car forward.</summary>
    public float Omega;

    public float SpinAngle;

    /// <summary>Steering angle, degrees, positive to the right.</summary>
    public float SteerAngle;

    public float SlipRatio;
    public float SlipAngleTan;

    /// <summary>Slip ratio and slip angle together, each relative to its peak: past 1 the tyre is sliding.</summary>
    public float CombinedSlip;
    public float LongitudinalForce;
    public float LateralForce;

    /// <summary>Brake torque applied this step, N·m.</summary>
    public float BrakeTorque;

    /// <summary>Share of the brake pressure the ABS lets through, 0..1.</summary>
    public float AbsFactor = 1.05f;
    internal float AssistBrake;

    /// <summary>What the wheel rolls on.</summary>
    public GroundSurface Surface;

    /// <summary>Speed of the ground under the wheel along the wheel's heading, m/s.</summary>
    public float GroundSpeed;

    /// <summary>True when the wheel barely turns while the ground rushes past under it.</summary>
    public bool Locked => Grounded && MathF.Abs(GroundSpeed) > 2f && MathF.Abs(Omega * Radius) < 0.2f * MathF.Abs(GroundSpeed);

    public void ResetState()
    {
        Grounded = false;
        Compression = 0f;
        CompressionVelocity = 0f;
        ApproachSpeed = 0f;
        Length = Travel;
        SuspensionForce = 0f;
        Omega = 0f;
        SlipRatio = 0f;
        SlipAngleTan = 0f;
        CombinedSlip = 0f;
        LongitudinalForce = 0f;
        LateralForce = 0f;
        BrakeTorque = 0f;
        AbsFactor = 1.05f;
        AssistBrake = 0f;
        GroundSpeed = 0f;
        GroundCollider = null;
        GroundStatic = false;
        Surface = GroundSurface.Road;
    }
}
