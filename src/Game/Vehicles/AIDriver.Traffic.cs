using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>
/// How a computer driver races the cars around it. Every car near it is placed on its own line (how far
/// ahead, how far to the side); then: keep a car's width from one alongside and never turn in on it; do
/// not move across the nose of one that has pulled out behind; follow a car ahead in its lane at a speed
/// that lets it stop behind it whatever that car does, braking as soon as its brake lights come on; and
/// when that car holds it up, pick the side with room and nobody on it, move out and go past.
/// </summary>
public partial class AIDriver
{
    /// <summary>Distance between the middles of two cars nose to tail when they touch, m (a car's length and a little).</summary>
    const float CarLength = 4.9f;

    /// <summary>Sideways distance between two cars' middles that leaves a little air between them, m.</summary>
    const float SideBySide = 2.8f;

    /// <summary>Sideways distance from the middle of a car ahead at which a passer goes by it, m.</summary>
    const float PassingLane = 3.0f;

    /// <summary>Sideways distance under which a car ahead is in this car's lane, m (a car's width and a margin).</summary>
    const float LaneWidth = 2.3f;

    /// <summary>How far ahead (s) a driver judges where a car beside it is going.</summary>
    const float SideLook = 0.6f;

    /// <summary>Time gap kept to a car followed, s.</summary>
    const float FollowGap = 0.25f;

    /// <summary>Time to react to what the car ahead does, s.</summary>
    const float Reaction = 0.25f;

    /// <summary>How much later than usual a driver brakes while passing, to get its nose ahead into the corner.</summary>
    const float LateBraking = 1.06f;

    /// <summary>Most a driver held back to the field's pace gives of what it kept in hand while it passes.</summary>
    const float AttackReserve = 1.04f;

    /// <summary>Distance within which a driver pushes to close on the car ahead in its lane, m.</summary>
    const float ChaseRange = 40f;

    float _minLat = float.NegativeInfinity;
    float _maxLat = float.PositiveInfinity;
    float _heldTimer;
    VehicleController? _passing;
    bool _chasing;
    float _followBrake;

    /// <summary>Factor on the speeds the driver allows itself: above 1 while it closes on or passes a car, out of what it holds back in a quicker car.</summary>
    float Attack => _passing != null || _chasing ? MathF.Min(AttackReserve, 1f / MathF.Max(_pace, 0.5f)) : 1f;

    // The road's room beside the line at a segment, already short of the edge by half a car.
    float RoomLeft(int seg) => _roomLeft[seg];
    float RoomRight(int seg) => _roomRight[seg];

    void WatchTraffic(VehicleController car, Vector3 pos, Quaternion rot, float v, float dt)
    {
        float decel = BrakingDecel(car, v);
        _blockSpeed = float.MaxValue;
        _followBrake = 0f;
        _minLat = float.NegativeInfinity;
        _maxLat = float.PositiveInfinity;
        var all = VehicleRegistry.All;
        var inverse = Quaternion.Conjugate(rot);
        int seg = (currentWaypoint - 1 + _count) % _count;
        float myAlong = Math.Clamp(Vector3.Dot(Flat(pos - _points[seg]), _dirs[seg]), 0f, _lengths[seg]);
        float myLat = Vector3.Dot(Flat(pos - _points[seg]), _rights[seg]);
        float myPath = _offset + _lineError;
        var myVelocity = car.Body?.Velocity ?? Vector3.Zero;
        // The lane swept from where the car is to where it is heading, back to the line included.
        float heading = _desiredOffset + _lineError;
        float laneLo = MathF.Min(myLat, MathF.Min(myPath, heading)) - LaneWidth;
        float laneHi = MathF.Max(myLat, MathF.Max(myPath, heading)) + LaneWidth;
        bool passingSeen = false;
        float passingAhead = 0f, passingLat = 0f;
        int passingSeg = seg;

        float nearest = float.MaxValue, nearestLat = 0f, nearestSpeed = 0f;
        int nearestSeg = seg;
        VehicleController? nearestCar = null;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, car) || other.Runtime != Runtime || !other.IsActiveAndEnabled || other.PassingThroughCars) continue;
            var otherPos = other.Transform.Position;
            var local = Vector3.Transform(otherPos - pos, inverse);
            float ds, lat, otherSpeed;
            int otherSeg;
            if (MathF.Abs(local.Z) < 9f && MathF.Abs(local.X) < 8f)
            {
                // On a bridge over this road or beneath it.
                if (MathF.Abs(local.Y) > 4f) continue;
                // Close by: measured from the car itself, which runs along the line.
                ds = -local.Z;
                lat = myLat + local.X;
                otherSeg = seg;
            }
            else
            {
                float range = 30f + v * 1.2f + v * v / (2f * decel);
                if (!OnLineAhead(otherPos, seg, myAlong, range, out ds, out lat, out otherSeg)) continue;
            }
            if (ReferenceEquals(other, _passing))
            {
                passingSeen = true;
                passingAhead = ds;
                passingLat = lat;
                passingSeg = otherSeg;
            }
            var otherVelocity = other.Body?.Velocity ?? Vector3.Zero;
            otherSpeed = Vector3.Dot(otherVelocity, _dirs[otherSeg]);
            float apart = lat - myLat;
            // Where it will be beside this car in a moment: two lines that cross close in on each other.
            float closingSideways = Vector3.Transform(otherVelocity - myVelocity, inverse).X;
            float apartSoon = apart + closingSideways * SideLook;
            if (MathF.Abs(apartSoon) < MathF.Abs(apart) && MathF.Sign(apartSoon) == MathF.Sign(apart)) apart = apartSoon;
            else if (MathF.Sign(apartSoon) != MathF.Sign(apart) && apart != 0f) apart = MathF.Sign(apart) * 0.1f;

            if (MathF.Abs(ds) < CarLength)
            {
                // Alongside: keep a car's width, whoever is ahead; closer than that, aim wider to get it back soon.
                float keep = SideBySide + 2f * MathF.Max(0f, SideBySide - MathF.Abs(apart));
                if (apart >= 0f) _maxLat = MathF.Min(_maxLat, myLat + apart - keep);
                else _minLat = MathF.Max(_minLat, myLat + apart + keep);
                continue;
            }
            if (ds < 0f)
            {
                // Pulled out behind to pass: do not move across its nose.
                if (ds > -10f && MathF.Abs(apart) > 1.2f)
                {
                    if (apart > 0f) _maxLat = MathF.Min(_maxLat, MathF.Max(myLat, myLat + apart - SideBySide));
                    else _minLat = MathF.Max(_minLat, MathF.Min(myLat, myLat + apart + SideBySide));
                }
                continue;
            }
            // In the lane now, or by the time this car gets there: a car ahead drifting across counts.
            float reach = Math.Clamp((ds - CarLength) / MathF.Max(1f, v - otherSpeed), 0f, 1.5f);
            float drift = lat + Vector3.Dot(otherVelocity, _rights[otherSeg]) * reach;
            if ((lat < laneLo || lat > laneHi) && (drift < laneLo || drift > laneHi)) continue;
            FollowLimit(other, ds, otherSpeed, v, decel);
            if (ds < nearest)
            {
                nearest = ds;
                nearestLat = lat;
                nearestSpeed = otherSpeed;
                nearestSeg = otherSeg;
                nearestCar = other;
            }
        }

        if (nearestCar == null)
        {
            _heldTimer = 0f;
            _chasing = false;
            // Out of its lane but not past it yet: stay out until clear of it.
            if (passingSeen && passingAhead > -CarLength && passingAhead < CarLength + MathF.Max(10f, 0.8f * v) && _passSide != 0)
            {
                HoldPassingLane(seg, passingSeg, passingLat);
                return;
            }
            _passing = null;
            _passSide = 0;
            return;
        }
        _chasing = nearest < ChaseRange;
        // Held up: the line would let this car go faster than the one ahead does.
        bool held = _lineSpeed > nearestSpeed + 0.8f;
        _heldTimer = held ? _heldTimer + dt : MathF.Max(0f, _heldTimer - dt);
        if (_heldTimer < 0.3f && _passSide == 0) return;
        // Close up on the line first: pulled out far behind, the car only takes a longer way round.
        float closing = v - nearestSpeed;
        bool close = nearest - CarLength < MathF.Max(8f, 0.6f * v) || (closing > 2f && (nearest - CarLength) / closing < 2f);
        if (!close && _passSide == 0) return;
        int side = PickSide(car, seg, nearestSeg, nearest, nearestLat, myLat);
        if (side == 0) return;
        _passSide = side;
        _passing = nearestCar;
        HoldPassingLane(seg, nearestSeg, nearestLat);
        float timeToReach = nearest / MathF.Max(1f, v - nearestSpeed);
        _swerveRate = timeToReach < 2f ? 3.5f : 2.2f;
    }

    /// <summary>Aims beside the car being passed, on the side chosen, within the road.</summary>
    void HoldPassingLane(int seg, int otherSeg, float otherLat)
    {
        float left = -MathF.Min(RoomLeft(seg), RoomLeft(otherSeg));
        float right = MathF.Min(RoomRight(seg), RoomRight(otherSeg));
        _desiredOffset = Math.Clamp(otherLat + _passSide * PassingLane - _lineError, left, right);
        _clearTimer = 1.5f;
    }

    /// <summary>Caps the speed so that this car can always stop behind <paramref name="other"/>, whatever it does.</summary>
    void FollowLimit(VehicleController other, float ds, float otherSpeed, float v, float decel)
    {
        float gap = ds - CarLength;
        float vo = MathF.Max(0f, otherSpeed);
        // Brake lights: assume it stops as hard as it can; else as hard as this car could.
        float otherDecel = other.CurrentInput.Brake > 0.2f ? decel * 1.15f : decel;
        float stopRoom = gap - 1.5f + vo * vo / (2f * otherDecel);
        float safe = stopRoom > 0f ? MathF.Sqrt(2f * decel * stopRoom + decel * decel * Reaction * Reaction) - decel * Reaction : 0f;
        // Settle at a time gap behind it rather than ride its bumper.
        float follow = vo + 0.6f * (gap - 1.5f - FollowGap * vo);
        float limit = MathF.Max(0f, MathF.Min(safe, MathF.Max(follow, vo * 0.8f)));
        // Brake lights close ahead: brake with it, as hard, rather than wait to be sure.
        float brakeLights = other.CurrentInput.Brake;
        if (brakeLights > 0.5f && gap < vo + 10f && v > vo - 1f) _followBrake = MathF.Max(_followBrake, brakeLights);
        if (limit < _blockSpeed) _blockSpeed = limit;
    }

    /// <summary>The side (-1 left, +1 right) to pass the car ahead on, or 0 when neither has room and nobody on it.</summary>
    int PickSide(VehicleController car, int seg, int otherSeg, float ahead, float otherLat, float myLat)
    {
        float left = -MathF.Min(RoomLeft(seg), RoomLeft(otherSeg));
        float right = MathF.Min(RoomRight(seg), RoomRight(otherSeg));
        bool leftOk = otherLat - PassingLane >= left - 0.3f && LaneFree(car, otherLat - PassingLane, ahead);
        bool rightOk = otherLat + PassingLane <= right + 0.3f && LaneFree(car, otherLat + PassingLane, ahead);
        // Keep to a side once chosen, as long as it stays open.
        if (_passSide < 0 && leftOk) return -1;
        if (_passSide > 0 && rightOk) return 1;
        if (leftOk && rightOk) return myLat <= otherLat ? -1 : 1;
        if (leftOk) return -1;
        if (rightOk) return 1;
        return 0;
    }

    /// <summary>Whether no other car is in a lane (sideways position on this car's line) from beside this car to past the one ahead.</summary>
    bool LaneFree(VehicleController car, float lane, float ahead)
    {
        var all = VehicleRegistry.All;
        var pos = Transform.Position;
        var inverse = Quaternion.Conjugate(Transform.Rotation);
        int seg = (currentWaypoint - 1 + _count) % _count;
        float myLat = Vector3.Dot(Flat(pos - _points[seg]), _rights[seg]);
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, car) || other.Runtime != Runtime || !other.IsActiveAndEnabled) continue;
            var local = Vector3.Transform(other.Transform.Position - pos, inverse);
            float ds = -local.Z;
            if (ds < -8f || ds > ahead + 10f) continue;
            if (MathF.Abs(myLat + local.X - lane) < LaneWidth) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a point lies on the road along this driver's line within <paramref name="range"/> metres ahead,
    /// and if so how far along and how far to the side of the line (+ right).
    /// </summary>
    bool OnLineAhead(Vector3 point, int seg, float myAlong, float range, out float ahead, out float offset, out int at)
    {
        float distance = -myAlong;
        int j = seg;
        for (int guard = 0; guard < _count && distance < range; guard++)
        {
            var rel = Flat(point - _points[j]);
            float along = Vector3.Dot(rel, _dirs[j]);
            if (along >= -0.5f && along <= _lengths[j] + 0.5f)
            {
                float side = Vector3.Dot(rel, _rights[j]);
                if (MathF.Abs(side) < 10f && MathF.Abs(point.Y - _points[j].Y) < 4f)
                {
                    ahead = distance + along;
                    offset = side;
                    at = j;
                    return ahead > 0f;
                }
            }
            distance += _lengths[j];
            j = (j + 1) % _count;
        }
        ahead = offset = 0f;
        at = seg;
        return false;
    }
}
