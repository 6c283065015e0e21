using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>
/// The rigid-body world of the loaded scene, stepped at the fixed step, single-threaded and in the library's
/// deterministic solve mode: the same inputs give the same race. Structural changes (bodies and colliders
/// switched on, resized) are gathered and carried out before the next step or ray cast; switching off takes
/// effect at once.
/// </summary>
/// <remarks>
/// Per step: pending changes are built, poses moved by game code are pushed to the library, gathered forces
/// are applied as impulses, the library steps, poses are written back to the transforms, and then trigger
/// and collision callbacks run on the main thread. A body whose state turns non-finite is reported once,
/// put back at its last good pose and stopped.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Friction of colliders and bodies that do not set their own.</summary>
    public const float DefaultFriction = 0.5f;

    readonly Runtime _runtime;
    readonly World _world;
    readonly TriggerTracker _triggers;
    readonly CollisionTracker _collisions = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _meshStatics = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly List<Collider> _colliderScratch = new();
    readonly List<Collision> _collisionPool = Enumerable.Range(0, 32).Select(_ => new Collision()).ToList(); // two per impact
    readonly List<IDynamicTreeProxy> _queryScratch = new();
    readonly DynamicTree.RayCastFilterPre _rayFilter;

    RigidBody? _rayIgnore;
    int _rayMask;
    bool _rayTriggers;
    bool _disposed;
    bool _dispatching;
    bool _silenced;
    int _staticPoseChangesSeen = -1;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Left on so static geometry rests; every dynamic body is told never to sleep.
        };
        WarmSolver(_world);
        _triggers = new TriggerTracker(_world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _triggers;
        _rayFilter = RayFilter;
        WarmContactTable(_world, ContactTableWarmPairs);

        // Objects kept across a scene load come back into the fresh world.
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is Rigidbody { Live: true } rb) MarkDirty(rb);
                else if (comps[j] is Collider { Live: true } c) MarkDirty(c);
            }
        }
    }

    const int ContactTableWarmPairs = 1024;

    /// <summary>
    /// The library keeps contacts in a sharded table; the shard of a pair follows a hash seeded afresh in every
    /// process, and a shard allocates its storage on its first contact. So a new contact could allocate at any
    /// moment of a run, or not, by chance. Passing enough pairs through the table here gives every shard its
    /// storage, and leaves the removed contacts in the world's pool for reuse.
    /// </summary>
    static void WarmContactTable(World world, int pairs)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var (first, _) = World.RequestId(2 * pairs);
        var made = new Arbiter[pairs];
        for (int i = 0; i < pairs; i++)
            world.GetOrCreateArbiter(first + (ulong)i, first + (ulong)(pairs + i), world.NullBody, body, out made[i]);
        foreach (var arbiter in made) world.Remove(arbiter);
        world.Remove(body);
    }

    const int SolverWarmBodies = 16;

    /// <summary>
    /// The library builds some of its solver and sweep tables on the first contacts a world sees (tens of
    /// kilobytes, the first time two cars touch in a race). Boxes crashing into each other for a few steps in the
    /// fresh world, before anything else is in it, build them at load time instead.
    /// </summary>
    static void WarmSolver(World world)
    {
        var pile = new RigidBody[SolverWarmBodies];
        for (int i = 0; i < pile.Length; i++)
        {
            var body = pile[i] = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(i % 4 * 0.8f, i / 4 * 0.8f, 0f);
            ReserveIslandRoom(body); // these islands go back to the pool
        }
        for (int step = 0; step < 10; step++) world.Step(0.01f, false);
        // Then pairs meeting head-on, fast and swept: sweeps that hit grow the sweep's own tables too.
        for (int i = 0; i < pile.Length; i++)
        {
            bool left = i % 2 == 0;
            pile[i].Position = new JVector(left ? -3f : 3f, i / 2 * 3f, 0f);
            pile[i].Velocity = new JVector(left ? 150f : -150f, 0f, 0f);
            pile[i].EnableCcd = true;
        }
        for (int step = 0; step < 10; step++) world.Step(0.01f, false);
        foreach (var body in pile) world.Remove(body);
    }

    const int ContactRoom = 32, StaticContactRoom = 4, IslandRoom = 16;
    static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// A body's lists of the bodies and contacts touching it grow when it touches more than ever before, so a car
    /// meeting a rival or a wall first touched mid-race allocated. The library offers no way to size them; they
    /// are reached by name, and where a later version has renamed them nothing happens.
    /// </summary>
    static void ReserveContactRoom(RigidBody body, int room)
    {
        if (ConnectionsField?.GetValue(body) is List<RigidBody> connections && connections.Capacity < room) connections.Capacity = room;
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
    }

    /// <summary>
    /// Touching moving bodies share an island, whose set of bodies grows when more cars than ever before touch at
    /// once. Islands are pooled, so room made in every moving body's island stays with the islands it is swapped for.
    /// </summary>
    static void ReserveIslandRoom(RigidBody body)
    {
        if (IslandBodiesField?.GetValue(body.Island) is HashSet<RigidBody> members) members.EnsureCapacity(IslandRoom);
    }

    // ---- settings and figures ------------------------------------------------------------------

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Sub-steps per step (1 = none); more make stiff contacts steadier at a proportional cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Contact solver iterations per sub-step (library default 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.Item1;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.Item2);
    }

    /// <summary>Velocity relaxation iterations per sub-step (library default 4).</summary>
    public int RelaxationIterations
    {
        get => _world.SolverIterations.Item2;
        set => _world.SolverIterations = (_world.SolverIterations.Item1, Math.Max(0, value));
    }

    /// <summary>Bodies in the world: moving ones plus one per static collider.</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    public int StepCount { get; private set; }

    /// <summary>Wall time of the last step, callbacks excluded.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Wall time of all steps so far, callbacks excluded.</summary>
    public double TotalStepMilliseconds { get; private set; }

    /// <summary>
    /// Managed bytes allocated inside the library's own step so far (our contact callbacks included). The library
    /// grows its contact and island pools whenever they reach a new peak, so this creeps up early in a scene.
    /// </summary>
    public long LibraryBytesAllocated { get; private set; }

    /// <summary>Trigger overlaps open after the last step.</summary>
    public int TriggerOverlapCount => _triggers.OverlapCount;

    internal World JitterWorld => _world;

    // ---- ray casts -----------------------------------------------------------------------------

    /// <summary>
    /// Nearest hit along a ray within <paramref name="maxDistance"/>. Skips the colliders of
    /// <paramref name="ignore"/> (say, the car casting its wheel rays), colliders whose layer is not in
    /// <paramref name="layerMask"/>, and triggers unless asked for. A ray starting inside a shape hits it at
    /// distance 0 with <see cref="RaycastHit.StartedInside"/> set and the normal pointing back along the ray.
    /// Mesh triangles are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Rigidbody? ignore = null, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, ignore, layerMask, hitTriggers, out var dir)) return false;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null,
            out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) == null) return false;
        return Hit(origin, dir, shape, normal, lambda, out hit);
    }

    /// <summary>Checks a ray and sets the filter up for it; false when there is nothing to cast.</summary>
    bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignore, int layerMask, bool hitTriggers,
        out Vector3 dir)
    {
        dir = default;
        if (_disposed || !(maxDistance > 0) || !PhysicsMath.IsFinite(origin)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        dir = direction / length;
        Flush();
        _rayIgnore = ignore?.Body;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        return true;
    }

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, Rigidbody?, int, bool)"/> for a ray cast again
    /// and again over the same static ground, such as a wheel's: the shape hit last time is tried first and only
    /// something nearer is searched for, which prunes most of the tree. Gives the same hit as the plain cast.
    /// </summary>
    public bool Raycast(ref RayCache cache, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Rigidbody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, ignore, layerMask, hitTriggers: false, out var dir)) return false;
        JVector o = origin, d = dir;
        float limit = maxDistance;
        RigidBodyShape? best = null;
        JVector bestNormal = default;
        var cached = cache.Shape;
        // Only a shape still in the world as static scenery is worth trying first.
        if (cached != null && cached.RigidBody is { } cb && cb.Tag is Collider col && ReferenceEquals(col.StaticBody, cb)
            && RayFilter(cached)
            && cached.RayCast(o, d, out var cn, out float cl) && cl < limit && cn.LengthSquared() >= 1e-12f)
        {
            best = cached;
            bestNormal = cn;
            limit = cl;
            if (cache.Trusted < cache.TrustFor)
            {
                cache.Trusted++;
                _rayIgnore = null;
                return Hit(origin, dir, best, bestNormal, limit, out hit);
            }
        }
        cache.Trusted = 0;
        bool found = _world.DynamicTree.RayCast(o, d, limit, _rayFilter, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (found && proxy is RigidBodyShape shape)
        {
            best = shape;
            bestNormal = normal;
            limit = lambda;
        }
        else if (best == null) { cache.Shape = null; return false; }
        var collider = ColliderOf(best);
        if (collider == null) { cache.Shape = null; return false; }
        cache.Shape = collider.Owner == null ? best : null;
        return Hit(origin, dir, best, bestNormal, limit, out hit);
    }

    static bool Hit(Vector3 origin, Vector3 dir, RigidBodyShape shape, JVector normal, float distance, out RaycastHit hit)
    {
        var collider = ColliderOf(shape)!;
        Vector3 n = normal;
        bool inside = n.LengthSquared() < 1e-12f;
        if (inside) n = -dir;
        hit = new RaycastHit(origin + dir * distance, n, distance, collider, collider.Owner, inside);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignore = null, int layerMask = ~0) =>
        Raycast(origin, direction, maxDistance, out _, ignore, layerMask);

    bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var body = shape.RigidBody;
        if (body == null || ReferenceEquals(body, _rayIgnore)) return false;
        var c = ColliderOf(shape);
        if (c == null || (c.IsTrigger && !_rayTriggers)) return false;
        return (_rayMask & (1 << c.Layer)) != 0;
    }

    /// <summary>The collider a library shape was built from.</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape) => shape.RigidBody?.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.ColliderOfShape(shape),
        _ => null,
    };

    // ---- stepping ------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        long start = Stopwatch.GetTimestamp();
        Flush();
        SyncStatics();
        PrepareBodies(dt);
        _collisions.BeginStep();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Physics step failed: {e}");
        }
        LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        WriteBack();
        ScanKinematicTriggers();
        _triggers.EndStep();
        StepCount++;
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        LastStepMilliseconds = ms;
        TotalStepMilliseconds += ms;
        Dispatch();
        Stepped?.Invoke();
    }

    /// <summary>
    /// After each step, once its collision and trigger callbacks have run: for code that must see (and may
    /// correct) the bodies' velocities as the step left them, before anything else reads them.
    /// </summary>
    public event Action? Stepped;

    void SyncStatics()
    {
        bool rebuild = false;
        for (int i = 0; i < _meshStatics.Count; i++)
        {
            var c = _meshStatics[i];
            if (c.SourceChanged) { MarkDirty(c); rebuild = true; }
        }
        // Scenery almost never moves: the full scan only runs after some static collider's transform changed.
        int changes = _runtime.StaticPoseChanges;
        if (changes != _staticPoseChangesSeen)
        {
            _staticPoseChangesSeen = changes;
            for (int i = 0; i < _statics.Count; i++)
            {
                var c = _statics[i];
                if (c.Dirty) continue;
                var t = c.Transform;
                if (t.Version == c.SyncedVersion) continue;
                c.SyncedVersion = t.Version;
                if (t.LossyScale != c.BuiltScale) { MarkDirty(c); rebuild = true; continue; }
                var pos = t.Position;
                var rot = t.Rotation;
                if (!PhysicsMath.IsFinite(pos) || !PhysicsMath.IsFinite(rot))
                {
                    _runtime.Log.Error($"Physics: static collider of '{PathOf(c.GameObject)}' was moved to a non-finite pose; it stays where it was.");
                    continue;
                }
                var body = c.StaticBody!;
                body.Position = pos;
                body.Orientation = rot;
            }
        }
        if (rebuild) Flush();
    }

    void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.Transform.Version != rb.SyncedVersion) PushPose(rb);
            if (rb.DampingStep != dt)
            {
                rb.DampingStep = dt;
                body.Damping = rb.DampingFactors(dt);
            }

            if (rb.IsKinematic)
            {
                if (rb.HasMoveTarget) AimKinematic(rb, body, dt);
            }
            else if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero)
            {
                JVector impulse = rb.PendingForce * dt;
                body.ApplyImpulse(impulse);
                if (rb.PendingTorque != Vector3.Zero)
                {
                    // Angular impulse through the world inverse inertia: q * inverse(I) * conj(q) * L.
                    JVector l = rb.PendingTorque * dt;
                    var q = body.Orientation;
                    var local = JVector.ConjugatedTransform(l, q);
                    var inv = body.InverseInertia;
                    var w = JVector.Transform(JVector.Transform(local, inv), q);
                    body.AngularVelocity += w;
                }
            }
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;

            if (rb.Poisoned || !StateIsFinite(body)) Recover(rb, body);
        }
    }

    static void AimKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        var targetRot = rb.MoveTargetRotation;
        JVector targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.CenterOfMass, targetRot);
        body.Velocity = (targetCom - body.Position) * (1f / dt);
        Quaternion current = body.Orientation;
        var delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(current));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var omega = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            omega = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
        }
        body.AngularVelocity = omega;
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!StateIsFinite(body))
            {
                Recover(rb, body);
                continue;
            }
            var pos = body.Position;
            var rot = body.Orientation;
            rb.LastGoodPosition = pos;
            rb.LastGoodOrientation = rot;
            if (rb.BadReported && ++rb.GoodSteps >= 100) rb.BadReported = false;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                body.Velocity = rb.KinematicVelocity;
                body.AngularVelocity = rb.KinematicAngularVelocity;
            }
            WriteTransform(rb, pos, rot);
        }
    }

    /// <summary>
    /// The library only pairs shapes when one side is dynamic: a kinematic body would never meet a static or
    /// kinematic trigger, nor a kinematic trigger the static scenery. Those pairs are tested here.
    /// </summary>
    void ScanKinematicTriggers()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) continue;
            var body = rb.Body!;
            var pos = body.Position;
            var ori = body.Orientation;
            for (int k = 0; k < rb.Shapes.Count; k++)
            {
                var shape = rb.Shapes[k];
                var own = rb.ShapeOwners[k];
                _queryScratch.Clear();
                _world.DynamicTree.Query(_queryScratch, shape.WorldBoundingBox);
                for (int j = 0; j < _queryScratch.Count; j++)
                {
                    if (_queryScratch[j] is not RigidBodyShape other) continue;
                    var otherBody = other.RigidBody;
                    if (otherBody == null || ReferenceEquals(otherBody, body) || otherBody.MotionType == MotionType.Dynamic) continue;
                    var c = ColliderOf(other);
                    if (c == null || c.IsTrigger == own.IsTrigger) continue;
                    var otherPos = otherBody.Position;
                    var otherOri = otherBody.Orientation;
                    if (!NarrowPhase.Overlap(shape, other, ori, otherOri, pos, otherPos)) continue;
                    if (own.IsTrigger) _triggers.Record(own, c);
                    else _triggers.Record(c, own);
                }
            }
        }
        _queryScratch.Clear();
    }

    static void WriteTransform(Rigidbody rb, in JVector position, in JQuaternion orientation)
    {
        Quaternion q = orientation;
        var origin = (Vector3)position - Vector3.Transform(rb.CenterOfMass, q);
        var t = rb.Transform;
        t.SetPositionAndRotation(origin, q);
        rb.SyncedVersion = t.Version;
    }

    static bool StateIsFinite(RigidBody body)
    {
        ref var d = ref body.Data;
        return PhysicsMath.IsFinite(d.Position) && PhysicsMath.IsFinite(d.Orientation)
            && PhysicsMath.IsFinite(d.Velocity) && PhysicsMath.IsFinite(d.AngularVelocity);
    }

    /// <summary>Puts a body that went non-finite back at its last good pose, at rest, and says so once.</summary>
    void Recover(Rigidbody rb, RigidBody body)
    {
        rb.Poisoned = false;
        rb.GoodSteps = 0;
        if (!rb.BadReported)
        {
            rb.BadReported = true;
            _runtime.Log.Error($"Physics: body of '{PathOf(rb.GameObject)}' went non-finite (NaN or infinity); reset to its last good pose at rest.");
        }
        body.Position = rb.LastGoodPosition;
        body.Orientation = rb.LastGoodOrientation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.ClearMotion();
        WriteTransform(rb, rb.LastGoodPosition, rb.LastGoodOrientation);
    }

    /// <summary>Pushes the transform's pose into the body (teleport), keeping its velocity.</summary>
    internal void PushPose(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(rb.CenterOfMass, rot);
        rb.SyncedVersion = t.Version;
        if (!PhysicsMath.IsFinite(pos) || !PhysicsMath.IsFinite(rot))
        {
            Recover(rb, body);
            return;
        }
        body.Position = pos;
        body.Orientation = rot;
        rb.LastGoodPosition = pos;
        rb.LastGoodOrientation = rot;
    }

    // ---- callbacks -----------------------------------------------------------------------------

    void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            DispatchImpacts();
            DispatchTriggers();
        }
        finally
        {
            _dispatching = false;
        }
    }

    void DispatchImpacts()
    {
        var impacts = _collisions.Impacts;
        int pool = 0;
        for (int i = 0; i < impacts.Count; i++)
        {
            var rec = impacts[i];
            if (rec.Void || rec.Side1 == null || rec.Side2 == null) continue;
            var a = RentCollision(ref pool);
            var b = RentCollision(ref pool);
            var goA = ObjectOf(rec.Side1);
            var goB = ObjectOf(rec.Side2);
            float strength = MathF.Max(0, rec.Strength);

            a.Other = rec.Collider2;
            a.OtherRigidbody = rec.Side2 as Rigidbody;
            a.GameObject = goB;
            a.ThisCollider = rec.Collider1;
            a.Point = rec.Point;
            a.Normal = -rec.Normal;
            a.Strength = strength;
            a.RelativeVelocity = rec.RelativeVelocity;

            b.Other = rec.Collider1;
            b.OtherRigidbody = rec.Side1 as Rigidbody;
            b.GameObject = goA;
            b.ThisCollider = rec.Collider2;
            b.Point = rec.Point;
            b.Normal = rec.Normal;
            b.Strength = strength;
            b.RelativeVelocity = -rec.RelativeVelocity;

            NotifyCollision(goA, a);
            NotifyCollision(goB, b);
        }
    }

    Collision RentCollision(ref int used)
    {
        if (used == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[used++];
    }

    static GameObject ObjectOf(object side) => ((Component)side).GameObject;

    void DispatchTriggers()
    {
        var events = _triggers.Events;
        // Callbacks may switch bodies off, which appends exits: run until the list is drained.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (_silenced) break;
            var otherObject = e.Other.Owner?.GameObject ?? e.Other.GameObject;
            if (e.NotifyOther) NotifyTrigger(otherObject, e.Trigger, e.Enter);
            if (e.NotifyTrigger) NotifyTrigger(e.Trigger.GameObject, e.Other, e.Enter);
        }
        events.Clear();
    }

    void NotifyTrigger(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || go.DestroyQueued || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c} failed: {ex}");
            }
        }
    }

    void NotifyCollision(GameObject go, Collision collision)
    {
        if (go.IsDestroyed || go.DestroyQueued || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                c.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"OnCollisionEnter of {c} failed: {ex}");
            }
        }
    }

    /// <summary>Exits caused by switching things off outside a step are delivered at once.</summary>
    void DispatchRemovalExits()
    {
        if (_triggers.Events.Count == 0) return;
        if (_silenced) { _triggers.Events.Clear(); return; }
        if (_dispatching) return; // the running dispatch picks them up
        _dispatching = true;
        try { DispatchTriggers(); }
        finally { _dispatching = false; }
    }

    /// <summary>The scene's objects are about to go: their switching off reports nothing more.</summary>
    internal void SilenceCallbacks() => _silenced = true;

    // ---- structure -----------------------------------------------------------------------------

    internal void MarkDirty(Collider c)
    {
        if (_disposed || c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (_disposed || rb.Dirty) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>Builds what was switched on or changed since the last call. Cheap when nothing is pending.</summary>
    internal void Flush()
    {
        if (_disposed) return;
        for (int pass = 0; pass < 8 && (_dirtyColliders.Count > 0 || _dirtyBodies.Count > 0); pass++)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Dirty = false;
                ResolveCollider(c);
            }
            _dirtyColliders.Clear();
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.Dirty = false;
                if (rb.Live && !rb.IsDestroyed) BuildBody(rb);
                else RemoveBody(rb);
            }
            _dirtyBodies.Clear();
        }
        // Exits caused by rebuilding wait for the next step's callbacks, so a ray cast never runs game code.
    }

    void ResolveCollider(Collider c)
    {
        if (!c.Live || c.IsDestroyed)
        {
            if (c.Owner != null) { MarkDirty(c.Owner); c.Owner = null; }
            RemoveStatic(c);
            return;
        }
        var rb = c.ResolveRigidbody();
        if (rb != null)
        {
            RemoveStatic(c);
            if (c.Owner != null && c.Owner != rb) MarkDirty(c.Owner);
            c.Owner = rb;
            MarkDirty(rb);
        }
        else
        {
            if (c.Owner != null) { MarkDirty(c.Owner); c.Owner = null; }
            BuildStatic(c);
        }
    }

    void BuildStatic(Collider c)
    {
        RemoveStatic(c);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        c.SyncedVersion = t.Version;
        c.BuiltScale = t.LossyScale;
        if (!PhysicsMath.IsFinite(pos) || !PhysicsMath.IsFinite(rot))
        {
            _runtime.Log.Error($"Physics: collider of '{PathOf(c.GameObject)}' has a non-finite pose; left out.");
            return;
        }
        _shapeScratch.Clear();
        try
        {
            c.BuildShapes(PhysicsMath.LocalToFrame(t, pos, rot), _shapeScratch);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Physics: collider {c} could not be built: {e.Message}");
            _shapeScratch.Clear();
            return;
        }
        if (_shapeScratch.Count == 0) return;

        var body = _world.CreateRigidBody();
        ReserveContactRoom(body, StaticContactRoom);
        body.Tag = c;
        body.Position = pos;
        body.Orientation = rot;
        body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction ?? DefaultFriction;
        body.Restitution = c.Restitution ?? 0f;
        _shapeScratch.Clear();
        c.StaticBody = body;
        _statics.Add(c);
        if (c is MeshCollider) _meshStatics.Add(c);
        t.StaticColliders++;
    }

    void RemoveStatic(Collider c)
    {
        var body = c.StaticBody;
        if (body == null) return;
        c.StaticBody = null;
        _statics.Remove(c);
        if (c is MeshCollider) _meshStatics.Remove(c);
        c.Transform.StaticColliders--;
        _triggers.PurgeCollider(c);
        _collisions.PurgeBody(body.RigidBodyId);
        _world.Remove(body);
    }

    void BuildBody(Rigidbody rb)
    {
        // Gather the colliders that move with this body: its own and its children's, down to the next rigidbody.
        _colliderScratch.Clear();
        var found = rb.GameObject.GetComponentsInChildren<Collider>();
        foreach (var c in found)
            if (c.Live && !c.IsDestroyed && c.ResolveRigidbody() == rb) _colliderScratch.Add(c);
        foreach (var old in rb.Colliders)
        {
            if (_colliderScratch.Contains(old)) continue;
            if (old.Owner == rb) old.Owner = null;
            _triggers.PurgeCollider(old);
            if (old.Live && !old.IsDestroyed) MarkDirty(old);
        }
        rb.Colliders.Clear();
        foreach (var c in _colliderScratch)
        {
            RemoveStatic(c);
            c.Owner = rb;
            rb.Colliders.Add(c);
        }
        _colliderScratch.Clear();

        var t = rb.Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(rot))
        {
            _runtime.Log.Error($"Physics: body of '{PathOf(rb.GameObject)}' has a non-finite pose; placed at the origin.");
            origin = Vector3.Zero;
            rot = Quaternion.Identity;
            t.SetPositionAndRotation(origin, rot);
        }

        var body = rb.Body;
        bool fresh = body == null;
        if (body == null)
        {
            body = _world.CreateRigidBody();
            ReserveContactRoom(body, ContactRoom);
            ReserveIslandRoom(body);
            body.Tag = rb;
            rb.ApplySettings(body);
            rb.BeginHandler ??= a => rb.Runtime.Physics._collisions.OnBegin(a, rb.Body!);
            rb.EndHandler ??= a => rb.Runtime.Physics._collisions.OnEnd(a, rb.Body!);
            body.BeginCollide += rb.BeginHandler;
            body.EndCollide += rb.EndHandler;
            rb.Body = body;
            _bodies.Add(rb);
        }
        else
        {
            _collisions.PurgeBody(body.RigidBodyId);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        BuildShapes(rb, origin, rot);
        ApplyMassInertia(rb);

        JVector com = origin + Vector3.Transform(rb.CenterOfMass, rot);
        body.Position = com;
        body.Orientation = rot;
        rb.LastGoodPosition = com;
        rb.LastGoodOrientation = rot;
        rb.SyncedVersion = t.Version;
        if (fresh) rb.ApplyStoredVelocity(body);
    }

    void BuildShapes(Rigidbody rb, Vector3 origin, Quaternion rot)
    {
        rb.Shapes.Clear();
        rb.ShapeOwners.Clear();
        rb.HasTriggerShapes = false;

        // First pass in the object's frame; the centre of mass then decides the shift of the real pass.
        var com = rb.CenterOfMass;
        if (!rb.ExplicitCenterOfMass)
        {
            com = Vector3.Zero;
            float total = 0;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                _shapeScratch.Clear();
                if (!TryBuild(c, PhysicsMath.LocalToFrame(c.Transform, origin, rot))) continue;
                foreach (var s in _shapeScratch)
                {
                    s.CalculateMassInertia(out _, out var center, out float mass);
                    if (!(mass > 0) || !float.IsFinite(mass)) continue;
                    com += (Vector3)center * mass;
                    total += mass;
                }
            }
            com = total > 0 ? com / total : Vector3.Zero;
            rb.SetComputedCenterOfMass(com);
        }

        var shift = Matrix4x4.CreateTranslation(-com);
        foreach (var c in rb.Colliders)
        {
            _shapeScratch.Clear();
            if (!TryBuild(c, PhysicsMath.LocalToFrame(c.Transform, origin, rot) * shift)) continue;
            foreach (var s in _shapeScratch)
            {
                rb.Shapes.Add(s);
                rb.ShapeOwners.Add(c);
            }
            if (c.IsTrigger) rb.HasTriggerShapes = true;
        }
        _shapeScratch.Clear();
        if (rb.Shapes.Count > 0) rb.Body!.AddShapes(rb.Shapes, MassInertiaUpdateMode.Preserve);
    }

    bool TryBuild(Collider c, in Matrix4x4 toBody)
    {
        try
        {
            c.BuildShapes(toBody, _shapeScratch);
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Physics: collider {c} could not be built: {e.Message}");
            _shapeScratch.Clear();
            return false;
        }
    }

    /// <summary>Mass as set; inertia as set, or from the solid shapes (about the centre of mass) scaled to that mass.</summary>
    internal void ApplyMassInertia(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (rb.ExplicitInertia is { } moments)
        {
            body.SetMassInertia(new JSymmetricMatrix(moments.X, 0, 0, moments.Y, 0, moments.Z), rb.Mass, false);
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        for (int i = 0; i < rb.Shapes.Count; i++)
        {
            if (rb.ShapeOwners[i].IsTrigger) continue;
            rb.Shapes[i].CalculateMassInertia(out var shapeInertia, out _, out float m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            inertia += shapeInertia;
            volume += m;
        }
        float mass = rb.Mass;
        // Without solid shapes, behave like a ball of half a metre.
        var tensor = volume > 0 ? inertia * (mass / volume) : JSymmetricMatrix.Identity * (0.1f * mass);
        try
        {
            body.SetMassInertia(tensor, mass, false);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass, false);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        if (rb.BeginHandler != null) body.BeginCollide -= rb.BeginHandler;
        if (rb.EndHandler != null) body.EndCollide -= rb.EndHandler;
        _bodies.Remove(rb);
        _triggers.PurgeBody(rb);
        _collisions.PurgeBody(body.RigidBodyId);
        rb.Shapes.Clear();
        rb.ShapeOwners.Clear();
        rb.ClearMotion();
        if (!_disposed) _world.Remove(body);
        DispatchRemovalExits();
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (_disposed) return;
        if (c.StaticBody != null) RemoveStatic(c);
        else _triggers.PurgeCollider(c);
        if (c.Owner != null) MarkDirty(c);
        DispatchRemovalExits();
    }

    /// <summary>A rigidbody is destroyed: its colliders look for another body or become static.</summary>
    internal void ReleaseColliders(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
        {
            if (c.Owner == rb) c.Owner = null;
            if (c.Live && !c.IsDestroyed) MarkDirty(c);
        }
        rb.Colliders.Clear();
    }

    static string PathOf(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent == null) return go.Name;
        return PathOf(t.Parent.GameObject) + "/" + go.Name;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.Shapes.Clear();
            rb.ShapeOwners.Clear();
            rb.ClearMotion();
        }
        foreach (var c in _statics)
        {
            c.StaticBody = null;
            c.Transform.StaticColliders--;
        }
        foreach (var c in _dirtyColliders) c.Dirty = false;
        foreach (var rb in _dirtyBodies) rb.Dirty = false;
        _bodies.Clear();
        _statics.Clear();
        _meshStatics.Clear();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _triggers.Clear();
        _collisions.Clear();
        _world.Dispose();
    }
}
