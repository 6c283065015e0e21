using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

// What the race asks of every car: start of control, the gas cut, the water respawn.
public partial class VehicleController
{
    bool _gasCut;

    /// <summary>Start of control, three seconds after the car was made.</summary>
    public void GiveControl()
    {
        if (CompareTag("Player"))
        {
            var player = VehicleRegistry.activePlayerVehicle;
            if (player == null) return;
            if (SetSteeringSensitivity) player.ApplySteeringSensitivity();
            if (SetSH) player.ApplyStabilityAssist();
            if (SetESP) player.ApplyESP();
            if (SetABS) player.ApplyABS();
            if (SetTCS) player.ApplyTCS();
            if (useExhaustFlame) player.ApplyExhaustFlame();
            player.ApplyStabilityStrength(setSHStrength);
        }
        canControl = true;
    }

    /// <summary>Gas cut: above 50 km/h on a car that uses it, control is lost until the car has slowed down.</summary>
    public void RevLimiter()
    {
        if (useRevLimiter && speed > 50f)
        {
            canControl = false;
            speed = 30f;
            _gasCut = true;
        }
    }

    /// <summary>
    /// Control comes back after a gas cut once the car has slowed down. Only after a gas cut: a car standing on
    /// the grid, or one the finish has stopped, would otherwise be handed control by this same test.
    /// </summary>
    void RegainControlAfterGasCut()
    {
        if (_gasCut && EngineRPM < 0.95f * Tuning.MaxEngineRpm && speed < 20f)
        {
            canControl = true;
            _gasCut = false;
        }
    }

    /// <summary>Water respawn: any car falling into water comes back above a random start point, heading and speed kept.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Water") return;
        var spawns = lvlManager?.PlayerCarSpawn;
        Vector3 target;
        if (spawns != null && spawns.Count > 0)
        {
            RaceState.CarPos = _random.Next(spawns.Count);
            target = spawns[RaceState.CarPos].Transform.Position + new Vector3(0f, 3f, 0f);
        }
        else
        {
            // A scene with water but no spawn points: back to where the car was made rather than drowning.
            Log.Warning($"Car '{Name}' fell into water with no spawn points to return to.");
            target = _spawnPosition + new Vector3(0f, 3f, 0f);
        }
        Place(target, UprightHeading(), keepVelocity: true);
    }
}
