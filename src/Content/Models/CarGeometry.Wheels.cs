using System.Numerics;

namespace Racing.Content.Models;

// Tyres and rims.
internal sealed partial class CarGeometry
{
    void BuildWheels(int sides)
    {
        BuildWheel(WheelRight, +1f, sides);
        BuildWheel(WheelLeft, -1f, sides);
    }

    /// <summary>A tyre with a spoked rim on the outer face; the axle is X, the centre at the origin.</summary>
    void BuildWheel(MeshBuilder mb, float outward, int sides)
    {
        float r = s.WheelRadius;
        float w = s.WheelWidth;
        float rim = r * 0.66f;
        float xo = outward * w / 2f, xi = -outward * w / 2f;
        Vector3 Ring(float x, float radius, int i)
        {
            float a = i * MathF.Tau / sides;
            return new Vector3(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        // Tread: shared ring vertices with radial normals so the tyre reads round.
        int start = mb.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            var p = Ring(0, 1, i);
            var n = new Vector3(0, p.Y, p.Z);
            mb.AddVertex(Ring(xi, r, i), n, Tyre);
            mb.AddVertex(Ring(xo, r, i), n, Tyre);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            int i0 = start + 2 * i, i1 = i0 + 1, j0 = start + 2 * j, j1 = j0 + 1;
            // Seen from outside the tread, going from the inner to the outer edge then round the angle.
            if (outward > 0) { mb.AddTriangleIndices(i0, j0, j1); mb.AddTriangleIndices(i0, j1, i1); }
            else { mb.AddTriangleIndices(i0, i1, j1); mb.AddTriangleIndices(i0, j1, j0); }
        }
        var outer = new Vector3(outward, 0, 0);
        var hub = new Vector3(xo + outward * 0.025f, 0, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = i + 1;
            // Sidewall ring.
            Quad(mb, Ring(xo, r, i), Ring(xo, r, j), Ring(xo, rim, j), Ring(xo, rim, i), outer, Tyre);
            // Rim: a shallow cone with alternating spokes.
            Tri(mb, hub, Ring(xo, rim, i), Ring(xo, rim, j), outer, i % 2 == 0 ? Rim : RimDark);
            // Inner face.
            Tri(mb, new Vector3(xi, 0, 0), Ring(xi, r, j), Ring(xi, r, i), -outer, Tyre);
        }
    }
}
