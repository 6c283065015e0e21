using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; a non-uniform scale makes it an ellipsoid.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var shape = new SphereShape(MathF.Abs(_radius));
        into.Add(PhysicsMath.Place(shape, Matrix4x4.CreateTranslation(_center) * toBody));
    }
}
