using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Cameras;

/// <summary>
/// The race camera, on the object of the scene's main camera. It follows the player's car (or
/// <see cref="target"/>) in one of several views that the C key and the camera button step through:
/// chase, far chase, bumper (the driver's eye when the car has a "DriverEye" point), top and a slow
/// orbit. It follows on critically damped springs, looks ahead along the car's travel, widens its field
/// of view with speed and never stands inside a wall: a ray from the car pulls it in front of whatever
/// lies between. The far plane is the scene's and is left alone.
/// </summary>
public sealed class ChaseCamera : Component
{
    public static readonly string[] ViewKeys =
    [
        "Text.Level.CameraChase", "Text.Level.CameraFar", "Text.Level.CameraCockpit", "Text.Level.CameraTop",
        "Text.Level.CameraOrbit",
    ];

    /// <summary>The car followed; the registry's player vehicle when empty.</summary>
    public VehicleController? target;

    public ChaseView view;

    /// <summary>Shows the name of the view (scene value, optional).</summary>
    public Text? viewLabel;

    public float chaseDistance = 6.2f;
    public float chaseHeight = 2.3f;

    /// <summary>Height above the car's base of the point the outside views look at, metres.</summary>
    public float lookHeight = 0.45f;
    public float farDistance = 10.5f;
    public float farHeight = 3.6f;
    public float topHeight = 24f;
    public float orbitRadius = 7.5f;
    public float orbitHeight = 2.2f;

    /// <summary>Orbit speed, degrees per second.</summary>
    public float orbitSpeed = 18f;

    /// <summary>Settling time of the camera's position, seconds.</summary>
    public float followTime = 0.12f;

    /// <summary>Settling time of the heading the camera sits behind, seconds.</summary>
    public float headingTime = 0.28f;

    /// <summary>How far ahead along the car's velocity the camera looks, seconds of travel.</summary>
    public float lookAhead = 0.3f;

    /// <summary>Field of view added at <see cref="fullWideningSpeed"/>, degrees, on top of the camera's own.</summary>
    public float speedWidening = 16f;

    /// <summary>Field of view added while the nitro boosts, degrees.</summary>
    public float boostWidening = 6f;

    public float fullWideningSpeed = 200f;

    /// <summary>Camera shake at <see cref="fullWideningSpeed"/> and more, degrees; none in the bumper view, where it would blur the road.</summary>
    public float speedShake = 0.3f;

    /// <summary>Shake added while the nitro boosts, degrees.</summary>
    public float boostShake = 0.35f;

    /// <summary>Distance kept from a wall between the car and the camera, metres.</summary>
    public float wallMargin = 0.3f;

    /// <summary>Half the width of the line of sight kept clear between car and camera, metres.</summary>
    public float sightHalfWidth = 0.45f;

    /// <summary>Settling time of the camera easing back out once an obstacle is passed, seconds.</summary>
    public float easeOutTime = 0.5f;

    /// <summary>The camera's colliders to look past: the car bodies (their layer), so passing cars do not jerk the view.</summary>
    public int obstacleMask = ~(1 << VehicleController.CarLayer);

    Camera? _camera;
    float _baseFov = 60f;
    float _fovVelocity;
    Vector3 _position, _positionVelocity;
    Vector3 _look, _lookVelocity;
    float _heading, _headingVelocity;
    float _orbitAngle;
    bool _placed;
    bool _pulledIn;
    VehicleController? _followed;
    VehicleController? _eyeOf;
    Transform? _eye;

    public VehicleController? Followed => target != null && !target.IsDestroyed ? target : VehicleRegistry.activePlayerVehicle;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        // The player's field of view is the base; speed widens it from there.
        _baseFov = Runtime.Display.FieldOfView;
        if (_camera != null) _camera.FieldOfView = _baseFov;
    }

    protected override void Start() => ShowViewName();

    /// <summary>Steps to the next view (the camera button's handler).</summary>
    public void NextView() => SetView((ChaseView)(((int)view + 1) % ViewKeys.Length));

    public void SetView(ChaseView next)
    {
        if (next == view) return;
        // Into and out of the bumper the camera cuts; between the outside views it glides.
        if (next == ChaseView.Bumper || view == ChaseView.Bumper) _placed = false;
        view = next;
        if (next == ChaseView.Orbit) _orbitAngle = _heading + 180f;
        ShowViewName();
    }

    void ShowViewName()
    {
        if (viewLabel != null) viewLabel.Content = Helper.GetString(ViewKeys[(int)view]);
    }

    protected override void LateUpdate()
    {
        var car = Followed;
        if (car == null || car.IsDestroyed) return;
        if (!ReferenceEquals(car, _followed))
        {
            _followed = car;
            _placed = false;
        }
        float dt = Time.DeltaTime;
        var t = car.Transform;
        var carPos = t.Position;
        var velocity = car.Body?.Velocity ?? Vector3.Zero;
        if (!MathUtil.IsFinite(carPos) || !MathUtil.IsFinite(velocity)) return;

        float carHeading = HeadingOf(t.Forward, _heading);
        if (!_placed) _heading = carHeading;
        // In a slide the camera turns partly toward where the car travels, not only where its nose points.
        float travelHeading = carHeading;
        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        if (flatVelocity.LengthSquared() > 25f && car.ForwardSpeed > 0f)
        {
            float along = HeadingOf(flatVelocity, carHeading);
            travelHeading = carHeading + MathUtil.WrapSigned180(along - carHeading) * 0.5f;
        }
        _heading = Smoothing.DampAngle(_heading, travelHeading, ref _headingVelocity, headingTime, dt);
        var back = -Flat(_heading);

        if (view == ChaseView.Bumper)
        {
            PlaceBumper(car);
            Widen(car, dt);
            ShakeDegrees = 0f;
            _placed = true;
            return;
        }

        var pivot = carPos + Vector3.UnitY * 1.1f;
        // Aiming low keeps the car high enough in the picture to stay clear of the dashboard.
        var aim = carPos + Vector3.UnitY * lookHeight;
        Vector3 wanted, look;
        var ahead = velocity * lookAhead;
        if (ahead.LengthSquared() > 25f) ahead = Vector3.Normalize(ahead) * 5f;
        switch (view)
        {
            case ChaseView.FarChase:
                wanted = carPos + back * farDistance + Vector3.UnitY * farHeight;
                look = aim + ahead;
                break;
            case ChaseView.Top:
                // A little behind, looking just ahead: the car sits near the middle, clear of the dashboard.
                wanted = carPos + back * 3f + Vector3.UnitY * topHeight;
                look = carPos - back * 1.5f + ahead * 0.3f;
                break;
            case ChaseView.Orbit:
                _orbitAngle = MathUtil.Wrap360(_orbitAngle + orbitSpeed * dt);
                wanted = carPos + Flat(_orbitAngle) * orbitRadius + Vector3.UnitY * orbitHeight;
                look = aim;
                break;
            default:
                wanted = carPos + back * chaseDistance + Vector3.UnitY * chaseHeight;
                look = aim + ahead;
                break;
        }

        var clear = Unblocked(pivot, wanted, car);
        if (clear != wanted) _pulledIn = true;
        wanted = clear;
        if (!_placed)
        {
            _position = wanted;
            _look = look;
            _positionVelocity = _lookVelocity = Vector3.Zero;
            _placed = true;
        }
        else
        {
            // In at once when something comes between; back out gently once it is passed.
            bool easingOut = _pulledIn && Vector3.DistanceSquared(wanted, pivot) > Vector3.DistanceSquared(_position, pivot);
            _position = Smoothing.Damp(_position, wanted, ref _positionVelocity, easingOut ? easeOutTime : followTime, dt);
            _look = Smoothing.Damp(_look, look, ref _lookVelocity, followTime * 0.5f, dt);
        }
        // The spring lags: check again where it actually put the camera.
        var free = Unblocked(pivot, _position, car);
        if (free != _position) _pulledIn = true;
        _position = free;
        if (_pulledIn && Vector3.DistanceSquared(_position, wanted) < 0.01f) _pulledIn = false;

        Transform.Position = _position;
        Transform.LookAt(_look, view == ChaseView.Top ? -back : Vector3.UnitY);
        Widen(car, dt);
        Shake(car);
    }

    /// <summary>
    /// The point on the way from the car to <paramref name="wanted"/> in front of the first obstacle. Three rays,
    /// the middle one and one either side half a car's width out, so that a trunk or a post just beside the
    /// line of sight also brings the camera in front of it.
    /// </summary>
    Vector3 Unblocked(Vector3 pivot, Vector3 wanted, VehicleController car)
    {
        var ray = wanted - pivot;
        float length = ray.Length();
        if (!(length > 1e-3f)) return wanted;
        var dir = ray / length;
        var side = Vector3.Cross(dir, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * sightHalfWidth : Vector3.Zero;
        float keep = length;
        for (int i = -1; i <= 1; i++)
        {
            var from = pivot + side * i;
            if (!Runtime.Physics.Raycast(from, dir, length + wallMargin, out var hit, car.Body, obstacleMask)) continue;
            keep = MathF.Min(keep, MathF.Max(0.2f, hit.Distance - wallMargin));
        }
        return keep < length ? pivot + dir * keep : wanted;
    }

    void PlaceBumper(VehicleController car)
    {
        var t = car.Transform;
        if (!ReferenceEquals(_eyeOf, car))
        {
            _eyeOf = car;
            _eye = t.FindDeep("DriverEye");
        }
        Vector3 local;
        if (_eye != null && !_eye.GameObject.IsDestroyed) local = t.InverseTransformPoint(_eye.Position);
        else
        {
            // No eye point: sit on the bonnet, just behind the nose, at the roof's height.
            var box = car.GetComponent<BoxCollider>();
            var centre = box?.Center ?? new Vector3(0f, 0.7f, 0f);
            var size = box?.Size ?? new Vector3(1.8f, 1.4f, 4.4f);
            local = new Vector3(0f, centre.Y + size.Y * 0.45f, centre.Z - size.Z * 0.5f + 0.5f);
        }
        Transform.Position = t.TransformPoint(local);
        // Half the car's pitch and roll: the road stays readable over bumps.
        Transform.Rotation = Quaternion.Slerp(car.UprightHeading(), t.Rotation, 0.5f);
    }

    /// <summary>The camera's own field of view, which the speed widens; a display setting may change it.</summary>
    public float BaseFieldOfView
    {
        get => _baseFov;
        set => _baseFov = value;
    }

    /// <summary>How much of the speed effects the car's speed calls for, 0 (standing) .. 1 (at full speed).</summary>
    float SpeedShare(VehicleController car) => MathUtil.Clamp01(car.speed / MathF.Max(1f, fullWideningSpeed));

    static bool Boosting(VehicleController car) => car.boostInput > 1f && car.speed > 20f;

    void Widen(VehicleController car, float dt)
    {
        if (_camera == null) return;
        float share = SpeedShare(car);
        // Felt early: most of the widening comes in by mid speed, the rest towards the top.
        float wanted = _baseFov + speedWidening * MathF.Sqrt(share) * share + (Boosting(car) ? boostWidening : 0f);
        _camera.FieldOfView = Smoothing.Damp(_camera.FieldOfView, wanted, ref _fovVelocity, 0.4f, dt);
    }

    /// <summary>Amplitude of the shake this frame, degrees.</summary>
    public float ShakeDegrees { get; private set; }

    void Shake(VehicleController car)
    {
        float share = SpeedShare(car);
        // Nothing at town speeds; it builds from about 60 km/h.
        float build = MathUtil.Clamp01((share - 0.3f) / 0.7f);
        ShakeDegrees = speedShake * build * build + (Boosting(car) ? boostShake : 0f);
        if (ShakeDegrees <= 0f) return;
        // Smooth noise from a few unrelated sines: no two frames alike, no random state to reseed.
        float t = Time.ScaledTime;
        float pitch = (MathF.Sin(t * 37.1f) * 0.6f + MathF.Sin(t * 23.3f + 1.7f) * 0.4f) * ShakeDegrees;
        float yaw = (MathF.Sin(t * 31.7f + 0.4f) * 0.6f + MathF.Sin(t * 19.9f + 2.9f) * 0.4f) * ShakeDegrees * 0.6f;
        Transform.Rotation *= Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, pitch * MathUtil.Deg2Rad, 0f);
    }

    /// <summary>Heading of a direction in degrees (0 along -Z, growing toward +X); <paramref name="fallback"/> when it has none.</summary>
    static float HeadingOf(Vector3 direction, float fallback)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-6f) return fallback;
        return MathF.Atan2(flat.X, -flat.Z) * MathUtil.Rad2Deg;
    }

    static Vector3 Flat(float heading)
    {
        float a = heading * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
    }
}
