using Racing.Engine;

namespace Racing.Game.Cameras;

/// <summary>
/// The garage camera's orbit, on the object of its <see cref="VehicleCamera"/>. Switched on, it turns
/// slowly round the car on show; a drag on the empty screen (the mouse, or a finger, pressed where no
/// widget is) turns it by hand, and the slow turn comes back a moment after the drag ends. The garage
/// switches it off for the race set-up panel, and the camera then holds its framing shot.
/// </summary>
public sealed class ShowroomOrbit : Component
{
    /// <summary>Slow turn, degrees per second.</summary>
    public float autoSpeed = 9f;

    /// <summary>Degrees turned by a drag across the screen's height.</summary>
    public float dragDegrees = 200f;

    /// <summary>Seconds after a drag before the slow turn comes back.</summary>
    public float resumeDelay = 2.5f;

    public float minPitch = 2f;
    public float maxPitch = 40f;

    /// <summary>Angle round the car from its nose, degrees, clockwise seen from above.</summary>
    public float Yaw { get; set; }

    public float Pitch { get; set; } = 12f;

    /// <summary>A finger is turning the camera.</summary>
    public bool Dragging => _finger >= 0;

    int _finger = -1;
    float _idle;

    protected override void OnEnable()
    {
        // Carry on from where the camera is, so switching on never jumps.
        var camera = GetComponent<VehicleCamera>();
        if (camera != null)
        {
            Yaw = camera.CurrentYaw;
            Pitch = Math.Clamp(camera.CurrentPitch, minPitch, maxPitch);
        }
        _finger = -1;
        _idle = resumeDelay;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        float perPixel = dragDegrees / MathF.Max(1f, input.ScreenSize.Y);
        bool seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (_finger < 0 && touch.Phase == TouchPhase.Began && Runtime.Ui.HitTest(touch.Position) == null)
                _finger = touch.FingerId;
            if (touch.FingerId != _finger) continue;
            seen = true;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _finger = -1;
                continue;
            }
            // Dragging right turns the car to the right, so the camera goes the other way round it.
            Yaw = MathUtil.Wrap360(Yaw - touch.DeltaPosition.X * perPixel);
            Pitch = Math.Clamp(Pitch + touch.DeltaPosition.Y * perPixel * 0.5f, minPitch, maxPitch);
            _idle = 0f;
        }
        if (!seen) _finger = -1;
        if (_finger >= 0) return;

        float dt = Time.DeltaTime;
        _idle += dt;
        if (_idle < resumeDelay) return;
        // The slow turn eases in over a second rather than starting at full speed.
        float ease = MathUtil.Clamp01(_idle - resumeDelay);
        Yaw = MathUtil.Wrap360(Yaw + autoSpeed * ease * dt);
    }
}
