using System.Numerics;
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// The player's hands: keyboard (arrows or WASD, Space handbrake, Shift boost, R reset), pad (left stick,
/// triggers, A handbrake, X boost) and the on-screen controls, merged into one <see cref="VehicleInput"/>.
/// Keys are digital, so the driver eases them in and out the way a thumb on a stick would.
/// </summary>
public class PlayerDriver : Component, IVehicleDriver
{
    /// <summary>The race's on-screen controls; looked up in the scene when left empty.</summary>
    public MobileControls? mobileControls;

    /// <summary>Steering travel per second with a key held (full lock in a third of a second when slow).</summary>
    public float steerRate = 3.2f;

    /// <summary>Steering travel per second back toward the centre when the keys are released.</summary>
    public float steerReturnRate = 5f;

    public float throttleRate = 5f;

    /// <summary>Holding R (or the pad's Y) this long puts the car back on the road, s.</summary>
    public float rescueHoldSeconds = 0.6f;

    /// <summary>A car stuck this long is put back on the road by itself, s.</summary>
    public float autoRescueSeconds = 6f;

    /// <summary>Stuck this long, a tap of R puts the car back on the road rather than just upright, s.</summary>
    public float stuckForTapRescueSeconds = 4f;

    /// <summary>How far the car must get from where it stood to count as moving again, m.</summary>
    public float stuckDistance = 2.5f;

    const float StickDeadZone = 0.12f;

    VehicleController? _car;
    float _steer;
    float _throttle;
    float _brake;
    float _resetHeld;
    bool _resetDone;
    bool _resetArmed;
    bool _waitForRelease;
    Vector3 _stuckAnchor;
    bool _anchored;

    /// <summary>
    /// Seconds the car has gone nowhere while the player drives it (throttle or brake held), or lain on its
    /// side or roof. Scraping along a wall still moves the car, so it does not count.
    /// </summary>
    public float StuckSeconds { get; private set; }

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        if (_car != null && _car.Driver == null) _car.Driver = this;
    }

    protected override void Start() => mobileControls ??= Runtime.FindObjectOfType<MobileControls>();

    protected override void Update()
    {
        var car = _car;
        if (car == null) return;
        var input = Runtime.Input;
        bool held = input.GetKey(Key.R) || input.GetButton(GamepadButton.Y);
        bool pressed = input.GetKeyDown(Key.R) || input.GetButtonDown(GamepadButton.Y);
        if (pressed) _resetArmed = true;
        if (held && _resetArmed)
        {
            _resetHeld += Time.FrameDeltaTime;
            if (!_resetDone && _resetHeld >= rescueHoldSeconds)
            {
                _resetDone = true;
                Rescue(car);
            }
        }
        else if (_resetArmed)
        {
            // A tap (a press and release, even inside one frame): on its side or stuck, back on the road;
            // otherwise upright where it is, as the race's button does.
            if (!_resetDone)
            {
                if (Stranded(car)) Rescue(car);
                else car.ResetCar();
            }
            _resetHeld = 0f;
            _resetDone = false;
            _resetArmed = false;
        }

        if (StuckSeconds >= autoRescueSeconds) Rescue(car);
    }

    bool Stranded(VehicleController car) => car.Transform.Up.Y < 0.5f || StuckSeconds >= stuckForTapRescueSeconds;

    void Rescue(VehicleController car)
    {
        car.RescueToRoad();
        StuckSeconds = 0f;
        _anchored = false;
    }

    /// <summary>Forgets the held controls: after a rescue they count again only once let go.</summary>
    public void ClearInput()
    {
        _steer = 0f;
        _throttle = 0f;
        _brake = 0f;
        _waitForRelease = true;
        StuckSeconds = 0f;
        _anchored = false;
    }

    void WatchStuck(VehicleController car, float dt, float throttle, float brake)
    {
        var pos = car.Transform.Position;
        if (!_anchored || Vector3.DistanceSquared(pos, _stuckAnchor) > stuckDistance * stuckDistance)
        {
            _anchored = true;
            _stuckAnchor = pos;
            StuckSeconds = 0f;
            return;
        }
        bool onItsSide = car.Transform.Up.Y < 0.5f;
        if (onItsSide || throttle > 0.1f || brake > 0.1f) StuckSeconds += dt;
    }

    public void Drive(VehicleController car, float dt, ref VehicleInput result)
    {
        var input = Runtime.Input;
        float keySteer = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) keySteer -= 1f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) keySteer += 1f;
        float keyThrottle = input.GetKey(Key.Up) || input.GetKey(Key.W) ? 1f : 0f;
        float keyBrake = input.GetKey(Key.Down) || input.GetKey(Key.S) ? 1f : 0f;

        // Slower steering at speed: a tap should not throw the car off the road.
        float rate = steerRate / (1f + MathF.Max(0f, car.ForwardSpeed) / 35f);
        bool returning = keySteer == 0f || MathF.Sign(keySteer) != MathF.Sign(_steer);
        _steer = MathUtil.MoveTowards(_steer, keySteer, (returning ? MathF.Max(rate, steerReturnRate) : rate) * dt);
        _throttle = MathUtil.MoveTowards(_throttle, keyThrottle, throttleRate * dt);
        _brake = MathUtil.MoveTowards(_brake, keyBrake, throttleRate * 2f * dt);

        float steer = _steer;
        float throttle = _throttle;
        float brake = _brake;
        bool handbrake = input.GetKey(Key.Space);
        bool boost = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        if (input.GamepadConnected)
        {
            float stick = input.GetAxis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone && MathF.Abs(stick) > MathF.Abs(steer))
                steer = MathF.Sign(stick) * (MathF.Abs(stick) - StickDeadZone) / (1f - StickDeadZone);
            throttle = MathF.Max(throttle, Trigger(input.GetAxis(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, Trigger(input.GetAxis(GamepadAxis.LeftTrigger)));
            handbrake |= input.GetButton(GamepadButton.A);
            boost |= input.GetButton(GamepadButton.X);
        }

        var screen = mobileControls;
        if (screen != null && screen.Active)
        {
            var m = screen.Input.Sanitized();
            if (MathF.Abs(m.Steer) > MathF.Abs(steer)) steer = m.Steer;
            throttle = MathF.Max(throttle, m.Throttle);
            brake = MathF.Max(brake, m.Brake);
            handbrake |= m.Handbrake;
            // Under the on-screen controls the boost follows the buttons' shared pressed state.
            boost |= Helper.pressing;
        }

        if (_waitForRelease)
        {
            if (throttle > 0f || brake > 0f || steer != 0f || handbrake || boost)
            {
                throttle = brake = steer = 0f;
                handbrake = boost = false;
                _steer = _throttle = _brake = 0f;
            }
            else _waitForRelease = false;
        }
        WatchStuck(car, dt, throttle, brake);
        result = new VehicleInput(throttle, brake, steer, handbrake, boost);
    }

    // Triggers may rest at -1 on some pads.
    static float Trigger(float v) => v < 0f ? 0f : v;
}
