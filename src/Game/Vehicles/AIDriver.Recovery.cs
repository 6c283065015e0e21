using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>How a computer driver gets out of trouble.</summary>
public partial class AIDriver
{
    /// <summary>Nose this far (degrees) from the line's direction at a crawl: the car turns round before driving on.</summary>
    const float CrosswiseAngle = 70f;

    /// <summary>Near enough the player's car for the player to see a car being moved, m.</summary>
    const float SightDistance = 80f;

    bool _turningBack;

    /// <summary>
    /// Reverses out of trouble: after being stuck (for the time set), or when the car stands crosswise or
    /// facing back. Reversing with the wheels turned the other way swings the nose toward the line; once it
    /// points down the line the driver drives on. True while it does so.
    /// </summary>
    bool Recovering(Vector3 fwd, float v, float dt, ref VehicleInput input)
    {
        int seg = (currentWaypoint - 1 + _count) % _count;
        var nose = Vector3.Normalize(Flat(fwd) + new Vector3(1e-6f, 0f, 0f));
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(nose, _dirs[seg]), -1f, 1f)) * MathUtil.Rad2Deg;
        float crawl = _car!.speed / 3.6f;
        if (_recoverTimer <= 0f && crawl < 3f && off > CrosswiseAngle && _sinceRecovery > 2f)
        {
            Recoveries++;
            _tries = _sinceRecovery < 10f ? _tries + 1 : 1;
            _turningBack = true;
            _recoverTimer = 2f;
            // The line to the right of the nose: reverse with the wheels to the left.
            var right = new Vector3(-nose.Z, 0f, nose.X);
            _recoverSteer = Vector3.Dot(_dirs[seg], right) >= 0f ? -1f : 1f;
        }
        if (_recoverTimer <= 0f) return false;
        float before = _recoverTimer;
        _recoverTimer -= dt;
        // Round far enough, or backed into something: drive on from here.
        if (_turningBack && (off < CrosswiseAngle - 25f || (before < 1.4f && crawl < 0.3f))) _recoverTimer = 0f;
        if (_recoverTimer <= 0f)
        {
            _sinceRecovery = 0f;
            _turningBack = false;
            return false;
        }
        input = new VehicleInput(0f, 1f, _recoverSteer, false, false);
        return true;
    }

    /// <summary>Whether the player's car is near enough to see this one.</summary>
    bool InPlayersSight()
    {
        var player = VehicleRegistry.activePlayerVehicle;
        if (player == null || ReferenceEquals(player, _car) || player.Runtime != Runtime) return false;
        return Vector3.DistanceSquared(player.Transform.Position, Transform.Position) < SightDistance * SightDistance;
    }

    /// <summary>Respawns a car that is upside down, far off the line or going nowhere. True when it did.</summary>
    bool Trouble(Vector3 pos, Vector3 up, float dt)
    {
        _progressTimer += dt;
        _flippedTimer = up.Y < 0.3f ? _flippedTimer + dt : 0f;
        int seg = (currentWaypoint - 1 + _count) % _count;
        var rel = Flat(pos - _points[seg]);
        float along = Vector3.Dot(rel, _dirs[seg]);
        float lateral = MathF.Abs(Vector3.Dot(rel, _rights[seg]));
        bool off = lateral > MathF.Max(_roomLeft[seg], _roomRight[seg]) + 15f || along < -40f || along > _lengths[seg] + 40f;
        _offTrackTimer = off ? _offTrackTimer + dt : 0f;
        // Moved by the game only when it cannot drive out, and where the player does not see it happen
        // (unless it has been stuck in view for long).
        bool stuck = _flippedTimer > 2f || _offTrackTimer > 3f || _progressTimer > 30f;
        if (stuck && (!InPlayersSight() || _flippedTimer > 8f || _offTrackTimer > 12f || _progressTimer > 45f))
        {
            Respawn();
            return true;
        }
        return false;
    }

    /// <summary>Back on the line at the last waypoint passed, facing the next, at rest.</summary>
    public void Respawn()
    {
        if (_car == null || !EnsureLine()) return;
        int last = (currentWaypoint - 1 + _count) % _count;
        var from = _points[last];
        var dir = Flat(_points[currentWaypoint] - from);
        var rotation = dir.LengthSquared() > 1e-6f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-dir.X, -dir.Z))
            : Transform.Rotation;
        _car.Place(from + new Vector3(0f, 0.6f, 0f), rotation, keepVelocity: false);
        Respawns++;
        _tries = 0;
        _stuckTimer = 0f;
        _recoverTimer = 0f;
        _turningBack = false;
        _offTrackTimer = 0f;
        _flippedTimer = 0f;
        _progressTimer = 0f;
        _offset = 0f;
        _desiredOffset = 0f;
        _steer = 0f;
        _traction = 1f;
    }
}
