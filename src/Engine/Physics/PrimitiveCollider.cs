using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Racing.Engine;

/// <summary>
/// A collider of one library primitive (box, sphere, capsule) around <see cref="Center"/>, in the object's
/// local space; the object's scale and rotation are carried over by the world.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>The primitive at the local origin, from the current settings.</summary>
    internal abstract RigidBodyShape CreateShape();

    internal sealed override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into) =>
        into.Add(PhysicsMath.Place(CreateShape(), Matrix4x4.CreateTranslation(_center) * toBody));

    /// <summary>Stores a setting and has the shape rebuilt before its next use.</summary>
    protected void Set<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }
}
