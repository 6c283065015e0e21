using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>
/// Puts an object under the physics simulation. Its colliders, and those of children without a rigidbody of
/// their own, form one body. The body joins the world when the component is enabled and leaves it when
/// disabled (a hidden object collides with nothing); settings survive in between, velocities do not.
/// Bodies never fall asleep. Forces are gathered and applied as impulses (force × step) just before the next
/// step, because the library lets an added force act only one step later.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    Vector3 _centerOfMass;
    bool _explicitCenterOfMass;
    bool _isKinematic;
    bool _useGravity = true;
    float _linearDamping;
    float _angularDamping = 0.05f;
    float _friction = PhysicsWorld.DefaultFriction;
    float _restitution;
    bool _ccd;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Bookkeeping of the physics world; only the world writes these.
    internal bool Live;
    internal bool Dirty;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly List<Collider> ShapeOwners = new();
    internal bool HasTriggerShapes;
    internal int SyncedVersion;
    internal JVector LastGoodPosition;
    internal JQuaternion LastGoodOrientation = JQuaternion.Identity;
    internal bool Poisoned;
    internal bool BadReported;
    internal int GoodSteps;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal float DampingStep = -1f;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal Vector3 KinematicVelocity;
    internal Vector3 KinematicAngularVelocity;
    internal Action<Arbiter>? BeginHandler;
    internal Action<Arbiter>? EndHandler;

    PhysicsWorld World => Runtime.Physics;

    /// <summary>The simulated body, built if the world has pending changes; null while disabled.</summary>
    internal RigidBody? LiveBody
    {
        get
        {
            if (!Live) return null;
            if (Body == null || Dirty) World.Flush();
            return Body;
        }
    }

    /// <summary>Kilograms; the inertia follows from the solid colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            if (Body != null) PhysicsWorld.ApplyMassInertia(this);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame (metres, unscaled). Unless set, it is the volume centre of the
    /// solid colliders. Setting it moves the body origin, so the shapes are shifted the other way.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            _explicitCenterOfMass = true;
            if (Live) World.MarkDirty(this);
        }
    }

    internal bool ExplicitCenterOfMass => _explicitCenterOfMass;

    internal void SetComputedCenterOfMass(Vector3 c) => _centerOfMass = c;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _explicitCenterOfMass = false;
        if (Live) World.MarkDirty(this);
    }

    public Vector3 WorldCenterOfMass => LiveBody is { } b ? (Vector3)b.Position : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => LiveBody is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Poison(); return; }
            _velocity = value;
            if (_isKinematic) KinematicVelocity = value;
            if (LiveBody is { } b) b.Velocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => LiveBody is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Poison(); return; }
            _angularVelocity = value;
            if (_isKinematic) KinematicAngularVelocity = value;
            if (LiveBody is { } b) b.AngularVelocity = value;
        }
    }

    /// <summary>A kinematic body is moved by code (pose or velocity) and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value)
            {
                KinematicVelocity = Velocity;
                KinematicAngularVelocity = AngularVelocity;
            }
            if (Body != null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear velocity lost per second, as a rate (0 = none): v shrinks by e^(-rate·t).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(0, value); DampingStep = -1f; }
    }

    /// <summary>Angular velocity lost per second, as a rate (0 = none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(0, value); DampingStep = -1f; }
    }

    /// <summary>Friction of the body's colliders unless they override it; the larger value of a pair wins.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0, value);
            if (Body != null) Body.Friction = _friction;
        }
    }

    /// <summary>Bounciness 0..1; the larger value of a pair wins.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0, 1);
            if (Body != null) Body.Restitution = _restitution;
        }
    }

    /// <summary>
    /// Continuous collision detection: sweeps the body so it cannot skip through thin walls at speed (a 0.5 m box
    /// at 90 m/s goes through a 10 cm wall at 60 Hz without it). Dear: with it on all 50 tumbling bodies of the
    /// engine bench a step cost about ten times as much. Use it on the few fast bodies, the cars.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// While set, the body passes through other moving bodies (it still meets the static world): a car just put
    /// back on the road, say, that nobody should ram.
    /// </summary>
    public bool PassThroughBodies { get; set; }

    /// <summary>Adds a force (N) acting at the centre of mass during the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!PhysicsMath.IsFinite(force)) { Poison(); return; }
        PendingForce += force;
    }

    /// <summary>Adds a force (N) acting at a world point during the next step; off-centre forces also turn the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(worldPoint)) { Poison(); return; }
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a world torque (N·m) acting during the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!PhysicsMath.IsFinite(torque)) { Poison(); return; }
        PendingTorque += torque;
    }

    /// <summary>Changes the velocity at once by impulse / mass (N·s).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!PhysicsMath.IsFinite(impulse)) { Poison(); return; }
        if (_isKinematic) return;
        if (LiveBody is { } b)
        {
            JVector j = impulse;
            b.ApplyImpulse(j);
        }
        else _velocity += impulse / _mass;
    }

    /// <summary>An impulse at a world point: changes both the velocity and the spin.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!PhysicsMath.IsFinite(impulse) || !PhysicsMath.IsFinite(worldPoint)) { Poison(); return; }
        if (_isKinematic) return;
        if (LiveBody is { } b)
        {
            JVector j = impulse;
            JVector p = worldPoint;
            b.ApplyImpulse(j, p);
        }
        else _velocity += impulse / _mass;
    }

    /// <summary>Velocity of the body's material at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (LiveBody is not { } b) return _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);
        Vector3 w = b.AngularVelocity;
        Vector3 c = b.Position;
        return (Vector3)b.Velocity + Vector3.Cross(w, worldPoint - c);
    }

    /// <summary>
    /// Principal moments of inertia (kg·m²) about the body's local axes through the centre of mass. Computed from
    /// the solid colliders and <see cref="Mass"/> unless set; a set value holds until <see cref="ResetInertiaTensor"/>.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (ExplicitInertia is { } set) return set;
            if (LiveBody is not { } b) return Vector3.Zero;
            var inv = b.InverseInertia;
            return new Vector3(Moment(inv.M11), Moment(inv.M22), Moment(inv.M33));
        }
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !PhysicsMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Moments of inertia must be positive.");
            ExplicitInertia = value;
            if (Body != null) PhysicsWorld.ApplyMassInertia(this);
        }
    }

    internal Vector3? ExplicitInertia { get; private set; }

    static float Moment(float inverse) => inverse > 0 ? 1f / inverse : float.PositiveInfinity;

    /// <summary>Goes back to the inertia computed from the solid colliders' shapes and <see cref="Mass"/>.</summary>
    public void ResetInertiaTensor()
    {
        ExplicitInertia = null;
        if (LiveBody != null) PhysicsWorld.ApplyMassInertia(this);
    }

    /// <summary>Sets the pose at once, body and transform alike; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation))
        {
            Log.Error($"Teleport of '{Name}' to a non-finite pose ignored.");
            return;
        }
        HasMoveTarget = false;
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
        if (LiveBody != null) World.PushPose(this);
    }

    /// <summary>
    /// Moves to a position by the end of the next step. A kinematic body travels there with the matching velocity,
    /// pushing what is in the way; a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic) { Teleport(position, Transform.Rotation); return; }
        if (!PhysicsMath.IsFinite(position)) { Poison(); return; }
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns to a rotation by the end of the next step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic) { Teleport(Transform.Position, rotation); return; }
        if (!PhysicsMath.IsFinite(rotation)) { Poison(); return; }
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    /// <summary>Non-finite input is never handed on; the body is reset before the next step instead.</summary>
    void Poison() => Poisoned = true;

    /// <summary>Copies the stored settings into a freshly made body.</summary>
    internal void ApplySettings(RigidBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.EnableCcd = _ccd;
        b.DeactivationTime = TimeSpan.MaxValue;
        DampingStep = -1f;
    }

    internal void ApplyStoredVelocity(RigidBody b)
    {
        if (_isKinematic)
        {
            b.Velocity = KinematicVelocity;
            b.AngularVelocity = KinematicAngularVelocity;
        }
        else
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Called when the body leaves the world: it comes back at rest.</summary>
    internal void ClearMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        KinematicVelocity = Vector3.Zero;
        KinematicAngularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasMoveTarget = false;
    }

    internal (float Linear, float Angular) DampingFactors(float dt) =>
        (Math.Clamp(1f - MathF.Exp(-_linearDamping * dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-_angularDamping * dt), 0f, 1f));

    internal Collider? ColliderOfShape(RigidBodyShape shape)
    {
        for (int i = 0; i < Shapes.Count; i++)
            if (ReferenceEquals(Shapes[i], shape)) return ShapeOwners[i];
        return null;
    }

    internal Collider? ColliderOfShapeId(ulong shapeId)
    {
        for (int i = 0; i < Shapes.Count; i++)
            if (Shapes[i].ShapeId == shapeId) return ShapeOwners[i];
        return null;
    }

    protected internal override void OnEnable()
    {
        Live = true;
        World.MarkDirty(this);
    }

    protected internal override void OnDisable()
    {
        Live = false;
        World.RemoveBody(this);
    }

    protected internal override void OnDestroy() => World.ReleaseColliders(this);
}
