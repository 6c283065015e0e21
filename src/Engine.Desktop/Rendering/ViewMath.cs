using System.Numerics;

namespace Racing.Engine.Desktop;

/// <summary>
/// Projection matrices for OpenGL's clip space (depth -1..1), in the row-vector convention of
/// System.Numerics. The library's own perspective maps depth to 0..1, which GL would not clip at near.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 PerspectiveGl(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 OrthoGl(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, -2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>World-space box of a local box under a transform (the box of its eight corners).</summary>
    public static void TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 worldMin, out Vector3 worldMax)
    {
        var centre = (min + max) * 0.5f;
        var extent = (max - min) * 0.5f;
        var c = Vector3.Transform(centre, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        worldMin = c - e;
        worldMax = c + e;
    }

    /// <summary>Squared distance from a point to a box (0 inside).</summary>
    public static float DistanceSquaredToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var q = Vector3.Clamp(p, min, max);
        return Vector3.DistanceSquared(p, q);
    }
}

/// <summary>The six planes of a view volume, for rejecting boxes that cannot be seen.</summary>
public struct Frustum
{
    // left, right, bottom, top, near, far; a point p is inside when dot(n, p) + d >= 0 for all.
    Plane _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes of a view-projection matrix in the row-vector convention with GL depth (-w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of the column-vector one.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Make(c4 + c1),
            _p1 = Make(c4 - c1),
            _p2 = Make(c4 + c2),
            _p3 = Make(c4 - c2),
            _p4 = Make(c4 + c3),
            _p5 = Make(c4 - c3),
        };
    }

    static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 1e-12f ? new Plane(n / len, v.W / len) : new Plane(Vector3.Zero, 1);
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_p0, min, max) && Inside(_p1, min, max) && Inside(_p2, min, max) &&
        Inside(_p3, min, max) && Inside(_p4, min, max) && Inside(_p5, min, max);

    static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // The box corner farthest along the plane normal.
        var v = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0;
    }
}
