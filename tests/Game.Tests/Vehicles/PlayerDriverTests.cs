/*
 * Feeds raw keys, pad axes and the on-screen boost flag to a spawned player car and checks the
 * input record its driver makes of them, and the car's motion where that matters. Tests put a
 * delegate in _hold, which the host's feed calls as frames run, then step the world and read
 * CurrentInput. Where a request may last a single step, a RecordingDriver is wrapped around the
 * car's own driver to catch it. ControlBindings.Current and Helper.pressing are static, so tests
 * change them without going through the car.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Vehicles;

/// <summary>The player's keys, pad and on-screen controls reach the car as one input record.</summary>
[Collection("Game")]
public sealed class PlayerDriverTests : IDisposable
{
    readonly VehicleTestWorld _w = new(groundSize: 2000f);
    readonly VehicleController _car;
    Action<Input>? _hold;

    public PlayerDriverTests()
    {
        _car = VehicleSpawner.Spawn(_w.Runtime, CarCatalogue.CreateTemplate(CarCatalogue.AllStats[8], player: true),
            new Vector3(0f, 0.05f, 0f), Quaternion.Identity, registerAsPlayer: true, controllable: true, engineRunning: true)!;
        // _hold is read anew at each call, so a test can swap it mid-run. A key the new delegate
        // leaves out keeps its last state; letting go takes an explicit SetKey with false.
        _w.Host.FeedInput = input => _hold?.Invoke(input);
    }

    public void Dispose() => _w.Dispose();

    public static TheoryData<string, Action<Input>, float, float, float, bool, bool> Cases => new()
    {
        { "W", i => i.SetKey(Key.W, true), 1f, 0f, 0f, false, false },
        { "Up", i => i.SetKey(Key.Up, true), 1f, 0f, 0f, false, false },
        { "S", i => i.SetKey(Key.S, true), 0f, 1f, 0f, false, false },
        { "A", i => i.SetKey(Key.A, true), 0f, 0f, -1f, false, false },
        { "Right", i => i.SetKey(Key.Right, true), 0f, 0f, 1f, false, false },
        { "Space", i => i.SetKey(Key.Space, true), 0f, 0f, 0f, true, false },
        { "Shift", i => i.SetKey(Key.LeftShift, true), 0f, 0f, 0f, false, true },
        {
            "pad", i =>
            {
                i.GamepadConnected = true;
                // With a dead zone of 0.12 the stick gives (0.56 - 0.12) / (1 - 0.12) = 0.5,
                // negative for left; the trigger is expected unchanged at 0.6.
                i.SetAxis(GamepadAxis.LeftX, -0.56f);
                i.SetAxis(GamepadAxis.RightTrigger, 0.6f);
                i.SetButton(GamepadButton.X, true);
            },
            0.6f, 0f, -0.5f, false, true
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_and_pad_drive_the_car(string name, Action<Input> hold, float throttle, float brake, float steer, bool handbrake, bool boost)
    {
        _hold = hold;
        // Keyboard steer builds up at 3.2 a second, so full lock takes about 0.31 s; half a second
        // covers it.
        _w.RunSeconds(0.5f);

        var input = _car.CurrentInput;
        Assert.True(MathF.Abs(input.Throttle - throttle) < 0.01f, $"{name}: throttle {input.Throttle}");
        Assert.True(MathF.Abs(input.Brake - brake) < 0.01f, $"{name}: brake {input.Brake}");
        Assert.True(MathF.Abs(input.Steer - steer) < 0.01f, $"{name}: steer {input.Steer}");
        Assert.Equal(handbrake, input.Handbrake);
        Assert.Equal(boost, input.Boost);
        Assert.Equal(boost ? 2.5f : 1f, _car.boostInput);
    }

    [Fact]
    public void A_rebound_key_drives_the_car_and_the_old_one_no_longer_does()
    {
        var bindings = ControlBindings.Current;
        // Only the first slot changes. Up and left shift are the keys it displaces; W, which also
        // drives in Cases, is not held here.
        bindings.BindKey(DrivingAction.Throttle, BindingSlot.First, Key.I);
        bindings.BindKey(DrivingAction.Boost, BindingSlot.First, Key.J);
        _car.GiveControl();

        _hold = i => { i.SetKey(Key.Up, true); i.SetKey(Key.LeftShift, true); };
        _w.RunSeconds(1f);
        Assert.Equal(0f, _car.CurrentInput.Throttle);
        Assert.False(_car.CurrentInput.Boost);
        Assert.True(_car.speed < 1f, $"speed {_car.speed}");

        _hold = i => { i.SetKey(Key.I, true); i.SetKey(Key.J, true); };
        _w.RunSeconds(2f);
        Assert.Equal(1f, _car.CurrentInput.Throttle);
        Assert.True(_car.CurrentInput.Boost);
        Assert.True(_car.speed > 20f, $"speed {_car.speed}");
    }

    [Theory]
    // the pad's stick at 0.56 with the feel settings as chosen, and the keyboard's steer after 0.1 s
    [InlineData(0.12f, 1f, 1f, -0.5f)]
    [InlineData(0.30f, 1f, 1f, -0.3714f)]
    [InlineData(0.12f, 1f, 2f, -0.25f)]
    [InlineData(0.12f, 1.5f, 1f, -0.75f)]
    public void The_pads_feel_settings_shape_the_steering_the_car_gets(float deadZone, float sensitivity, float curve, float steer)
    {
        // The rows work out as 0.44 / 0.88 = 0.5; with a dead zone of 0.30, 0.26 / 0.70 = 0.3714;
        // a curve of 2 squares 0.5 to 0.25; a sensitivity of 1.5 makes it 0.75.
        var b = ControlBindings.Current;
        (b.DeadZone, b.Sensitivity, b.Curve) = (deadZone, sensitivity, curve);
        _hold = i =>
        {
            i.GamepadConnected = true;
            i.SetAxis(GamepadAxis.LeftX, -0.56f);
        };
        _w.RunSeconds(0.3f);
        Assert.Equal(steer, _car.CurrentInput.Steer, 2);
    }

    [Theory]
    [InlineData(1f, 0.32f)]
    [InlineData(0.5f, 0.16f)]
    [InlineData(2f, 0.64f)]
    public void The_steering_speed_sets_how_fast_a_held_key_turns_the_wheel(float speed, float after)
    {
        ControlBindings.Current.SteerSpeed = speed;
        _w.RunSeconds(0.5f);
        _hold = i => i.SetKey(Key.Right, true);
        // Six frames keep even the fastest case, 6.4 a second, short of full lock, which it would
        // reach after about 0.16 s. The check rounds to one decimal, so 0.16 is compared as 0.2.
        _w.Host.RunFrames(6);
        // 3.2 a second at a standstill, times the setting, for six frames
        Assert.Equal(after, _car.CurrentInput.Steer, 1);
    }

    [Fact]
    public void Under_the_on_screen_controls_the_boost_follows_the_shared_pressed_flag()
    {
        _w.Runtime.BeginBuild();
        _w.Runtime.CreateObject("MobileControls").AddComponent<MobileControls>();
        _w.Runtime.EndBuild();
        _w.Host.RunFrame();
        _w.Host.RunFrame();
        Assert.Equal(1f, _car.boostInput);

        // The test sets the flag itself, with no finger on a button, so the boost can only come
        // from the flag being read.
        Helper.pressing = true;
        _w.Host.RunFrame();
        Assert.Equal(2.5f, _car.boostInput);

        Helper.pressing = false;
        _w.Host.RunFrame();
        Assert.Equal(1f, _car.boostInput);
    }

    [Fact]
    public void A_tap_of_R_resets_the_car_upright_where_it_is()
    {
        _w.RunSeconds(2f);
        var before = _car.Transform.Position;
        _hold = i => i.SetKey(Key.R, true);
        _w.Host.RunFrame();
        // The key has to come up soon for this to be a tap; held for 0.7 s it asks for a rescue
        // instead, as the next test shows.
        _hold = i => i.SetKey(Key.R, false);
        _w.Host.RunFrame();
        Assert.True(_car.Transform.Position.Y > before.Y + 2.5f);
        Assert.Equal(0, _car.Rescues);
    }

    [Fact]
    public void R_reaches_the_car_in_the_input_record_once_per_tap_and_once_per_hold()
    {
        var recorder = new RecordingDriver(_car.Driver!);
        _car.Driver = recorder;
        _w.RunSeconds(1f);
        float floor = _car.Transform.Position.Y;
        _hold = i => i.SetKey(Key.R, true);
        _w.Host.RunFrame();
        _hold = i => i.SetKey(Key.R, false);
        _w.Host.RunFrame();
        Assert.True(_car.Transform.Position.Y > floor + 2.5f);
        _w.RunSeconds(3f);
        _hold = i => i.SetKey(Key.R, true);
        _w.RunSeconds(0.7f);
        _hold = i => i.SetKey(Key.R, false);
        // Steps after the release, so that a hold which also gave a reset on letting go would show
        // up as a second one.
        _w.RunSeconds(0.5f);

        Assert.Single(recorder.Records, r => r.Reset);
        Assert.Single(recorder.Records, r => r.Rescue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_reset_button_lifts_the_car_through_the_record_while_the_player_drives_and_at_once_otherwise(bool control)
    {
        _w.Runtime.BeginBuild();
        var level = _w.Runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
        _w.Runtime.EndBuild();
        var recorder = new RecordingDriver(_car.Driver!);
        _car.Driver = recorder;
        _w.RunSeconds(1f);
        _car.canControl = control;
        _w.Host.RunFrame();
        float floor = _car.Transform.Position.Y;

        // With control the request travels in the record and acts in the next physics step;
        // without it the car is lifted directly and the recorder sees no reset.
        level.ResetCar();
        if (control) Assert.True(_car.Transform.Position.Y < floor + 0.1f, "lifted before the next physics step");
        _w.Host.RunFrame();
        Assert.True(_car.Transform.Position.Y > floor + 2.5f);
        Assert.Equal(control ? 1 : 0, recorder.Records.Count(r => r.Reset));
    }

    [Fact]
    public void The_keyboard_drives_nothing_while_a_text_field_has_it()
    {
        _w.Runtime.BeginBuild();
        var field = _w.Runtime.CreateObject("Name").AddComponent<InputField>();
        _w.Runtime.EndBuild();
        _w.RunSeconds(1f);
        var before = _car.Transform.Position;
        field.Focus();
        _hold = i => { i.SetKey(Key.R, true); i.SetKey(Key.Up, true); i.SetKey(Key.LeftShift, true); };
        _w.RunSeconds(1f);
        // Up is left out and so stays down, which is what gives full throttle after Unfocus. R
        // comes up while the field still has focus, so neither its hold nor its release may reach
        // the car.
        _hold = i => { i.SetKey(Key.R, false); i.SetKey(Key.LeftShift, false); };
        _w.Host.RunFrame();
        // Step numbers the record and keeps counting, so it is zeroed to compare the rest with an
        // empty input.
        Assert.Equal(default, _car.CurrentInput with { Step = 0 });
        Assert.True(Vector3.Distance(before, _car.Transform.Position) < 0.05f, $"moved to {_car.Transform.Position}");

        field.Unfocus();
        _w.RunSeconds(0.5f);
        Assert.Equal(1f, _car.CurrentInput.Throttle);
    }

    [Fact]
    public void A_keyboard_slalom_at_speed_stays_under_control()
    {
        // Full throttle, then flicking from full left to full right every second and a half, as a thumb on keys
        // would, with the assists this car brings.
        _car.GiveControl();
        int frame = 0;
        _hold = i =>
        {
            frame++;
            i.SetKey(Key.W, true);
            if (frame <= 420) return;
            // Integer division numbers the 90-frame blocks: frames 421 to 509 give 0 and steer
            // left, 510 to 599 give 1 and steer right.
            bool left = ((frame - 420) / 90) % 2 == 0;
            i.SetKey(Key.A, left);
            i.SetKey(Key.D, !left);
        };
        float worstSlip = 0f;
        for (int n = 0; n < 60 * 18; n++)
        {
            _w.Host.RunFrame();
            var v = _car.Body!.Velocity;
            // The first 420 frames are the straight run-up, and at low speed the direction of the
            // velocity is too unsteady to compare with the heading.
            if (n < 420 || v.Length() < 10f) continue;
            // Angle between where the car points and where it goes.
            worstSlip = MathF.Max(worstSlip, MathUtil.AngleDegrees(new Vector3(v.X, 0f, v.Z), _car.Transform.Forward with { Y = 0f }));
        }
        Assert.True(worstSlip < 15f, $"the car slid {worstSlip} degrees off its heading");
        // Without this a car that slowed to a crawl would pass, as slip is not measured below 10
        // m/s.
        Assert.True(_car.speed > 60f);
        Assert.True(_car.Transform.Up.Y > 0.95f);
    }
}
