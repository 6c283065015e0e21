/*
 * Advances the physics world by one time step and carries poses between transforms and library
 * bodies. Step applies pending structure changes, takes in moves made by game code, runs the
 * library, writes the results back and only then lets callbacks run. A body's position is its
 * centre of mass while a transform holds the object's origin, so PushPose and WriteTransform
 * convert in opposite directions. SyncedVersion records the transform version last exchanged; a
 * different version means somebody else moved the object. Bodies whose state turns non-finite go
 * through Recover, before the library step as well as after it.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (_disposed || !(dt > 0)) return;
        long start = Stopwatch.GetTimestamp();
        Flush();
        SyncStatics();
        PrepareBodies(dt);
        ShrinkPairTable();
        _collisions.BeginStep();
        // The count covers the calling thread only, which fits because the library is told not to
        // use its worker threads.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            // A failed step is logged and the rest still runs, so transforms, triggers and
            // callbacks stay in order.
            _runtime.Log.Error($"Physics step failed: {e}");
        }
        LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        WriteBack();
        ScanKinematicTriggers();
        _triggers.EndStep();
        StepCount++;
        // Taken before Dispatch, so the time of game callbacks is not counted.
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
                // A dirty collider is about to be rebuilt from its current pose, so moving its old
                // body would be wasted.
                if (c.Dirty) continue;
                var t = c.Transform;
                if (t.Version == c.SyncedVersion) continue;
                // Stored before the checks below, so a non-finite pose is logged once per change
                // and not at each scan.
                c.SyncedVersion = t.Version;
                // Scale is part of the built shapes and needs a rebuild; position and rotation can
                // be set on the existing body.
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
                LoosenStatic(c, built: false);
            }
        }
        // MarkDirty only queues, and the Flush at the start of the step has already run; without
        // this one the changes would miss the coming step.
        if (rebuild) Flush();
    }

    void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            // Game code has moved the object since the last exchange, so its pose is taken over as
            // a teleport.
            if (rb.Transform.Version != rb.SyncedVersion) PushPose(rb);
            // The factors depend on the step length and are worked out again only when it changes.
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
                // The library files a body with continuous collision in the broad phase again on every change of
                // velocity: both impulses go in with one change, not one each.
                JVector impulse = rb.PendingForce * dt;
                ref var data = ref body.Data;
                var velocity = data.Velocity;
                if (!MathHelper.CloseToZero(impulse))
                {
                    // Velocity change is force * dt * inverse mass: 600 N for 0.02 s is an impulse
                    // of 12, which adds 0.01 m/s where the inverse mass is 1/1200.
                    velocity += JVector.Multiply(impulse, data.InverseMassVector);
                    body.SetActivationState(true);
                }
                if (rb.PendingTorque != Vector3.Zero)
                {
                    // Angular impulse through the world inverse inertia: q * inverse(I) * conj(q) * L.
                    JVector l = rb.PendingTorque * dt;
                    var q = body.Orientation;
                    var local = JVector.ConjugatedTransform(l, q);
                    var inv = body.InverseInertia;
                    var w = JVector.Transform(JVector.Transform(local, inv), q);
                    // Written straight into the data, so that the AngularVelocity setter below is
                    // the one change the library sees.
                    data.Velocity = velocity;
                    body.AngularVelocity += w;
                }
                else body.Velocity = velocity;
            }
            // Forces last for one step. Those given to a kinematic body are discarded here unused.
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;

            if (rb.Poisoned || !StateIsFinite(body)) Recover(rb, body);
        }
    }

    /// <summary>
    /// Sets the velocities that bring the body to its move target in exactly one step: 0.1 m away
    /// with dt 0.02 gives 5 m/s. The target is an object origin, so it is first turned into a
    /// centre of mass position.
    /// </summary>
    static void AimKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        var targetRot = rb.MoveTargetRotation;
        JVector targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.CenterOfMass, targetRot);
        body.Velocity = (targetCom - body.Position) * (1f / dt);
        Quaternion current = body.Orientation;
        var delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(current));
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way round, 10 degrees back instead of 350 forward.
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var omega = Vector3.Zero;
        // Below this the axis cannot be told and the division would blow up, so the spin stays
        // zero.
        if (sinHalf > 1e-7f)
        {
            // For a quarter turn sinHalf and W are both 0.7071, so the angle is 1.5708; over 0.02
            // s that makes 78.5 rad/s about the axis.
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
            // After a reported failure, 100 finite steps in a row are needed before another one is
            // logged; Recover sets the count back to zero.
            if (rb.BadReported && ++rb.GoodSteps >= 100) rb.BadReported = false;
            // The aimed velocity was meant for this step only; left in place, it would carry the
            // body past its target.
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
                    // Pairs with a dynamic side are left to the library.
                    if (otherBody == null || ReferenceEquals(otherBody, body) || otherBody.MotionType == MotionType.Dynamic) continue;
                    var c = ColliderOf(other);
                    // Exactly one of the two must be a trigger. Two kinematic bodies meet here
                    // once from each side, and both times the trigger is recorded first.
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
        // With the centre of mass at (0, 0.5, 0) and no rotation, a body at height 1.5 puts the
        // object's origin at 1.0.
        var origin = (Vector3)position - Vector3.Transform(rb.CenterOfMass, q);
        var t = rb.Transform;
        t.SetPositionAndRotation(origin, q);
        // Without this, PrepareBodies would take our own write for a move by game code and push it
        // back.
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
        // The transform is reset too, since it may be what held the bad pose.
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
}
