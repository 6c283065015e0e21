/*
 * Creates, rebuilds and removes the library bodies that stand for colliders and rigidbodies.
 * MarkDirty only queues a change; Flush carries it out, colliders first, because resolving a
 * collider decides whether it gets a static body of its own or joins a rigidbody, which is then
 * queued in turn. A collider is therefore held through StaticBody or through Owner, and moving
 * from one to the other goes through RemoveStatic or a rebuild of the old owner. Removal also
 * purges the trigger and collision records, so they do not outlive the body.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Collider c)
    {
        // The Dirty flag mirrors membership of the queue, so an object is queued once however
        // often it changes.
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
        // BuildBody may release colliders that then need a new home, which takes another pass. The
        // limit of 8 stops an endless exchange; anything left stays queued for the next call.
        for (int pass = 0; pass < 8 && (_dirtyColliders.Count > 0 || _dirtyBodies.Count > 0); pass++)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                // Cleared before the work, so that the object can be queued again while it is
                // being handled.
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
            // The former owner must be rebuilt without this collider's shapes.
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
            // Needed even when the owner is unchanged, because the collider itself may have
            // changed shape.
            MarkDirty(rb);
        }
        else
        {
            if (c.Owner != null) { MarkDirty(c.Owner); c.Owner = null; }
            BuildStatic(c);
        }
    }

    /// <summary>
    /// Gives a collider without a rigidbody its own static body. The old one goes first, so after a
    /// bad pose, a failed build or an empty shape list the collider has none.
    /// </summary>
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
            // A build that throws may have added some shapes already; they must not leak into the
            // next collider.
            _shapeScratch.Clear();
            return;
        }
        if (_shapeScratch.Count == 0) return;

        var body = _world.CreateRigidBody();
        ReserveContactRoom(body, StaticContactRoom);
        body.Tag = c;
        body.Position = pos;
        body.Orientation = rot;
        // Static before its shapes go in, so the broad phase never pairs them with the rest of the scenery.
        body.MotionType = MotionType.Static;
        body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction ?? DefaultFriction;
        body.Restitution = c.Restitution ?? 0f;
        _shapeScratch.Clear();
        c.StaticBody = body;
        _statics.Add(c);
        // Has to follow the assignment of StaticBody, whose shapes it counts.
        LoosenStatic(c, built: true);
        if (c is MeshCollider) _meshStatics.Add(c);
        // Paired with the decrement in RemoveStatic, which runs only when a static body exists, so
        // the count stays balanced.
        t.StaticColliders++;
    }

    void RemoveStatic(Collider c)
    {
        var body = c.StaticBody;
        // Makes the call harmless for a collider without a static body, which callers rely on.
        if (body == null) return;
        // Must be tested before the state is reset: Loose is what says that the collider is in the
        // list.
        if (c.RayTreeState == RayTreeState.Loose) _looseStatics.Remove(c);
        c.RayTreeState = RayTreeState.None;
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
            // Colliders that stay are skipped. Those that left lose their owner and trigger
            // records and, if still live, are queued to find another body or become static.
            if (_colliderScratch.Contains(old)) continue;
            if (old.Owner == rb) old.Owner = null;
            _triggers.PurgeCollider(old);
            if (old.Live && !old.IsDestroyed) MarkDirty(old);
        }
        rb.Colliders.Clear();
        foreach (var c in _colliderScratch)
        {
            // A collider that was scenery until now would otherwise be in the world twice.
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
            // Created once and kept on the rigidbody, because RemoveBody must unsubscribe the very
            // same delegates.
            rb.BeginHandler ??= a => rb.Runtime.Physics._collisions.OnBegin(a, rb.Body!);
            rb.EndHandler ??= a => rb.Runtime.Physics._collisions.OnEnd(a, rb.Body!);
            body.BeginCollide += rb.BeginHandler;
            body.EndCollide += rb.EndHandler;
            rb.Body = body;
            _bodies.Add(rb);
        }
        else
        {
            // A rebuild keeps the library body, and with it its velocity, and replaces only the
            // shapes; records of the old contacts go first.
            _collisions.PurgeBody(body.RigidBodyId);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        // The order matters: BuildShapes may compute the centre of mass, from which the body
        // position below is derived, and fills the shapes that ApplyMassInertia reads.
        BuildShapes(rb, origin, rot);
        ApplyMassInertia(rb);

        JVector com = origin + Vector3.Transform(rb.CenterOfMass, rot);
        body.Position = com;
        body.Orientation = rot;
        rb.LastGoodPosition = com;
        rb.LastGoodOrientation = rot;
        rb.SyncedVersion = t.Version;
        // Only a new body needs the stored velocity; a rebuilt one still has its own.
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
            // Average of the solid shapes' centres weighted by mass: 1 at x = 0 and 3 at x = 2
            // give 6 / 4 = 1.5. Triggers weigh nothing, and with no usable mass the object's
            // origin is taken.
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

        // The library turns a body about its position, so the shapes are shifted to put the centre
        // of mass at zero.
        var shift = Matrix4x4.CreateTranslation(-com);
        foreach (var c in rb.Colliders)
        {
            _shapeScratch.Clear();
            if (!TryBuild(c, PhysicsMath.LocalToFrame(c.Transform, origin, rot) * shift)) continue;
            foreach (var s in _shapeScratch)
            {
                // The two lists run in parallel: the shape at an index belongs to the collider at
                // the same index.
                rb.Shapes.Add(s);
                rb.ShapeOwners.Add(c);
            }
            if (c.IsTrigger) rb.HasTriggerShapes = true;
        }
        _shapeScratch.Clear();
        if (rb.Shapes.Count > 0) rb.Body!.AddShapes(rb.Shapes, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Appends to _shapeScratch, which the caller must clear beforehand; after a failure the list
    /// is empty and the collider is left out.
    /// </summary>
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
    internal static void ApplyMassInertia(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (rb.ExplicitInertia is { } moments)
        {
            // The moments form the diagonal of the tensor; the final false says they are not given
            // as inverses.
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
            // The library rejects a tensor it cannot invert, so the ball's is used instead.
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass, false);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        // Cleared first, so that a second call returns at once and the callbacks at the end find
        // no body.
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
        // Comes last because it can run game code, which should find the removal complete.
        DispatchRemovalExits();
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (_disposed) return;
        // A static body goes at once. On a rigidbody only the trigger records go now, and its
        // shapes are replaced at the next Flush.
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
            // With the owner cleared, resolving the collider later does not queue the destroyed
            // rigidbody again.
            if (c.Owner == rb) c.Owner = null;
            if (c.Live && !c.IsDestroyed) MarkDirty(c);
        }
        rb.Colliders.Clear();
    }

    /// <summary>
    /// Joins the names from the root down, as in Car/Wheels/Left, so that a log message points to
    /// one place in the scene.
    /// </summary>
    static string PathOf(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent == null) return go.Name;
        return PathOf(t.Parent.GameObject) + "/" + go.Name;
    }
}
