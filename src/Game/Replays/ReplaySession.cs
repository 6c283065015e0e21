namespace Racing.Game.Replays;

/// <summary>
/// What the next race scene is asked to do with replays, set before the scene loads: play a replay instead of a
/// race, or race a given run as the ghost. Outlives scene loads; never saved.
/// </summary>
public static class ReplaySession
{
    /// <summary>A replay to watch when the race scene starts, or null for a race.</summary>
    public static Replay? Watching;

    /// <summary>The file of a run to race as the ghost whatever the switch says, or null.</summary>
    public static string? GhostFile;

    /// <summary>The preference that holds the ghost switch: 0 off, 1 the best run.</summary>
    public const string GhostKey = "GhostMode";

    public static Replay? TakeWatching()
    {
        var r = Watching;
        Watching = null;
        return r;
    }

    public static string? TakeGhostFile()
    {
        var f = GhostFile;
        GhostFile = null;
        return f;
    }

    public static void ResetStatics()
    {
        Watching = null;
        GhostFile = null;
    }
}
