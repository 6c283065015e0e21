using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>
/// The computer driver of a car. It follows a <see cref="WaypointContainer"/>: it steers toward a point a
/// look-ahead distance down the line (longer at speed) and plans its speed from the curvature ahead so that it
/// brakes in time for every corner, at the pace its field agreed on (the pace part); it races the cars around
/// it without touching them (the traffic part); and it gets itself out of trouble by driving, the game moving
/// it only when that fails (the recovery part). Its <see cref="skill"/> sets how much of the grip it dares to
/// use, how steady its hands are and how well it holds the line. It counts its laps and publishes its ranking
/// score; it does nothing while its car has no control, and nothing at all once its laps are over.
/// </summary>
public partial class AIDriver : Component, IVehicleDriver
{
    const float Gravity = 9.81f;
    const float AirDensity = 1.225f;

    /// <summary>The line followed; when left empty, the first active container of the scene.</summary>
    public WaypointContainer? waypointsContainer;

    /// <summary>Index of the waypoint the car is heading for.</summary>
    public int currentWaypoint;

    public int AILapNum;
    public bool AllLapsOver;

    /// <summary>The race clock when the last lap was over, seconds; negative while the car still races.</summary>
    public float FinishTime { get; private set; } = -1f;

    float _pastClock;

    /// <summary>0 (timid and sloppy) .. 1 (fast and precise).</summary>
    public float skill = 0.6f;

    /// <summary>Seed of the driver's small errors; 0 takes one from the car's start position.</summary>
    public int randomSeed;

    /// <summary>Times the driver has been put back on the line.</summary>
    public int Respawns { get; private set; }

    /// <summary>Times the driver has reversed out of trouble.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Speed the driver aims for now, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>How far the driver has moved off its line to pass, m (positive right).</summary>
    public float LaneOffset => _offset;

    VehicleController? _car;
    Vector3[] _points = [];
    Vector3[] _dirs = [];
    Vector3[] _rights = [];
    Vector3[] _planes = [];
    float[] _lengths = [];
    float[] _curvature = [];
    float[] _cornerSpeed = [];
    float[] _roomLeft = [];
    float[] _roomRight = [];
    int _count;
    System.Random _random = new(1);

    float _offset;
    float _desiredOffset;
    float _clearTimer;
    float _lineError;
    float _lineErrorTarget;
    float _lineTimer;
    float _noisePhase;
    float _noiseRate = 1f;
    float _steer;
    float _blockSpeed = float.MaxValue;
    float _lineSpeed;
    float _swerveRate = 1.8f;
    int _passSide;
    float _traction = 1f;
    int _scan;

    float _stuckTimer;
    float _recoverTimer;
    float _recoverSteer;
    int _tries;
    float _sinceRecovery = 100f;
    float _offTrackTimer;
    float _flippedTimer;
    float _progressTimer;

    float Skill => Math.Clamp(skill, 0f, 1f);

    /// <summary>Share of the tyres' grip the driver uses in corners.</summary>
    float GripFraction => 0.66f + 0.24f * EffectiveSkill;

    /// <summary>Share of the tyres' grip the driver reckons on when braking.</summary>
    float BrakeFraction => (0.62f + 0.25f * EffectiveSkill) * _lapBrake * (_passing != null ? LateBraking : 1f);

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        if (_car != null) _car.Driver = this;
        int seed = randomSeed;
        if (seed == 0)
        {
            var p = Transform.Position;
            seed = unchecked((int)(BitConverter.SingleToUInt32Bits(p.X) * 73856093u ^ BitConverter.SingleToUInt32Bits(p.Z) * 19349663u));
            if (seed == 0) seed = 7;
        }
        _random = new System.Random(seed);
        _noiseRate = 0.6f + (float)_random.NextDouble() * 0.8f;
    }

    protected override void Start() => EnsureLine();

    protected override void Update()
    {
        if (_car == null || !_car.canControl || AllLapsOver || _count == 0) return;
        int count = waypointsContainer != null && waypointsContainer.waypointsCount > 0 ? waypointsContainer.waypointsCount : _count;
        _car.PosRankingScore = (float)currentWaypoint / count + AILapNum;
    }

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        if (AllLapsOver || !EnsureLine()) return;
        if (Enabled && !_balanced)
        {
            MatchField();
            NewLapForm();
        }
        // The race clock stops when the player finishes; the rivals still coming in count on from there.
        _pastClock = RaceState.TimerTime || RaceState.Timer <= 0f ? 0f : _pastClock + dt;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float v = MathF.Max(0f, car.ForwardSpeed);

        if (PassedTarget(pos))
        {
            _progressTimer = 0f;
            currentWaypoint++;
            if (currentWaypoint >= _count)
            {
                currentWaypoint = 0;
                AILapNum++;
                if (AILapNum == RaceSetup.LapsNum)
                {
                    car.KillEngine();
                    car.canControl = false;
                    AllLapsOver = true;
                    FinishTime = RaceState.Timer + _pastClock;
                    return;
                }
                if (Enabled) NewLapForm();
            }
        }

        if (Trouble(pos, up, dt)) return;
        if (Recovering(fwd, v, dt, ref input)) return;
        _sinceRecovery += dt;

        if (--_scan <= 0)
        {
            _scan = 2;
            WatchTraffic(car, pos, rot, v, 2f * dt);
        }
        UpdateLine(dt);
        float lane = _offset + _lineError;
        if (_minLat <= _maxLat)
        {
            lane = Math.Clamp(lane, _minLat, _maxLat);
            _offset = lane - _lineError;
        }
        else
        {
            // Squeezed between two cars: the middle, and drop back.
            lane = 0.5f * (_minLat + _maxLat);
            _blockSpeed = MathF.Min(_blockSpeed, v - 1f);
        }

        // Pure pursuit on the offset line, looking further ahead the faster the car goes.
        int seg = (currentWaypoint - 1 + _count) % _count;
        float along = Math.Clamp(Vector3.Dot(Flat(pos - _points[seg]), _dirs[seg]), 0f, _lengths[seg]);
        float lookAhead = 5f + 0.5f * v;
        var aim = PointAlong(seg, along + lookAhead, lane);
        var local = Vector3.Transform(aim - pos, Quaternion.Conjugate(rot));
        float ahead = -local.Z;
        float alpha = ahead > 0f ? MathF.Atan2(local.X, ahead) : MathF.Sign(local.X) * MathF.PI * 0.5f;
        float distance = MathF.Max(1f, MathF.Sqrt(local.X * local.X + ahead * ahead));
        float curvature = 2f * MathF.Sin(alpha) / distance;
        float delta = MathF.Atan(car.WheelBase * curvature);
        // Yaw damping: catch the car when it turns faster (or slower) than the line asks, as a driver counter-steers.
        float yawRate = Vector3.Dot(car.Body?.AngularVelocity ?? Vector3.Zero, up);
        float wantedYaw = -v * curvature;
        delta += 0.8f * (yawRate - wantedYaw) * car.WheelBase / MathF.Max(v, 5f);
        float steer = Math.Clamp(delta * MathUtil.Rad2Deg / MathF.Max(1f, car.MaxSteerAngleAt(v)), -1f, 1f);

        // Hands: a little slow and a little shaky, less so for the better drivers.
        float s = Skill;
        _noisePhase += dt * _noiseRate * 2f * MathF.PI;
        if (_noisePhase > 1000f) _noisePhase -= 1000f;
        steer += (1f - s) * 0.05f * MathF.Sin(_noisePhase) * MathF.Min(1f, v / 20f);
        _steer += (steer - _steer) * MathF.Min(1f, (10f + 15f * s) * dt);

        // Speed: the slowest corner within stopping distance sets the target, and the deceleration it needs
        // sets the brake, so braking starts on time rather than once the car is already too fast.
        float decel = BrakingDecel(car, v);
        float target = PlanSpeed(seg, along, v, decel, out float needed);
        _lineSpeed = target;
        if (_blockSpeed < target) target = _blockSpeed;
        TargetSpeed = target;
        float throttle = 0f, brake = 0f;
        float error = target - v;
        if (needed > 0.15f * decel || error < -1.5f)
            brake = Math.Clamp(MathF.Max(needed / decel, -error / 4f), 0.15f, 1f);
        else if (error > 0f) throttle = Math.Clamp(0.35f + error / 2.5f, 0f, 1f);
        else throttle = 0.2f;

        // Feel for the tyres: ease off when the driven wheels slide or a wheel locks.
        float spin = 0f;
        bool locked = false;
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.DriveShare > 0f && w.Grounded && w.CombinedSlip > spin) spin = w.CombinedSlip;
            locked |= w.Locked;
        }
        // At walking pace slip figures mean little, and a launch wants some wheelspin anyway.
        float traction = v > 5f && spin > 1f ? MathF.Max(0.15f, 1f - (spin - 1f) * 2f) : 1f;
        _traction += (traction - _traction) * MathF.Min(1f, (traction < _traction ? 20f : 6f) * dt);
        throttle = FormThrottle(throttle * _traction, dt);
        // Holding back in a quicker car means gentler on the throttle too, not only slower at the top.
        float held = MathF.Min(1f, _pace * Attack);
        throttle = MathF.Min(throttle, held * held);
        if (locked) brake *= 0.6f;
        // Braking with the car ahead: as hard as it does (the car's ABS looks after the wheels).
        if (_followBrake > 0f)
        {
            brake = MathF.Max(brake, _followBrake);
            throttle = 0f;
        }
        // Friction circle: the more of the grip the corner takes, the less is left for the throttle.
        float grip = car.Tuning.TyreGrip * Gravity;
        float pathCurvature = MathF.Max(_curvature[seg], _curvature[currentWaypoint]);
        float lateral = v * v * pathCurvature / grip;
        if (lateral > 0.5f) throttle *= Math.Clamp(1f - (lateral - 0.5f) * 1.6f, 0.2f, 1f);

        // Stuck: the driver wants to go but the car does not move.
        if (target > 3f && v < 1.2f && brake < 0.5f) _stuckTimer += dt;
        else _stuckTimer = MathF.Max(0f, _stuckTimer - dt);
        if (_stuckTimer > 2f)
        {
            _stuckTimer = 0f;
            _tries = _sinceRecovery < 10f ? _tries + 1 : 1;
            if (_tries > 2 && !InPlayersSight())
            {
                Respawn();
                return;
            }
            Recoveries++;
            _recoverTimer = 1.5f;
            // Reversing with the wheels turned the other way swings the nose toward the line.
            _recoverSteer = alpha >= 0f ? -1f : 1f;
            input = new VehicleInput(0f, 1f, _recoverSteer, false, false);
            return;
        }

        input = new VehicleInput(throttle, brake, _steer, false, false);
    }

    bool PassedTarget(Vector3 pos)
    {
        var d = Flat(pos - _points[currentWaypoint]);
        if (Vector3.Dot(d, _planes[currentWaypoint]) < 0f) return false;
        // Only near the point: the far side of the track may lie beyond the same plane.
        return d.LengthSquared() < 35f * 35f;
    }

    /// <summary>A point <paramref name="distance"/> metres down the line from the start of a segment, moved sideways within the road.</summary>
    Vector3 PointAlong(int seg, float distance, float offset)
    {
        for (int guard = 0; guard < _count && distance > _lengths[seg]; guard++)
        {
            distance -= _lengths[seg];
            seg = (seg + 1) % _count;
        }
        distance = MathF.Min(distance, _lengths[seg]);
        int next = (seg + 1) % _count;
        float left = MathF.Min(_roomLeft[seg], _roomLeft[next]);
        float right = MathF.Min(_roomRight[seg], _roomRight[next]);
        offset = Math.Clamp(offset, -left, right);
        return _points[seg] + _dirs[seg] * distance + _rights[seg] * offset;
    }

    /// <summary>Deceleration the driver reckons on, m/s² (tyres plus drag and downforce at this speed).</summary>
    float BrakingDecel(VehicleController car, float v)
    {
        float mass = car.Body?.Mass ?? 1200f;
        float aero = 0.5f * AirDensity * v * v / mass;
        return BrakeFraction * (car.Tuning.TyreGrip * (Gravity + aero * car.Tuning.DownforceArea)) + aero * car.Tuning.DragArea;
    }

    /// <summary>
    /// Speed to aim for now, m/s, from every corner within stopping distance; <paramref name="needed"/> is the
    /// deceleration (m/s²) that the most demanding of them asks for already.
    /// </summary>
    float PlanSpeed(int seg, float along, float v, float decel, out float needed)
    {
        float attack = Attack;
        float horizon = v * v / (2f * decel) + 30f;
        float best = float.MaxValue;
        needed = 0f;
        float distance = _lengths[seg] - along;
        int i = (seg + 1) % _count;
        for (int guard = 0; guard < _count && guard < 96; guard++)
        {
            float vc = _cornerSpeed[i] * attack;
            // Aim to be at the corner's speed a few metres before its point.
            float room = MathF.Max(0.5f, distance - 4f);
            float allowed = MathF.Sqrt(vc * vc + 2f * decel * room);
            if (allowed < best) best = allowed;
            if (v > vc)
            {
                float a = (v * v - vc * vc) / (2f * room);
                if (a > needed) needed = a;
            }
            if (distance > horizon) break;
            distance += _lengths[i];
            i = (i + 1) % _count;
        }
        // The corner the car is in now counts too.
        float here = MathF.Min(_cornerSpeed[seg], _cornerSpeed[(seg + 1) % _count]) * attack;
        return MathF.Min(best, here + 1.5f);
    }

    void UpdateLine(float dt)
    {
        _lineTimer -= dt;
        if (_lineTimer <= 0f)
        {
            _lineTimer = 2f + (float)_random.NextDouble() * 2f;
            _lineErrorTarget = ((float)_random.NextDouble() * 2f - 1f) * (1f - Skill) * 1.2f;
        }
        _lineError = MathUtil.MoveTowards(_lineError, _lineErrorTarget, 0.4f * dt);

        if (_clearTimer > 0f) _clearTimer -= dt;
        else _desiredOffset = 0f;
        _offset = MathUtil.MoveTowards(_offset, _desiredOffset, _swerveRate * dt);
        if (_clearTimer <= 0f) _swerveRate = 1.8f;
    }
}
