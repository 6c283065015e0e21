namespace Racing.Game.Replays;

public enum ReplayEventKind : byte
{
    /// <summary>The countdown began.</summary>
    Countdown = 0,

    /// <summary>The race clock started.</summary>
    Go = 1,

    /// <summary>The player passed a waypoint gate; <see cref="ReplayEvent.Value"/> counts gates from the start (first gate 0).</summary>
    Gate = 2,

    /// <summary>A car completed a lap; the value is the laps done.</summary>
    Lap = 3,

    /// <summary>The player passed a checkpoint of a route; the value counts them from 0.</summary>
    Checkpoint = 4,

    /// <summary>A car finished; for the player the clock stopped.</summary>
    Finish = 5,

    /// <summary>A car was put back on the road.</summary>
    Rescue = 6,

    /// <summary>The checkpoint deadline passed.</summary>
    TimeUp = 7,
}

/// <summary>Something that happened in a race: when (recording clock), to which car (index in the recording), and its number.</summary>
public readonly record struct ReplayEvent(float Time, ReplayEventKind Kind, byte Car, int Value, float Clock);
