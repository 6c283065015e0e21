using System.Numerics;

namespace Racing.Content.Models;

/// <summary>
/// Measurements of a built car model, in the model's frame (origin on the ground under the middle of
/// the car, forward -Z, right +X). Wheel order: front left, front right, rear left, rear right.
/// </summary>
public sealed record CarModelInfo(
    string Name,
    CarBodyStyle BodyStyle,
    IReadOnlyList<Vector3> WheelPositions,
    float WheelRadius,
    float WheelWidth,
    Vector3 BodyMin,
    Vector3 BodyMax,
    Vector3 ColliderCenter,
    Vector3 ColliderSize,
    IReadOnlyList<Vector3> HeadlightPositions,
    IReadOnlyList<Vector3> TailLightPositions,
    Vector3 DriverEye,
    int TriangleCount)
{
    public float Wheelbase => WheelPositions[2].Z - WheelPositions[0].Z;
    public float TrackWidth => WheelPositions[1].X - WheelPositions[0].X;
}
