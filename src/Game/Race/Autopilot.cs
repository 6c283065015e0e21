using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Vehicles;

namespace Racing.Game.Race;

/// <summary>
/// Puts a computer driver at the wheel of the player's car, for scripted runs and benchmarks. The lap
/// tracker stays in charge of laps, place and finish: the driver only steers and works the pedals, so it
/// is kept from publishing a ranking score of its own.
/// </summary>
public static class Autopilot
{
    public const float Skill = 0.85f;

    /// <summary>The scene object whose container runs down the middle of the road, when the scene has one.</summary>
    public const string CentreLineName = "CentreLine";

    /// <summary>Takes over <paramref name="car"/> unless a computer driver already drives it; returns the driver.</summary>
    public static AIDriver Attach(VehicleController car, float skill = Skill)
    {
        ArgumentNullException.ThrowIfNull(car);
        var existing = car.GetComponent<AIDriver>();
        if (existing != null) return existing;
        var level = car.Runtime.Find("LevelManager")?.GetComponent<LevelManager>();
        // Checkpoints lie on the middle of the road, nearer than a racing line passes them; a race follows the hardest line.
        WaypointContainer? line = MenuManager.PlayMode != PlayMode.Race
            ? car.Runtime.FindIncludingInactive(CentreLineName)?.GetComponent<WaypointContainer>()
            : null;
        if (line == null && level != null && level.WPDifficulty.Count > 0)
            line = level.WPDifficulty[^1].GetComponent<WaypointContainer>();
        var driver = car.GameObject.AddComponent<AIDriver>(d =>
        {
            d.skill = skill;
            d.waypointsContainer = line;
        });
        driver.Enabled = false;
        car.Driver = driver;
        return driver;
    }
}
