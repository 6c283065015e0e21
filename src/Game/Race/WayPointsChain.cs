using Racing.Engine;

namespace Racing.Game.Race;

/// <summary>One checkpoint route: its waypoint container (switched off until chosen) and the time it must be driven in.</summary>
public sealed class WayPointsChain
{
    public GameObject? wayPoint;

    /// <summary>Deadline in seconds of race clock; a clock equal to it is still in time.</summary>
    public float AchieveTime;
}
