using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// Flat polygons of any outline, by ear clipping.
public sealed partial class MeshBuilder
{
    /// <summary>
    /// A flat planar polygon (simple, convex or not) wound counter-clockwise seen from the side it faces.
    /// Ear clipping, so concave outlines such as a wrap-around bumper work.
    /// </summary>
    public void AddPolygon(IReadOnlyList<Vector3> loop, Color32 color)
    {
        var pts = new List<Vector3>(loop.Count);
        foreach (var p in loop)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
        while (pts.Count > 1 && Vector3.DistanceSquared(pts[0], pts[^1]) <= 1e-10f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return;

        // Newell's normal: robust for non-convex outlines.
        var normal = Vector3.Zero;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            normal += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
        }
        if (normal.LengthSquared() < 1e-14f) return;
        normal = Vector3.Normalize(normal);

        // Project to 2D on the plane, then clip ears.
        var u = Vector3.Normalize(MathF.Abs(normal.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, normal) : Vector3.Cross(Vector3.UnitX, normal));
        var v = Vector3.Cross(normal, u);
        var flat = pts.Select(p => new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v))).ToList();
        foreach (var (a, b, c) in Triangulate(flat))
        {
            int i = AddVertex(pts[a], normal, color);
            AddVertex(pts[b], normal, color);
            AddVertex(pts[c], normal, color);
            AddTriangleIndices(i, i + 1, i + 2);
        }
    }

    /// <summary>Ear clipping of a simple polygon (either winding); triangles come out counter-clockwise.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        int n = poly.Count;
        if (n < 3) return result;
        float area = 0;
        for (int i = 0; i < n; i++) area += Cross(poly[i], poly[(i + 1) % n]);
        var idx = Enumerable.Range(0, n).ToList();
        if (area < 0) idx.Reverse();

        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = poly[ia];
                var b = poly[ib];
                var c = poly[ic];
                float turn = Cross(b - a, c - b);
                if (turn <= 1e-12f) continue; // reflex or straight
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (PointInTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only collinear runs are left: drop a straight vertex and go on.
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3 && Cross(poly[idx[1]] - poly[idx[0]], poly[idx[2]] - poly[idx[1]]) > 1e-12f)
            result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
