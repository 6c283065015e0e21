using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Racing.Engine.Rendering;

namespace Racing.Engine;

/// <summary>
/// Static triangle geometry (terrain, track, buildings). Triangles are one-sided, front face counter-clockwise:
/// rays from behind miss and bodies coming from behind pass through. <see cref="TwoSided"/> adds the reversed
/// triangles (twice the triangles) for thin walls. Always static, even below a <see cref="Rigidbody"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    Vector3[]? _positions;
    int[]? _indices;
    bool _twoSided;
    int _builtMeshVersion = -1;
    bool _warnedRigidbody;

    /// <summary>Geometry from a render mesh; replaces raw triangles set earlier.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _positions = null;
            _indices = null;
            Changed();
        }
    }

    public bool TwoSided
    {
        get => _twoSided;
        set { if (_twoSided != value) { _twoSided = value; Changed(); } }
    }

    /// <summary>Raw geometry (no 16-bit index limit); replaces a mesh set earlier.</summary>
    public void SetTriangles(Vector3[] positions, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        _positions = positions;
        _indices = indices;
        _mesh = null;
        Changed();
    }

    public int TriangleCount => _mesh != null ? _mesh.TriangleCount : (_indices?.Length ?? 0) / 3;

    internal override Rigidbody? ResolveRigidbody()
    {
        if (!_warnedRigidbody && base.ResolveRigidbody() != null)
        {
            _warnedRigidbody = true;
            Log.Warning($"Mesh collider of '{Name}' sits below a rigidbody; mesh colliders are static and stay behind.");
        }
        return null;
    }

    internal override bool SourceChanged => _mesh != null && _mesh.Version != _builtMeshVersion;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Vector3[] positions;
        int[] indices;
        if (_mesh != null)
        {
            positions = _mesh.Positions;
            var src = _mesh.Indices;
            indices = new int[src.Length];
            for (int i = 0; i < src.Length; i++) indices[i] = src[i];
            _builtMeshVersion = _mesh.Version;
        }
        else
        {
            positions = _positions ?? [];
            indices = _indices ?? [];
        }
        if (indices.Length < 3) return;

        var verts = new JVector[positions.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(positions[i], toBody);

        // A mirroring scale flips the winding; keep the visible side the front.
        if (toBody.GetDeterminant() < 0) indices = Reversed(indices);

        into.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(verts, indices, true)));
        // The back faces get a mesh of their own, so each mesh keeps clean edge neighbours for the edge filter.
        if (_twoSided) into.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(verts, Reversed(indices), true)));
    }

    static int[] Reversed(int[] indices)
    {
        var r = new int[indices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            r[i] = indices[i];
            r[i + 1] = indices[i + 2];
            r[i + 2] = indices[i + 1];
        }
        return r;
    }
}
