using Racing.Engine;

namespace Racing.Game.Controls.Bindings;

/// <summary>
/// Which keys and pad inputs ask for each <see cref="DrivingAction"/>, and how the pad's stick and the steering
/// keys feel. One set serves the whole run (<see cref="Current"/>); every change is stored at once when the set
/// came from the store. A key or pad input belongs to at most one action: binding it elsewhere swaps the two.
/// </summary>
public sealed partial class ControlBindings
{
    public const float DefaultDeadZone = 0.12f;

    /// <summary>The set the game reads; loaded from the store when the services start.</summary>
    public static ControlBindings Current { get; set; } = new();

    public static void ResetStatics() => Current = new();

    readonly ActionBinding[] _bindings = new ActionBinding[(int)DrivingAction.Count];
    float _deadZone = DefaultDeadZone, _sensitivity = 1f, _curve = 1f, _steerSpeed = 1f, _returnSpeed = 1f;
    bool _analogueTriggers = true;

    public ControlBindings()
    {
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++) _bindings[(int)a] = Default(a);
    }

    /// <summary>What each action is bound to out of the box.</summary>
    public static ActionBinding Default(DrivingAction action) => action switch
    {
        DrivingAction.Throttle => new(Key.Up, Key.W, PadInput.RightTrigger),
        DrivingAction.Brake => new(Key.Down, Key.S, PadInput.LeftTrigger),
        DrivingAction.SteerLeft => new(Key.Left, Key.A, PadInput.LeftStickLeft),
        DrivingAction.SteerRight => new(Key.Right, Key.D, PadInput.LeftStickRight),
        DrivingAction.Handbrake => new(Key.Space, Key.None, PadInput.A),
        DrivingAction.Boost => new(Key.LeftShift, Key.RightShift, PadInput.X),
        DrivingAction.Rescue => new(Key.R, Key.None, PadInput.Y),
        DrivingAction.Camera => new(Key.C, Key.None, PadInput.None),
        DrivingAction.Pause => new(Key.Escape, Key.None, PadInput.Start),
        DrivingAction.Mute => new(Key.M, Key.None, PadInput.None),
        DrivingAction.FrameRate => new(Key.F2, Key.None, PadInput.None),
        DrivingAction.Waypoints => new(Key.F3, Key.None, PadInput.None),
        _ => default,
    };

    public ActionBinding this[DrivingAction action] => _bindings[(int)action];

    // ---- feel -----------------------------------------------------------------------------------

    /// <summary>How far a stick must move before it counts, 0..0.5 of its travel.</summary>
    public float DeadZone { get => _deadZone; set => Store(ref _deadZone, Math.Clamp(value, 0f, 0.5f), DeadZoneKey); }

    /// <summary>Steering from the stick is multiplied by this (0.5..2); above 1 full lock comes before the stick's end.</summary>
    public float Sensitivity { get => _sensitivity; set => Store(ref _sensitivity, Math.Clamp(value, 0.5f, 2f), SensitivityKey); }

    /// <summary>Power the stick's travel is raised to (1 linear .. 3): above 1 the middle is gentler and the ends quicker.</summary>
    public float Curve { get => _curve; set => Store(ref _curve, Math.Clamp(value, 1f, 3f), CurveKey); }

    /// <summary>Triggers as pedals pressed part way; off, a trigger is fully on past half way.</summary>
    public bool AnalogueTriggers
    {
        get => _analogueTriggers;
        set
        {
            _analogueTriggers = value;
            _store?.SetInt(AnalogueTriggersKey, value ? 1 : 0);
        }
    }

    /// <summary>How fast held steering keys turn the wheel, as a share of the usual rate (0.5..2).</summary>
    public float SteerSpeed { get => _steerSpeed; set => Store(ref _steerSpeed, Math.Clamp(value, 0.5f, 2f), SteerSpeedKey); }

    /// <summary>How fast the wheel centres once the steering keys are let go, as a share of the usual rate (0.5..2).</summary>
    public float ReturnSpeed { get => _returnSpeed; set => Store(ref _returnSpeed, Math.Clamp(value, 0.5f, 2f), ReturnSpeedKey); }

    void Store(ref float field, float value, string key)
    {
        field = MathF.Round(value * 100f) / 100f;
        _store?.SetFloat(key, field);
    }

    // ---- changing -------------------------------------------------------------------------------

    /// <summary>
    /// Puts <paramref name="key"/> in one key slot of <paramref name="action"/>. When another slot (of this or
    /// another action) had it, that slot takes the key this slot held: the swapped slot is returned.
    /// </summary>
    public (DrivingAction Action, BindingSlot Slot)? BindKey(DrivingAction action, BindingSlot slot, Key key)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("a key goes in a key slot", nameof(slot));
        var old = _bindings[(int)action].KeyIn(slot);
        if (old == key) return null;
        var holder = FindKey(key);
        _bindings[(int)action] = _bindings[(int)action].WithKey(slot, key);
        if (holder is { } h) _bindings[(int)h.Action] = _bindings[(int)h.Action].WithKey(h.Slot, old);
        SaveBindings();
        return holder;
    }

    /// <summary>Puts <paramref name="pad"/> on <paramref name="action"/>; an action that had it takes this one's old input.</summary>
    public DrivingAction? BindPad(DrivingAction action, PadInput pad)
    {
        var old = _bindings[(int)action].Pad;
        if (old == pad) return null;
        var holder = FindPad(pad);
        _bindings[(int)action] = _bindings[(int)action] with { Pad = pad };
        if (holder is { } h) _bindings[(int)h] = _bindings[(int)h] with { Pad = old };
        SaveBindings();
        return holder;
    }

    /// <summary>Every binding and feel setting back to its default, stored.</summary>
    public void RestoreDefaults()
    {
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++) _bindings[(int)a] = Default(a);
        SaveBindings();
        DeadZone = DefaultDeadZone;
        Sensitivity = Curve = SteerSpeed = ReturnSpeed = 1f;
        AnalogueTriggers = true;
    }

    (DrivingAction Action, BindingSlot Slot)? FindKey(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i].First == key) return ((DrivingAction)i, BindingSlot.First);
            if (_bindings[i].Second == key) return ((DrivingAction)i, BindingSlot.Second);
        }
        return null;
    }

    DrivingAction? FindPad(PadInput pad)
    {
        if (pad == PadInput.None) return null;
        for (int i = 0; i < _bindings.Length; i++)
            if (_bindings[i].Pad == pad) return (DrivingAction)i;
        return null;
    }

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>One of the action's keys is held.</summary>
    public bool KeyHeld(DrivingAction action, Input input)
    {
        var b = _bindings[(int)action];
        return Held(b.First, input) || Held(b.Second, input);
    }

    /// <summary>One of the action's keys went down this frame.</summary>
    public bool KeyPressed(DrivingAction action, Input input)
    {
        var b = _bindings[(int)action];
        return Down(b.First, input) || Down(b.Second, input);
    }

    /// <summary>A key or the pad input is held.</summary>
    public bool IsHeld(DrivingAction action, Input input) => KeyHeld(action, input) || PadInputs.Held(_bindings[(int)action].Pad, input);

    /// <summary>A key or the pad input went down this frame.</summary>
    public bool WasPressed(DrivingAction action, Input input) => KeyPressed(action, input) || PadInputs.Pressed(_bindings[(int)action].Pad, input);

    /// <summary>The action's pad input as a pedal, 0..1: triggers part way when analogue, sticks past the dead zone.</summary>
    public float PadPedal(DrivingAction action, Input input)
    {
        var pad = _bindings[(int)action].Pad;
        float v = PadInputs.Value(pad, input);
        if (PadInputs.IsTrigger(pad) && !_analogueTriggers) return v > PadInputs.PressPoint ? 1f : 0f;
        return PadInputs.IsStick(pad) ? PastDeadZone(v) : v;
    }

    /// <summary>Steering asked of the pad, -1..1, a stick shaped by the dead zone, the curve and the sensitivity.</summary>
    public float PadSteer(Input input) => PadSteerWay(DrivingAction.SteerRight, input) - PadSteerWay(DrivingAction.SteerLeft, input);

    float PadSteerWay(DrivingAction action, Input input)
    {
        var pad = _bindings[(int)action].Pad;
        float v = PadInputs.Value(pad, input);
        return PadInputs.IsStick(pad) ? ShapeStick(v) : v;
    }

    /// <summary>One way of a stick's travel (0..1) as steering (0..1).</summary>
    public float ShapeStick(float travel)
    {
        float t = PastDeadZone(travel);
        return t <= 0f ? 0f : MathF.Min(1f, _sensitivity * MathF.Pow(t, _curve));
    }

    float PastDeadZone(float travel) => travel <= _deadZone ? 0f : MathF.Min(1f, (travel - _deadZone) / (1f - _deadZone));

    static bool Held(Key k, Input input) => k != Key.None && input.GetKey(k);
    static bool Down(Key k, Input input) => k != Key.None && input.GetKeyDown(k);
}
