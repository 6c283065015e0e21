using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>
/// A drivable car: a rigid-body chassis on four ray-cast wheels with springs, dampers and anti-roll bars,
/// tyres with combined slip, an engine with an automatic gearbox, brakes, aerodynamics and driving assists,
/// plus the race's own requirements (start delay, gas cut, water respawn, paint shine, dents and repair).
/// Every force is applied as an impulse before the physics step; everything runs on the fixed step.
/// </summary>
public partial class VehicleController : Component
{
    /// <summary>Collision layer of car bodies; wheel rays look past it.</summary>
    public const int CarLayer = 8;
    const int WheelRayMask = ~(1 << CarLayer);
    const float Gravity = 9.81f;
    const float AirDensity = 1.225f;
    const float StartDelay = 3f;

    // ---- fields the race, lap tracker and garage read and write ----
    public bool canControl;
    public bool engineRunning;
    public float fuelInput;

    /// <summary>km/h, measured every physics step.</summary>
    public float speed;

    public bool useRevLimiter;
    public float PosRankingScore;
    public string CarName = "";
    public string CarID = "";
    public float CarPrice;

    /// <summary>The weight shown in the garage (tens of kilograms); the simulation uses the rigid body's mass.</summary>
    public float CarWeight;

    public bool SetSteeringSensitivity;
    public bool SetSH;
    public bool SetESP;
    public bool SetABS;
    public bool SetTCS;
    public bool useExhaustFlame;
    public float setSHStrength = 0.5f;
    public RaceState? lvlManager;

    // ---- performance, set on the template ----

    /// <summary>The car's engine, brakes, tyres, springs and nitro; every car's own copy.</summary>
    public VehicleTuning Tuning { get; set; } = new();

    /// <summary>Top speed, km/h.</summary>
    public float maxspeed { get => Tuning.TopSpeed; set => Tuning.TopSpeed = value; }

    /// <summary>How close to the red line the gearbox shifts up, 0..1.</summary>
    public float gearShiftingThreshold { get => Tuning.GearShiftingThreshold; set => Tuning.GearShiftingThreshold = value; }

    /// <summary>How sluggish the clutch and shifts are, 0..1 (higher: slower shifts).</summary>
    public float clutchInertia { get => Tuning.ClutchInertia; set => Tuning.ClutchInertia = value; }

    /// <summary>Idle speed of the engine, rpm.</summary>
    public float minEngineRPM { get => Tuning.MinEngineRpm; set => Tuning.MinEngineRpm = value; }

    /// <summary>Brake torque of each front wheel at full pedal, N·m (the rear ones get less).</summary>
    public float brakeTorque { get => Tuning.BrakeTorque; set => Tuning.BrakeTorque = value; }

    public WheelType _wheelTypeChoise { get => Tuning.Drive; set => Tuning.Drive = value; }

    /// <summary>Wheel centres at rest in the car's frame: front left, front right, rear left, rear right.</summary>
    public Vector3[] wheelPositions = new Vector3[4];

    public float wheelRadius = 0.34f;

    /// <summary>A car tagged "Player" makes itself the registry's player vehicle when it is made, unless this is cleared.</summary>
    public bool autoRegisterPlayer = true;

    /// <summary>
    /// Physics steps between ray casts of a wheel (1: every step; 0: about every 20 ms). Between casts the wheel
    /// rides on the plane its last cast found, which on a road is the same answer at half the cost.
    /// </summary>
    public int groundProbeInterval;

    /// <summary>Seed of the car's own random numbers (water respawn); 0 takes one from the start position.</summary>
    public int randomSeed;

    // ---- assists in force (applied at the start of control) ----
    public bool steeringSensitivityActive;
    public bool stabilityActive;
    public bool espActive;
    public bool absActive;
    public bool tcsActive;
    public bool exhaustFlameActive;
    public float stabilityStrength;

    /// <summary>Names of the assists applied to this car, in the order they came.</summary>
    public readonly List<string> AppliedAssists = new();

    // ---- live ----

    /// <summary>Who drives this car; asked every physics step while the car has control.</summary>
    public IVehicleDriver? Driver;

    /// <summary>Engine torque multiplier of the boost: 2.5 while boosting, else 1.</summary>
    public float boostInput = 1f;

    /// <summary>What is left in the nitro tank, 0 (empty) .. 1 (full). The boost draws it; empty, asking for boost does nothing.</summary>
    public float Nitro { get; set; } = 1f;

    public VehicleInput CurrentInput { get; private set; }
    public VehicleWheel[] Wheels { get; } =
    [
        new("WheelFL", front: true, left: true),
        new("WheelFR", front: true, left: false),
        new("WheelRL", front: false, left: true),
        new("WheelRR", front: false, left: false),
    ];

    public Powertrain Powertrain { get; } = new();
    public Rigidbody? Body => _rb;
    public BodyDamage? Damage => _damage;

    public float EngineRPM => Powertrain.Rpm;

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    public int Gear => Powertrain.Gear;

    public bool ChangingGear => Powertrain.Shifting;

    /// <summary>The throttle the engine got in the last step, after the assists and the speed limit (the sound follows it).</summary>
    public float EngineThrottle { get; private set; }

    /// <summary>Speed along the car's heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Current steering angle of the front axle, degrees, positive right.</summary>
    public float SteerAngleNow { get; private set; }

    public int GroundedWheels { get; private set; }
    public bool EngineStarting => _starting;
    public bool ExhaustFlameVisible => _flameOn;

    /// <summary>Row of the road guide's centre line the car is at; -1 when the scene has no road guide.</summary>
    public int RoadRow => _roadRow;

    /// <summary>The row the car was at when it was last on the road (the stretch a rescue returns it to); -1 before.</summary>
    public int LastOnRoadRow { get; private set; } = -1;

    /// <summary>True for a moment after the car met a wall, a post or another car's flank.</summary>
    public bool RecentSideContact => _sideContactTimer > 0f;

    /// <summary>Times the car was put back on the road.</summary>
    public int Rescues { get; private set; }

    /// <summary>True while the car passes through other cars after a rescue.</summary>
    public bool PassingThroughCars => _rb?.PassThroughBodies ?? false;

    /// <summary>Wheelbase, m.</summary>
    public float WheelBase { get; private set; } = 2.6f;

    Rigidbody? _rb;
    BodyDamage? _damage;
    float _backfire;
    int _lastUpshifts;
    float _yawInertia = 2500f;
    Vector3 _spawnPosition;
    Vector3 _lastGoodPosition;
    Quaternion _lastGoodRotation = Quaternion.Identity;
    Action? _afterStep;
    bool _ccd;
    System.Random _random = new(1);
    Vector3 _force;
    Vector3 _torque;

    // ---------------------------------------------------------------------------------------------
    // creation

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb == null)
        {
            Log.Error($"VehicleController on '{Name}' needs a Rigidbody.");
            Enabled = false;
            return;
        }
        _spawnPosition = Transform.Position;
        _lastGoodPosition = _spawnPosition;
        _lastGoodRotation = Transform.Rotation;
        int seed = randomSeed != 0 ? randomSeed : SeedFrom(_spawnPosition);
        _random = new System.Random(seed);

        SetUpWheels();
        SetUpBody();
        SetUpPowertrain();
        SetUpFlame();

        VehicleRegistry.Register(this);
        _afterStep = AfterStep;
        Runtime.Physics.Stepped += _afterStep;
        if (autoRegisterPlayer && CompareTag("Player")) VehicleRegistry.RegisterPlayerVehicle(this);

        // The race's creation steps; the garage leaves the shared paint alone.
        if (Runtime.Scenes.ActiveScene.Name != "CarMenu")
        {
            AdjustColor(RaceSetup.PlayModeNum == 0 ? 0.25f : 0.65f);
            lvlManager = Runtime.Find("LevelManager")?.GetComponent<RaceState>();
            _damage?.Prepare();
        }
        Invoke(nameof(GiveControl), StartDelay);
    }

    protected override void OnDestroy()
    {
        VehicleRegistry.Deregister(this);
        if (_afterStep != null) Runtime.Physics.Stepped -= _afterStep;
    }

    static int SeedFrom(Vector3 p)
    {
        unchecked
        {
            int h = 17;
            h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Y);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Z);
            return h == 0 ? 1 : h;
        }
    }

    // ---------------------------------------------------------------------------------------------
    // simulation

    protected override void FixedUpdate()
    {
        var rb = _rb;
        if (rb == null) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var vel = rb.Velocity;
        var angVel = rb.AngularVelocity;
        if (!MathUtil.IsFinite(pos) || !MathUtil.IsFinite(rot) || !MathUtil.IsFinite(vel) || !MathUtil.IsFinite(angVel))
        {
            Log.Warning($"Car '{Name}' left the valid state; put back at its last good pose.");
            Place(_lastGoodPosition, _lastGoodRotation, keepVelocity: false);
            return;
        }
        _lastGoodPosition = pos;
        _lastGoodRotation = rot;

        TrackRoad(pos);
        if (_ghostTimer > 0f) EndGhostWhenClear(dt, pos);

        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (_sideContactTimer > 0f)
        {
            _sideContactTimer -= dt;
            LimitSideContact(rb, ref vel, ref angVel);
        }
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        float speedMs = vel.Length();
        speed = speedMs * 3.6f;
        ForwardSpeed = Vector3.Dot(vel, fwd);

        RegainControlAfterGasCut();

        var input = default(VehicleInput);
        if (canControl && Driver != null)
        {
            Driver.Drive(this, dt, ref input);
            input = input.Sanitized();
        }
        input.Step = Time.FixedStepCount;
        CurrentInput = input;
        // A reset or rescue is the whole of its step: the car starts the next one from its new pose.
        if (input.Rescue || input.Reset)
        {
            if (input.Rescue) RescueToRoad();
            else ResetCar();
            return;
        }
        fuelInput = input.Throttle;
        boostInput = DrawNitro(input.Boost, dt) ? 2.5f : 1f;

        UpdateEngineStart(dt);
        var pt = Powertrain;
        pt.AutoShift(dt, engineRunning, input.Throttle, input.Brake, ForwardSpeed);

        float throttle = pt.Gear < 0 ? input.Brake : input.Throttle;
        float brake = pt.Gear < 0 ? input.Throttle : input.Brake;
        if (!engineRunning)
        {
            throttle = 0f;
            // A car without engine and driver holds still once it has rolled to a stop.
            if (!canControl && speedMs < 1.5f) brake = 1f;
        }
        bool boosting = boostInput > 1f && throttle > 0.05f;
        float limit = Tuning.TopSpeed / 3.6f * (boosting ? 1.12f : 1f);
        if (pt.Gear > 0 && ForwardSpeed > limit) throttle = 0f;
        if (pt.Gear < 0 && -ForwardSpeed > 10f) throttle = 0f;
        if (tcsActive) throttle *= _tcsFactor;

        // Steering, narrowed at speed, and turned at a finite rate.
        float targetSteer = input.Steer * MaxSteerAngleAt(speedMs);
        SteerAngleNow = MathUtil.MoveTowards(SteerAngleNow, targetSteer, 240f * dt);
        SetWheelSteer();

        Suspension(dt, pos, rot, up);

        float yawRate = Vector3.Dot(angVel, up);
        float wantedYaw = WantedYawRate(speedMs);
        if (espActive) StabilityBraking(yawRate, wantedYaw, speedMs, ref throttle);
        else for (int i = 0; i < 4; i++) Wheels[i].AssistBrake = 0f;

        float drivenOmega = 0f;
        for (int i = 0; i < 4; i++) drivenOmega += Wheels[i].Omega * Wheels[i].DriveShare;
        float torque = pt.Step(dt, engineRunning, throttle, boostInput, drivenOmega, out float reflected);
        EngineThrottle = throttle;

        var right = Vector3.Transform(Vector3.UnitX, rot);
        var com = rb.WorldCenterOfMass;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        Tyres(dt, up, fwd, right, vel, angVel, com, torque, reflected, brake, input.Handbrake);

        if (tcsActive) TractionControl(dt);
        Aerodynamics(vel, up, fwd);
        if (stabilityActive && stabilityStrength > 0f && GroundedWheels > 0) StabilityTorque(yawRate, wantedYaw, speedMs, up);
        if (MathUtil.IsFinite(_force) && MathUtil.IsFinite(_torque))
        {
            if (_force != Vector3.Zero) rb.AddForce(_force);
            if (_torque != Vector3.Zero) rb.AddTorque(_torque);
        }

        // Sweep only when a step carries the car far enough to cross the middle of a barrier (a metre thick);
        // the sweep costs as much again as the rest of the car's physics.
        float travel = speedMs * dt;
        bool wantCcd = _ccd ? travel > 0.3f : travel > 0.35f;
        if (wantCcd != _ccd)
        {
            _ccd = wantCcd;
            rb.ContinuousCollision = wantCcd;
        }

        if (pt.Upshifts != _lastUpshifts)
        {
            _lastUpshifts = pt.Upshifts;
            _backfire = 0.12f;
        }
        if (_backfire > 0f) _backfire -= dt;
        SetFlame((useExhaustFlame || exhaustFlameActive) && ((boosting && speedMs > 1f) || _backfire > 0f));
        if (_damageCooldown > 0f) _damageCooldown -= dt;
    }
}
