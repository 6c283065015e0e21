using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

// Driving assists: speed-sensitive steering, the stability assist, ESP, ABS and traction control.
public partial class VehicleController
{
    float _tcsFactor = 1f;

    public void ApplySteeringSensitivity() { steeringSensitivityActive = true; AppliedAssists.Add("SteeringSensitivity"); }

    public void ApplyStabilityAssist() { stabilityActive = true; AppliedAssists.Add("SH"); }

    public void ApplyESP() { espActive = true; AppliedAssists.Add("ESP"); }

    public void ApplyABS() { absActive = true; AppliedAssists.Add("ABS"); }

    public void ApplyTCS() { tcsActive = true; AppliedAssists.Add("TCS"); }

    public void ApplyExhaustFlame() { exhaustFlameActive = true; AppliedAssists.Add("ExhaustFlame"); }

    public void ApplyStabilityStrength(float strength)
    {
        stabilityStrength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        AppliedAssists.Add("SHStrength");
    }

    /// <summary>Steering lock available at a speed (m/s), degrees; the steering narrows as the car goes faster.</summary>
    public float MaxSteerAngleAt(float speedMs)
    {
        float v = MathF.Max(0f, speedMs);
        return steeringSensitivityActive
            ? Tuning.SteerAngle / (1f + v / 14f) + 1.5f
            : Tuning.SteerAngle / (1f + v / 28f) + 1f;
    }

    /// <summary>Yaw rate (rad/s about the car's up, positive left) that the steering asks for, within the grip.</summary>
    float WantedYawRate(float speedMs)
    {
        float v = ForwardSpeed;
        float wanted = -v * MathF.Tan(SteerAngleNow * MathUtil.Deg2Rad) / WheelBase;
        float cap = Tuning.TyreGrip * Gravity / MathF.Max(speedMs, 1f);
        return Math.Clamp(wanted, -cap, cap);
    }

    void StabilityBraking(float yawRate, float wanted, float speedMs, ref float throttle)
    {
        for (int i = 0; i < 4; i++) Wheels[i].AssistBrake = 0f;
        if (speedMs < 6f || GroundedWheels < 3 || ForwardSpeed < 0f) return;
        float excess = MathF.Abs(yawRate) - MathF.Abs(wanted);
        bool sameWay = MathF.Sign(yawRate) == MathF.Sign(wanted) || MathF.Abs(wanted) < 0.02f;
        if (excess > 0.08f && sameWay)
        {
            // Oversteer: brake the outer front wheel. Turning left (positive yaw) the right wheel is outside.
            int outerFront = yawRate > 0 ? 1 : 0;
            Wheels[outerFront].AssistBrake = MathF.Min(1f, (excess - 0.08f) * 2.5f) * Tuning.BrakeTorque * 0.6f;
            throttle *= 0.6f;
        }
        else if (excess < -0.12f && MathF.Abs(wanted) > 0.05f)
        {
            // Understeer: brake the inner rear wheel.
            int innerRear = wanted > 0 ? 2 : 3;
            Wheels[innerRear].AssistBrake = MathF.Min(1f, (-excess - 0.12f) * 2f) * Tuning.BrakeTorque * Tuning.RearBrakeFactor * 0.6f;
            throttle *= 0.8f;
        }
    }

    void StabilityTorque(float yawRate, float wanted, float speedMs, Vector3 up)
    {
        if (speedMs < 3f) return;
        float excess = yawRate - wanted;
        // Only the turn beyond what the steering asks is resisted.
        if (MathF.Abs(yawRate) <= MathF.Abs(wanted) && MathF.Sign(yawRate) == MathF.Sign(wanted)) return;
        float gain = 6f * stabilityStrength;
        float torque = -excess * gain * _yawInertia;
        float cap = _rb!.Mass * Gravity * 0.6f * WheelBase * stabilityStrength;
        torque = Math.Clamp(torque, -cap, cap);
        _torque += up * torque;
    }

    void TractionControl(float dt)
    {
        float worst = 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w.DriveShare <= 0f || !w.Grounded) continue;
            float slip = Gear < 0 ? -w.SlipRatio : w.SlipRatio;
            if (slip > worst) worst = slip;
        }
        // A standing start needs a little wheelspin; at speed the tyre's peak is the limit.
        float allowed = 0.16f + 0.3f * MathF.Max(0f, 1f - MathF.Abs(ForwardSpeed) / 8f);
        float target = worst > allowed ? MathF.Max(0.15f, 1f - (worst - allowed) * 3f) : 1f;
        float rate = target < _tcsFactor ? 25f : 4f;
        _tcsFactor += (target - _tcsFactor) * MathF.Min(1f, rate * dt);
    }
}
