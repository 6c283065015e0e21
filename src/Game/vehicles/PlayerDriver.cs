using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Vehicles;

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

    const float StickDeadZone = 0.12f;

    VehicleController? _car;
    float _steer;
    float _throttle;
    float _brake;

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        if (_car != null && _car.Driver == null) _car.Driver = this;
    }

    protected override void Start() => mobileControls ??= Runtime.FindObjectOfType<MobileControls>();

    protected override void Update()
    {
        var input = Runtime.Input;
        if (_car != null && (input.GetKeyDown(Key.R) || input.GetButtonDown(GamepadButton.Y))) _car.ResetCar();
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

        result = new VehicleInput(throttle, brake, steer, handbrake, boost);
    }

    // Triggers may rest at -1 on some pads.
    static float Trigger(float v) => v < 0f ? 0f : v;
}
