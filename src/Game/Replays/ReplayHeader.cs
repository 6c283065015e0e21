using System.Globalization;
using Racing.Engine.Rendering;

namespace Racing.Game.Replays;

/// <summary>One car of a recorded race as the header lists it.</summary>
public sealed class ReplayCar
{
    /// <summary>Position in the garage's catalogue.</summary>
    public int CatalogueId;

    public Color Paint = Color.White;
    public string Driver = "";
    public bool IsPlayer;

    /// <summary>Race clock when the car finished, or 0 when it did not.</summary>
    public float FinishTime;
}

/// <summary>What a replay file says about its race before its samples: enough to list it and to rebuild the scene.</summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";

    /// <summary>The race scene it was driven in ("Level0".."Level5", "OtherModes", ...): track and time of day.</summary>
    public string Scene = "";

    /// <summary>Track of a race (0..2), or the open map's number for the other modes.</summary>
    public int Track;

    /// <summary>0 by day, 1 at night.</summary>
    public int DayMode;

    public int Laps;

    /// <summary>Play mode: 0 race, 1 free run, 2 checkpoint route, 3 traffic.</summary>
    public int Mode;

    /// <summary>Checkpoint route, or -1.</summary>
    public int Route = -1;

    public DateTime Date;
    public string PlayerName = "";
    public List<ReplayCar> Cars = new();

    /// <summary>The player's race clock at the finish (or route completed), 0 when the run was not completed.</summary>
    public float PlayerTime;

    /// <summary>Recording clock at the last sample.</summary>
    public float Duration;

    public int PlayerIndex => Cars.FindIndex(c => c.IsPlayer);

    public bool Completed => PlayerTime > 0f;

    /// <summary>
    /// Which kept best run this one competes for: track, time of day and laps for a race, the route for a checkpoint
    /// run; null for a run with no time to beat (free run, traffic, a race not finished).
    /// </summary>
    public string? BestKey => !Completed ? null : Mode switch
    {
        0 => string.Create(CultureInfo.InvariantCulture, $"race-{Scene}-{Laps}"),
        2 => string.Create(CultureInfo.InvariantCulture, $"route-{Scene}-{Route}"),
        _ => null,
    };

    /// <summary>The key a race set up this way would be kept under (<see cref="BestKey"/> of its completed run).</summary>
    public static string? KeyFor(string scene, int mode, int laps, int route) =>
        new ReplayHeader { Scene = scene, Mode = mode, Laps = laps, Route = route, PlayerTime = 1f }.BestKey;
}
