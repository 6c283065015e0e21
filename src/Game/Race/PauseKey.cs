using Racing.Engine;

namespace Racing.Game.Race;

/// <summary>Esc (or a pad's Start button) opens and closes the race's pause panel, as its pause button does.</summary>
public class PauseKey : Component
{
    public LevelManager? levelManager;

    protected override void Update()
    {
        if (levelManager == null || !levelManager.IsActiveAndEnabled) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start)) levelManager.PauseGame();
    }
}
