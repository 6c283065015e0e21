using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Controls;

/// <summary>
/// On the services object, for the whole run: reads the player's bindings from the store when the game
/// starts, and answers the keys that work on every screen (mute, the frame-rate readout) as they are bound.
/// Nothing answers while a name is typed or a key is being bound.
/// </summary>
public sealed class ControlsHub : Component
{
    protected override void Awake()
    {
        ControlBindings.Current = ControlBindings.Load(Runtime.Prefs, Log);
        // The mute key is ours now, as bound; the sound system's own stays off.
        Runtime.Audio.MuteKey = Key.None;
    }

    protected override void Update()
    {
        if (Runtime.Ui.FocusedInput != null || Runtime.Ui.Navigation.Suspended) return;
        var input = Runtime.Input;
        var bindings = ControlBindings.Current;
        if (bindings.WasPressed(DrivingAction.Mute, input)) Runtime.Audio.ToggleMute();
        if (bindings.WasPressed(DrivingAction.FrameRate, input)) FrameRateReadout.Toggle(Runtime.Prefs);
    }
}
