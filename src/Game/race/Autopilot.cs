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

    /// <summary>Takes over <paramref name="car"/> unless a computer driver already drives it; returns the driver.</summary>
    public static AIDriver Attach(VehicleController car, float skill = Skill)
    {
        ArgumentNullException.ThrowIfNull(car);
        var existing = car.GetComponent<AIDriver>();
        if (existing != null) return existing;
        var level = car.Runtime.Find("LevelManager")?.GetComponent<LevelManager>();
        WaypointContainer? line = null;
        // A checkpoint route must be driven through its own points; a race follows the hardest racing line.
        if (MenuManager.PlayModeNum == 2 && level != null && level.wp >= 0 && level.wp < level.WayPoints.Count)
            line = level.WayPoints[level.wp].wayPoint?.GetComponent<WaypointContainer>();
        else if (level != null && level.WPDifficulty.Count > 0)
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
