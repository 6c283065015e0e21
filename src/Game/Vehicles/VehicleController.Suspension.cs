using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Vehicles;

// Springs, dampers, anti-roll bars and the ray-cast wheels that carry the car.
public partial class VehicleController
{
    /// <summary>Ground steeper than this (the up part of its normal) is a wall to the wheels, not something to stand on.</summary>
    const float MinGroundNormalY = 0.6f;

    /// <summary>The fastest a solid bump stop pushes a corner back out of the ground, m/s.</summary>
    const float MaxBumpStopPushOut = 0.6f;

    float _trackWidth = 1.6f;
    int _probeStep;

    void SetUpWheels()
    {
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            var visual = Transform.FindDeep(w.Name);
            w.Visual = visual;
            var rest = wheelPositions.Length > i ? wheelPositions[i] : Vector3.Zero;
            if (rest == Vector3.Zero && visual != null) rest = Transform.InverseTransformPoint(visual.Position);
            if (rest == Vector3.Zero) rest = new Vector3(w.IsLeft ? -0.8f : 0.8f, wheelRadius, w.IsFront ? -1.3f : 1.3f);
            w.RestPosition = rest;
            w.Radius = wheelRadius;
            if (visual != null) w.VisualRestRotation = Quaternion.Normalize(Quaternion.Inverse(Transform.Rotation) * visual.Rotation);
        }
        float frontZ = (Wheels[0].RestPosition.Z + Wheels[1].RestPosition.Z) * 0.5f;
        float rearZ = (Wheels[2].RestPosition.Z + Wheels[3].RestPosition.Z) * 0.5f;
        WheelBase = MathF.Max(1f, MathF.Abs(rearZ - frontZ));
        _trackWidth = MathF.Max(0.8f, MathF.Abs(Wheels[1].RestPosition.X - Wheels[0].RestPosition.X));
    }

    void SetUpBody()
    {
        var rb = _rb!;
        float wheelY = 0f;
        for (int i = 0; i < 4; i++) wheelY += Wheels[i].RestPosition.Y * 0.25f;
        float frontZ = (Wheels[0].RestPosition.Z + Wheels[1].RestPosition.Z) * 0.5f;
        float rearZ = (Wheels[2].RestPosition.Z + Wheels[3].RestPosition.Z) * 0.5f;
        // A touch of the weight forward makes the car calmer at the limit.
        float comZ = frontZ + (rearZ - frontZ) * 0.47f;
        rb.CenterOfMass = new Vector3(0f, wheelY + Tuning.CenterOfMassHeight, comZ);
        rb.LinearDamping = 0f;
        if (rb.AngularDamping < 0.1f) rb.AngularDamping = 0.1f;

        var box = GetComponent<BoxCollider>();
        float length = box?.Size.Z ?? 4.4f;
        float width = box?.Size.X ?? 1.8f;
        _yawInertia = rb.Mass * (length * length + width * width) / 12f;

        // Static loads follow the centre of mass between the axles.
        float m = rb.Mass;
        float frontShare = (rearZ - comZ) / (rearZ - frontZ);
        if (!float.IsFinite(frontShare)) frontShare = 0.5f;
        float omegaN = 2f * MathF.PI * Tuning.SuspensionFrequency;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            float corner = m * (w.IsFront ? frontShare : 1f - frontShare) * 0.5f;
            w.StaticLoad = corner * Gravity;
            w.Travel = Tuning.SuspensionTravel;
            w.Stiffness = corner * omegaN * omegaN;
            float critical = 2f * MathF.Sqrt(w.Stiffness * corner);
            w.BumpDamping = critical * Tuning.DampingRatio;
            w.ReboundDamping = critical * Tuning.DampingRatio * 1.5f;
            float staticCompression = MathF.Min(w.StaticLoad / w.Stiffness, Tuning.SuspensionTravel * 0.7f);
            w.Anchor = w.RestPosition + Vector3.UnitY * (Tuning.SuspensionTravel - staticCompression);
            w.ResetState();
            w.Length = Tuning.SuspensionTravel - staticCompression;
        }

        var bodyObject = Transform.FindDeep("Body");
        _bodyRenderer = bodyObject?.GameObject.GetComponent<MeshRenderer>();
        if (_bodyRenderer != null) _damage = new BodyDamage(_bodyRenderer);
        DriveShares();
    }

    void SetWheelSteer()
    {
        float delta = SteerAngleNow * MathUtil.Deg2Rad;
        float inner = delta, outer = delta;
        if (MathF.Abs(delta) > 1e-4f)
        {
            // Ackermann: the inner wheel turns on a tighter circle.
            float radius = WheelBase / MathF.Tan(MathF.Abs(delta));
            inner = MathF.Sign(delta) * MathF.Atan(WheelBase / MathF.Max(0.5f, radius - _trackWidth * 0.5f));
            outer = MathF.Sign(delta) * MathF.Atan(WheelBase / (radius + _trackWidth * 0.5f));
        }
        // Steering right: the right wheel is inside.
        Wheels[0].SteerAngle = (delta > 0 ? outer : inner) * MathUtil.Rad2Deg;
        Wheels[1].SteerAngle = (delta > 0 ? inner : outer) * MathUtil.Rad2Deg;
        Wheels[2].SteerAngle = 0f;
        Wheels[3].SteerAngle = 0f;
    }

    void Suspension(float dt, Vector3 pos, Quaternion rot, Vector3 up)
    {
        var physics = Runtime.Physics;
        int grounded = 0;
        int interval = groundProbeInterval > 0 ? groundProbeInterval : Math.Max(1, (int)MathF.Round(0.02f / dt));
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            var anchor = pos + Vector3.Transform(w.Anchor, rot);
            float reach = w.Travel + w.Radius;
            float previous = w.Compression;
            // Only static ground keeps its plane between casts; anything that moves is cast for every step.
            bool reuse = interval > 1 && w.Grounded && w.GroundStatic && ((_probeStep + i) % interval) != 0;
            if (reuse)
            {
                float denom = Vector3.Dot(-up, w.ContactNormal);
                float t = denom < -1e-3f ? Vector3.Dot(w.ContactPoint - anchor, w.ContactNormal) / denom : -1f;
                if (t >= 0f && t <= reach)
                {
                    grounded++;
                    w.Compression = reach - t;
                    w.Length = MathF.Max(0f, t - w.Radius);
                    w.ContactPoint = anchor - up * t;
                    w.CompressionVelocity = (w.Compression - previous) / dt;
                    w.ApproachSpeed = -Vector3.Dot(_rb!.GetPointVelocity(anchor), w.ContactNormal);
                    continue;
                }
            }
            // A ray that starts inside a shape (the wheel's mount pushed into a barrier) or meets a steep face
            // is no ground: the body's collider deals with walls. Standing on them instead is what lifts a car
            // onto a barrier's top and tips it.
            if (physics.Raycast(ref w.GroundRay, anchor, -up, reach, out var hit, _rb, WheelRayMask) && hit.Distance >= 0f
                && !hit.StartedInside && Vector3.Dot(hit.Normal, Vector3.UnitY) > MinGroundNormalY)
            {
                w.Grounded = true;
                grounded++;
                // Past the top of the travel the wheel would be inside the body: the bump stop takes it.
                w.Compression = reach - hit.Distance;
                w.Length = MathF.Max(0f, hit.Distance - w.Radius);
                w.ContactPoint = hit.Point;
                w.ContactNormal = MathUtil.IsFinite(hit.Normal) && hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.GroundCollider = hit.Collider;
                w.GroundStatic = hit.Rigidbody == null;
                w.Surface = _guide != null && _roadRow >= 0 ? _guide.SurfaceNear(_roadRow, hit.Point) : GroundSurface.Road;
                w.ApproachSpeed = -Vector3.Dot(_rb!.GetPointVelocity(anchor) - (hit.Rigidbody?.GetPointVelocity(hit.Point) ?? Vector3.Zero), w.ContactNormal);
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Length = w.Travel;
                w.GroundCollider = null;
            }
            w.CompressionVelocity = (w.Compression - previous) / dt;
        }
        GroundedWheels = grounded;
        _probeStep++;

        for (int axle = 0; axle < 2; axle++)
        {
            var l = Wheels[axle * 2];
            var r = Wheels[axle * 2 + 1];
            float roll = (l.Compression - r.Compression) * l.Stiffness * Tuning.AntiRollFactor;
            l.SuspensionForce = SpringForce(l, roll);
            r.SuspensionForce = SpringForce(r, -roll);
        }
    }

    float SpringForce(VehicleWheel w, float antiRoll)
    {
        if (!w.Grounded) return 0f;
        float c = w.Compression;
        float force = w.Stiffness * c + antiRoll;
        float bumpStart = w.Travel * 0.85f;
        if (c > bumpStart) force += w.Stiffness * 6f * (c - bumpStart);
        force += (w.CompressionVelocity > 0f ? w.BumpDamping : w.ReboundDamping) * w.CompressionVelocity;
        float limit = w.StaticLoad * 8f;
        if (c > w.Travel)
        {
            // Past the top of the travel the suspension is solid: the landing stops dead instead of bouncing.
            // Stopped at the speed the corner really comes down: a wheel's ray jumping onto something higher
            // (a kerb's edge) changes the compression at once, but that is no speed to stop, and taking it for
            // one is what throws a car into the air.
            float dt = Time.FixedDeltaTime;
            float corner = _rb!.Mass * 0.2f;
            float closing = MathF.Max(0f, MathF.Min(w.CompressionVelocity, w.ApproachSpeed));
            // What is left of the overlap is pushed out at a walking pace, never flung out in one step.
            float pushOut = MathF.Min(MaxBumpStopPushOut, (c - w.Travel) * 8f);
            force += corner * (closing + pushOut) / dt;
            limit = w.StaticLoad * 60f;
        }
        return Math.Clamp(force, 0f, limit);
    }
}
