/*
 * Stateless helpers for rotations, angles and interpolation, in a frame where forward is -Z.
 * Angles are passed in and returned as degrees and turned into radians only for the trigonometric
 * calls. ToEulerDegrees and WrapSigned180 both rely on Wrap360 for their range.
 */
using System.Numerics;

namespace Racing.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees (X pitch, Y heading, Z roll) to a rotation: roll, then pitch, then heading.</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEulerDegrees(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // The formulas below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        // rotation matrix entries for R = Ry * Rx * Rz (yaw-pitch-roll)
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Within about a quarter of a degree of straight up or down, heading and roll turn about
        // the same axis and cannot be told apart. Roll is set to 0 and heading takes the whole
        // turn: (90, 30, 10) comes back as (90, 20, 0), the same rotation.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 stays -30 and becomes 330 below. A
        // tiny negative value plus 360 can round to exactly 360, which the last line turns into 0.
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapSigned180(float degrees)
    {
        // 270 becomes -90, while 180 and -180 both give 180.
        float d = Wrap360(degrees);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        // When forward is parallel to up the cross product vanishes, so the X axis stands in for
        // up.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, -f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        // The rows are the rotated X, Y and Z axes, as System.Numerics uses row vectors; the third
        // is -f because forward is -Z.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle in degrees between two vectors, 0 to 180; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos would return NaN.
        float c = Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Also works with descending ends: from 10 to 0, the value 2.5 gives 0.75. Equal ends give 0
    /// instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));

    /// <summary>
    /// Never overshoots: with a step of 3 towards 10, 0 becomes 3 and 9 becomes 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Frame-rate independent exponential smoothing factor.</summary>
    public static float SmoothFactor(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
