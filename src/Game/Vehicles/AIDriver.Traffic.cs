using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>How a computer driver races the cars around it.</summary>
public partial class AIDriver
{
    /// <summary>
    /// Looks for slower cars ahead on its own line (measured along the line, so a car round the next bend is
    /// seen in time), picks a side to pass the nearest and keeps to it, and slows down enough to stop behind
    /// it until it is clear of it.
    /// </summary>
    void LookAround(VehicleController car, Vector3 pos, Quaternion rot, Vector3 fwd, float v)
    {
        float decel = BrakingDecel(car, v);
        _blockSpeed = float.MaxValue;
        var all = VehicleRegistry.All;
        var inverse = Quaternion.Conjugate(rot);
        int seg = (currentWaypoint - 1 + _count) % _count;
        float myAlong = Math.Clamp(Vector3.Dot(Flat(pos - _points[seg]), _dirs[seg]), 0f, _lengths[seg]);
        float myOffset = _offset + _lineError;
        float nearest = float.MaxValue;
        float nearestOffset = 0f;
        float nearestSpeed = 0f;
        int nearestSeg = seg;
        float push = 0f;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, car) || other.Runtime != Runtime || !other.IsActiveAndEnabled) continue;
            var otherPos = other.Transform.Position;
            var local = Vector3.Transform(otherPos - pos, inverse);
            if (-local.Z > -5f && -local.Z < 5f && MathF.Abs(local.X) < 3.2f)
            {
                // Alongside: make room.
                push += (local.X > 0 ? -1f : 1f) * (3.2f - MathF.Abs(local.X));
                continue;
            }
            float otherSpeed = Vector3.Dot(other.Body?.Velocity ?? Vector3.Zero, fwd);
            float closing = MathF.Max(0f, v - otherSpeed);
            if (closing < 0.5f) continue;
            // Far enough ahead to stop for a car standing there, with room to spare.
            float range = 25f + v * 0.8f + closing * closing / (2f * decel);
            if (!OnLineAhead(otherPos, seg, myAlong, range, out float ahead, out float offset, out int otherSeg)) continue;
            if (MathF.Abs(offset - myOffset) > 2.6f + MathF.Abs(_desiredOffset - myOffset)) continue;
            if (ahead < nearest)
            {
                nearest = ahead;
                nearestOffset = offset;
                nearestSpeed = otherSpeed;
                nearestSeg = otherSeg;
            }
        }
        float leftLimit = -_roomLeft[seg];
        float rightLimit = _roomRight[seg];
        if (nearest < float.MaxValue)
        {
            // The room that counts is where the other car is.
            leftLimit = -_roomLeft[nearestSeg];
            rightLimit = _roomRight[nearestSeg];
            // A side is open when the lane's limit leaves a car's width and a little beside the other car.
            float left = MathF.Max(leftLimit, nearestOffset - 2.8f);
            float right = MathF.Min(rightLimit, nearestOffset + 2.8f);
            bool leftOk = nearestOffset - left >= PassingGap;
            bool rightOk = right - nearestOffset >= PassingGap;
            float timeToReach = nearest / MathF.Max(1f, v - nearestSpeed);
            float choice;
            // Keep to the side already chosen (always once close: switching then is what ends in the other
            // car's back); else the side the car is already on, if it is open.
            if (_passSide < 0 && (leftOk || timeToReach < 2f)) choice = left;
            else if (_passSide > 0 && (rightOk || timeToReach < 2f)) choice = right;
            else if (leftOk && rightOk) choice = myOffset <= nearestOffset ? left : right;
            else if (leftOk) choice = left;
            else if (rightOk) choice = right;
            else choice = nearestOffset - leftLimit > rightLimit - nearestOffset ? leftLimit : rightLimit;
            _passSide = choice < nearestOffset ? -1 : 1;
            _desiredOffset = Math.Clamp(choice, leftLimit, rightLimit);
            _clearTimer = 1.5f;
            // Swerve harder the sooner the car is reached.
            _swerveRate = timeToReach < 3f ? 4.5f : 2.5f;
            // Not clear of it yet: slow down so as to stop behind it if need be, rather than ram it.
            // Judged by where the car is as well as where it aims: until both are clear, it may have to stop.
            float actual = Vector3.Dot(Flat(pos - _points[seg]), _rights[seg]);
            if (MathF.Min(MathF.Abs(myOffset - nearestOffset), MathF.Abs(actual - nearestOffset)) < PassingGap)
            {
                float room = MathF.Max(0f, nearest - 7f);
                float keep = MathF.Max(0f, nearestSpeed);
                _blockSpeed = MathF.Sqrt(keep * keep + 2f * decel * 0.8f * room);
                if (nearest < 12f) _blockSpeed = MathF.Min(_blockSpeed, MathF.Max(0f, nearestSpeed - 0.5f));
            }
        }
        else if (_clearTimer <= 0f) _passSide = 0;
        if (push != 0f)
        {
            _desiredOffset = Math.Clamp(_offset + push, leftLimit, rightLimit);
            _clearTimer = 1f;
        }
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
