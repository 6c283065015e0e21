using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>How a computer driver gets out of trouble.</summary>
public partial class AIDriver
{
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
        if (_flippedTimer > 2f || _offTrackTimer > 3f || _progressTimer > 30f)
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
        _offTrackTimer = 0f;
        _flippedTimer = 0f;
        _progressTimer = 0f;
        _offset = 0f;
        _desiredOffset = 0f;
        _steer = 0f;
        _traction = 1f;
    }
}
