using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

// Putting the car back: upright where it is, or back on the road it was last on.
public partial class VehicleController
{
    /// <summary>How far along the road either side of where the car was last on it a rescue looks, rows (about metres).</summary>
    const int RescueSearchRows = 60;

    /// <summary>How long a rescued car passes through other cars at least, s.</summary>
    const float RescueGhostSeconds = 2.5f;

    RoadGuide? _guide;
    bool _guideLooked;
    int _roadRow = -1;
    float _ghostTimer;

    /// <summary>Stands the car upright where it is, heading kept, three units higher, at rest.</summary>
    public void ResetCar()
    {
        if (_rb == null) return;
        Place(Transform.Position + new Vector3(0f, 3f, 0f), UprightHeading(), keepVelocity: false);
    }

    /// <summary>Puts the car at a pose; with <paramref name="keepVelocity"/> false it also comes to rest.</summary>
    public void Place(Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        if (_rb == null) return;
        _rb.Teleport(position, rotation);
        if (!keepVelocity)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            for (int i = 0; i < 4; i++) Wheels[i].ResetState();
        }
        _lastGoodPosition = position;
        _lastGoodRotation = rotation;
        // Somewhere else entirely (a respawn): find the road again from scratch.
        var line = _guide?.line;
        if (line != null && _roadRow >= 0 && MathF.Abs(line.Lateral(_roadRow, position)) + Vector3.Distance(line.Point(_roadRow), position) > 30f)
            _roadRow = -1;
    }

    /// <summary>
    /// The player's rescue: the car goes back on the road it was last on, on the centre line at the point
    /// nearest to it (moved back along the road while other cars stand there or just ahead), heading along
    /// the road, at rest with straight wheels and its driver's input cleared; for a moment it passes through
    /// other cars, so that nobody rams it. Without a road guide in the scene it is stood upright where it is.
    /// </summary>
    public void RescueToRoad()
    {
        var line = _guide?.line;
        if (_rb == null) return;
        if (line == null)
        {
            Place(Transform.Position + new Vector3(0f, 1.5f, 0f), UprightHeading(), keepVelocity: false);
            ClearDriving();
            return;
        }
        var pos = Transform.Position;
        int row = LastOnRoadRow >= 0 ? line.NearestNear(pos, LastOnRoadRow, RescueSearchRows)
            : _roadRow >= 0 ? _roadRow : line.Nearest(pos);
        row = ClearRowBehind(line, row);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, line.HeadingDegrees(row) * MathUtil.Deg2Rad);
        Place(line.Point(row) + new Vector3(0f, 0.4f, 0f), rotation, keepVelocity: false);
        _roadRow = row;
        LastOnRoadRow = row;
        ClearDriving();
        _rb.PassThroughBodies = true;
        _ghostTimer = RescueGhostSeconds;
        Rescues++;
    }

    /// <summary>The first row at or behind <paramref name="row"/> with no other car on it or on the road just ahead.</summary>
    int ClearRowBehind(RoadLine line, int row)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int candidate = line.Wrap(row - attempt * 10);
            if (RoadClear(line, candidate)) return candidate;
        }
        return row;
    }

    bool RoadClear(RoadLine line, int row)
    {
        var all = VehicleRegistry.All;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, this) || other.Runtime != Runtime || !other.IsActiveAndEnabled) continue;
            var p = other.Transform.Position;
            for (int ahead = -6; ahead <= 24; ahead += 6)
            {
                var q = line.Point(row + ahead);
                float dx = p.X - q.X, dz = p.Z - q.Z;
                if (dx * dx + dz * dz < 5f * 5f && MathF.Abs(p.Y - q.Y) < 4f) return false;
            }
        }
        return true;
    }

    /// <summary>Straight wheels, no gear engaged yet, and a driver that starts afresh.</summary>
    void ClearDriving()
    {
        SteerAngleNow = 0f;
        SetWheelSteer();
        Powertrain.Reset(engineRunning);
        CurrentInput = default;
        fuelInput = 0f;
        Driver?.ClearInput();
    }

    void TrackRoad(Vector3 pos)
    {
        if (!_guideLooked)
        {
            _guideLooked = true;
            _guide = Runtime.FindObjectOfType<RoadGuide>();
        }
        var line = _guide?.line;
        if (line == null) return;
        _roadRow = _roadRow < 0 ? line.Nearest(pos) : line.NearestNear(pos, _roadRow, 6);
        if (MathF.Abs(line.Lateral(_roadRow, pos)) <= line.HalfWidth(_roadRow) + 1f && MathF.Abs(pos.Y - line.Point(_roadRow).Y) < 3f)
            LastOnRoadRow = _roadRow;
    }

    /// <summary>The moment of passing through other cars ends once no car overlaps this one.</summary>
    void EndGhostWhenClear(float dt, Vector3 pos)
    {
        _ghostTimer -= dt;
        if (_ghostTimer > 0f) return;
        var all = VehicleRegistry.All;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, this) || other.Runtime != Runtime || !other.IsActiveAndEnabled) continue;
            if (Vector3.DistanceSquared(other.Transform.Position, pos) < 5.5f * 5.5f)
            {
                _ghostTimer = 0.25f;
                return;
            }
        }
        _ghostTimer = 0f;
        if (_rb != null) _rb.PassThroughBodies = false;
    }

    /// <summary>The car's heading with pitch and roll taken out.</summary>
    public Quaternion UprightHeading()
    {
        var rot = Transform.Rotation;
        var f = Vector3.Transform(-Vector3.UnitZ, rot);
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            // Nose straight up or down: the roof tells where the car was heading.
            var u = Vector3.Transform(Vector3.UnitY, rot);
            flat = f.Y > 0 ? new Vector3(-u.X, 0f, -u.Z) : new Vector3(u.X, 0f, u.Z);
        }
        if (flat.LengthSquared() < 1e-8f) return Quaternion.Identity;
        float heading = MathF.Atan2(-flat.X, -flat.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }
}
