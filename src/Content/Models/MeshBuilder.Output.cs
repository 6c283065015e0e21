using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// Turning the collected triangles into meshes.
public sealed partial class MeshBuilder
{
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
