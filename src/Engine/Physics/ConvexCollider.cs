using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>
/// The convex hull of a point cloud in the object's local space (interior points are harmless).
/// Suits small clouds, a few hundred points at most.
/// </summary>
public sealed class ConvexCollider : Collider
{
    Vector3[] _points = [];

    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? []; Changed(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (_points.Length < 4) throw new InvalidOperationException($"Convex collider of '{Name}' needs at least 4 points, has {_points.Length}.");
        // The map is baked into the points: no wrapper shape to run through on every support query.
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector3.Transform(_points[i], toBody);
        into.Add(new PointCloudShape(pts));
    }
}
