namespace Racing.Game.Core;

/// <summary>Which wheels the engine drives. The numbers are what the garage shows and stores.</summary>
public enum WheelType
{
    FWD = 0,
    RWD = 1,
    AWD = 2,

    /// <summary>All four, with most of the torque at the back.</summary>
    BIASED = 3,
}
