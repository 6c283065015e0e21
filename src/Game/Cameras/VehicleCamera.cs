using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.Game.Cameras;

/// <summary>
/// The garage camera. While its <see cref="ShowroomOrbit"/> is switched on it circles the car on show as
/// the orbit asks; switched off, it glides to a framing shot that leaves room for the race set-up panel
/// (the car to one side of the picture). Angles are taken from the showroom spot's heading, so the shots
/// hold whichever way the spot faces.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The showroom spot the car stands on; the first active car in the scene when empty.</summary>
    public Transform? target;

    /// <summary>Height above the spot the camera looks at, metres.</summary>
    public float lookHeight = 1.0f;

    /// <summary>Distance from the look point while orbiting, metres.</summary>
    public float distance = 9.5f;

    /// <summary>Framing shot: angle round the car from its nose (degrees, clockwise seen from above), pitch, distance.</summary>
    public float framingYaw = 38f;
    public float framingPitch = 9f;
    public float framingDistance = 8.2f;

    /// <summary>Framing shot: how far the look point moves to the picture's right, metres, putting the car on the left.</summary>
    public float framingShift = 1.9f;

    /// <summary>While orbiting: how far the look point moves to the picture's right, metres; negative puts the
    /// car right of the middle, clear of a panel on the left.</summary>
    public float orbitShift;

    /// <summary>Settling time of the glide between shots, seconds.</summary>
    public float smoothTime = 0.45f;

    float _yaw = float.NaN, _pitch, _distance, _shift;
    float _yawVelocity, _pitchVelocity, _distanceVelocity, _shiftVelocity;
    ShowroomOrbit? _orbit;

    /// <summary>Angle round the car from its nose where the camera is now, degrees.</summary>
    public float CurrentYaw => float.IsNaN(_yaw) ? framingYaw : _yaw;

    public float CurrentPitch => float.IsNaN(_yaw) ? framingPitch : _pitch;

    /// <summary>Whether the orbit is in charge.</summary>
    public bool Orbiting => (_orbit ??= GetComponent<ShowroomOrbit>()) is { } o && o.IsActiveAndEnabled;

    protected override void LateUpdate()
    {
        var spot = Focus(out float heading);
        float wantYaw, wantPitch, wantDistance, wantShift;
        if (Orbiting)
        {
            wantYaw = _orbit!.Yaw;
            wantPitch = _orbit.Pitch;
            wantDistance = distance;
            wantShift = orbitShift;
        }
        else
        {
            wantYaw = framingYaw;
            wantPitch = framingPitch;
            wantDistance = framingDistance;
            wantShift = framingShift;
        }

        float dt = Time.DeltaTime;
        if (float.IsNaN(_yaw))
        {
            _yaw = wantYaw;
            _pitch = wantPitch;
            _distance = wantDistance;
            _shift = wantShift;
        }
        else
        {
            _yaw = Smoothing.DampAngle(_yaw, wantYaw, ref _yawVelocity, smoothTime, dt);
            _pitch = Smoothing.Damp(_pitch, wantPitch, ref _pitchVelocity, smoothTime, dt);
            _distance = Smoothing.Damp(_distance, wantDistance, ref _distanceVelocity, smoothTime, dt);
            _shift = Smoothing.Damp(_shift, wantShift, ref _shiftVelocity, smoothTime, dt);
        }

        float yaw = (heading + _yaw) * MathUtil.Deg2Rad;
        float pitch = _pitch * MathUtil.Deg2Rad;
        var outward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var centre = spot + Vector3.UnitY * lookHeight;
        // The picture's right, seen from the camera looking back at the car.
        var right = Vector3.Cross(-outward, Vector3.UnitY);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        Transform.Position = centre + outward * _distance;
        Transform.LookAt(centre + right * _shift);
    }

    Vector3 Focus(out float heading)
    {
        Transform? t = target;
        if (t == null)
        {
            var cars = VehicleRegistry.All;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (c.Runtime == Runtime && c.GameObject.ActiveInHierarchy)
                {
                    t = c.Transform;
                    break;
                }
            }
        }
        if (t == null)
        {
            heading = 0f;
            return Vector3.Zero;
        }
        var f = t.Forward;
        heading = MathF.Abs(f.X) + MathF.Abs(f.Z) > 1e-4f ? MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg : 0f;
        return t.Position;
    }
}
