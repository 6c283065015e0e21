namespace Racing.Game.Core;

/// <summary>What the player drives: the numbers are the garage's mode stepper and <see cref="RaceSetup.PlayModeNum"/>.</summary>
public enum PlayMode
{
    /// <summary>Laps against computer cars on one of the tracks ("Level0" to "Level5").</summary>
    Race = 0,

    /// <summary>The open map with no goal.</summary>
    Free = 1,

    /// <summary>A time trial along a route of checkpoints, against its deadline.</summary>
    Checkpoints = 2,

    /// <summary>The open map with traffic.</summary>
    Traffic = 3,
}
