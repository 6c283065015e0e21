using System.Numerics;

namespace Racing.Engine;

/// <summary>
/// An impact reported to the components of a body when it starts touching another. The instance is reused:
/// copy what you need, do not keep it past the callback.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider that was hit.</summary>
    public Collider? Other { get; internal set; }

    /// <summary>The body that was hit; null for static scenery.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }

    /// <summary>The object that was hit: the other body's object, or the static collider's.</summary>
    public GameObject? GameObject { get; internal set; }

    /// <summary>The own collider that touched, when known.</summary>
    public Collider? ThisCollider { get; internal set; }

    /// <summary>World point of the strongest contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing away from the other body, the way this body is pushed.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Speed of the impact along the normal, m/s (closing speed, never negative).</summary>
    public float Strength { get; internal set; }

    /// <summary>Own velocity minus the other's, at the contact point, before the impact was resolved.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
