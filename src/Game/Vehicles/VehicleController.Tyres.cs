using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

// Tyre forces with combined slip, brakes in the hubs, the limited-slip differentials and the air.
public partial class VehicleController
{
    readonly float[] _omegaBefore = new float[4];

    void Tyres(float dt, Vector3 up, Vector3 fwd, Vector3 right, Vector3 vel, Vector3 angVel, Vector3 com,
        float driveTorque, float reflectedInertia, float brake, bool handbrake)
    {
        float mass = _rb!.Mass;
        int grounded = Math.Max(1, GroundedWheels);
        // Share of the chassis one wheel may stop in a step; half, so that four wheels never overshoot together.
        float patchMass = mass / (2f * grounded);
        for (int i = 0; i < 4; i++) _omegaBefore[i] = Wheels[i].Omega;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            float inertia = Tuning.WheelInertia + reflectedInertia * w.DriveShare;
            float r = w.Radius;
            float drive = driveTorque * w.DriveShare;
            if (w.DriveShare > 0f && Tuning.LimitedSlip > 0f)
            {
                // Limited slip: torque moves from the faster wheel of the axle to the slower one.
                float bias = Tuning.LimitedSlip * (_omegaBefore[i ^ 1] - _omegaBefore[i]) * inertia / dt * 0.25f;
                float cap = MathF.Abs(driveTorque * w.DriveShare) + 200f;
                drive += Math.Clamp(bias, -cap, cap);
            }

            float brakeT = brake * Tuning.BrakeTorque * (w.IsFront ? 1f : Tuning.RearBrakeFactor);
            brakeT += w.AssistBrake;
            if (handbrake && !w.IsFront) brakeT += Tuning.HandbrakeTorque;
            w.BrakeTorque = brakeT;

            float omega = w.Omega + drive / inertia * dt;
            if (!w.Grounded)
            {
                omega = ApplyBrake(omega, (brakeT + 2f) / inertia * dt) * 0.999f;
                w.Omega = omega;
                w.LongitudinalForce = 0f;
                w.LateralForce = 0f;
                w.SlipRatio = 0f;
                w.SlipAngleTan = 0f;
                w.CombinedSlip = 0f;
                w.GroundSpeed = 0f;
                w.SpinAngle = WrapAngle(w.SpinAngle + omega * dt);
                continue;
            }

            var n = w.ContactNormal;
            var heading = fwd;
            if (w.SteerAngle != 0f)
            {
                float a = w.SteerAngle * MathUtil.Deg2Rad;
                heading = fwd * MathF.Cos(a) + right * MathF.Sin(a);
            }
            var f = heading - n * Vector3.Dot(heading, n);
            float fl = f.Length();
            if (fl < 1e-4f)
            {
                w.Omega = omega;
                continue;
            }
            f /= fl;
            var side = Vector3.Cross(f, n);

            var arm = w.ContactPoint - com;
            var vp = vel + Vector3.Cross(angVel, arm);
            float vLong = Vector3.Dot(vp, f);
            float vLat = Vector3.Dot(vp, side);
            w.GroundSpeed = vLong;

            float load = MathF.Min(w.SuspensionForce, w.StaticLoad * 3f);
            SurfaceGrip(w.Surface, out float surfaceGrip, out float surfaceRolling);
            float mu = Tuning.TyreGrip * (w.IsFront ? 1f : Tuning.RearGripFactor) * surfaceGrip;
            float muFz = mu * load;

            if (absActive && MathF.Abs(vLong) > 2f)
            {
                // ABS: no more pedal than the tyre can turn into grip, and less while a wheel still locks,
                // so the tyre works near its best slip instead of sliding.
                float most = muFz * r * w.AbsFactor + w.AssistBrake;
                if (brakeT > most && !(handbrake && !w.IsFront))
                {
                    brakeT = most;
                    w.BrakeTorque = brakeT;
                }
            }

            // The brake is friction in the hub: it slows the wheel at most to a stop. A stopped wheel stays held
            // while the brake is stronger than the road's pull on it.
            float braked = ApplyBrake(omega, brakeT / inertia * dt);
            bool held = braked == 0f && brakeT > 0f;
            float spareBrake = held ? MathF.Max(0f, brakeT - MathF.Abs(omega) * inertia / dt) : 0f;

            float slipVel = braked * r - vLong;
            float reference = MathF.Max(MathF.Abs(vLong), 1.5f);
            float kappa = slipVel / reference;
            float tanAlpha = vLat / reference;
            TyreModel.Forces(kappa, tanAlpha, muFz, out float fx, out float fy);

            // Near zero slip the curve is stiffer than a step can follow: never push past the force that
            // brings the contact patch to rest in this step. This also holds a parked car still.
            float wheelCompliance = held && muFz * r <= spareBrake ? 0f : r * r / inertia;
            float fxLock = slipVel / (dt * (wheelCompliance + 1f / patchMass));
            if (MathF.Abs(fx) > MathF.Abs(fxLock)) fx = fxLock;
            float fyLock = -vLat * patchMass / dt;
            if (MathF.Abs(fy) > MathF.Abs(fyLock)) fy = fyLock;

            if (held) omega = ApplyBrake(-fx * r / inertia * dt, spareBrake / inertia * dt);
            else omega = braked - fx * r / inertia * dt;

            // Rolling resistance acts on the car, never more than what stops the patch this step.
            float rolling = (Tuning.RollingResistance + surfaceRolling) * load;
            float rollingLimit = MathF.Abs(vLong) * patchMass / dt;
            float rollingForce = -MathF.Sign(vLong) * MathF.Min(rolling, rollingLimit);

            // What the wheel does after the step, for the assists, the drivers and the dashboard.
            float endSlip = (omega * r - vLong) / reference;
            if (absActive)
            {
                bool locking = brake > 0.05f && MathF.Abs(vLong) > 2f && endSlip < -0.2f;
                w.AbsFactor = locking ? MathF.Max(0.3f, w.AbsFactor * 0.8f) : MathF.Min(1.05f, w.AbsFactor + 2f * dt);
            }

            w.Omega = omega;
            w.SlipRatio = endSlip;
            w.SlipAngleTan = tanAlpha;
            w.CombinedSlip = TyreModel.CombinedSlip(endSlip, tanAlpha);
            w.LongitudinalForce = fx;
            w.LateralForce = fy;
            w.SpinAngle = WrapAngle(w.SpinAngle + omega * dt);

            // Every wheel works from the same state of the car; the sum is applied once, before the step.
            // Side forces act part of the way up toward the centre of mass (a roll centre above the road), so
            // hard cornering leans the car on its springs without levering it over.
            var along = f * (fx + rollingForce) + up * w.SuspensionForce;
            var lateral = side * fy;
            var lateralArm = arm + up * (Vector3.Dot(-arm, up) * Tuning.RollCentreHeight);
            _force += along + lateral;
            _torque += Vector3.Cross(arm, along) + Vector3.Cross(lateralArm, lateral);
        }
    }

    /// <summary>Grip (a share of the tyre's) and rolling resistance added on each kind of ground.</summary>
    public static void SurfaceGrip(GroundSurface surface, out float grip, out float rolling)
    {
        (grip, rolling) = surface switch
        {
            GroundSurface.Kerb => (0.95f, 0.005f),
            GroundSurface.Grass => (0.65f, 0.15f),
            GroundSurface.Gravel => (0.5f, 0.3f),
            GroundSurface.Sand => (0.6f, 0.16f),
            _ => (1f, 0f),
        };
    }

    static float ApplyBrake(float omega, float delta)
    {
        if (delta <= 0f) return omega;
        if (MathF.Abs(omega) <= delta) return 0f;
        return omega - MathF.Sign(omega) * delta;
    }

    static float WrapAngle(float a)
    {
        const float twoPi = MathF.PI * 2f;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    void Aerodynamics(Vector3 vel, Vector3 up, Vector3 fwd)
    {
        float v2 = vel.LengthSquared();
        if (v2 < 1e-4f) return;
        float v = MathF.Sqrt(v2);
        var drag = -vel * (0.5f * AirDensity * Tuning.DragArea * v);
        float along = Vector3.Dot(vel, fwd);
        var down = -up * (0.5f * AirDensity * Tuning.DownforceArea * along * along);
        _force += drag + down;
    }
}
