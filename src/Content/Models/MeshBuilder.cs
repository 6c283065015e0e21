using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>
/// Collects triangles with normals and vertex colours and turns them into <see cref="Mesh"/> data.
/// Front faces wind counter-clockwise seen from outside; the frame is right-handed with Y up.
/// Flat parts get their own vertices per face (faceted look); smooth parts share vertices.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color32> _colors = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();

    /// <summary>Faces smaller than this (twice the area, in square metres) are dropped.</summary>
    const float DegenerateArea2 = 1e-9f;

    /// <summary>A place in the builder; everything added after it can be transformed or recoloured as one part.</summary>
    public readonly record struct Mark(int Vertex, int Index);

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<int> Indices => _indices;

    public Mark Here => new(_positions.Count, _indices.Count);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    // ---- primitives ----------------------------------------------------------------------------

    public int AddVertex(Vector3 position, Vector3 normal, Color32 color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangleIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle; returns false (and adds nothing) when it has no area.</summary>
    public bool AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float len2 = cross.LengthSquared();
        if (!(len2 > DegenerateArea2 * DegenerateArea2)) return false;
        var n = cross / MathF.Sqrt(len2);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangleIndices(i, i + 1, i + 2);
        return true;
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise from the front), split along a-c; degenerate halves are dropped.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        bool ok1 = n1.LengthSquared() > DegenerateArea2 * DegenerateArea2;
        bool ok2 = n2.LengthSquared() > DegenerateArea2 * DegenerateArea2;
        if (ok1 && ok2 && Vector3.Dot(n1, n2) > 0)
        {
            var n = Vector3.Normalize(n1 + n2);
            int i = AddVertex(a, n, color);
            AddVertex(b, n, color);
            AddVertex(c, n, color);
            AddVertex(d, n, color);
            AddTriangleIndices(i, i + 1, i + 2);
            AddTriangleIndices(i, i + 2, i + 3);
            return;
        }
        if (ok1) AddTriangle(a, b, c, color);
        if (ok2) AddTriangle(a, c, d, color);
    }

    /// <summary>A flat quad turned (if need be) so its front faces along <paramref name="facing"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), facing) < 0) AddQuad(d, c, b, a, color);
        else AddQuad(a, b, c, d, color);
    }

    /// <summary>A flat triangle turned (if need be) so its front faces along <paramref name="facing"/>.</summary>
    public bool AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color32 color) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0 ? AddTriangle(a, c, b, color) : AddTriangle(a, b, c, color);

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

    /// <summary>Flips every triangle of a part whose face points towards <paramref name="inside"/>.</summary>
    public void FixOutward(Mark from, Vector3 inside)
    {
        for (int i = from.Index; i + 2 < _indices.Count; i += 3)
        {
            var a = _positions[_indices[i]];
            var n = Vector3.Cross(_positions[_indices[i + 1]] - a, _positions[_indices[i + 2]] - a);
            var centroid = (a + _positions[_indices[i + 1]] + _positions[_indices[i + 2]]) / 3f;
            if (Vector3.Dot(n, centroid - inside) < 0)
            {
                (_indices[i + 1], _indices[i + 2]) = (_indices[i + 2], _indices[i + 1]);
                var fn = -_normals[_indices[i]];
                _normals[_indices[i]] = fn;
                _normals[_indices[i + 1]] = fn;
                _normals[_indices[i + 2]] = fn;
            }
        }
    }

    /// <summary>Normals pointing away from a centre: soft shading for blobs such as tree crowns.</summary>
    public void SmoothNormals(Mark from, Vector3 center)
    {
        for (int i = from.Vertex; i < _positions.Count; i++)
        {
            var d = _positions[i] - center;
            if (d.LengthSquared() > 1e-12f) _normals[i] = Vector3.Normalize(d);
        }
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

    // ---- whole-part operations -----------------------------------------------------------------

    /// <summary>Transforms everything added since the mark; a mirroring transform turns the faces back outwards.</summary>
    public void Transform(Mark from, Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = from.Vertex; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], m);
            var n = Vector3.TransformNormal(_normals[i], normalMatrix);
            _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        if (m.GetDeterminant() < 0)
            for (int i = from.Index; i + 2 < _indices.Count; i += 3)
                (_indices[i + 1], _indices[i + 2]) = (_indices[i + 2], _indices[i + 1]);
    }

    public void Recolor(Mark from, Color32 color)
    {
        for (int i = from.Vertex; i < _colors.Count; i++) _colors[i] = color;
    }

    /// <summary>Adds another builder's content, optionally transformed.</summary>
    public void Append(MeshBuilder other, Matrix4x4? transform = null)
    {
        var mark = Here;
        int offset = VertexCount;
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _colors.AddRange(other._colors);
        _uvs.AddRange(other._uvs);
        foreach (int i in other._indices) _indices.Add(i + offset);
        if (transform is { } m) Transform(mark, m);
    }

    /// <summary>
    /// Replaces the normals of a part by area-weighted averages over vertices at the same place,
    /// so a part built from flat faces shades smoothly (a tyre tread, rolling ground).
    /// </summary>
    public void WeldNormals(Mark from, float tolerance = 1e-4f)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X / tolerance), (int)MathF.Round(p.Y / tolerance), (int)MathF.Round(p.Z / tolerance));
        for (int i = from.Index; i + 2 < _indices.Count; i += 3)
        {
            var a = _positions[_indices[i]];
            var face = Vector3.Cross(_positions[_indices[i + 1]] - a, _positions[_indices[i + 2]] - a);
            for (int k = 0; k < 3; k++)
            {
                var key = Key(_positions[_indices[i + k]]);
                sums[key] = sums.GetValueOrDefault(key) + face;
            }
        }
        for (int i = from.Vertex; i < _positions.Count; i++)
            if (sums.TryGetValue(Key(_positions[i]), out var s) && s.LengthSquared() > 1e-20f)
                _normals[i] = Vector3.Normalize(s);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    // ---- output --------------------------------------------------------------------------------

    /// <summary>One mesh; throws when there are more vertices than a mesh can index (use <see cref="ToMeshes"/>).</summary>
    public Mesh ToMesh(string name, Vector3? origin = null)
    {
        var mesh = new Mesh(name);
        var offset = origin ?? Vector3.Zero;
        var pos = offset == Vector3.Zero ? _positions.ToArray() : _positions.Select(p => p - offset).ToArray();
        mesh.Set(pos, _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }

    /// <summary>Splits into meshes of at most <paramref name="maxVertices"/> vertices, keeping triangles whole and in order.</summary>
    public List<Mesh> ToMeshes(string name, int maxVertices = Mesh.MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var result = new List<Mesh>();
        if (_positions.Count <= maxVertices)
        {
            result.Add(ToMesh(name));
            return result;
        }
        var map = new Dictionary<int, int>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Color32>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Flush()
        {
            if (idx.Count == 0) return;
            var m = new Mesh($"{name}_{result.Count}");
            m.Set(pos.ToArray(), idx.ToArray(), nor.ToArray(), uv.ToArray(), col.ToArray());
            result.Add(m);
            map.Clear(); pos.Clear(); nor.Clear(); col.Clear(); uv.Clear(); idx.Clear();
        }
        for (int t = 0; t + 2 < _indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(_indices[t + k])) fresh++;
            if (pos.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = _indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = pos.Count;
                    map[src] = dst;
                    pos.Add(_positions[src]);
                    nor.Add(_normals[src]);
                    col.Add(_colors[src]);
                    uv.Add(_uvs[src]);
                }
                idx.Add(dst);
            }
        }
        Flush();
        return result;
    }

    /// <summary>A deep copy of a mesh, for a renderer that will change its vertices (a dented body).</summary>
    public static Mesh Copy(Mesh source, string? name = null)
    {
        var m = new Mesh(name ?? source.Name);
        m.Set((Vector3[])source.Positions.Clone(), source.Indices.Select(i => (int)i).ToArray(),
            (Vector3[])source.Normals.Clone(), (Vector2[])source.Uvs.Clone(), (Color32[])source.Colors.Clone());
        return m;
    }
}
