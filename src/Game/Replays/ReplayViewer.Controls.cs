using Racing.Engine;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Replays;

/// <summary>
/// The viewer's keys and pad: Space (A) pauses, ← → (pad left and right) step 5 s, ↑ ↓ (bumpers) change the rate,
/// Tab and Q (pad up and down) the watched car, C (Y) the camera, Esc (B) leaves; a drag or the right stick turns
/// the free orbit. Buttons on the screen call the same handlers.
/// </summary>
public partial class ReplayViewer
{
    public const float SeekStep = 5f;

    /// <summary>How fast the free orbit circles the car when nothing turns it, degrees a second.</summary>
    public const float OrbitDrift = 14f;

    void ReadControls()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B))
        {
            Leave();
            return;
        }
        if (input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.A)) TogglePause();
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight)) Seek(_time + SeekStep);
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft)) Seek(_time - SeekStep);
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.RightBumper)) Faster();
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.LeftBumper)) Slower();
        if (input.GetKeyDown(Key.Tab) || input.GetButtonDown(GamepadButton.DPadDown)) NextCar();
        if (input.GetKeyDown(Key.Q) || input.GetButtonDown(GamepadButton.DPadUp)) PreviousCar();
        // The camera key the player bound for races, and Y on the pad.
        if (ControlBindings.Current.KeyPressed(DrivingAction.Camera, input) || input.GetButtonDown(GamepadButton.Y)) NextCamera();

        if (CameraMode == ReplayCameraMode.Orbit)
        {
            float dt = Time.DeltaTime;
            float stickX = input.GetAxis(GamepadAxis.RightX), stickY = input.GetAxis(GamepadAxis.RightY);
            bool steered = MathF.Abs(stickX) > 0.1f || MathF.Abs(stickY) > 0.1f;
            Orbit(stickX * 120f * dt, -stickY * 60f * dt);
            // A drag on the open screen (not on a control) turns the view; left alone, it circles slowly.
            if (input.TouchCount > 0 && Runtime.Ui.HitTest(input.GetTouch(0).Position) == null)
            {
                var d = input.GetTouch(0).DeltaPosition;
                Orbit(d.X * 0.25f, d.Y * 0.15f);
                steered = true;
            }
            if (!steered) Orbit(OrbitDrift * dt, 0f);
        }
    }
}
