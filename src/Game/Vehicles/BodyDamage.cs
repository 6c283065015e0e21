using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Vehicles;

/// <summary>
/// Dents in a car's body: vertices near an impact move inward, by the impact's strength, fading with distance.
/// The first dent gives the car its own copy of the body mesh, so other cars of the same model stay whole.
/// </summary>
public sealed class BodyDamage
{
    readonly MeshRenderer _renderer;
    Mesh? _own;
    Vector3[]? _original;
    Vector3[]? _originalNormals;

    public BodyDamage(MeshRenderer renderer) => _renderer = renderer;

    /// <summary>Largest inward move of any vertex, m.</summary>
    public float MaxDepth { get; set; } = 0.18f;

    public int DentCount { get; private set; }

    public bool IsDamaged => DentCount > 0;

    /// <summary>The mesh drawn now (the car's own copy once dented).</summary>
    public Mesh? Mesh => _renderer.Mesh;

    /// <summary>
    /// Pushes the body in around a world point along a world direction (into the body) by up to
    /// <paramref name="depth"/> metres within <paramref name="radius"/>.
    /// </summary>
    public void Dent(Vector3 worldPoint, Vector3 worldDirection, float depth, float radius)
    {
        if (depth <= 0f || radius <= 0f || !MathUtil.IsFinite(worldPoint) || !MathUtil.IsFinite(worldDirection)) return;
        var mesh = EnsureOwnMesh();
        if (mesh == null || _original == null) return;
        var t = _renderer.Transform;
        var localPoint = t.InverseTransformPoint(worldPoint);
        var scale = t.LossyScale;
        var dir = t.InverseTransformDirection(worldDirection);
        dir = new Vector3(Div(dir.X, scale.X), Div(dir.Y, scale.Y), Div(dir.Z, scale.Z));
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        float localRadius = radius / MathF.Max(1e-3f, MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

        var p = mesh.Positions;
        float r2 = localRadius * localRadius;
        bool moved = false;
        for (int i = 0; i < p.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(p[i], localPoint);
            if (d2 >= r2) continue;
            float fall = 1f - MathF.Sqrt(d2) / localRadius;
            var next = p[i] + dir * (depth * fall * fall);
            // Never more than the allowed depth from the factory shape.
            var offset = next - _original[i];
            float len = offset.Length();
            if (len > MaxDepth) next = _original[i] + offset * (MaxDepth / len);
            p[i] = next;
            moved = true;
        }
        if (!moved) return;
        mesh.RecalculateNormals();
        mesh.UpdatePositions(p, recomputeNormals: false);
        DentCount++;
    }

    /// <summary>Makes the car's own copy of the body mesh now, so that the first dent in a race allocates nothing.</summary>
    public void Prepare() => EnsureOwnMesh();

    /// <summary>Undoes every dent.</summary>
    public void Repair()
    {
        if (_own == null || _original == null) return;
        Array.Copy(_original, _own.Positions, _original.Length);
        if (_originalNormals != null) Array.Copy(_originalNormals, _own.Normals, _originalNormals.Length);
        _own.UpdatePositions(_own.Positions, recomputeNormals: false);
        DentCount = 0;
    }

    Mesh? EnsureOwnMesh()
    {
        if (_own != null) return _own;
        var shared = _renderer.Mesh;
        if (shared == null || shared.VertexCount == 0) return null;
        var positions = (Vector3[])shared.Positions.Clone();
        var indices = new int[shared.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = shared.Indices[i];
        var own = new Mesh(shared.Name + " (Dented)");
        own.Set(positions, indices, (Vector3[])shared.Normals.Clone(), (Vector2[])shared.Uvs.Clone(), (Color32[])shared.Colors.Clone());
        _original = (Vector3[])positions.Clone();
        _originalNormals = (Vector3[])own.Normals.Clone();
        _renderer.Mesh = own;
        _own = own;
        return own;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
