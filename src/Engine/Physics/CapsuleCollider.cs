using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>
/// A capsule along the local Y axis: a cylinder of <see cref="Length"/> (the straight part, caps excluded)
/// capped by half-spheres of <see cref="Radius"/>, around <see cref="PrimitiveCollider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    float _radius = 0.5f;
    float _length = 1f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    /// <summary>Length of the straight part between the two caps.</summary>
    public float Length
    {
        get => _length;
        set => Set(ref _length, value);
    }

    /// <summary>Tip-to-tip height: <see cref="Length"/> plus both caps.</summary>
    public float Height => _length + 2 * _radius;

    internal override RigidBodyShape CreateShape() => new CapsuleShape(MathF.Abs(_radius), MathF.Max(0, _length));
}
