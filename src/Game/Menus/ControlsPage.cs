using System.Globalization;
using Racing.Engine;
using Racing.Engine.UI;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;

namespace Racing.Game.Menus;

/// <summary>
/// The garage's controls page: every action's two keys and pad input as cells, and the pad's and the steering
/// keys' feel. Pressing a cell waits for the new key (or pad input) and binds it; Escape cancels, as does the
/// pad's Back (or B on a key cell), or waiting too long. A key another action had is swapped with it, and the
/// status line says so. While a cell waits, the menu's arrows and Enter stand still.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>A waiting cell gives up after this long, real seconds.</summary>
    public const float WaitSeconds = 8f;

    /// <summary>One text per cell, three per action (key 1, key 2, pad), in action order (scene value).</summary>
    public List<Text> cellTexts = new();

    public Text? status;
    public Text? deadZoneText, sensitivityText, curveText, triggersText, steerSpeedText, returnSpeedText;

    int _waiting = -1;
    int _waitFrom;
    float _waited;

    static ControlBindings Bindings => ControlBindings.Current;

    /// <summary>The cell waiting for a key or pad input, or -1.</summary>
    public int Waiting => _waiting;

    protected override void OnEnable()
    {
        Say("Text.Controls.Hint");
        Show();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>A cell's handler: cell = action × 3 + slot (0 key 1, 1 key 2, 2 pad).</summary>
    public void Rebind(int cell)
    {
        if (cell < 0 || cell >= (int)DrivingAction.Count * 3) return;
        if (_waiting >= 0) ShowCell(_waiting);
        _waiting = cell;
        _waitFrom = Time.FrameCount;
        _waited = 0f;
        Runtime.Ui.Navigation.Suspended = true;
        if (cell < cellTexts.Count) cellTexts[cell].Content = "…";
        Say(SlotOf(cell) == BindingSlot.Pad ? "Text.Controls.PressPad" : "Text.Controls.PressKey", BindingNames.Of(ActionOf(cell)));
    }

    protected override void Update()
    {
        if (_waiting < 0 || Time.FrameCount == _waitFrom) return; // the press that chose the cell is not the new key
        var input = Runtime.Input;
        var action = ActionOf(_waiting);
        var slot = SlotOf(_waiting);
        _waited += Time.UnscaledDeltaTime;
        bool padCell = slot == BindingSlot.Pad;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Back) || (!padCell && input.GetButtonDown(GamepadButton.B))
            || _waited > WaitSeconds)
        {
            Cancel();
            return;
        }
        if (padCell)
        {
            var pad = PadInputs.FirstPressed(input);
            if (pad == PadInput.None) return;
            var other = Bindings.BindPad(action, pad);
            Done(action, BindingNames.Of(pad), other is { } o ? (o, BindingNames.Of(Bindings[o].Pad)) : null);
            return;
        }
        var key = FirstKeyDown(input);
        if (key == Key.None) return;
        var swapped = Bindings.BindKey(action, slot, key);
        Done(action, BindingNames.Of(key), swapped is { } s ? (s.Action, BindingNames.Of(Bindings[s.Action].KeyIn(s.Slot))) : null);
    }

    /// <summary>Stops waiting without a change (Escape, or the page closing).</summary>
    public void Cancel()
    {
        if (_waiting < 0) return;
        StopWaiting();
        Say("Text.Controls.Cancelled");
    }

    void Done(DrivingAction action, string bound, (DrivingAction Action, string Now)? other)
    {
        StopWaiting();
        if (other is { } o && o.Action != action)
            Say("Text.Controls.Swapped", BindingNames.Of(action), bound, BindingNames.Of(o.Action), o.Now);
        else Say("Text.Controls.Bound", BindingNames.Of(action), bound);
        Log.Info($"Controls: {action} bound to {bound}" + (other is { } x ? $", {x.Action} now {x.Now}" : "") + ".");
    }

    void StopWaiting()
    {
        int was = _waiting;
        _waiting = -1;
        if (was >= 0)
        {
            Runtime.Ui.Navigation.Suspended = false;
            Show();
        }
    }

    /// <summary>Every binding and feel setting back to its default (the confirmation's yes).</summary>
    public void RestoreDefaults()
    {
        StopWaiting();
        Bindings.RestoreDefaults();
        Log.Info("Controls: defaults restored.");
        Show();
        Say("Text.Controls.Restored");
    }

    // ---- feel steppers --------------------------------------------------------------------------

    public void DeadZoneDown() => Change(() => Bindings.DeadZone -= 0.02f);
    public void DeadZoneUp() => Change(() => Bindings.DeadZone += 0.02f);
    public void SensitivityDown() => Change(() => Bindings.Sensitivity -= 0.1f);
    public void SensitivityUp() => Change(() => Bindings.Sensitivity += 0.1f);
    public void CurveDown() => Change(() => Bindings.Curve -= 0.25f);
    public void CurveUp() => Change(() => Bindings.Curve += 0.25f);
    public void SteerSpeedDown() => Change(() => Bindings.SteerSpeed -= 0.1f);
    public void SteerSpeedUp() => Change(() => Bindings.SteerSpeed += 0.1f);
    public void ReturnSpeedDown() => Change(() => Bindings.ReturnSpeed -= 0.1f);
    public void ReturnSpeedUp() => Change(() => Bindings.ReturnSpeed += 0.1f);
    public void ToggleAnalogueTriggers() => Change(() => Bindings.AnalogueTriggers = !Bindings.AnalogueTriggers);

    void Change(Action change)
    {
        StopWaiting();
        change();
        Show();
    }

    // ---- showing --------------------------------------------------------------------------------

    void Show()
    {
        for (int i = 0; i < cellTexts.Count && i < (int)DrivingAction.Count * 3; i++) ShowCell(i);
        var b = Bindings;
        Set(deadZoneText, Percent(b.DeadZone));
        Set(sensitivityText, Percent(b.Sensitivity));
        Set(curveText, b.Curve.ToString("0.0#", CultureInfo.InvariantCulture));
        Set(triggersText, Helper.GetString(b.AnalogueTriggers ? "Text.Controls.Analogue" : "Text.Controls.Digital"));
        Set(steerSpeedText, Percent(b.SteerSpeed));
        Set(returnSpeedText, Percent(b.ReturnSpeed));
    }

    void ShowCell(int cell)
    {
        if (cell >= cellTexts.Count) return;
        var binding = Bindings[ActionOf(cell)];
        var slot = SlotOf(cell);
        cellTexts[cell].Content = slot == BindingSlot.Pad ? BindingNames.Of(binding.Pad) : BindingNames.Of(binding.KeyIn(slot));
    }

    void Say(string key, params object[] args)
    {
        if (status == null) return;
        var pattern = Helper.GetString(key);
        status.Content = args.Length == 0 ? pattern : string.Format(CultureInfo.InvariantCulture, pattern, args);
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    static DrivingAction ActionOf(int cell) => (DrivingAction)(cell / 3);
    static BindingSlot SlotOf(int cell) => (BindingSlot)(cell % 3);

    static Key FirstKeyDown(Input input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (input.GetKeyDown(k)) return k;
        return Key.None;
    }
}
