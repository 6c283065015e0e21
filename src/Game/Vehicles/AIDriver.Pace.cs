using System.Numerics;

namespace Racing.Game.Vehicles;

/// <summary>
/// How fast a computer driver goes. Drivers of one field (the same line) agree before the start on the pace
/// the field's slowest car can reach when its driver stretches itself: a driver in a quicker car holds back
/// to it, one in a slower car uses a little more of its grip to reach it, and those starting further back go
/// a touch quicker than those at the front. The pace is set once, from the cars and the grid; during the race
/// only the driver's form changes it (braking points and corner speeds vary a little from lap to lap, and a
/// weak driver now and then fluffs a corner exit), and while it attacks a car close ahead it gives some of
/// what it holds back (see the traffic part). Nobody is ever faster than its car allows.
/// </summary>
public partial class AIDriver
{
    /// <summary>Most a driver in a slower car raises its grip use, in skill units.</summary>
    const float MaxGripBoost = 0.15f;

    /// <summary>How much quicker (from the back of the grid) or slower (from the front) than the field's pace a driver goes, as a share of the lap time.</summary>
    const float PersonalPace = 0.02f;

    /// <summary>How much slower than its reckoned best lap the field's slowest car really goes.</summary>
    const float LimitMargin = 1.025f;

    /// <summary>Least share of its car's speeds a driver in a quicker car holds itself to.</summary>
    const float MinPace = 0.7f;

    float _pace = 1f;
    float _gripBoost;
    float _lapPace = 1f;
    float _lapBrake = 1f;
    int _fluffAt = -1;
    float _fluffTimer;
    bool _balanced;
    float _expectedLap = float.NaN;
    float _bestLap = float.NaN;
    float _startDepth = float.NaN;

    /// <summary>Share of its car's speeds the driver allows itself this race (below 1 in a quicker car than the field's).</summary>
    public float Pace => _pace;

    /// <summary>Lap time (s) the driver reckons its car does on its line at its skill, before it is matched to the field.</summary>
    public float ExpectedLap
    {
        get
        {
            Reckon();
            return _expectedLap;
        }
    }

    /// <summary>Lap time (s) the driver reckons on when it stretches itself as far as it may.</summary>
    public float BestLap
    {
        get
        {
            Reckon();
            return _bestLap;
        }
    }

    void Reckon()
    {
        if (!float.IsNaN(_expectedLap) || !EnsureLine()) return;
        float boost = _gripBoost;
        _gripBoost = MaxGripBoost;
        _bestLap = Replan();
        _gripBoost = boost;
        _expectedLap = Replan();
    }

    /// <summary>How far behind the line's first point the car stood when the race started, m.</summary>
    float StartDepth
    {
        get
        {
            if (float.IsNaN(_startDepth) && EnsureLine())
            {
                int from = (currentWaypoint - 1 + _count) % _count;
                _startDepth = -Vector3.Dot(Flat(Transform.Position - _points[currentWaypoint]), _dirs[from]);
            }
            return _startDepth;
        }
    }

    float EffectiveSkill => MathF.Min(1f, Skill + _gripBoost);

    /// <summary>Matches this driver's pace to its field's middle car, once, before the driver's first step.</summary>
    void MatchField()
    {
        if (_balanced) return;
        _balanced = true;
        float mine = ExpectedLap;
        // The field goes as fast as its slowest car can. Those who start further back are a touch quicker
        // than that, those at the front a touch slower, as on a reversed grid: they race their way through.
        float target = 0f, myDepth = StartDepth;
        int drivers = 0, ahead = 0;
        foreach (var d in Runtime.FindObjectsOfType<AIDriver>())
        {
            if (d.waypointsContainer != waypointsContainer || d._car == null || !float.IsFinite(d.BestLap)) continue;
            target = MathF.Max(target, d.BestLap);
            drivers++;
            if (d.StartDepth < myDepth) ahead++;
        }
        if (drivers < 2 || !float.IsFinite(mine)) return;
        // A car at its limit loses a little more than the reckoning shows (it slides, it is held by the tyres' feel).
        target *= LimitMargin;
        float place = ahead / (float)(drivers - 1);
        float chance = (float)_random.NextDouble() * 2f - 1f;
        target *= 1f + PersonalPace * (0.7f * (1f - 2f * place) + 0.3f * chance);
        if (mine < target) _pace = Solve(MinPace, 1f, p => { _pace = p; return Replan(); }, target);
        else _gripBoost = Solve(0f, MaxGripBoost, b => { _gripBoost = b; return Replan(); }, target);
        PlanCornerSpeeds();
    }

    float Replan()
    {
        PlanCornerSpeeds();
        return EstimateLap();
    }

    /// <summary>The value in [lo, hi] whose lap estimate meets the target; the estimate falls as the value rises.</summary>
    static float Solve(float lo, float hi, Func<float, float> lapAt, float target)
    {
        if (lapAt(hi) >= target) return hi;
        if (lapAt(lo) <= target) return lo;
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (lapAt(mid) > target) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>
    /// Lap time on the line as a point mass: full throttle up to each point's speed, braking for the next as
    /// late as the driver dares, the engine's pull by gear and the drag as the car has them.
    /// </summary>
    float EstimateLap()
    {
        var car = _car!;
        int n = _count;
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = _cornerSpeed[i];
        // Twice round each way so that the loop closes on itself.
        for (int pass = 0; pass < 2; pass++)
        for (int k = 0; k < n; k++)
        {
            int i = k, next = (k + 1) % n;
            float reach = MathF.Sqrt(v[i] * v[i] + 2f * MathF.Max(0f, Acceleration(car, v[i])) * _lengths[i]);
            if (reach < v[next]) v[next] = reach;
        }
        for (int pass = 0; pass < 2; pass++)
        for (int k = n - 1; k >= 0; k--)
        {
            int i = k, next = (k + 1) % n;
            float reach = MathF.Sqrt(v[next] * v[next] + 2f * BrakingDecel(car, v[next]) * _lengths[i]);
            if (reach < v[i]) v[i] = reach;
        }
        float time = 0f;
        for (int i = 0; i < n; i++) time += 2f * _lengths[i] / MathF.Max(1f, v[i] + v[(i + 1) % n]);
        return time;
    }

    /// <summary>Full-throttle acceleration at a speed (m/s²), in the best gear, less drag and rolling resistance.</summary>
    static float Acceleration(VehicleController car, float v)
    {
        var pt = car.Powertrain;
        float mass = car.Body?.Mass ?? 1200f;
        float force = 0f;
        float launchRpm = pt.IdleRpm * 1.05f + 0.3f * pt.MaxRpm;
        for (int g = 1; g <= pt.GearCount; g++)
        {
            float ratio = pt.Ratios[g];
            float rpm = v / MathF.Max(0.1f, car.wheelRadius) * ratio * 60f / (2f * MathF.PI);
            if (rpm >= pt.MaxRpm) continue;
            float f = pt.TorqueAt(MathF.Max(rpm, launchRpm)) * ratio * pt.Efficiency / MathF.Max(0.1f, car.wheelRadius);
            if (f > force) force = f;
        }
        float grip = car.Tuning.TyreGrip * Gravity * 0.6f;
        float resistance = 0.5f * AirDensity * car.Tuning.DragArea * v * v / mass + car.Tuning.RollingResistance * Gravity;
        return MathF.Min(grip, force / mass) - resistance;
    }

    /// <summary>A new lap's form: a touch quicker or slower, braking a little earlier or later; now and then a fluffed exit.</summary>
    void NewLapForm()
    {
        float s = Skill;
        float spread = 0.004f + 0.012f * (1f - s);
        _lapPace = 1f + ((float)_random.NextDouble() * 2f - 1f) * spread;
        _lapBrake = 1f + ((float)_random.NextDouble() * 2f - 1f) * (0.02f + 0.04f * (1f - s));
        _fluffAt = _random.NextDouble() < 0.6f * (1f - s) * (1f - s) ? _random.Next(_count) : -1;
        PlanCornerSpeeds();
    }

    /// <summary>Throttle the driver's form allows now: eased off for a moment after a fluffed corner.</summary>
    float FormThrottle(float throttle, float dt)
    {
        if (_fluffAt >= 0 && currentWaypoint == _fluffAt)
        {
            _fluffAt = -1;
            _fluffTimer = 1.2f;
        }
        if (_fluffTimer <= 0f) return throttle;
        _fluffTimer -= dt;
        return MathF.Min(throttle, 0.25f);
    }
}
