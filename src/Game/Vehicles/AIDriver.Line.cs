/*
 * Turns a loop of waypoints into the arrays that steering, traffic and speed planning read.
 * EnsureLine builds them once and is the gate callers pass first; it then fills the curvatures and
 * corner speeds. Entry i of the lengths and directions describes the segment from point i to the
 * next, and indices wrap because the line is closed. The pace code reruns PlanCornerSpeeds alone
 * when pace or grip changes, leaving the geometry as built.
 */
using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>The line a computer driver follows, and the speed each point of it allows.</summary>
public partial class AIDriver
{
    bool EnsureLine()
    {
        // A failed build leaves _count at zero, so the next call tries again.
        if (_count > 0) return true;
        // The choice is stored because MatchField groups drivers by comparing this reference.
        waypointsContainer ??= FirstRacingLine() ?? Runtime.FindObjectOfType<WaypointContainer>();
        var c = waypointsContainer;
        if (c == null || c.waypoints.Count < 3 || _car == null) return false;
        int n = c.waypoints.Count;
        _points = new Vector3[n];
        _dirs = new Vector3[n];
        _rights = new Vector3[n];
        _planes = new Vector3[n];
        _lengths = new float[n];
        _curvature = new float[n];
        _cornerSpeed = new float[n];
        _roomLeft = new float[n];
        _roomRight = new float[n];
        for (int i = 0; i < n; i++) _points[i] = c.waypoints[i].Position;
        for (int i = 0; i < n; i++)
        {
            var d = Flat(_points[(i + 1) % n] - _points[i]);
            float len = d.Length();
            _lengths[i] = len;
            // Points that nearly coincide get a fixed direction, since dividing by their length
            // could give NaN.
            _dirs[i] = len > 1e-4f ? d / len : -Vector3.UnitZ;
            // Heading (0, 0, -1) gives right (1, 0, 0).
            _rights[i] = new Vector3(-_dirs[i].Z, 0f, _dirs[i].X);
            _roomLeft[i] = c.RoomAt(c.roomLeft, i);
            _roomRight[i] = c.RoomAt(c.roomRight, i);
        }
        for (int i = 0; i < n; i++)
        {
            // The plane that counts a waypoint as passed halves the turn at that point.
            var bis = _dirs[(i - 1 + n) % n] + _dirs[i];
            _planes[i] = bis.LengthSquared() > 1e-6f ? Vector3.Normalize(bis) : _dirs[i];
        }
        // Must precede the calls below: both take their array size and wrap-around from _count.
        _count = n;
        currentWaypoint = Math.Clamp(currentWaypoint, 0, n - 1);
        for (int i = 0; i < n; i++) _curvature[i] = CurvatureAt(i);
        PlanCornerSpeeds();
        return true;
    }

    WaypointContainer? FirstRacingLine()
    {
        var all = Runtime.FindObjectsOfType<WaypointContainer>();
        for (int i = 0; i < all.Length; i++)
            if (all[i].racingLine) return all[i];
        return null;
    }

    /// <summary>Highest speed at each point that the grip this driver dares to use allows.</summary>
    void PlanCornerSpeeds()
    {
        var car = _car!;
        int n = _count;
        float mu = car.Tuning.TyreGrip * GripFraction;
        float mass = car.Body?.Mass ?? 1200f;
        float aero = 0.5f * AirDensity * car.Tuning.DownforceArea / mass;
        float vMax = car.maxspeed / 3.6f;
        for (int i = 0; i < n; i++)
        {
            // The sharpest of the point and its neighbours: a line sampled every few metres can hide an apex.
            float k = MathF.Max(_curvature[i], MathF.Max(_curvature[(i - 1 + n) % n], _curvature[(i + 1) % n]) * 0.85f);
            // Grip balance v²k = mu(g + aero v²), solved for v². At or below zero, downforce grows
            // as fast as the corner's demand, so only top speed limits. With mu 1, no downforce
            // and k 0.02, v is about 22 m/s.
            float denominator = k - mu * aero;
            float v = denominator <= 1e-5f ? vMax : MathF.Sqrt(mu * Gravity / denominator);
            float limit = waypointsContainer!.TargetSpeedAt(i);
            if (limit > 0f) v = MathF.Min(v, limit / 3.6f);
            _cornerSpeed[i] = MathF.Min(v, vMax) * _pace * _lapPace;
        }
    }

    /// <summary>Curvature (1/m) through a point: the larger of the near and the wider three-point estimate.</summary>
    float CurvatureAt(int i)
    {
        int n = _count;
        float near = Menger(_points[(i - 1 + n) % n], _points[i], _points[(i + 1) % n]);
        int a = i, b = i;
        float back = 0f, ahead = 0f;
        // Stopping at a third of the points keeps the two ends from meeting on a short loop.
        for (int s = 0; s < n / 3 && back < 12f; s++) { a = (a - 1 + n) % n; back += _lengths[a]; }
        for (int s = 0; s < n / 3 && ahead < 12f; s++) { ahead += _lengths[b]; b = (b + 1) % n; }
        float wide = Menger(_points[a], _points[i], _points[b]);
        return MathF.Max(near, wide);
    }

    static float Menger(Vector3 a, Vector3 b, Vector3 c)
    {
        var p0 = Flat(a);
        var p1 = Flat(b);
        var p2 = Flat(c);
        float la = Vector3.Distance(p0, p1), lb = Vector3.Distance(p1, p2), lc = Vector3.Distance(p0, p2);
        float cross = MathF.Abs(Vector3.Cross(p1 - p0, p2 - p0).Y);
        float denom = la * lb * lc;
        // Four times the triangle's area over the product of its sides, which is 1/radius; cross
        // is already twice the area.
        return denom > 1e-4f ? 2f * cross / denom : 0f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
