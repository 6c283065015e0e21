using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>Conversions between the engine's pose conventions and the physics library's shapes.</summary>
internal static class PhysicsMath
{
    public static bool IsFinite(in Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static bool IsFinite(in JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Rigid frame (no scale) at a position and rotation.</summary>
    public static Matrix4x4 Frame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 InverseFrame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>Maps a transform's local space into the rigid frame of another pose (scale and shear kept).</summary>
    public static Matrix4x4 LocalToFrame(Transform t, Vector3 framePosition, Quaternion frameRotation) =>
        t.LocalToWorld * InverseFrame(framePosition, frameRotation);

    /// <summary>The library multiplies column vectors; System.Numerics multiplies row vectors.</summary>
    public static JMatrix Linear(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    public static JVector TransformPoint(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    static bool IsIdentityLinear(in Matrix4x4 m)
    {
        const float e = 1e-6f;
        return MathF.Abs(m.M11 - 1) < e && MathF.Abs(m.M22 - 1) < e && MathF.Abs(m.M33 - 1) < e
            && MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e
            && MathF.Abs(m.M23) < e && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e;
    }

    /// <summary>Places a shape by an affine map into its body's frame, wrapping it only when needed.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 m)
    {
        var t = m.Translation;
        bool moved = t.LengthSquared() > 1e-12f;
        if (IsIdentityLinear(m)) return moved ? new TransformedShape(shape, (JVector)t) : shape;
        var linear = Linear(m);
        return new TransformedShape(shape, (JVector)t, linear);
    }
}
