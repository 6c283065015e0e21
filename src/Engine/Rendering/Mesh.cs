/*
 * Keeps a triangle list together with the normals, bounds and Version that depend on it. Set
 * checks and replaces everything, UpdatePositions moves the vertices of the same triangles, and
 * RecalculateNormals redoes only the normals. Arrays are stored without copying, so a caller that
 * keeps one shares it with the mesh. After writing into an array directly, call MarkChanged, which
 * raises Version but refreshes neither normals nor bounds.
 */
using System.Numerics;

namespace Racing.Engine.Rendering;

/// <summary>
/// Triangle mesh data. The renderer uploads it once and re-uploads only when <see cref="Version"/> moves
/// (a dented car body). At most 65 535 vertices: indices are 16-bit on the GPU side.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name) => Name = name;

    public string Name { get; set; }
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public Color32[] Colors { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Sets the whole mesh; normals are computed when not given, colours default to white.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color32[]? colors = null)
    {
        // All checks run before the first property is assigned, so a rejected mesh leaves the
        // previous data and Version untouched.
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh {Name} has {positions.Length} vertices; split it (max {MaxVertices}).");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh {Name}: index count {indices.Length} is not a multiple of 3.");
        var idx = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            // The unsigned comparison catches negative indices too, as -1 turns into 4294967295.
            // Passing it also means the cast to ushort loses nothing, since the highest valid
            // index is 65534.
            if ((uint)indices[i] >= (uint)positions.Length) throw new ArgumentException($"Mesh {Name}: index {indices[i]} out of range.");
            idx[i] = (ushort)indices[i];
        }
        Positions = positions;
        Indices = idx;
        Normals = normals ?? ComputeNormals(positions, idx);
        Uvs = uvs ?? new Vector2[positions.Length];
        Colors = colors ?? Enumerable.Repeat(Color32.White, positions.Length).ToArray();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces positions (same count), e.g. after denting; normals follow.</summary>
    public void UpdatePositions(Vector3[] positions, bool recomputeNormals = true)
    {
        // Indices, Uvs and Colors are kept, and they fit only while the vertex count is the same.
        if (positions.Length != Positions.Length) throw new ArgumentException("Vertex count changed.");
        Positions = positions;
        if (recomputeNormals) Normals = ComputeNormals(positions, Indices);
        RecalculateBounds();
        Version++;
    }

    public void MarkChanged() => Version++;

    void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep the inverted starting values, a minimum far
        // above its maximum.
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Recomputes the smooth normals in place (no allocation) and marks the mesh changed.</summary>
    public void RecalculateNormals()
    {
        // AccumulateNormals adds to what the array holds, so old normals must be zeroed first. An
        // array handed to Set as normals is overwritten here.
        Array.Clear(Normals);
        AccumulateNormals(Positions, Indices, Normals);
        Version++;
    }

    static Vector3[] ComputeNormals(Vector3[] p, ushort[] idx)
    {
        var n = new Vector3[p.Length];
        AccumulateNormals(p, idx, n);
        return n;
    }

    static void AccumulateNormals(Vector3[] p, ushort[] idx, Vector3[] n)
    {
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            // Left unnormalised: its length is twice the triangle's area, so larger triangles pull
            // a shared vertex's normal harder. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), so
            // swapping two corners flips the normal.
            var face = Vector3.Cross(p[idx[i + 1]] - a, p[idx[i + 2]] - a);
            n[idx[i]] += face;
            n[idx[i + 1]] += face;
            n[idx[i + 2]] += face;
        }
        // A vertex used by no triangle, or whose faces cancel out, sums to about zero; normalising
        // that would give NaN, so it points up instead.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
    }
}
