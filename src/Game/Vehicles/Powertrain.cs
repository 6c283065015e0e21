namespace Racing.Game.Vehicles;

/// <summary>
/// Engine, clutch and automatic gearbox of one car. The engine runs on a torque curve between its idle and
/// its maximum speed; the clutch slips below the launch speed and after each shift; the gearbox shifts on
/// engine speed, with neutral at a standstill and reverse selected by holding the brake there.
/// All torques are at the wheels, positive driving the car forward.
/// </summary>
public sealed class Powertrain
{
    const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    // ---- set up once per car ----
    public float IdleRpm = 900f;
    public float MaxRpm = 7000f;
    public float PeakTorque = 300f;
    public float EngineInertia = 0.22f;
    public float Efficiency = 0.88f;
    public float UpshiftRpm = 6500f;
    public float DownshiftRpm = 3000f;
    public float ShiftTime = 0.2f;
    public float ClutchTime = 0.15f;

    /// <summary>Total ratios (gearbox times final drive); index 0 is reverse (negative), 1.. the forward gears.</summary>
    public float[] Ratios = [-12f, 12f, 8f, 6f, 4.8f, 4f];

    // ---- state ----
    public float Rpm { get; private set; }

    /// <summary>-1 reverse, 0 neutral, 1.. forward.</summary>
    public int Gear { get; private set; }

    public bool Shifting => _shiftTimer > 0f;
    public int GearCount => Ratios.Length - 1;

    /// <summary>Clutch engagement 0..1.</summary>
    public float Clutch { get; private set; } = 1f;

    /// <summary>True while the clutch does not slip, so the engine turns with the wheels.</summary>
    public bool Locked { get; private set; }

    /// <summary>Counts completed up-shifts (for the exhaust's backfire and for tests).</summary>
    public int Upshifts { get; private set; }

    float _shiftTimer;
    int _targetGear;
    float _cooldown;
    float _stopTimer;
    float _idleTimer;

    public float Ratio => Gear switch { < 0 => Ratios[0], 0 => 0f, _ => Ratios[Math.Min(Gear, GearCount)] };

    /// <summary>Engine torque at full throttle, N·m, by the curve: strong in the middle, softer at both ends.</summary>
    public float TorqueAt(float rpm)
    {
        float x = rpm / MaxRpm;
        float u = (x - 0.6f) / 0.73f;
        return PeakTorque * MathF.Max(0.3f, 1f - u * u);
    }

    /// <summary>Puts the gearbox in a gear at once, without a shift (placing a car).</summary>
    public void SetGear(int gear)
    {
        Gear = Math.Clamp(gear, -1, GearCount);
        _shiftTimer = 0f;
        Clutch = 1f;
    }

    public void SetRpm(float rpm) => Rpm = MathF.Max(0f, rpm);

    /// <summary>
    /// Automatic gear choice for this step. <paramref name="forwardSpeed"/> is the car's speed along its
    /// heading, m/s.
    /// </summary>
    public void AutoShift(float dt, bool running, float throttle, float brake, float forwardSpeed)
    {
        if (_cooldown > 0f) _cooldown -= dt;
        if (!running)
        {
            Gear = 0;
            _shiftTimer = 0f;
            return;
        }
        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 0f)
            {
                _shiftTimer = 0f;
                if (_targetGear > Gear) Upshifts++;
                Gear = _targetGear;
                Clutch = 0f;
            }
            return;
        }

        bool stopped = MathF.Abs(forwardSpeed) < 0.6f;
        if (Gear >= 0)
        {
            // Holding the brake at a standstill selects reverse.
            if (stopped && brake > 0.1f && throttle < 0.05f)
            {
                _stopTimer += dt;
                if (_stopTimer > 0.2f)
                {
                    Gear = -1;
                    Clutch = 0f;
                    _stopTimer = 0f;
                    return;
                }
            }
            else _stopTimer = 0f;
        }

        if (Gear < 0)
        {
            if (throttle > 0.05f && forwardSpeed > -0.6f)
            {
                Gear = 1;
                Clutch = 0f;
            }
            return;
        }

        if (Gear == 0)
        {
            if (throttle > 0.05f)
            {
                Gear = 1;
                Clutch = 0f;
            }
            return;
        }

        // Forward gears: rest in neutral when stopped and idle for a moment.
        if (stopped && throttle < 0.05f)
        {
            _idleTimer += dt;
            if (_idleTimer > 0.5f)
            {
                Gear = 0;
                _idleTimer = 0f;
                return;
            }
        }
        else _idleTimer = 0f;

        if (_cooldown > 0f) return;
        if (Gear < GearCount && Rpm > UpshiftRpm)
        {
            BeginShift(Gear + 1, ShiftTime);
            return;
        }
        if (Gear > 1 && Rpm < DownshiftRpm)
        {
            float lowerRpm = Rpm * Ratios[Gear - 1] / Ratios[Gear];
            if (lowerRpm < UpshiftRpm * 0.9f) BeginShift(Gear - 1, ShiftTime * 0.6f);
        }
    }

    void BeginShift(int gear, float time)
    {
        _targetGear = gear;
        _shiftTimer = MathF.Max(time, 1e-3f);
        _cooldown = time + 0.5f;
    }

    /// <summary>
    /// Advances the engine and returns the torque at the wheels (sum over the driven wheels, N·m).
    /// <paramref name="drivenOmega"/> is the mean spin of the driven wheels, rad/s. <paramref name="reflectedInertia"/>
    /// is the engine's inertia as felt at the wheels while the clutch holds.
    /// </summary>
    public float Step(float dt, bool running, float throttle, float torqueScale, float drivenOmega, out float reflectedInertia)
    {
        reflectedInertia = 0f;
        Locked = false;
        if (!running)
        {
            Rpm = MathF.Max(0f, Rpm - 2500f * dt);
            return 0f;
        }
        if (_shiftTimer <= 0f && Clutch < 1f) Clutch = MathF.Min(1f, Clutch + dt / MathF.Max(ClutchTime, 1e-3f));

        if (Gear == 0 || _shiftTimer > 0f)
        {
            // Free: the engine revs toward what the throttle asks, and falls back to idle.
            float target = IdleRpm + throttle * (MaxRpm * 0.95f - IdleRpm);
            if (_shiftTimer > 0f) target = IdleRpm;
            float rate = target > Rpm ? 9f : 3.5f;
            Rpm += (target - Rpm) * MathF.Min(1f, rate * dt);
            if (Rpm > MaxRpm) Rpm = MaxRpm;
            return 0f;
        }

        float ratio = Ratio;
        float wheelRpm = drivenOmega * ratio * RadPerSecToRpm;
        float slipRpm = IdleRpm * 1.05f + throttle * 0.3f * MaxRpm;
        float engineTorque;
        if (wheelRpm >= slipRpm && Clutch >= 1f)
        {
            Locked = true;
            Rpm = wheelRpm;
            float drive = Rpm >= MaxRpm ? 0f : throttle * TorqueAt(Rpm) * torqueScale;
            float engineBrake = (1f - throttle) * PeakTorque * (0.06f + 0.14f * Rpm / MaxRpm);
            engineTorque = drive - engineBrake;
            reflectedInertia = EngineInertia * ratio * ratio;
        }
        else
        {
            // The clutch slips: the engine holds near its launch speed and passes its torque on.
            float target = MathF.Max(slipRpm, wheelRpm);
            float rate = target > Rpm ? 8f : 4f;
            Rpm += (target - Rpm) * MathF.Min(1f, rate * dt);
            engineTorque = Rpm >= MaxRpm ? 0f : throttle * TorqueAt(Rpm) * torqueScale;
            if (Clutch >= 0.5f && wheelRpm > IdleRpm) reflectedInertia = EngineInertia * ratio * ratio * 0.5f;
        }
        return engineTorque * ratio * Efficiency * Clutch;
    }

    /// <summary>Engine off and gearbox in neutral, as for a freshly placed car.</summary>
    public void Reset(bool running)
    {
        Gear = 0;
        _shiftTimer = 0f;
        _cooldown = 0f;
        _stopTimer = 0f;
        _idleTimer = 0f;
        Clutch = 1f;
        Rpm = running ? IdleRpm : 0f;
    }
}
