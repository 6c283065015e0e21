using Racing.Engine;
using Racing.Game.Cameras;
using Racing.Game.Controls.Bindings;

namespace Racing.Game.Controls;

/// <summary>The camera action (C out of the box) steps the chase camera to its next view, as the camera button does.</summary>
public sealed class CameraKey : Component
{
    public ChaseCamera? camera;

    protected override void Update()
    {
        if (camera != null && ControlBindings.Current.WasPressed(DrivingAction.Camera, Runtime.Input)) camera.NextView();
    }
}
