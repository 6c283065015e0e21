using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// Operations on everything added since a mark: turning, recolouring, normals, bounds.
public sealed partial class MeshBuilder
{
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
}
