/*
 * Exercises ControlBindings against a preference file on disk and against an Input filled by hand.
 * Each test has its own temporary directory, and Store opens the same prefs.json in it each time,
 * so a second opening reads what the first one left. The first three tests treat bindings as data:
 * swapping, saving, and recovering from bad entries. The last two need no store and turn stick
 * travel into steering or into a button press.
 */
using Racing.Engine;
using Racing.Engine.Persistence;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Tests.Controls;

/// <summary>The bindings as data: swaps, defaults, the store and what a garbled store falls back to.</summary>
public sealed class ControlBindingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bindings").FullName;
    /// <summary>
    /// Shared by the store and the bindings, so that tests can count the warnings raised while
    /// loading.
    /// </summary>
    readonly Log _log = new(writeToConsole: false);

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already closed the
    /// store inside this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    PreferenceStore Store() => new(Path.Combine(_dir, "prefs.json"), _log);

    [Fact]
    public void A_key_taken_from_another_action_swaps_the_two_and_defaults_restore_everything()
    {
        using var store = Store();
        var b = ControlBindings.Load(store, _log);

        // S (brake's second key) goes on throttle's first: brake takes throttle's old Up.
        Assert.Equal((DrivingAction.Brake, BindingSlot.Second), b.BindKey(DrivingAction.Throttle, BindingSlot.First, Key.S));
        Assert.Equal(new ActionBinding(Key.S, Key.W, PadInput.RightTrigger), b[DrivingAction.Throttle]);
        Assert.Equal(new ActionBinding(Key.Down, Key.Up, PadInput.LeftTrigger), b[DrivingAction.Brake]);

        // Within one action the two key slots swap too; a free key just moves in.
        Assert.Equal((DrivingAction.Throttle, BindingSlot.Second), b.BindKey(DrivingAction.Throttle, BindingSlot.First, Key.W));
        Assert.Equal(new ActionBinding(Key.W, Key.S, PadInput.RightTrigger), b[DrivingAction.Throttle]);
        // Null means that no other slot held the key, so nothing had to be swapped.
        Assert.Null(b.BindKey(DrivingAction.Camera, BindingSlot.Second, Key.V));

        // A pad input taken from another action: that one gets this one's old input (none here).
        Assert.Equal(DrivingAction.Handbrake, b.BindPad(DrivingAction.Camera, PadInput.A));
        Assert.Equal(PadInput.None, b[DrivingAction.Handbrake].Pad);
        // The binding is already in the store, under the input's name, straight after BindPad; no
        // separate save call is needed.
        Assert.Equal("A", store.GetString(ControlBindings.StoreKey(DrivingAction.Camera, BindingSlot.Pad)));

        b.DeadZone = 0.3f;
        b.RestoreDefaults();
        // Count closes the enum, so an action added before it is covered by this loop without a
        // change here.
        for (var a = (DrivingAction)0; a < DrivingAction.Count; a++) Assert.Equal(ControlBindings.Default(a), b[a]);
        Assert.Equal(ControlBindings.DefaultDeadZone, b.DeadZone);
        // Loading afresh shows that the restore reached the store too: otherwise the "A" saved
        // above would come back.
        Assert.Equal(ControlBindings.Default(DrivingAction.Camera), ControlBindings.Load(store, _log)[DrivingAction.Camera]);
    }

    [Fact]
    public void Bindings_and_feel_survive_a_restart()
    {
        // The inner scope disposes the first store before the file is opened again, so the second
        // load depends on what was written to disk.
        using (var store = Store())
        {
            var b = ControlBindings.Load(store, _log);
            b.BindKey(DrivingAction.Throttle, BindingSlot.First, Key.I);
            b.BindKey(DrivingAction.Handbrake, BindingSlot.Second, Key.K);
            b.BindPad(DrivingAction.Boost, PadInput.RightBumper);
            b.Sensitivity = 1.5f;
            b.Curve = 2f;
            b.AnalogueTriggers = false;
            b.SteerSpeed = 0.7f;
        }

        using var again = Store();
        var r = ControlBindings.Load(again, _log);
        Assert.Equal(new ActionBinding(Key.I, Key.W, PadInput.RightTrigger), r[DrivingAction.Throttle]);
        Assert.Equal(new ActionBinding(Key.Space, Key.K, PadInput.A), r[DrivingAction.Handbrake]);
        Assert.Equal(PadInput.RightBumper, r[DrivingAction.Boost].Pad);
        // ReturnSpeed was not set above, so its 1 shows that a setting left alone keeps its
        // default beside saved ones.
        Assert.Equal((1.5f, 2f, false, 0.7f, 1f), (r.Sensitivity, r.Curve, r.AnalogueTriggers, r.SteerSpeed, r.ReturnSpeed));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Garbled_stored_bindings_fall_back_to_their_defaults_with_one_line_each_and_nothing_else_is_lost()
    {
        using var store = Store();
        store.SetString("GoldAmount", "kept");
        store.SetString(ControlBindings.StoreKey(DrivingAction.Throttle, BindingSlot.First), "Qx");      // no such key
        store.SetInt(ControlBindings.StoreKey(DrivingAction.Brake, BindingSlot.First), 7);              // not a text
        store.SetString(ControlBindings.StoreKey(DrivingAction.SteerLeft, BindingSlot.Second), "W");    // throttle's already
        store.SetString(ControlBindings.StoreKey(DrivingAction.Boost, BindingSlot.Pad), "Paddle9");     // no such pad input
        store.SetString(ControlBindings.StoreKey(DrivingAction.Camera, BindingSlot.First), "V");        // fine
        store.SetString(ControlBindings.StoreKey(DrivingAction.Rescue, BindingSlot.First), "None");     // unbound on purpose

        var b = ControlBindings.Load(store, _log);

        Assert.Equal(Key.Up, b[DrivingAction.Throttle].First);
        Assert.Equal(Key.Down, b[DrivingAction.Brake].First);
        // W would clash with throttle's second key, so the slot returns to its default A; one key
        // never ends up on two actions here.
        Assert.Equal(Key.A, b[DrivingAction.SteerLeft].Second);
        Assert.Equal(PadInput.X, b[DrivingAction.Boost].Pad);
        Assert.Equal(Key.V, b[DrivingAction.Camera].First);
        Assert.Equal(Key.None, b[DrivingAction.Rescue].First);
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Six bindings were stored and four are refused. V is a valid free key, and "None" is a
        // valid choice to leave a slot empty, so neither raises a warning.
        Assert.Equal(4, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("Controls: stored binding Controls.", w));
        Assert.Contains(warnings, w => w.Contains("Controls.Throttle.Key1") && w.Contains("'Qx'"));
        Assert.Equal("kept", store.GetString("GoldAmount"));
        // Load falls back in memory only: the refused number is still in the store afterwards, as
        // is the unrelated gold entry.
        Assert.Equal(7, store.GetInt(ControlBindings.StoreKey(DrivingAction.Brake, BindingSlot.First)));
    }

    [Theory]
    // dead zone, sensitivity, curve, stick travel → steering
    [InlineData(0.12f, 1f, 1f, 0.10f, 0f)]
    [InlineData(0.12f, 1f, 1f, 0.56f, 0.5f)]
    [InlineData(0.30f, 1f, 1f, 0.56f, 0.3714f)]
    [InlineData(0.12f, 1f, 2f, 0.56f, 0.25f)]
    [InlineData(0.12f, 1.5f, 1f, 0.56f, 0.75f)]
    [InlineData(0.12f, 2f, 1f, 0.80f, 1f)]
    [InlineData(0.00f, 1f, 3f, 1.00f, 1f)]
    public void The_stick_is_shaped_by_dead_zone_curve_and_sensitivity(float deadZone, float sensitivity, float curve, float travel, float steer)
    {
        var b = new ControlBindings { DeadZone = deadZone, Sensitivity = sensitivity, Curve = curve };
        // Travel past the dead zone is stretched back to 0..1, then curved, scaled and limited.
        // With dead zone 0.12, travel 0.56 gives 0.44 / 0.88 = 0.5; curve 2 makes that 0.25, and
        // sensitivity 1.5 makes it 0.75. Travel 0.80 at sensitivity 2 gives about 1.55, cut to 1.
        Assert.Equal(steer, b.ShapeStick(travel), 3);

        var input = new Input { GamepadConnected = true };
        input.SetAxis(GamepadAxis.LeftX, -travel);
        // The same travel to the other side must give the same steering with the sign turned, so
        // the shaping works on the size of the travel and keeps its direction.
        Assert.Equal(-steer, b.PadSteer(input), 3);
    }

    [Fact]
    public void A_stick_way_or_trigger_counts_as_pressed_once_each_time_it_passes_half_way()
    {
        var b = new ControlBindings();
        b.BindPad(DrivingAction.Camera, PadInput.RightStickUp);
        var input = new Input { GamepadConnected = true };
        var pressed = new List<bool>();
        foreach (float y in new[] { -0.3f, -0.8f, -0.9f, 0f, -0.8f, 0.9f })
        {
            // A press is a change since the last frame, so the frame is begun before the new axis
            // value goes in; the earlier value then counts as the previous one.
            input.BeginFrame();
            input.SetAxis(GamepadAxis.RightY, y);
            pressed.Add(b.WasPressed(DrivingAction.Camera, input));
        }
        // Up is the negative way. -0.3 falls short of half, -0.8 crosses it, -0.9 is still the
        // same press, 0 lets go, -0.8 is a second press, and 0.9 is the opposite way.
        Assert.Equal([false, true, false, false, true, false], pressed);
        input.SetAxis(GamepadAxis.RightY, -0.9f);
        Assert.True(b.IsHeld(DrivingAction.Camera, input));
        input.GamepadConnected = false;
        // The axis still reads -0.9, yet a disconnected pad holds nothing; without that rule an
        // unplugged pad would leave its last action stuck on.
        Assert.False(b.IsHeld(DrivingAction.Camera, input));
    }
}
