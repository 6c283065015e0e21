namespace Racing.Game.Controls.Bindings;

/// <summary>Everything the player can ask for with a key or a pad input, in the order the controls page lists them.</summary>
public enum DrivingAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Boost,
    Rescue,
    Camera,
    Pause,
    Mute,
    FrameRate,
    Waypoints,
    Count,
}

/// <summary>Which of an action's three bindings: two keys and one pad input.</summary>
public enum BindingSlot { First, Second, Pad }

/// <summary>The keys and the pad input of one action; <see cref="Racing.Engine.Key.None"/> and <see cref="PadInput.None"/> are unbound.</summary>
public readonly record struct ActionBinding(Racing.Engine.Key First, Racing.Engine.Key Second, PadInput Pad)
{
    public Racing.Engine.Key KeyIn(BindingSlot slot) => slot == BindingSlot.Second ? Second : First;

    public ActionBinding WithKey(BindingSlot slot, Racing.Engine.Key key) => slot == BindingSlot.Second ? this with { Second = key } : this with { First = key };
}
