/*
 * Rebinds pause and throttle through the shared ControlBindings.Current while the race scene is
 * loaded, then checks that the new pause key works and the old one does not. The bindings list is
 * looked up after the pause, and read once for the keys and once more after a pad is connected.
 */
using Racing.Engine;
using Racing.Game.Controls;
using Racing.Game.Controls.Bindings;
using Racing.Game.Core;

namespace Racing.Game.Tests.Race;

[Collection("Game")]
public sealed class PauseKeyListTests
{
    [Fact]
    public void The_pause_key_is_the_bound_one_and_the_panel_lists_the_keys_or_the_pads_inputs()
    {
        using var rig = RaceRig.Start("Level0", autopilot: false);
        var bindings = ControlBindings.Current;
        bindings.BindKey(DrivingAction.Pause, BindingSlot.First, Key.P);
        bindings.BindKey(DrivingAction.Throttle, BindingSlot.First, Key.I);
        rig.RunSeconds(1f);
        var level = rig.Level;

        rig.PressKey(Key.Escape);
        Assert.False(level.isPaused);
        rig.PressKey(Key.P);
        Assert.True(level.isPaused);

        var list = rig.Runtime.FindObjectOfType<BindingsList>()!;
        Assert.Equal(Helper.GetString("Text.Controls.KeysHeading"), list.heading!.Content);
        Assert.Equal(Helper.GetString("Text.Controls.Throttle"), list.names[(int)DrivingAction.Throttle].Content);
        // Only the first slot was rebound, so W still fills the second and the two are joined with
        // a slash.
        Assert.Equal("I / W", list.bound[(int)DrivingAction.Throttle].Content);
        Assert.Equal("P", list.bound[(int)DrivingAction.Pause].Content);

        rig.Services.Host.FeedInput = i => i.GamepadConnected = true;
        rig.Services.Host.RunFrame();
        Assert.True(list.ShowsPad);
        Assert.Equal("RT", list.bound[(int)DrivingAction.Throttle].Content);
        Assert.Equal("Start", list.bound[(int)DrivingAction.Pause].Content);
    }
}
