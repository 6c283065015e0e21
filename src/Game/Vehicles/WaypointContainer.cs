using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>
/// An ordered loop of points to drive through; the last leads back to the first. The lap tracker and the
/// computer drivers follow it.
/// </summary>
public class WaypointContainer : Component
{
    public List<Transform> waypoints = new();

    /// <summary>A computer drivers' line (rather than the lap's checkpoints): computer drivers left without a line take the first of these.</summary>
    public bool racingLine;

    /// <summary>Must equal the number of points and must not be 0.</summary>
    public int waypointsCount;

    /// <summary>Optional speed (km/h) a computer driver should not exceed at each point; 0 or missing means no limit.</summary>
    public List<float> targetSpeeds = new();

    /// <summary>How far (m) a computer driver may leave the line to either side where no room is given per point.</summary>
    public float laneHalfWidth = 3.5f;

    /// <summary>Optional room (m) to the left of each point before the road's edge; missing entries use <see cref="laneHalfWidth"/>.</summary>
    public List<float> roomLeft = new();

    /// <summary>Optional room (m) to the right of each point before the road's edge.</summary>
    public List<float> roomRight = new();

    protected override void Awake()
    {
        // A count left at 0 would make every ranking score infinite.
        if (waypointsCount == 0 && waypoints.Count > 0) waypointsCount = waypoints.Count;
    }

    /// <summary>Room at a point from one of the room lists, or <see cref="laneHalfWidth"/> where none is given.</summary>
    public float RoomAt(List<float> room, int index) =>
        index >= 0 && index < room.Count && float.IsFinite(room[index]) ? MathF.Max(0f, room[index]) : laneHalfWidth;

    /// <summary>Target speed at a point, km/h, or 0 for none.</summary>
    public float TargetSpeedAt(int index) =>
        index >= 0 && index < targetSpeeds.Count && targetSpeeds[index] > 0 ? targetSpeeds[index] : 0f;
}
