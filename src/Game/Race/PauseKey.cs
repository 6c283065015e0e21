using Racing.Engine;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Race;

/// <summary>The pause action (Esc or the pad's Start out of the box) opens and closes the race's pause panel, as its pause button does.</summary>
public class PauseKey : Component
{
    public LevelManager? levelManager;

    protected override void Update()
    {
        if (levelManager == null || !levelManager.IsActiveAndEnabled) return;
        var input = Runtime.Input;
        if (ControlBindings.Current.WasPressed(DrivingAction.Pause, input)) levelManager.PauseGame();
    }
}
