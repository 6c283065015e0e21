using System.Numerics;

namespace Racing.Engine;

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Rigidbody? rigidbody, bool startedInside)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        Rigidbody = rigidbody;
        StartedInside = startedInside;
    }

    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit; when the ray started inside the shape, the reversed ray direction.</summary>
    public Vector3 Normal { get; }

    /// <summary>Metres from the ray origin; 0 when the ray started inside the shape.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The body the hit collider moves with; null for static scenery.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>
    /// The origin lay inside the shape. The library then reports no surface normal; <see cref="Normal"/> is set
    /// to point back along the ray so that it is never zero.
    /// </summary>
    public bool StartedInside { get; }

    public Transform Transform => Collider.Transform;
}

/// <summary>What a repeated ray cast remembers between casts: the static shape it hit last. Start from default.</summary>
public struct RayCache
{
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal int Trusted;

    /// <summary>
    /// How many casts in a row may take a hit on the remembered shape without searching for anything nearer
    /// (0: always search). Cheap for a wheel on a road, where nothing lies between it and the ground; the
    /// search then runs every this-plus-one casts, so something new in between is noticed soon.
    /// </summary>
    public int TrustFor;

    public void Clear()
    {
        Shape = null;
        Trusted = 0;
    }
}
