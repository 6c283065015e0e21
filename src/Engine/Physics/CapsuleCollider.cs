using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>
/// A capsule along the local Y axis: a cylinder of <see cref="Length"/> (the straight part, caps excluded)
/// capped by half-spheres of <see cref="Radius"/>, around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _length = 1f;
    Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    /// <summary>Length of the straight part between the two caps.</summary>
    public float Length
    {
        get => _length;
        set { _length = value; Changed(); }
    }

    /// <summary>Tip-to-tip height: <see cref="Length"/> plus both caps.</summary>
    public float Height => _length + 2 * _radius;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var shape = new CapsuleShape(MathF.Abs(_radius), MathF.Max(0, _length));
        into.Add(PhysicsMath.Place(shape, Matrix4x4.CreateTranslation(_center) * toBody));
    }
}
