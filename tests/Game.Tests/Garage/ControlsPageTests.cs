/*
 * Drives the controls page with simulated key and pad frames, then checks its texts, the current
 * bindings and the stored values. Each test opens the settings through the rig and works from
 * there: Tap turns an input into a pressed and a released frame, FocusBy repeats such taps until
 * the wanted button has the focus, and Cell and Named find the buttons. The steps of a test depend
 * on their order, because a binding made early is what the later cancel, swap or restore is
 * checked against.
 */
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;
using Racing.Game.Menus;

namespace Racing.Game.Tests.Garage;

/// <summary>The controls page, worked by keys alone and by a pad alone, as a player without a mouse would.</summary>
[Collection("Game")]
public sealed class ControlsPageTests : IDisposable
{
    readonly GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    FocusNavigator Nav => _g.Runtime.Ui.Navigation;
    ControlsPage Page => _g.Find<ControlsPage>();
    static ControlBindings Bindings => ControlBindings.Current;

    /// <summary>Down for a frame, up for a frame, with a pad connected.</summary>
    void Tap(Action<Input, bool> set)
    {
        // The released frame makes every tap a separate press, which FocusBy relies on when it
        // repeats the same key. The releasing handler stays installed afterwards, until the next
        // tap replaces it.
        _g.S.Host.FeedInput = i =>
        {
            i.GamepadConnected = true;
            set(i, true);
        };
        _g.Frames(1);
        _g.S.Host.FeedInput = i => set(i, false);
        _g.Frames(1);
    }

    void Key(Key key) => Tap((i, down) => i.SetKey(key, down));
    void Pad(GamepadButton button) => Tap((i, down) => i.SetButton(button, down));

    /// <summary>
    /// Cells are named by action and slot, such as "ThrottleFirst". Single throws if no button, or
    /// more than one, has that name.
    /// </summary>
    Button Cell(DrivingAction action, BindingSlot slot) =>
        _g.Runtime.Ui.ButtonsWithHandler(nameof(ControlsPage.Rebind)).Single(b => b.Name == $"{action}{slot}");

    Button Named(string name) => _g.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == name);

    /// <summary>Moves the focus with one way's key or pad button until it is on <paramref name="target"/>.</summary>
    void FocusBy(Action step, Button target)
    {
        // At most 30 steps, so a focus that is stuck or circles past the target fails the
        // assertion below instead of looping forever. No step is taken if the target already has
        // the focus.
        for (int i = 0; i < 30 && Nav.Focused != target; i++) step();
        Assert.Same(target, Nav.Focused);
    }

    [Fact]
    public void Keys_alone_reach_the_page_rebind_a_key_cancel_with_Escape_and_close_it()
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        var open = Named("Page0");
        Nav.Focus(Named("CloseSettings"));
        FocusBy(() => Key(Racing.Engine.Key.Left), open);
        Key(Racing.Engine.Key.Enter);
        Assert.True(Page.IsActiveAndEnabled);

        var cell = Cell(DrivingAction.Throttle, BindingSlot.First);
        Nav.Focus(Cell(DrivingAction.Waypoints, BindingSlot.First));
        FocusBy(() => Key(Racing.Engine.Key.Up), cell);
        Key(Racing.Engine.Key.Enter);
        // Waiting is the index of the cell that listens for an input; 0 is Throttle's first cell,
        // and -1 means that no cell listens.
        Assert.Equal(0, Page.Waiting);
        Key(Racing.Engine.Key.I);
        Assert.Equal(Racing.Engine.Key.I, Bindings[DrivingAction.Throttle].First);
        Assert.Equal("I", Page.cellTexts[0].Content);
        // The page is still open here, so the new key must reach the store at the moment of
        // rebinding, not on closing.
        Assert.Equal("I", ProgressStore.GetString("Controls.Throttle.Key1"));

        // While a cell waits, Escape belongs to it: it cancels, and the page stays.
        Key(Racing.Engine.Key.Enter);
        Key(Racing.Engine.Key.Escape);
        Assert.Equal(-1, Page.Waiting);
        Assert.Equal(Racing.Engine.Key.I, Bindings[DrivingAction.Throttle].First);
        Assert.True(Page.IsActiveAndEnabled);
        Assert.Same(cell, Nav.Focused);

        // A key another action uses: swapped, and the page says so.
        Key(Racing.Engine.Key.Enter);
        Key(Racing.Engine.Key.S);
        Assert.Equal(Racing.Engine.Key.I, Bindings[DrivingAction.Brake].Second);
        Assert.Contains(Helper.GetString("Text.Controls.Brake"), Page.status!.Content);

        // No cell is waiting now, so the same Escape that cancelled above closes the page and
        // leaves the settings panel open.
        Key(Racing.Engine.Key.Escape);
        Assert.False(Page.IsActiveAndEnabled);
        Assert.True(_g.Menu.CarSettingsPanel!.ActiveSelf);
    }

    [Fact]
    public void A_pad_alone_rebinds_a_pad_input_steps_a_setting_and_restores_the_defaults_after_asking()
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        Nav.Focus(Named("Page0"));
        Pad(GamepadButton.A);
        Assert.True(Page.IsActiveAndEnabled);

        var cell = Cell(DrivingAction.Camera, BindingSlot.Pad);
        Nav.Focus(Cell(DrivingAction.Camera, BindingSlot.First));
        FocusBy(() => Pad(GamepadButton.DPadRight), cell);
        Pad(GamepadButton.A);
        // Each action has three cells, First, Second and Pad, at offsets 0, 1 and 2, so a pad
        // cell's index is the action's number times 3 plus 2.
        Assert.Equal((int)DrivingAction.Camera * 3 + 2, Page.Waiting);
        Pad(GamepadButton.RightBumper);
        Assert.Equal(PadInput.RightBumper, Bindings[DrivingAction.Camera].Pad);

        // B is a pad input like any other on a pad cell; Back cancels.
        Pad(GamepadButton.A);
        Pad(GamepadButton.Back);
        Assert.Equal(-1, Page.Waiting);
        Assert.Equal(PadInput.RightBumper, Bindings[DrivingAction.Camera].Pad);

        Nav.Focus(Named("SensitivityUp"));
        Pad(GamepadButton.A);
        // Compared to three decimals, since a float step need not land exactly on 1.1.
        Assert.Equal(1.1f, Bindings.Sensitivity, 3);
        Assert.Equal("110%", Page.sensitivityText!.Content);

        Nav.Focus(Named("RestoreDefaults"));
        Pad(GamepadButton.A);
        Assert.Equal(PadInput.RightBumper, Bindings[DrivingAction.Camera].Pad); // only asked so far
        Nav.Focus(Named("RestoreYes"));
        Pad(GamepadButton.A);
        // Camera has no pad input by default, so restoring must clear RightBumper as well as undo
        // the sensitivity step.
        Assert.Equal(PadInput.None, Bindings[DrivingAction.Camera].Pad);
        Assert.Equal(1f, Bindings.Sensitivity);
        Assert.Equal("100%", Page.sensitivityText.Content);
        Pad(GamepadButton.B);
        Assert.False(Page.IsActiveAndEnabled);
    }
}
