using Racing.Engine;

namespace Racing.Game.Controls.Bindings;

/// <summary>One thing on a pad an action can be bound to: a button, a trigger, or one way of a stick.</summary>
public enum PadInput
{
    None,
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStickPress, RightStickPress, DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    Count,
}

/// <summary>How far a pad input is pushed, read from the engine's buttons and axes.</summary>
public static class PadInputs
{
    /// <summary>Past this a trigger or a stick way counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    public static bool IsButton(PadInput p) => p >= PadInput.A && p <= PadInput.DPadRight;
    public static bool IsTrigger(PadInput p) => p is PadInput.LeftTrigger or PadInput.RightTrigger;
    public static bool IsStick(PadInput p) => p >= PadInput.LeftStickLeft && p <= PadInput.RightStickDown;

    // Buttons are listed in the engine's order.
    static GamepadButton ButtonOf(PadInput p) => (GamepadButton)(p - PadInput.A);

    /// <summary>The axis a trigger or stick way reads, and the sign that counts as pushed (up is negative).</summary>
    static (GamepadAxis Axis, float Sign) AxisOf(PadInput p) => p switch
    {
        PadInput.LeftTrigger => (GamepadAxis.LeftTrigger, 1f),
        PadInput.RightTrigger => (GamepadAxis.RightTrigger, 1f),
        PadInput.LeftStickLeft => (GamepadAxis.LeftX, -1f),
        PadInput.LeftStickRight => (GamepadAxis.LeftX, 1f),
        PadInput.LeftStickUp => (GamepadAxis.LeftY, -1f),
        PadInput.LeftStickDown => (GamepadAxis.LeftY, 1f),
        PadInput.RightStickLeft => (GamepadAxis.RightX, -1f),
        PadInput.RightStickRight => (GamepadAxis.RightX, 1f),
        PadInput.RightStickUp => (GamepadAxis.RightY, -1f),
        _ => (GamepadAxis.RightY, 1f),
    };

    /// <summary>0 (at rest) to 1 (fully pressed or pushed); 0 when unbound or no pad is there.</summary>
    public static float Value(PadInput p, Input input)
    {
        if (p is PadInput.None or PadInput.Count || !input.GamepadConnected) return 0f;
        if (IsButton(p)) return input.GetButton(ButtonOf(p)) ? 1f : 0f;
        var (axis, sign) = AxisOf(p);
        return MathF.Max(0f, input.GetAxis(axis) * sign);
    }

    static float PreviousAxisValue(PadInput p, Input input)
    {
        var (axis, sign) = AxisOf(p);
        return MathF.Max(0f, input.GetAxisPrevious(axis) * sign);
    }

    public static bool Held(PadInput p, Input input) => Value(p, input) > PressPoint;

    public static bool Pressed(PadInput p, Input input)
    {
        if (IsButton(p)) return input.GamepadConnected && input.GetButtonDown(ButtonOf(p));
        return Held(p, input) && PreviousAxisValue(p, input) <= PressPoint;
    }

    /// <summary>The pad input that went down this frame, or <see cref="PadInput.None"/>.</summary>
    public static PadInput FirstPressed(Input input)
    {
        for (var p = PadInput.A; p < PadInput.Count; p++)
            if (Pressed(p, input)) return p;
        return PadInput.None;
    }
}
