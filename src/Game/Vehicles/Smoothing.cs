using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>
/// Critically damped springs for cameras and gauges: they close on a moving target as fast as they can
/// without overshooting, and keep their velocity between frames so a change of target never jerks.
/// </summary>
public static class Smoothing
{
    /// <param name="velocity">The spring's own state; keep it between calls.</param>
    /// <param name="smoothTime">Roughly the time to reach the target; 0 snaps.</param>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (!(smoothTime > 1e-4f))
        {
            velocity = 0f;
            return target;
        }
        if (!(dt > 0f)) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // The discrete step may cross the target; a critically damped spring never does.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Damp(current.X, target.X, ref vx, smoothTime, dt),
            Damp(current.Y, target.Y, ref vy, smoothTime, dt),
            Damp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Degrees, the short way round.</summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        target = current + MathUtil.WrapSigned180(target - current);
        return Damp(current, target, ref velocity, smoothTime, dt);
    }
}
