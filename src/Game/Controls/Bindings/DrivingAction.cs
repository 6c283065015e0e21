namespace Racing.Game.Controls.Bindings;

/// <summary>Everything the player can ask for with a key or a pad input, in the order the controls page lists them.</summary>
public enum DrivingAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Boost,
    Rescue,
    Camera,
    Pause,
    Mute,
    FrameRate,
    Waypoints,
    Count,
}
