using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

/// <summary>
/// A drivable car: a rigid-body chassis on four ray-cast wheels with springs, dampers and anti-roll bars,
/// tyres with combined slip, an engine with an automatic gearbox, brakes, aerodynamics and driving assists,
/// plus the race's own requirements (start delay, gas cut, water respawn, paint shine, dents and repair).
/// Every force is applied as an impulse before the physics step; everything runs on the fixed step.
/// </summary>
public class VehicleController : Component
{
    /// <summary>Collision layer of car bodies; wheel rays look past it.</summary>
    public const int CarLayer = 8;
    const int WheelRayMask = ~(1 << CarLayer);
    const float Gravity = 9.81f;
    const float AirDensity = 1.225f;
    const float StartDelay = 3f;
    const float CrankTime = 0.7f;

    /// <summary>Ground steeper than this (the up part of its normal) is a wall to the wheels, not something to stand on.</summary>
    const float MinGroundNormalY = 0.6f;

    /// <summary>The fastest a solid bump stop pushes a corner back out of the ground, m/s.</summary>
    const float MaxBumpStopPushOut = 0.6f;

    /// <summary>How far along the road either side of where the car was last on it a rescue looks, rows (about metres).</summary>
    const int RescueSearchRows = 60;

    /// <summary>How long a rescued car passes through other cars at least, s.</summary>
    const float RescueGhostSeconds = 2.5f;

    /// <summary>How long after a side contact the car's rise and roll stay limited, s.</summary>
    const float SideContactHold = 0.6f;

    /// <summary>Upward speed a side contact may leave a car with, m/s.</summary>
    const float MaxSideContactRise = 1.2f;

    /// <summary>Roll and pitch rate a side contact may leave a car with, rad/s.</summary>
    const float MaxSideContactTiltRate = 1.2f;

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

    /// <summary>Top speed, km/h.</summary>
    public float maxspeed = 200f;

    /// <summary>How close to the red line the gearbox shifts up, 0..1.</summary>
    public float gearShiftingThreshold = 0.8f;

    /// <summary>How sluggish the clutch and shifts are, 0..1 (higher: slower shifts).</summary>
    public float clutchInertia = 0.25f;

    /// <summary>Idle speed of the engine, rpm.</summary>
    public float minEngineRPM = 900f;

    /// <summary>Brake torque of each front wheel at full pedal, N·m (the rear ones get less).</summary>
    public float brakeTorque = 2500f;

    public WheelType _wheelTypeChoise = WheelType.RWD;

    /// <summary>Red line, rpm.</summary>
    public float maxEngineRPM = 7000f;

    /// <summary>Tyre friction coefficient at the peak of the curve.</summary>
    public float tyreGrip = 1.1f;

    /// <summary>Rear grip relative to the front; a little more keeps the car stable.</summary>
    public float rearGripFactor = 1.05f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float dragArea = 0.7f;

    /// <summary>Lift coefficient times area pushing down, m².</summary>
    public float downforceArea = 0.4f;

    /// <summary>Full lock, degrees.</summary>
    public float steerAngle = 34f;

    public float suspensionTravel = 0.22f;

    /// <summary>Natural frequency of the springs, Hz; the stiffness follows from the weight on each wheel.</summary>
    public float suspensionFrequency = 1.8f;

    /// <summary>Fraction of critical damping in bump; rebound is firmer.</summary>
    public float dampingRatio = 0.5f;

    /// <summary>Anti-roll bar stiffness as a fraction of the spring's.</summary>
    public float antiRollFactor = 0.7f;

    /// <summary>How much the differentials resist one wheel of an axle spinning faster than the other, 0 (open) .. 1.</summary>
    public float limitedSlip = 0.5f;

    public float rollingResistance = 0.013f;
    public float handbrakeTorque = 5000f;
    public float wheelInertia = 1.3f;

    /// <summary>Rear brake torque relative to the front.</summary>
    public float rearBrakeFactor = 0.6f;

    /// <summary>Where the tyres' side forces act, as a fraction of the way from the road up to the centre of mass.</summary>
    public float rollCentreHeight = 0.55f;

    /// <summary>Centre of mass above the wheel centres, m.</summary>
    public float centerOfMassHeight = 0.08f;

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

    /// <summary>Seconds of boost a full nitro tank holds.</summary>
    public float nitroSeconds = 4f;

    /// <summary>Seconds an empty tank takes to fill again while no boost is asked for.</summary>
    public float nitroRefillSeconds = 12f;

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

    /// <summary>Steering lock available at a speed (m/s), degrees; the steering narrows as the car goes faster.</summary>
    public float MaxSteerAngleAt(float speedMs)
    {
        float v = MathF.Max(0f, speedMs);
        return steeringSensitivityActive
            ? steerAngle / (1f + v / 14f) + 1.5f
            : steerAngle / (1f + v / 28f) + 1f;
    }

    Rigidbody? _rb;
    BodyDamage? _damage;
    MeshRenderer? _bodyRenderer;
    MeshRenderer? _flameRenderer;
    bool _flameOn;
    bool _starting;
    float _startTimer;
    bool _gasCut;
    float _tcsFactor = 1f;
    float _backfire;
    int _lastUpshifts;
    float _yawInertia = 2500f;
    float _trackWidth = 1.6f;
    Vector3 _spawnPosition;
    Vector3 _lastGoodPosition;
    Quaternion _lastGoodRotation = Quaternion.Identity;
    float _damageCooldown;
    float _sideContactTimer;
    Action? _afterStep;
    RoadGuide? _guide;
    bool _guideLooked;
    int _roadRow = -1;
    float _ghostTimer;
    bool _ccd;
    System.Random _random = new(1);
    int _probeStep;
    readonly float[] _omegaBefore = new float[4];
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

    /// <summary>Right after a step: a side contact made in it may not leave the car rising or rolling.</summary>
    void AfterStep()
    {
        var rb = _rb;
        if (rb == null || _sideContactTimer <= 0f || !Enabled) return;
        var vel = rb.Velocity;
        var angVel = rb.AngularVelocity;
        if (MathUtil.IsFinite(vel) && MathUtil.IsFinite(angVel)) LimitSideContact(rb, ref vel, ref angVel);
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

    void SetUpWheels()
    {
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            var visual = FindDeep(Transform, w.Name);
            w.Visual = visual;
            var rest = wheelPositions.Length > i ? wheelPositions[i] : Vector3.Zero;
            if (rest == Vector3.Zero && visual != null) rest = Transform.InverseTransformPoint(visual.Position);
            if (rest == Vector3.Zero) rest = new Vector3(w.IsLeft ? -0.8f : 0.8f, wheelRadius, w.IsFront ? -1.3f : 1.3f);
            w.RestPosition = rest;
            w.Radius = wheelRadius;
            if (visual != null) w.VisualRestRotation = Quaternion.Normalize(Quaternion.Inverse(Transform.Rotation) * visual.Rotation);
        }
        float frontZ = (Wheels[0].RestPosition.Z + Wheels[1].RestPosition.Z) * 0.5f;
        float rearZ = (Wheels[2].RestPosition.Z + Wheels[3].RestPosition.Z) * 0.5f;
        WheelBase = MathF.Max(1f, MathF.Abs(rearZ - frontZ));
        _trackWidth = MathF.Max(0.8f, MathF.Abs(Wheels[1].RestPosition.X - Wheels[0].RestPosition.X));
    }

    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    void SetUpBody()
    {
        var rb = _rb!;
        float wheelY = 0f;
        for (int i = 0; i < 4; i++) wheelY += Wheels[i].RestPosition.Y * 0.25f;
        float frontZ = (Wheels[0].RestPosition.Z + Wheels[1].RestPosition.Z) * 0.5f;
        float rearZ = (Wheels[2].RestPosition.Z + Wheels[3].RestPosition.Z) * 0.5f;
        // A touch of the weight forward makes the car calmer at the limit.
        float comZ = frontZ + (rearZ - frontZ) * 0.47f;
        rb.CenterOfMass = new Vector3(0f, wheelY + centerOfMassHeight, comZ);
        rb.LinearDamping = 0f;
        if (rb.AngularDamping < 0.1f) rb.AngularDamping = 0.1f;

        var box = GetComponent<BoxCollider>();
        float length = box?.Size.Z ?? 4.4f;
        float width = box?.Size.X ?? 1.8f;
        _yawInertia = rb.Mass * (length * length + width * width) / 12f;

        // Static loads follow the centre of mass between the axles.
        float m = rb.Mass;
        float frontShare = (rearZ - comZ) / (rearZ - frontZ);
        if (!float.IsFinite(frontShare)) frontShare = 0.5f;
        float omegaN = 2f * MathF.PI * suspensionFrequency;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            float corner = m * (w.IsFront ? frontShare : 1f - frontShare) * 0.5f;
            w.StaticLoad = corner * Gravity;
            w.Travel = suspensionTravel;
            w.Stiffness = corner * omegaN * omegaN;
            float critical = 2f * MathF.Sqrt(w.Stiffness * corner);
            w.BumpDamping = critical * dampingRatio;
            w.ReboundDamping = critical * dampingRatio * 1.5f;
            float staticCompression = MathF.Min(w.StaticLoad / w.Stiffness, suspensionTravel * 0.7f);
            w.Anchor = w.RestPosition + Vector3.UnitY * (suspensionTravel - staticCompression);
            w.ResetState();
            w.Length = suspensionTravel - staticCompression;
        }

        var bodyObject = FindDeep(Transform, "Body");
        _bodyRenderer = bodyObject?.GameObject.GetComponent<MeshRenderer>();
        if (_bodyRenderer != null) _damage = new BodyDamage(_bodyRenderer);
        DriveShares();
    }

    void DriveShares()
    {
        float front = _wheelTypeChoise switch
        {
            WheelType.FWD => 1f,
            WheelType.RWD => 0f,
            WheelType.AWD => 0.5f,
            _ => 0.3f,
        };
        for (int i = 0; i < 4; i++) Wheels[i].DriveShare = (Wheels[i].IsFront ? front : 1f - front) * 0.5f;
    }

    /// <summary>Sizes the engine so that drag, rolling resistance and gearing put the top speed at <see cref="maxspeed"/>.</summary>
    void SetUpPowertrain()
    {
        var p = Powertrain;
        float m = _rb!.Mass;
        float vMax = MathF.Max(10f, maxspeed / 3.6f);
        p.IdleRpm = Math.Clamp(minEngineRPM, 500f, maxEngineRPM * 0.4f);
        p.MaxRpm = MathF.Max(maxEngineRPM, p.IdleRpm * 2.5f);
        float omegaMax = p.MaxRpm * 2f * MathF.PI / 60f;

        int gears = maxspeed > 230f ? 6 : 5;
        float topGear = omegaMax * wheelRadius / (vMax * 1.05f);
        float firstGear = omegaMax * wheelRadius / (vMax * 0.36f);
        var ratios = new float[gears + 1];
        for (int g = 1; g <= gears; g++)
            ratios[g] = firstGear * MathF.Pow(topGear / firstGear, (g - 1) / (float)(gears - 1));
        ratios[0] = -firstGear * 1.1f;
        p.Ratios = ratios;

        // Power for a healthy margin at the top speed: the limiter, not the engine, holds it there.
        float resistance = 0.5f * AirDensity * dragArea * vMax * vMax + rollingResistance * m * Gravity;
        float power = resistance * vMax * 1.35f / p.Efficiency;
        float rpmAtTop = p.MaxRpm / 1.05f;
        float curveAtTop = p.TorqueAt(rpmAtTop) / p.PeakTorque;
        p.PeakTorque = power / (curveAtTop * rpmAtTop * 2f * MathF.PI / 60f);

        float t = Math.Clamp(gearShiftingThreshold, 0f, 1f);
        p.UpshiftRpm = p.MaxRpm * MathF.Min(0.97f, 0.8f + 0.18f * t);
        p.DownshiftRpm = MathF.Max(p.IdleRpm * 1.6f, p.MaxRpm * 0.45f);
        float c = Math.Clamp(clutchInertia, 0f, 1f);
        p.ShiftTime = 0.1f + 0.35f * c;
        p.ClutchTime = 0.08f + 0.3f * c;
        p.Reset(engineRunning);
    }

    void SetUpFlame()
    {
        var existing = FindDeep(Transform, "ExhaustFlame");
        GameObject flame;
        if (existing != null) flame = existing.GameObject;
        else
        {
            flame = GameObject.CreateChild("ExhaustFlame");
            var box = GetComponent<BoxCollider>();
            float rear = box != null ? box.Center.Z + box.Size.Z * 0.5f : 2.2f;
            float low = box != null ? box.Center.Y - box.Size.Y * 0.5f + 0.15f : 0.35f;
            flame.Transform.LocalPosition = new Vector3(0.35f, low, rear + 0.05f);
        }
        _flameRenderer = flame.GetComponent<MeshRenderer>();
        if (_flameRenderer == null)
        {
            _flameRenderer = flame.AddComponent<MeshRenderer>();
            _flameRenderer.Mesh = FlameMesh();
            _flameRenderer.SharedMaterial = new Material("ExhaustFlame", new Color(1f, 0.55f, 0.15f, 0.9f))
            {
                Emission = new Color(1f, 0.5f, 0.1f),
                Unlit = true,
            };
            _flameRenderer.CastShadows = false;
        }
        _flameRenderer.Enabled = false;
    }

    static Mesh FlameMesh()
    {
        const int sides = 6;
        var positions = new Vector3[sides + 2];
        var indices = new int[sides * 6];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            positions[i] = new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f, 0f);
        }
        positions[sides] = new Vector3(0f, 0f, 0.45f);
        positions[sides + 1] = Vector3.Zero;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            indices[i * 6 + 0] = i;
            indices[i * 6 + 1] = j;
            indices[i * 6 + 2] = sides;
            indices[i * 6 + 3] = j;
            indices[i * 6 + 4] = i;
            indices[i * 6 + 5] = sides + 1;
        }
        var mesh = new Mesh("ExhaustFlame");
        mesh.Set(positions, indices);
        return mesh;
    }

    // ---------------------------------------------------------------------------------------------
    // operations the game calls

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

    public void ApplySteeringSensitivity() { steeringSensitivityActive = true; AppliedAssists.Add("SteeringSensitivity"); }
    public void ApplyStabilityAssist() { stabilityActive = true; AppliedAssists.Add("SH"); }
    public void ApplyESP() { espActive = true; AppliedAssists.Add("ESP"); }
    public void ApplyABS() { absActive = true; AppliedAssists.Add("ABS"); }
    public void ApplyTCS() { tcsActive = true; AppliedAssists.Add("TCS"); }
    public void ApplyExhaustFlame() { exhaustFlameActive = true; AppliedAssists.Add("ExhaustFlame"); }

    public void ApplyStabilityStrength(float strength)
    {
        stabilityStrength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        AppliedAssists.Add("SHStrength");
    }

    public void KillEngine()
    {
        fuelInput = 0f;
        engineRunning = false;
        _starting = false;
    }

    /// <summary>Cranks the engine for a moment; it then runs up to idle.</summary>
    public void StartEngine()
    {
        if (engineRunning || _starting) return;
        _starting = true;
        _startTimer = 0f;
    }

    /// <summary>Stands the car upright where it is, heading kept, three units higher, at rest.</summary>
    public void ResetCar()
    {
        if (_rb == null) return;
        Place(Transform.Position + new Vector3(0f, 3f, 0f), UprightHeading(), keepVelocity: false);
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

    /// <summary>Shine of the car's own copy of its body paint, 0..1.</summary>
    public void AdjustColor(float n)
    {
        var material = _bodyRenderer?.Material;
        if (material == null) return;
        material.Metallic = float.IsFinite(n) ? Math.Clamp(n, 0f, 1f) : 0f;
    }

    /// <summary>Undoes all collision damage of the body.</summary>
    public void Repair() => _damage?.Repair();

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

        // Control comes back after a gas cut once the car has slowed down. Only after a gas cut: a car standing on
        // the grid, or one the finish has stopped, would otherwise be handed control by this same test.
        if (_gasCut && EngineRPM < 0.95f * maxEngineRPM && speed < 20f)
        {
            canControl = true;
            _gasCut = false;
        }

        var input = default(VehicleInput);
        if (canControl && Driver != null)
        {
            Driver.Drive(this, dt, ref input);
            input = input.Sanitized();
        }
        CurrentInput = input;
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
        float limit = maxspeed / 3.6f * (boosting ? 1.12f : 1f);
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

    /// <summary>
    /// After a side contact the solver's answer to a corner digging into a wall can have the car climb it or
    /// roll over it; a vertical wall gives no reason to rise, so the rise and the roll are held to what a
    /// car on its springs does anyway.
    /// </summary>
    void LimitSideContact(Rigidbody rb, ref Vector3 vel, ref Vector3 angVel)
    {
        // Rising off the road, whatever its slope: along the car's own up (a car climbing a hill keeps its pace).
        var up = Transform.Up;
        float rise = Vector3.Dot(vel, up);
        if (rise > MaxSideContactRise)
        {
            vel -= up * (rise - MaxSideContactRise);
            rb.Velocity = vel;
        }
        // Roll and pitch: the spin about any horizontal axis; the yaw (the glance off the wall) is left alone.
        var tilt = angVel - Vector3.UnitY * angVel.Y;
        float rate = tilt.Length();
        if (rate > MaxSideContactTiltRate)
        {
            angVel -= tilt * (1f - MaxSideContactTiltRate / rate);
            rb.AngularVelocity = angVel;
        }
    }

    /// <summary>True when the boost asked for is given: the tank drains while it is, and fills while none is asked for.</summary>
    bool DrawNitro(bool wanted, float dt)
    {
        if (wanted && Nitro > 0f)
        {
            Nitro = MathF.Max(0f, Nitro - dt / MathF.Max(0.1f, nitroSeconds));
            return true;
        }
        // Held on an empty tank it stays empty: the boost comes back once let go and refilled a little.
        if (!wanted) Nitro = MathF.Min(1f, Nitro + dt / MathF.Max(0.1f, nitroRefillSeconds));
        return false;
    }

    void UpdateEngineStart(float dt)
    {
        if (!_starting) return;
        _startTimer += dt;
        if (_startTimer < CrankTime)
        {
            // The starter turns the engine over unevenly.
            Powertrain.SetRpm(220f + 60f * MathF.Sin(_startTimer * 40f));
            return;
        }
        _starting = false;
        engineRunning = true;
    }

    void SetWheelSteer()
    {
        float delta = SteerAngleNow * MathUtil.Deg2Rad;
        float inner = delta, outer = delta;
        if (MathF.Abs(delta) > 1e-4f)
        {
            // Ackermann: the inner wheel turns on a tighter circle.
            float radius = WheelBase / MathF.Tan(MathF.Abs(delta));
            inner = MathF.Sign(delta) * MathF.Atan(WheelBase / MathF.Max(0.5f, radius - _trackWidth * 0.5f));
            outer = MathF.Sign(delta) * MathF.Atan(WheelBase / (radius + _trackWidth * 0.5f));
        }
        // Steering right: the right wheel is inside.
        Wheels[0].SteerAngle = (delta > 0 ? outer : inner) * MathUtil.Rad2Deg;
        Wheels[1].SteerAngle = (delta > 0 ? inner : outer) * MathUtil.Rad2Deg;
        Wheels[2].SteerAngle = 0f;
        Wheels[3].SteerAngle = 0f;
    }

    void Suspension(float dt, Vector3 pos, Quaternion rot, Vector3 up)
    {
        var physics = Runtime.Physics;
        int grounded = 0;
        int interval = groundProbeInterval > 0 ? groundProbeInterval : Math.Max(1, (int)MathF.Round(0.02f / dt));
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            var anchor = pos + Vector3.Transform(w.Anchor, rot);
            float reach = w.Travel + w.Radius;
            float previous = w.Compression;
            // Only static ground keeps its plane between casts; anything that moves is cast for every step.
            bool reuse = interval > 1 && w.Grounded && w.GroundStatic && ((_probeStep + i) % interval) != 0;
            if (reuse)
            {
                float denom = Vector3.Dot(-up, w.ContactNormal);
                float t = denom < -1e-3f ? Vector3.Dot(w.ContactPoint - anchor, w.ContactNormal) / denom : -1f;
                if (t >= 0f && t <= reach)
                {
                    grounded++;
                    w.Compression = reach - t;
                    w.Length = MathF.Max(0f, t - w.Radius);
                    w.ContactPoint = anchor - up * t;
                    w.CompressionVelocity = (w.Compression - previous) / dt;
                    w.ApproachSpeed = -Vector3.Dot(_rb!.GetPointVelocity(anchor), w.ContactNormal);
                    continue;
                }
            }
            // A ray that starts inside a shape (the wheel's mount pushed into a barrier) or meets a steep face
            // is no ground: the body's collider deals with walls. Standing on them instead is what lifts a car
            // onto a barrier's top and tips it.
            if (physics.Raycast(ref w.GroundRay, anchor, -up, reach, out var hit, _rb, WheelRayMask) && hit.Distance >= 0f
                && !hit.StartedInside && Vector3.Dot(hit.Normal, Vector3.UnitY) > MinGroundNormalY)
            {
                w.Grounded = true;
                grounded++;
                // Past the top of the travel the wheel would be inside the body: the bump stop takes it.
                w.Compression = reach - hit.Distance;
                w.Length = MathF.Max(0f, hit.Distance - w.Radius);
                w.ContactPoint = hit.Point;
                w.ContactNormal = MathUtil.IsFinite(hit.Normal) && hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.GroundCollider = hit.Collider;
                w.GroundStatic = hit.Rigidbody == null;
                w.Surface = _guide != null && _roadRow >= 0 ? _guide.SurfaceNear(_roadRow, hit.Point) : GroundSurface.Road;
                w.ApproachSpeed = -Vector3.Dot(_rb!.GetPointVelocity(anchor) - (hit.Rigidbody?.GetPointVelocity(hit.Point) ?? Vector3.Zero), w.ContactNormal);
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Length = w.Travel;
                w.GroundCollider = null;
            }
            w.CompressionVelocity = (w.Compression - previous) / dt;
        }
        GroundedWheels = grounded;
        _probeStep++;

        for (int axle = 0; axle < 2; axle++)
        {
            var l = Wheels[axle * 2];
            var r = Wheels[axle * 2 + 1];
            float roll = (l.Compression - r.Compression) * l.Stiffness * antiRollFactor;
            l.SuspensionForce = SpringForce(l, roll);
            r.SuspensionForce = SpringForce(r, -roll);
        }
    }

    float SpringForce(VehicleWheel w, float antiRoll)
    {
        if (!w.Grounded) return 0f;
        float c = w.Compression;
        float force = w.Stiffness * c + antiRoll;
        float bumpStart = w.Travel * 0.85f;
        if (c > bumpStart) force += w.Stiffness * 6f * (c - bumpStart);
        force += (w.CompressionVelocity > 0f ? w.BumpDamping : w.ReboundDamping) * w.CompressionVelocity;
        float limit = w.StaticLoad * 8f;
        if (c > w.Travel)
        {
            // Past the top of the travel the suspension is solid: the landing stops dead instead of bouncing.
            // Stopped at the speed the corner really comes down: a wheel's ray jumping onto something higher
            // (a kerb's edge) changes the compression at once, but that is no speed to stop, and taking it for
            // one is what throws a car into the air.
            float dt = Time.FixedDeltaTime;
            float corner = _rb!.Mass * 0.2f;
            float closing = MathF.Max(0f, MathF.Min(w.CompressionVelocity, w.ApproachSpeed));
            // What is left of the overlap is pushed out at a walking pace, never flung out in one step.
            float pushOut = MathF.Min(MaxBumpStopPushOut, (c - w.Travel) * 8f);
            force += corner * (closing + pushOut) / dt;
            limit = w.StaticLoad * 60f;
        }
        return Math.Clamp(force, 0f, limit);
    }

    void Tyres(float dt, Vector3 up, Vector3 fwd, Vector3 right, Vector3 vel, Vector3 angVel, Vector3 com,
        float driveTorque, float reflectedInertia, float brake, bool handbrake)
    {
        float mass = _rb!.Mass;
        int grounded = Math.Max(1, GroundedWheels);
        // Share of the chassis one wheel may stop in a step; half, so that four wheels never overshoot together.
        float patchMass = mass / (2f * grounded);
        for (int i = 0; i < 4; i++) _omegaBefore[i] = Wheels[i].Omega;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            float inertia = wheelInertia + reflectedInertia * w.DriveShare;
            float r = w.Radius;
            float drive = driveTorque * w.DriveShare;
            if (w.DriveShare > 0f && limitedSlip > 0f)
            {
                // Limited slip: torque moves from the faster wheel of the axle to the slower one.
                float bias = limitedSlip * (_omegaBefore[i ^ 1] - _omegaBefore[i]) * inertia / dt * 0.25f;
                float cap = MathF.Abs(driveTorque * w.DriveShare) + 200f;
                drive += Math.Clamp(bias, -cap, cap);
            }

            float brakeT = brake * brakeTorque * (w.IsFront ? 1f : rearBrakeFactor);
            brakeT += w.AssistBrake;
            if (handbrake && !w.IsFront) brakeT += handbrakeTorque;
            w.BrakeTorque = brakeT;

            float omega = w.Omega + drive / inertia * dt;
            if (!w.Grounded)
            {
                omega = ApplyBrake(omega, (brakeT + 2f) / inertia * dt) * 0.999f;
                w.Omega = omega;
                w.LongitudinalForce = 0f;
                w.LateralForce = 0f;
                w.SlipRatio = 0f;
                w.SlipAngleTan = 0f;
                w.CombinedSlip = 0f;
                w.GroundSpeed = 0f;
                w.SpinAngle = WrapAngle(w.SpinAngle + omega * dt);
                continue;
            }

            var n = w.ContactNormal;
            var heading = fwd;
            if (w.SteerAngle != 0f)
            {
                float a = w.SteerAngle * MathUtil.Deg2Rad;
                heading = fwd * MathF.Cos(a) + right * MathF.Sin(a);
            }
            var f = heading - n * Vector3.Dot(heading, n);
            float fl = f.Length();
            if (fl < 1e-4f)
            {
                w.Omega = omega;
                continue;
            }
            f /= fl;
            var side = Vector3.Cross(f, n);

            var arm = w.ContactPoint - com;
            var vp = vel + Vector3.Cross(angVel, arm);
            float vLong = Vector3.Dot(vp, f);
            float vLat = Vector3.Dot(vp, side);
            w.GroundSpeed = vLong;

            float load = MathF.Min(w.SuspensionForce, w.StaticLoad * 3f);
            SurfaceGrip(w.Surface, out float surfaceGrip, out float surfaceRolling);
            float mu = tyreGrip * (w.IsFront ? 1f : rearGripFactor) * surfaceGrip;
            float muFz = mu * load;

            if (absActive && MathF.Abs(vLong) > 2f)
            {
                // ABS: no more pedal than the tyre can turn into grip, and less while a wheel still locks,
                // so the tyre works near its best slip instead of sliding.
                float most = muFz * r * w.AbsFactor + w.AssistBrake;
                if (brakeT > most && !(handbrake && !w.IsFront))
                {
                    brakeT = most;
                    w.BrakeTorque = brakeT;
                }
            }

            // The brake is friction in the hub: it slows the wheel at most to a stop. A stopped wheel stays held
            // while the brake is stronger than the road's pull on it.
            float braked = ApplyBrake(omega, brakeT / inertia * dt);
            bool held = braked == 0f && brakeT > 0f;
            float spareBrake = held ? MathF.Max(0f, brakeT - MathF.Abs(omega) * inertia / dt) : 0f;

            float slipVel = braked * r - vLong;
            float reference = MathF.Max(MathF.Abs(vLong), 1.5f);
            float kappa = slipVel / reference;
            float tanAlpha = vLat / reference;
            TyreModel.Forces(kappa, tanAlpha, muFz, out float fx, out float fy);

            // Near zero slip the curve is stiffer than a step can follow: never push past the force that
            // brings the contact patch to rest in this step. This also holds a parked car still.
            float wheelCompliance = held && muFz * r <= spareBrake ? 0f : r * r / inertia;
            float fxLock = slipVel / (dt * (wheelCompliance + 1f / patchMass));
            if (MathF.Abs(fx) > MathF.Abs(fxLock)) fx = fxLock;
            float fyLock = -vLat * patchMass / dt;
            if (MathF.Abs(fy) > MathF.Abs(fyLock)) fy = fyLock;

            if (held) omega = ApplyBrake(-fx * r / inertia * dt, spareBrake / inertia * dt);
            else omega = braked - fx * r / inertia * dt;

            // Rolling resistance acts on the car, never more than what stops the patch this step.
            float rolling = (rollingResistance + surfaceRolling) * load;
            float rollingLimit = MathF.Abs(vLong) * patchMass / dt;
            float rollingForce = -MathF.Sign(vLong) * MathF.Min(rolling, rollingLimit);

            // What the wheel does after the step, for the assists, the drivers and the dashboard.
            float endSlip = (omega * r - vLong) / reference;
            if (absActive)
            {
                bool locking = brake > 0.05f && MathF.Abs(vLong) > 2f && endSlip < -0.2f;
                w.AbsFactor = locking ? MathF.Max(0.3f, w.AbsFactor * 0.8f) : MathF.Min(1.05f, w.AbsFactor + 2f * dt);
            }

            w.Omega = omega;
            w.SlipRatio = endSlip;
            w.SlipAngleTan = tanAlpha;
            w.CombinedSlip = TyreModel.CombinedSlip(endSlip, tanAlpha);
            w.LongitudinalForce = fx;
            w.LateralForce = fy;
            w.SpinAngle = WrapAngle(w.SpinAngle + omega * dt);

            // Every wheel works from the same state of the car; the sum is applied once, before the step.
            // Side forces act part of the way up toward the centre of mass (a roll centre above the road), so
            // hard cornering leans the car on its springs without levering it over.
            var along = f * (fx + rollingForce) + up * w.SuspensionForce;
            var lateral = side * fy;
            var lateralArm = arm + up * (Vector3.Dot(-arm, up) * rollCentreHeight);
            _force += along + lateral;
            _torque += Vector3.Cross(arm, along) + Vector3.Cross(lateralArm, lateral);
        }
    }

    /// <summary>Grip (a share of the tyre's) and rolling resistance added on each kind of ground.</summary>
    public static void SurfaceGrip(GroundSurface surface, out float grip, out float rolling)
    {
        (grip, rolling) = surface switch
        {
            GroundSurface.Kerb => (0.95f, 0.005f),
            GroundSurface.Grass => (0.65f, 0.15f),
            GroundSurface.Gravel => (0.5f, 0.3f),
            GroundSurface.Sand => (0.6f, 0.16f),
            _ => (1f, 0f),
        };
    }

    static float ApplyBrake(float omega, float delta)
    {
        if (delta <= 0f) return omega;
        if (MathF.Abs(omega) <= delta) return 0f;
        return omega - MathF.Sign(omega) * delta;
    }

    static float WrapAngle(float a)
    {
        const float twoPi = MathF.PI * 2f;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    /// <summary>Yaw rate (rad/s about the car's up, positive left) that the steering asks for, within the grip.</summary>
    float WantedYawRate(float speedMs)
    {
        float v = ForwardSpeed;
        float wanted = -v * MathF.Tan(SteerAngleNow * MathUtil.Deg2Rad) / WheelBase;
        float cap = tyreGrip * Gravity / MathF.Max(speedMs, 1f);
        return Math.Clamp(wanted, -cap, cap);
    }

    void StabilityBraking(float yawRate, float wanted, float speedMs, ref float throttle)
    {
        for (int i = 0; i < 4; i++) Wheels[i].AssistBrake = 0f;
        if (speedMs < 6f || GroundedWheels < 3 || ForwardSpeed < 0f) return;
        float excess = MathF.Abs(yawRate) - MathF.Abs(wanted);
        bool sameWay = MathF.Sign(yawRate) == MathF.Sign(wanted) || MathF.Abs(wanted) < 0.02f;
        if (excess > 0.08f && sameWay)
        {
            // Oversteer: brake the outer front wheel. Turning left (positive yaw) the right wheel is outside.
            int outerFront = yawRate > 0 ? 1 : 0;
            Wheels[outerFront].AssistBrake = MathF.Min(1f, (excess - 0.08f) * 2.5f) * brakeTorque * 0.6f;
            throttle *= 0.6f;
        }
        else if (excess < -0.12f && MathF.Abs(wanted) > 0.05f)
        {
            // Understeer: brake the inner rear wheel.
            int innerRear = wanted > 0 ? 2 : 3;
            Wheels[innerRear].AssistBrake = MathF.Min(1f, (-excess - 0.12f) * 2f) * brakeTorque * rearBrakeFactor * 0.6f;
            throttle *= 0.8f;
        }
    }

    void StabilityTorque(float yawRate, float wanted, float speedMs, Vector3 up)
    {
        if (speedMs < 3f) return;
        float excess = yawRate - wanted;
        // Only the turn beyond what the steering asks is resisted.
        if (MathF.Abs(yawRate) <= MathF.Abs(wanted) && MathF.Sign(yawRate) == MathF.Sign(wanted)) return;
        float gain = 6f * stabilityStrength;
        float torque = -excess * gain * _yawInertia;
        float cap = _rb!.Mass * Gravity * 0.6f * WheelBase * stabilityStrength;
        torque = Math.Clamp(torque, -cap, cap);
        _torque += up * torque;
    }

    void TractionControl(float dt)
    {
        float worst = 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w.DriveShare <= 0f || !w.Grounded) continue;
            float slip = Gear < 0 ? -w.SlipRatio : w.SlipRatio;
            if (slip > worst) worst = slip;
        }
        // A standing start needs a little wheelspin; at speed the tyre's peak is the limit.
        float allowed = 0.16f + 0.3f * MathF.Max(0f, 1f - MathF.Abs(ForwardSpeed) / 8f);
        float target = worst > allowed ? MathF.Max(0.15f, 1f - (worst - allowed) * 3f) : 1f;
        float rate = target < _tcsFactor ? 25f : 4f;
        _tcsFactor += (target - _tcsFactor) * MathF.Min(1f, rate * dt);
    }

    void Aerodynamics(Vector3 vel, Vector3 up, Vector3 fwd)
    {
        float v2 = vel.LengthSquared();
        if (v2 < 1e-4f) return;
        float v = MathF.Sqrt(v2);
        var drag = -vel * (0.5f * AirDensity * dragArea * v);
        float along = Vector3.Dot(vel, fwd);
        var down = -up * (0.5f * AirDensity * downforceArea * along * along);
        _force += drag + down;
    }

    void SetFlame(bool on)
    {
        if (on == _flameOn || _flameRenderer == null) return;
        _flameOn = on;
        _flameRenderer.Enabled = on;
    }

    // ---------------------------------------------------------------------------------------------
    // wheels on screen

    protected override void LateUpdate()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var scale = Transform.LocalScale;
        // A car held still (the showroom's, enlarged) shows its wheels where the model puts them.
        bool display = Body is { IsKinematic: true };
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w.Visual == null) continue;
            var local = (display ? w.RestPosition : w.Anchor - Vector3.UnitY * MathF.Min(w.Length, w.Travel)) * scale;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerAngle * MathUtil.Deg2Rad);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinAngle);
            w.Visual.Position = pos + Vector3.Transform(local, rot);
            w.Visual.Rotation = rot * steer * spin * w.VisualRestRotation;
        }
    }

    // ---------------------------------------------------------------------------------------------
    // contacts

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

    protected override void OnCollisionEnter(Collision collision)
    {
        var normal = collision.Normal;
        // A wall, a post or another car's flank: for a moment the car may not be lifted or rolled by it.
        if (MathF.Abs(normal.Y) < 0.7f) _sideContactTimer = SideContactHold;
        if (_damage == null || _damageCooldown > 0f) return;
        float strength = collision.Strength;
        if (!(strength > 4f)) return;
        // Landings on the road are the suspension's business.
        if (Vector3.Dot(normal, Transform.Up) > 0.7f) return;
        float depth = MathF.Min(0.12f, (strength - 4f) * 0.012f);
        _damage.Dent(collision.Point, normal, depth, 0.4f + MathF.Min(0.5f, strength * 0.02f));
        _damageCooldown = 0.1f;
    }
}
