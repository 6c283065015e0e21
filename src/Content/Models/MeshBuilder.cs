using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>
/// Collects triangles with normals and vertex colours and turns them into <see cref="Mesh"/> data.
/// Front faces wind counter-clockwise seen from outside; the frame is right-handed with Y up.
/// Flat parts get their own vertices per face (faceted look); smooth parts share vertices.
/// </summary>
public sealed partial class MeshBuilder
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
}
