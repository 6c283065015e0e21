/*
 * Drives the on-screen controls with simulated fingers and reads the resulting throttle, brake,
 * steering and handbrake from the rig. A touch is placed at a widget's centre or at an offset from
 * it, and a frame must run before the input reflects it; touching again with the same finger drags
 * it. The schemes are 0 for buttons, 1 for tilt, 2 for the wheel and 3 for the stick, and a test
 * that sets none works with the buttons. Helper.pressing is a static flag that the controls write
 * and the boost follows.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls;
using Racing.Game.Core;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class MobileControlsTests : IDisposable
{
    readonly RaceHudFixture _f = new();

    public void Dispose() => _f.Dispose();

    bool[] PanelsShown() => _f.Hud.SchemePanels.Select(p => p.ActiveSelf).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_scheme_shows_its_own_panel_alone_with_the_shared_buttons(int scheme)
    {
        _f.Rig.SetMobileController(scheme);
        _f.Host.RunFrame();

        // The expected list has a single true at the scheme's position: scheme 2 gives false,
        // false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == scheme), PanelsShown());
        Assert.Equal(scheme, _f.Rig.controllerType);
        Assert.True(_f.Hud.Handbrake.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_scheme_number_outside_0_to_3_changes_nothing(int scheme)
    {
        _f.Rig.SetMobileController(2);
        int changes = 0;
        // Subscribed after the valid switch to 2, so the counter sees nothing but what the
        // rejected number causes.
        _f.Rig.SchemeChanged += _ => changes++;

        _f.Rig.SetMobileController(scheme);
        _f.Host.RunFrame();

        Assert.Equal([false, false, true, false], PanelsShown());
        Assert.Equal(2, _f.Rig.controllerType);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Every_control_logs_its_state_each_frame_and_the_boost_button_publishes_last()
    {
        var gas = _f.Widget("MobileBtns/Buttons/Gas");
        _f.Touch(_f.CentreOf(gas));

        // Six controls show in the buttons scheme; each logs its state once a frame. The boost button comes
        // last, so the shared flag the boost follows is its state: the held gas pedal is not a boost.
        var lines = _f.ControlLinesOfFrame();
        Assert.Equal(6, lines.Count);
        // The held gas pedal accounts for the one true line; the other five controls are not
        // touched.
        Assert.Single(lines, l => l == "真假?True");
        Assert.Equal("真假?False", lines[^1]);
        Assert.Equal(1f, _f.Rig.Input.Throttle);
        Assert.Equal(0f, _f.Rig.Input.Brake);
        Assert.False(Helper.pressing);

        // A second finger, so the gas stays held while the boost is pressed.
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Shared/Boost")), finger: 1);
        lines = _f.ControlLinesOfFrame();
        Assert.Equal("真假?True", lines[^1]);
        Assert.True(Helper.pressing);

        _f.Lift();
        _f.Lift(1);
        // Both fingers have to be lifted before the six controls report false.
        Assert.Equal(Enumerable.Repeat("真假?False", 6), _f.ControlLinesOfFrame());
        Assert.Equal(0f, _f.Rig.Input.Throttle);
        Assert.False(Helper.pressing);
    }

    [Theory]
    [InlineData("Left", -1f)]
    [InlineData("Right", 1f)]
    public void Steering_buttons_steer_fully_and_together_cancel(string name, float steer)
    {
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Buttons/" + name)));
        _f.Host.RunFrame();
        Assert.Equal(steer, _f.Rig.Input.Steer);

        // The first finger stays down, so -1 and +1 are held together and add up to 0.
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Buttons/" + (name == "Left" ? "Right" : "Left"))), finger: 1);
        _f.Host.RunFrame();
        Assert.Equal(0f, _f.Rig.Input.Steer);
    }

    [Fact]
    public void The_handbrake_holds_only_while_the_race_lets_it_be_pressed()
    {
        _f.Touch(_f.CentreOf(_f.Hud.Handbrake.GameObject));
        _f.Host.RunFrame();
        Assert.True(_f.Rig.Input.Handbrake);

        // Below 50 km/h a rev-limited car's race switches the button off: the held finger no longer counts.
        _f.Hud.Handbrake.Interactable = false;
        // The finger is still on the button here; switching off Interactable is enough to release
        // the handbrake.
        _f.Host.RunFrame();
        Assert.False(_f.Rig.Input.Handbrake);
        Assert.False(Helper.pressing);
    }

    [Fact]
    public void The_wheel_turns_with_a_drag_round_its_centre_and_springs_back_when_let_go()
    {
        _f.Rig.SetMobileController(2);
        _f.Host.RunFrame();
        var wheel = _f.Widget("MobileBtns/SteeringWheel/Wheel");
        var centre = _f.CentreOf(wheel);
        var control = wheel.GetComponent<SteeringWheelControl>()!;

        // Grab the top of the rim and drag a quarter turn clockwise, in small steps as a hand would.
        for (int deg = 0; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            // Screen Y grows downwards, so 0° is 150 pixels above the centre and 90° is 150 pixels
            // to its right, which makes the drag clockwise.
            _f.Touch(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 150f);
            _f.Host.RunFrame();
        }
        Assert.Equal(90f, control.Angle, 1f);
        // Steering is the wheel's angle as a share of maxAngle, so a quarter turn need not be full
        // lock.
        Assert.Equal(90f / control.maxAngle, _f.Rig.Input.Steer, 0.01f);
        Assert.False(Helper.pressing);

        _f.Lift();
        _f.Host.RunFrame();
        // One frame after release the wheel is still turned, so it springs back over several
        // frames; half a second later the steering is exactly 0.
        Assert.InRange(_f.Rig.Input.Steer, 0.01f, 0.74f);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, _f.Rig.Input.Steer);
    }

    [Theory]
    [InlineData(0f, -1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f, -1f)]
    [InlineData(0.05f, -0.05f, 0f, 0f, 0f)]
    public void The_stick_gives_gas_up_brake_down_and_steers_sideways(float x, float y, float throttle, float brake, float steer)
    {
        _f.Rig.SetMobileController(3);
        _f.Host.RunFrame();
        var stick = _f.Widget("MobileBtns/Joystick/Stick");
        var centre = _f.CentreOf(stick);

        // The press starts at the centre and the drag follows in a later frame, as a thumb would
        // move.
        _f.Touch(centre);
        _f.Host.RunFrame();
        // Past the rim: the stick stays at full travel.
        _f.Touch(centre + new Vector2(x, y) * 200f);
        _f.Host.RunFrame();

        Assert.Equal(throttle, _f.Rig.Input.Throttle, 0.001f);
        Assert.Equal(brake, _f.Rig.Input.Brake, 0.001f);
        Assert.Equal(steer, _f.Rig.Input.Steer, 0.001f);

        _f.Lift();
        _f.Host.RunFrame();
        // The default value has each input at rest, so this covers the handbrake and the rest
        // along with the stick's own axes.
        Assert.Equal(default, _f.Rig.Input);
    }

    [Fact]
    public void Tilt_leans_with_a_sideways_slide_from_the_press_also_on_the_gas_pedal()
    {
        _f.Rig.SetMobileController(1);
        _f.Host.RunFrame();
        var gas = _f.CentreOf(_f.Widget("MobileBtns/Tilt/Gas"));
        var tilt = _f.Widget("MobileBtns/Tilt").GetComponent<TiltControl>()!;

        _f.Touch(gas);
        _f.Host.RunFrame();
        Assert.Equal(1f, _f.Rig.Input.Throttle);
        Assert.Equal(0f, _f.Rig.Input.Steer);

        // The lean is measured from the point of the press, which is why pressing the pedal alone
        // gave no steering. The slide may carry the finger off the pedal, but the throttle must
        // stay at 1.
        _f.Touch(gas - new Vector2(tilt.fullLeanDistance, 0f));
        // The lean eases towards its target, so it is read after half a second and with a
        // tolerance.
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(-1f, _f.Rig.Input.Steer, 0.01f);
        Assert.Equal(1f, _f.Rig.Input.Throttle);

        _f.Lift();
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, _f.Rig.Input.Steer, 0.01f);
    }

    /// <summary>Drawn size of a widget on the screen against its built size.</summary>
    float Grown(GameObject widget)
    {
        // Widths are read outside a frame, so the layout is brought up to date first. Laid-out
        // width times canvas scale is the width in screen pixels: a widget built 300 wide and
        // drawn at 390 pixels gives 1.3.
        _f.Runtime.Ui.Layout();
        var rect = widget.GetComponent<UiRect>()!;
        return rect.Rect.Width * widget.GetComponentInParent<Canvas>()!.ScaleFactor / rect.Size.X;
    }

    [Fact]
    public void At_150_percent_the_stick_the_wheel_and_the_tilt_level_are_drawn_larger_and_answer_to_their_drawn_size()
    {
        _f.Runtime.Display.SetInterfaceScale(150);

        // The knob follows the finger's share of the larger base's travel.
        _f.Rig.SetMobileController(3);
        _f.Host.RunFrame();
        var stick = _f.Widget("MobileBtns/Joystick/Stick");
        var joystick = stick.GetComponent<JoystickControl>()!;
        float grown = Grown(stick);
        // At 150 percent the drawn growth may be less than 1.5, so the actual factor is measured
        // and used for the distances below.
        Assert.InRange(grown, 1.1f, 1.5f);
        var centre = _f.CentreOf(stick);
        // Half the drawn width in screen pixels, the distance the finger travels from the centre
        // to full deflection.
        float travel = stick.GetComponent<UiRect>()!.Size.X * 0.5f * grown;
        _f.Touch(centre);
        _f.Host.RunFrame();
        _f.Touch(centre + new Vector2(0.5f * travel, 0f));
        _f.Host.RunFrame();
        // What remains beyond the dead zone is stretched back to the full range: with a dead zone
        // of 0.1, half travel gives 0.4 / 0.9 = 0.44.
        Assert.Equal((0.5f - joystick.deadZone) / (1f - joystick.deadZone), _f.Rig.Input.Steer, 0.01f);
        var knob = _f.CentreOf(_f.Widget("MobileBtns/Joystick/Stick/Knob"));
        // The knob moves 0.72 of the finger's offset: with a travel of 100 pixels the finger is 50
        // from the centre and the knob 36.
        Assert.Equal(centre.X + 0.5f * travel * 0.72f, knob.X, 1f);
        Assert.Equal(centre.Y, knob.Y, 1f);
        _f.Lift();
        _f.Host.RunFrame();

        // A quarter turn dragged on the larger rim turns the wheel a quarter, its mark out on that rim.
        _f.Rig.SetMobileController(2);
        _f.Host.RunFrame();
        var wheel = _f.Widget("MobileBtns/SteeringWheel/Wheel");
        var control = wheel.GetComponent<SteeringWheelControl>()!;
        grown = Grown(wheel);
        Assert.InRange(grown, 1.1f, 1.5f);
        centre = _f.CentreOf(wheel);
        float size = wheel.GetComponent<UiRect>()!.Size.X * grown;
        for (int deg = 0; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            // The drag radius is 0.4 of the drawn width, inside the rim at 0.5, and grows with the
            // wheel.
            _f.Touch(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * size * 0.4f);
            _f.Host.RunFrame();
        }
        Assert.Equal(90f, control.Angle, 1f);
        var mark = _f.CentreOf(_f.Widget("MobileBtns/SteeringWheel/Wheel/TopMark"));
        // The mark sits 0.46 of the width from the centre, so a quarter turn clockwise carries it
        // from the top to the right-hand side.
        Assert.Equal(centre.X + size * 0.46f, mark.X, 1f);
        // The tolerance is wider here because a small error in angle shows mostly in Y at this
        // position: 1° on a wheel 300 pixels wide moves the mark about 2.4 pixels.
        Assert.Equal(centre.Y, mark.Y, 4f);
        _f.Lift();
        // Gives the wheel time to spring back before the scheme changes, so that no steering is
        // left over for the tilt check.
        _f.Host.RunSeconds(0.5f);

        // A full lean slides the bubble its travel on the larger level.
        _f.Rig.SetMobileController(1);
        _f.Host.RunFrame();
        var level = _f.Widget("MobileBtns/Tilt/Level");
        var tilt = _f.Widget("MobileBtns/Tilt").GetComponent<TiltControl>()!;
        grown = Grown(level);
        Assert.InRange(grown, 1.1f, 1.5f);
        var gas = _f.CentreOf(_f.Widget("MobileBtns/Tilt/Gas"));
        _f.Touch(gas);
        _f.Host.RunFrame();
        // fullLeanDistance is in canvas units and has to be multiplied by the canvas scale to give
        // the finger's distance in pixels.
        _f.Touch(gas + new Vector2(tilt.fullLeanDistance * level.GetComponentInParent<Canvas>()!.ScaleFactor, 0f));
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(1f, _f.Rig.Input.Steer, 0.01f);
        var bubble = _f.CentreOf(_f.Widget("MobileBtns/Tilt/Level/Bubble"));
        // The bubble's travel is given for the level's built size, so it is multiplied by the
        // measured growth to compare positions on the screen.
        Assert.Equal(_f.CentreOf(level).X + tilt.bubbleTravel * grown, bubble.X, 1.5f);
    }

    [Fact]
    public void Switching_scheme_lets_go_of_what_the_old_scheme_held()
    {
        _f.Touch(_f.CentreOf(_f.Widget("MobileBtns/Buttons/Gas")));
        _f.Host.RunFrame();
        Assert.Equal(1f, _f.Rig.Input.Throttle);

        // The finger is not lifted before the switch, so the throttle can fall to 0 only through
        // the change of scheme.
        _f.Rig.SetMobileController(3);
        _f.Host.RunFrame();

        Assert.Equal(0f, _f.Rig.Input.Throttle);
    }
}
