using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="PrimitiveCollider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override RigidBodyShape CreateShape()
    {
        var s = Vector3.Abs(_size);
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
