using System.Numerics;
using Racing.Engine;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// The player's hands: keys and pad as the player has bound them (<see cref="ControlBindings"/>; out of the box
/// arrows or WASD, Space handbrake, Shift boost, R reset, the pad's left stick, triggers, A, X and Y) and the
/// on-screen controls, merged into one <see cref="VehicleInput"/>. Keys are digital, so the driver eases them in
/// and out the way a thumb on a stick would, at the rates the player chose.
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

    /// <summary>Holding the rescue key (R, or the pad's Y) this long puts the car back on the road, s.</summary>
    public float rescueHoldSeconds = 0.6f;

    /// <summary>A car stuck this long is put back on the road by itself, s.</summary>
    public float autoRescueSeconds = 6f;

    /// <summary>Stuck this long, a tap of R puts the car back on the road rather than just upright, s.</summary>
    public float stuckForTapRescueSeconds = 4f;

    /// <summary>How far the car must get from where it stood to count as moving again, m.</summary>
    public float stuckDistance = 2.5f;

    VehicleController? _car;
    float _steer;
    float _throttle;
    float _brake;
    float _resetHeld;
    bool _resetDone;
    bool _resetArmed;
    bool _resetAsked;
    bool _rescueAsked;
    int _watchedFrame = -1;
    int _droveStep = int.MinValue;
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
        WatchResetKey();
        var car = _car;
        if (car == null || !(_resetAsked || _rescueAsked) || Drives) return;
        // Nobody asks this driver for input (no control yet, or another driver at the wheel): done here and now.
        if (_rescueAsked) car.RescueToRoad();
        else car.ResetCar();
        _resetAsked = false;
        _rescueAsked = false;
    }

    /// <summary>True while the car takes its input from this driver: asked in one of the last two physics steps.</summary>
    public bool Drives => _car is { canControl: true } && _droveStep >= Time.FixedStepCount - 2;

    /// <summary>
    /// R (or the pad's Y) once a frame, from the frame's first physics step or, in a frame without one, from the
    /// frame's update: a tap stands the car up where it is (or, on its side or stuck, puts it back on the road),
    /// a hold puts it back on the road. What it asks for goes into the next input record.
    /// </summary>
    void WatchResetKey()
    {
        var car = _car;
        if (car == null || _watchedFrame == Time.FrameCount) return;
        _watchedFrame = Time.FrameCount;
        var input = Runtime.Input;
        bool keys = KeysFree;
        var bindings = ControlBindings.Current;
        var pad = bindings[DrivingAction.Rescue].Pad;
        bool held = (keys && bindings.KeyHeld(DrivingAction.Rescue, input)) || PadInputs.Held(pad, input);
        bool pressed = (keys && bindings.KeyPressed(DrivingAction.Rescue, input)) || PadInputs.Pressed(pad, input);
        if (pressed) _resetArmed = true;
        if (held && _resetArmed)
        {
            _resetHeld += Time.FrameDeltaTime;
            if (!_resetDone && _resetHeld >= rescueHoldSeconds)
            {
                _resetDone = true;
                _rescueAsked = true;
            }
        }
        else if (_resetArmed)
        {
            // A tap (a press and release, even inside one frame): on its side or stuck, back on the road;
            // otherwise upright where it is, as the race's button does.
            if (!_resetDone)
            {
                if (Stranded(car)) _rescueAsked = true;
                else _resetAsked = true;
            }
            _resetHeld = 0f;
            _resetDone = false;
            _resetArmed = false;
        }
    }

    /// <summary>The keyboard drives unless a text field has it.</summary>
    bool KeysFree => Runtime.Ui.FocusedInput == null;

    bool Stranded(VehicleController car) => car.Transform.Up.Y < 0.5f || StuckSeconds >= stuckForTapRescueSeconds;

    /// <summary>The race's reset (upright where it is): in the next input record while this driver drives, else at once.</summary>
    public void AskForReset()
    {
        if (Drives) _resetAsked = true;
        else _car?.ResetCar();
    }

    /// <summary>
    /// Forgets the held controls after the car was put back: steering starts straight, and held pedals
    /// come back in as they would from a fresh press.
    /// </summary>
    public void ClearInput()
    {
        _steer = 0f;
        _throttle = 0f;
        _brake = 0f;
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

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        WatchResetKey();
        _droveStep = Time.FixedStepCount;
        var keysIn = Runtime.Input;
        bool keys = KeysFree;
        var bindings = ControlBindings.Current;
        float keySteer = 0f;
        if (keys && bindings.KeyHeld(DrivingAction.SteerLeft, keysIn)) keySteer -= 1f;
        if (keys && bindings.KeyHeld(DrivingAction.SteerRight, keysIn)) keySteer += 1f;
        float keyThrottle = keys && bindings.KeyHeld(DrivingAction.Throttle, keysIn) ? 1f : 0f;
        float keyBrake = keys && bindings.KeyHeld(DrivingAction.Brake, keysIn) ? 1f : 0f;

        // Slower steering at speed: a tap should not throw the car off the road.
        float rate = steerRate * bindings.SteerSpeed / (1f + MathF.Max(0f, car.ForwardSpeed) / 35f);
        float returnRate = steerReturnRate * bindings.ReturnSpeed;
        bool returning = keySteer == 0f || MathF.Sign(keySteer) != MathF.Sign(_steer);
        _steer = MathUtil.MoveTowards(_steer, keySteer, (returning ? MathF.Max(rate, returnRate) : rate) * dt);
        _throttle = MathUtil.MoveTowards(_throttle, keyThrottle, throttleRate * dt);
        _brake = MathUtil.MoveTowards(_brake, keyBrake, throttleRate * 2f * dt);

        float steer = _steer;
        float throttle = _throttle;
        float brake = _brake;
        bool handbrake = keys && bindings.KeyHeld(DrivingAction.Handbrake, keysIn);
        bool boost = keys && bindings.KeyHeld(DrivingAction.Boost, keysIn);

        if (keysIn.GamepadConnected)
        {
            float stick = bindings.PadSteer(keysIn);
            if (MathF.Abs(stick) > MathF.Abs(steer)) steer = stick;
            throttle = MathF.Max(throttle, bindings.PadPedal(DrivingAction.Throttle, keysIn));
            brake = MathF.Max(brake, bindings.PadPedal(DrivingAction.Brake, keysIn));
            handbrake |= PadInputs.Held(bindings[DrivingAction.Handbrake].Pad, keysIn);
            boost |= PadInputs.Held(bindings[DrivingAction.Boost].Pad, keysIn);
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

        WatchStuck(car, dt, throttle, brake);
        // Stuck too long: back on the road by itself.
        if (StuckSeconds >= autoRescueSeconds) _rescueAsked = true;
        input = new VehicleInput(throttle, brake, steer, handbrake, boost, Reset: _resetAsked, Rescue: _rescueAsked);
        _resetAsked = false;
        _rescueAsked = false;
    }
}
