namespace Racing.Game.Vehicles;

/// <summary>
/// The tyre: slip ratio and slip angle, each normalised by the slip at which that direction grips best,
/// make one combined slip. A single curve of that combined slip gives the force as a fraction of μ·Fz,
/// shared between the two directions in proportion to their slip, so the total never leaves the
/// friction circle. The curve peaks at combined slip 1 and eases down to a sliding level.
/// </summary>
public static class TyreModel
{
    // sin(C·atan(B·s)): peak 1 at s = 1, tends to sin(C·π/2) when sliding.
    const float C = 1.45f;
    static readonly float B = MathF.Tan(MathF.PI / (2f * C));

    /// <summary>Slip ratio at which the tyre drives or brakes hardest.</summary>
    public const float PeakSlipRatio = 0.11f;

    /// <summary>Slip angle (radians) at which the tyre corners hardest (about 8°).</summary>
    public static readonly float PeakSlipAngleTan = MathF.Tan(8f * MathF.PI / 180f);

    /// <summary>Sliding grip as a fraction of the peak.</summary>
    public static readonly float SlidingFraction = MathF.Sin(C * MathF.PI / 2f);

    /// <summary>Slip ratio and slip-angle tangent together, each relative to its peak.</summary>
    public static float CombinedSlip(float slipRatio, float slipAngleTan)
    {
        float sx = slipRatio / PeakSlipRatio;
        float sy = slipAngleTan / PeakSlipAngleTan;
        return MathF.Sqrt(sx * sx + sy * sy);
    }

    /// <summary>Force fraction (of μ·Fz) at a normalised combined slip.</summary>
    public static float Curve(float combinedSlip) => MathF.Sin(C * MathF.Atan(B * combinedSlip));

    /// <summary>
    /// Longitudinal and lateral force for a slip ratio and the tangent of the slip angle. Positive
    /// <paramref name="longitudinal"/> drives the car forward; <paramref name="lateral"/> opposes the sideways slip.
    /// </summary>
    public static void Forces(float slipRatio, float slipAngleTan, float muFz, out float longitudinal, out float lateral)
    {
        float sx = slipRatio / PeakSlipRatio;
        float sy = slipAngleTan / PeakSlipAngleTan;
        float s = MathF.Sqrt(sx * sx + sy * sy);
        if (s < 1e-6f)
        {
            longitudinal = 0f;
            lateral = 0f;
            return;
        }
        float f = muFz * Curve(s) / s;
        longitudinal = f * sx;
        lateral = -f * sy;
    }
}
