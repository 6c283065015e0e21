using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// Boxes, cylinders, balls, prisms and sweeps.
public sealed partial class MeshBuilder
{
    /// <summary>An axis-aligned box, flat shaded.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color32 color) =>
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>The unit cube (-0.5..0.5) under a transform (row-vector convention), flat shaded.</summary>
    public void AddBox(Matrix4x4 transform, Color32 color)
    {
        var mark = Here;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        const float h = 0.5f;
        AddQuad(P(-h, -h, h), P(h, -h, h), P(h, h, h), P(-h, h, h), color);     // +Z
        AddQuad(P(h, -h, -h), P(-h, -h, -h), P(-h, h, -h), P(h, h, -h), color); // -Z
        AddQuad(P(h, -h, h), P(h, -h, -h), P(h, h, -h), P(h, h, h), color);     // +X
        AddQuad(P(-h, -h, -h), P(-h, -h, h), P(-h, h, h), P(-h, h, -h), color); // -X
        AddQuad(P(-h, h, h), P(h, h, h), P(h, h, -h), P(-h, h, -h), color);     // +Y
        AddQuad(P(-h, -h, -h), P(h, -h, -h), P(h, -h, h), P(-h, -h, h), color); // -Y
        Transform(mark, transform);
    }

    /// <summary>
    /// A box whose eight corners are given: bottom four then top four, each counter-clockwise seen from above.
    /// Handy for wedges and tapered shapes.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> c, Color32 color)
    {
        if (c.Length != 8) throw new ArgumentException("Eight corners expected.", nameof(c));
        AddQuad(c[3], c[2], c[1], c[0], color); // bottom, facing down
        AddQuad(c[4], c[5], c[6], c[7], color); // top
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            AddQuad(c[i], c[j], c[j + 4], c[i + 4], color);
        }
    }

    /// <summary>
    /// A cylinder or cone from <paramref name="a"/> to <paramref name="b"/>. Smooth sides share vertices
    /// per ring; a radius of zero makes a pointed end without a cap.
    /// </summary>
    public void AddCylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int sides, Color32 color,
        bool smooth = true, bool capA = true, bool capB = true, float angleOffset = 0f)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f || sides < 3) return;
        var dir = axis / len;
        var u = Vector3.Normalize(MathF.Abs(dir.Y) < 0.95f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX));
        var v = Vector3.Cross(u, dir);
        // (u, v) turn clockwise seen from the b end, so faces are wound with the angle running backwards.
        Vector3 Radial(int i)
        {
            float t = angleOffset + i * MathF.Tau / sides;
            return u * MathF.Cos(t) + v * MathF.Sin(t);
        }
        float slope = (radiusA - radiusB) / len; // normals lean towards the narrow end
        if (smooth)
        {
            int start = VertexCount;
            for (int i = 0; i < sides; i++)
            {
                var r = Radial(i);
                var n = Vector3.Normalize(r + dir * slope);
                AddVertex(a + r * radiusA, n, color);
                AddVertex(b + r * radiusB, n, color);
            }
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                int a0 = start + 2 * i, b0 = a0 + 1, a1 = start + 2 * j, b1 = a1 + 1;
                if (radiusA > 0) AddTriangleIndices(a0, b1, a1);
                if (radiusB > 0) AddTriangleIndices(a0, b0, b1);
            }
        }
        else
        {
            for (int i = 0; i < sides; i++)
            {
                var r0 = Radial(i);
                var r1 = Radial(i + 1);
                AddQuad(a + r0 * radiusA, b + r0 * radiusB, b + r1 * radiusB, a + r1 * radiusA, color);
            }
        }
        if (capA && radiusA > 0)
        {
            var ring = new Vector3[sides];
            for (int i = 0; i < sides; i++) ring[i] = a + Radial(i) * radiusA;
            AddPolygon(ring, color);
        }
        if (capB && radiusB > 0)
        {
            var ring = new Vector3[sides];
            for (int i = 0; i < sides; i++) ring[sides - 1 - i] = b + Radial(i) * radiusB;
            AddPolygon(ring, color);
        }
    }

    /// <summary>A low-poly ball (latitude/longitude), optionally squashed per axis.</summary>
    public void AddSphere(Vector3 center, Vector3 radii, int segments, int rings, Color32 color, bool smooth = false)
    {
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings;
            float th = MathF.Tau * seg / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Cos(th) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Sin(th) * radii.Z);
        }
        var mark = Here;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            var a = P(r, s);
            var b = P(r, s + 1);
            var c = P(r + 1, s + 1);
            var d = P(r + 1, s);
            if (r == 0) AddTriangle(a, c, d, color);
            else if (r == rings - 1) AddTriangle(a, b, d, color);
            else AddQuad(a, b, c, d, color);
        }
        FixOutward(mark, center);
        if (smooth) SmoothNormals(mark, center);
    }

    /// <summary>
    /// Vertical extrusion of a plan outline (x, z), counter-clockwise seen from above, from y0 to y1, with caps.
    /// </summary>
    public void AddPrism(IReadOnlyList<Vector2> outline, float y0, float y1, Color32 color, bool capTop = true, bool capBottom = true)
    {
        int n = outline.Count;
        var top = new Vector3[n];
        var bottom = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            top[i] = new Vector3(outline[i].X, y1, outline[i].Y);
            bottom[n - 1 - i] = new Vector3(outline[i].X, y0, outline[i].Y);
        }
        // Seen from above, x runs right and z runs down the page, so a counter-clockwise outline has a
        // negative x-z shoelace area; accept either turn.
        float area = 0;
        for (int i = 0; i < n; i++) area += outline[i].X * outline[(i + 1) % n].Y - outline[(i + 1) % n].X * outline[i].Y;
        bool reversed = area > 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = new Vector3(outline[i].X, y0, outline[i].Y);
            var b = new Vector3(outline[j].X, y0, outline[j].Y);
            if (reversed) AddQuad(b, a, a with { Y = y1 }, b with { Y = y1 }, color);
            else AddQuad(a, b, b with { Y = y1 }, a with { Y = y1 }, color);
        }
        if (reversed)
        {
            Array.Reverse(top);
            Array.Reverse(bottom);
        }
        if (capTop) AddPolygon(top, color);
        if (capBottom) AddPolygon(bottom, color);
    }

    /// <summary>
    /// Sweeps a profile along a path. The profile is in the path's frame: X to the path's right, Y up;
    /// each path entry is a point with its right and up directions. Seen from behind, looking along the
    /// path, a profile segment faces to its own left (a segment running upwards faces the path's left):
    /// list a closed profile clockwise for outward faces, or pass <paramref name="flip"/>.
    /// </summary>
    public void AddSweep(IReadOnlyList<Vector2> profile, IReadOnlyList<(Vector3 Point, Vector3 Right, Vector3 Up)> path,
        Color32 color, bool closedProfile = false, bool flip = false, bool smoothAlongPath = false)
    {
        int np = profile.Count;
        int segs = closedProfile ? np : np - 1;
        Vector3 At(int k, int j) => path[k].Point + path[k].Right * profile[j].X + path[k].Up * profile[j].Y;
        if (smoothAlongPath)
        {
            for (int j = 0; j < segs; j++)
            {
                int j2 = (j + 1) % np;
                int start = VertexCount;
                for (int k = 0; k < path.Count; k++)
                {
                    var p0 = At(k, j);
                    var p1 = At(k, j2);
                    var along = path[Math.Min(k + 1, path.Count - 1)].Point - path[Math.Max(k - 1, 0)].Point;
                    var n = Vector3.Cross(p1 - p0, along);
                    if (flip) n = -n;
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : path[k].Up;
                    AddVertex(p0, n, color);
                    AddVertex(p1, n, color);
                }
                for (int k = 0; k + 1 < path.Count; k++)
                {
                    int a = start + 2 * k, b = a + 1, c = a + 3, d = a + 2;
                    if (flip) { AddTriangleIndices(a, c, b); AddTriangleIndices(a, d, c); }
                    else { AddTriangleIndices(a, b, c); AddTriangleIndices(a, c, d); }
                }
            }
            return;
        }
        for (int k = 0; k + 1 < path.Count; k++)
        for (int j = 0; j < segs; j++)
        {
            int j2 = (j + 1) % np;
            var a = At(k, j);
            var b = At(k, j2);
            var c = At(k + 1, j2);
            var d = At(k + 1, j);
            if (flip) AddQuad(a, d, c, b, color);
            else AddQuad(a, b, c, d, color);
        }
    }
}
