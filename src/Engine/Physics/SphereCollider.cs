using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="PrimitiveCollider.Center"/>; a non-uniform scale makes it an ellipsoid.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape() => new SphereShape(MathF.Abs(_radius));
}
