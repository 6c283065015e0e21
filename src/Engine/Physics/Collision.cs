using System.Numerics;

namespace Racing.Engine;

/// <summary>An impact reported to the components of a body.</summary>
public sealed class Collision
{
    public Collider? Other { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }

    /// <summary>Speed of the impact along the normal, m/s.</summary>
    public float Strength { get; internal set; }
}
