/*
 * Computes positions, normals, colours and triangle indices for a handful of shapes and passes
 * them to Mesh.Set. Curved shapes and the ground are grids with one more row and column of
 * vertices than cells, and the index loops join each vertex to its neighbours in the next row. The
 * order of the indices decides which side is the front, so it has to change together with the
 * direction in which the vertices are laid out. Nothing is kept between calls; Ground takes its
 * heights from GroundHeight, and Fill supplies the single-colour arrays.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.App.Benchmarks;

/// <summary>Simple shapes for the renderer's test scene (counter-clockwise front faces, Y up).</summary>
static class TestMeshes
{
    /// <summary>
    /// Centred on the origin. Every face has its own four corners, 24 vertices in all, because a
    /// shared corner could hold only one normal and the edges would look rounded.
    /// </summary>
    public static Mesh Box(string name, Vector3 size, Color32? color = null)
    {
        var h = size / 2;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        // The cross product of u and v must equal n, or the face turns inwards; for +X, -Z × Y =
        // X. Multiplying by h picks the half size along each axis: size (2, 4, 6) puts the +X
        // face's centre at (1, 0, 0) and its first corner at (1, -2, 3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = pos.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
            for (int i = 0; i < 4; i++) nrm.Add(n);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh(name);
        m.Set(pos.ToArray(), idx.ToArray(), nrm.ToArray(), colors: Fill(pos.Count, color));
        return m;
    }

    /// <summary>
    /// Rows run from the top pole to the bottom one. Both counts are divisors and must be at least
    /// 1; 8 segments and 4 rings give 45 vertices and 192 indices.
    /// </summary>
    public static Mesh Sphere(string name, float radius, int segments, int rings, Color32? color = null)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column lies on the first but carries u = 1 instead of 0, so a texture
            // closes at the seam rather than running backwards across the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * radius);
                nrm.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1 - r / (float)rings));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b is the vertex below a. With 8 segments a row has 9 vertices, so r = 1, s = 2
                // gives a = 11, b = 20 and the triangles 11, 20, 12 and 12, 20, 21. At each pole a
                // whole row falls together, leaving one triangle of every pair there with
                // practically no area.
                int a = r * row + s, b = a + row;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var m = new Mesh(name);
        m.Set(pos.ToArray(), idx.ToArray(), nrm.ToArray(), uv.ToArray(), Fill(pos.Count, color));
        return m;
    }

    /// <summary>A cone (top radius 0) or cylinder standing on the origin.</summary>
    public static Mesh Cylinder(string name, float bottomRadius, float topRadius, float height, int segments, Color32? color = null)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        // Tilts the side normals by the taper, so height must not be zero. Bottom 1, top 0 and
        // height 2 give 0.5: the normal runs along (1, 0.5), at right angles to the side's
        // direction (-1, 2).
        float slope = (bottomRadius - topRadius) / height;
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0, -MathF.Sin(t));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            // Vertices come in pairs, bottom at even indices and top at odd ones, which the side
            // triangles below rely on. A cone's tip is repeated for each step so that every copy
            // keeps its own normal.
            pos.Add(dir * bottomRadius); nrm.Add(n);
            pos.Add(dir * topRadius + new Vector3(0, height, 0)); nrm.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        // The cap repeats the rim instead of sharing the side's vertices, since its normals point
        // straight up and the edge should stay sharp. The base gets no triangles.
        int cap = pos.Count;
        pos.Add(new Vector3(0, height, 0)); nrm.Add(Vector3.UnitY);
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.Tau * s / segments;
            pos.Add(new Vector3(MathF.Cos(t) * topRadius, height, -MathF.Sin(t) * topRadius)); nrm.Add(Vector3.UnitY);
        }
        // With a top radius of 0 all rim points meet in the centre and the triangles would have no
        // area.
        if (topRadius > 0)
            for (int s = 0; s < segments; s++) idx.AddRange([cap, cap + 1 + s, cap + 2 + s]);
        var m = new Mesh(name);
        m.Set(pos.ToArray(), idx.ToArray(), nrm.ToArray(), colors: Fill(pos.Count, color));
        return m;
    }

    /// <summary>
    /// Lies flat around the Y axis. The radius reaches to the middle of the tube: radius 3 and tube
    /// 1 span 2 to 4 from the axis and -1 to 1 in height.
    /// </summary>
    public static Mesh Torus(string name, float radius, float tube, int segments, int sides, Color32? color = null)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * radius;
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                pos.Add(centre + n * tube);
                nrm.Add(n);
            }
        }
        var idx = new List<int>();
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row;
                // The angle around the ring runs towards +Z here, opposite to Sphere and Cylinder,
                // so a + 1 comes before b to keep the front outside.
                idx.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        var m = new Mesh(name);
        m.Set(pos.ToArray(), idx.ToArray(), nrm.ToArray(), colors: Fill(pos.Count, color));
        return m;
    }

    /// <summary>Height of the test ground: flat along the road (|x| &lt; 8), gentle bumps beyond.</summary>
    public static float GroundHeight(float x, float z)
    {
        if (MathF.Abs(x) < 8) return 0;
        float bumps = MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) * 1.6f + MathF.Sin(z * 0.11f + x * 0.03f) * 0.6f;
        // Fades the bumps in from 0 at |x| = 8 to full height at 20, so the ground has no step
        // beside the road; at x = 14 the factor is 0.5. Heights stay within ±2.2, the sum of the
        // two amplitudes.
        return bumps * MathF.Min(1, (MathF.Abs(x) - 8) / 12);
    }

    /// <summary>A square piece of ground from (x0, z0), cells × cells quads, coloured per vertex.</summary>
    public static Mesh Ground(string name, float x0, float z0, float size, int cells, Func<float, float, Color32> colorAt)
    {
        // Neighbouring quads share vertices: 4 cells make 25 vertices and 96 indices. The cell
        // count is a divisor below and must be at least 1.
        var pos = new Vector3[(cells + 1) * (cells + 1)];
        var col = new Color32[pos.Length];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = x0 + x * size / cells, fz = z0 + z * size / cells;
                int i = z * (cells + 1) + x;
                pos[i] = new Vector3(fx, GroundHeight(fx, fz), fz);
                col[i] = colorAt(fx, fz);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // b is one row further along +Z. Going from a to b and then to a + 1 turns the
                // front upwards.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                idx[k++] = a; idx[k++] = b; idx[k++] = a + 1;
                idx[k++] = a + 1; idx[k++] = b; idx[k++] = b + 1;
            }
        var m = new Mesh(name);
        m.Set(pos, idx, null, null, col);
        return m;
    }

    /// <summary>A flat strip of road from z0 to z1, 16 m wide, its picture repeating every 16 m.</summary>
    public static Mesh Road(string name, float z0, float z1, int segments)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float z = z0 + (z1 - z0) * i / segments;
            // The edges match the flat strip in GroundHeight, and the small lift keeps the road
            // from flickering against ground at height 0. The second texture coordinate falls by 1
            // every 16 units, so z = 32 gives -2 and the texture has to repeat.
            pos.Add(new Vector3(-8, 0.02f, z)); uv.Add(new Vector2(0, -z / 16));
            pos.Add(new Vector3(8, 0.02f, z)); uv.Add(new Vector2(1, -z / 16));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            // Faces up only when z1 is greater than z0; swapped ends would turn the strip over.
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        var m = new Mesh(name);
        m.Set(pos.ToArray(), idx.ToArray(), Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray(), uv.ToArray());
        return m;
    }

    /// <summary>
    /// One colour per vertex, white when none is given. Callers pass pos.Count after adding their
    /// last vertex, so that the lengths agree.
    /// </summary>
    static Color32[] Fill(int n, Color32? c) => Enumerable.Repeat(c ?? Color32.White, n).ToArray();
}
