using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Game.Tests.Content;

/// <summary>Shared checks on generated mesh data.</summary>
internal static class MeshChecks
{
    /// <summary>Indices in range, whole triangles, finite unit normals and finite positions.</summary>
    public static void AssertValid(Mesh mesh)
    {
        Assert.True(mesh.VertexCount <= Mesh.MaxVertices, $"{mesh.Name}: {mesh.VertexCount} vertices");
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        foreach (var i in mesh.Indices) Assert.True(i < mesh.VertexCount, $"{mesh.Name}: index {i} of {mesh.VertexCount}");
        foreach (var p in mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{mesh.Name}: position {p}");
        foreach (var n in mesh.Normals)
            Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {n}");
    }

    /// <summary>Face normal of triangle t (not normalised; its length is twice the area).</summary>
    public static Vector3 Face(Mesh m, int t)
    {
        var a = m.Positions[m.Indices[3 * t]];
        return Vector3.Cross(m.Positions[m.Indices[3 * t + 1]] - a, m.Positions[m.Indices[3 * t + 2]] - a);
    }

    public static Vector3 Centroid(Mesh m, int t) =>
        (m.Positions[m.Indices[3 * t]] + m.Positions[m.Indices[3 * t + 1]] + m.Positions[m.Indices[3 * t + 2]]) / 3f;

    /// <summary>
    /// Every edge (by position) is used exactly twice, in opposite directions: a closed surface with
    /// consistently wound faces.
    /// </summary>
    public static void AssertClosedAndConsistent(Mesh m)
    {
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (int t = 0; t < m.TriangleCount; t++)
        for (int k = 0; k < 3; k++)
        {
            var a = Key(m.Positions[m.Indices[3 * t + k]]);
            var b = Key(m.Positions[m.Indices[3 * t + (k + 1) % 3]]);
            edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
        }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{m.Name}: edge {a}->{b} used {count} times in one direction");
            Assert.True(edges.ContainsKey((b, a)), $"{m.Name}: edge {a}->{b} has no opposite");
        }
    }
}
