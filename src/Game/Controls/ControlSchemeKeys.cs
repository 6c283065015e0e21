using Racing.Engine;

namespace Racing.Game.Controls;

/// <summary>On the test track, keys 1 to 4 switch the on-screen control scheme (buttons, tilt, wheel, joystick).</summary>
public sealed class ControlSchemeKeys : Component
{
    public MobileControls? controls;

    protected override void Update()
    {
        if (controls == null) return;
        if (Runtime.Input.GetKeyDown(Key.Digit1)) controls.SetMobileController(0);
        else if (Runtime.Input.GetKeyDown(Key.Digit2)) controls.SetMobileController(1);
        else if (Runtime.Input.GetKeyDown(Key.Digit3)) controls.SetMobileController(2);
        else if (Runtime.Input.GetKeyDown(Key.Digit4)) controls.SetMobileController(3);
    }
}
