namespace Racing.Game.Core;

/// <summary>
/// Where a race scene stands. The race controller alone moves it on; the HUD, the lap tracker, traffic and the
/// race's sounds read it. Free and traffic modes stay in <see cref="RacePhase.Racing"/> once the countdown is over.
/// </summary>
public enum RacePhase
{
    /// <summary>The three seconds before the start signal: the clock stands.</summary>
    Countdown,

    /// <summary>From the start signal on: the clock runs.</summary>
    Racing,

    /// <summary>The pause panel is up and time stands still; resuming returns to the phase the pause began in.</summary>
    Paused,

    /// <summary>The last lap or the whole checkpoint route is done: the finish panel shows.</summary>
    Finished,

    /// <summary>The checkpoint deadline passed before the route was done.</summary>
    CheckpointFailed,
}
