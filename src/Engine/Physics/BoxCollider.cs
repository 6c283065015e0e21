using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(_size);
        var shape = new BoxShape(s.X, s.Y, s.Z);
        into.Add(PhysicsMath.Place(shape, Matrix4x4.CreateTranslation(_center) * toBody));
    }
}
