using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Garage;

/// <summary>Turns its object about its own Z axis by <see cref="Z"/> degrees every frame (so the speed follows the frame rate).</summary>
public class Rotator : Component
{
    public float Z;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, Z));
}
