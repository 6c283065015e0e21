/*
 * Hands the impacts and trigger events recorded around a step to the game's components. Dispatch
 * delivers impacts first, then trigger events; DispatchRemovalExits delivers trigger events that
 * are pending outside a dispatch. Both set _dispatching, so a callback that leads back here starts
 * no second round: the trigger loop already under way reaches whatever was appended. Every
 * notification ends in Notify, which checks that the object can still hear it.
 */
namespace Racing.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Entries are lent out again from index 0 at each dispatch, so a component that keeps a
    /// Collision will later see it overwritten.
    /// </summary>
    readonly List<Collision> _collisionPool = Enumerable.Range(0, 32).Select(_ => new Collision()).ToList(); // two per impact
    bool _dispatching;
    bool _silenced;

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
            // Read only when its turn comes, so a record voided by then is skipped.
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
            // Each side gets its own signs: a recorded normal of (0, 1, 0) reaches side 1 as (0,
            // -1, 0) and side 2 unchanged, while the relative velocity is flipped for side 2
            // instead.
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

    /// <summary>
    /// The counter is both the next free index and the number lent: the 17th delivered impact finds
    /// it at 32, the starting size, and the pool grows by one.
    /// </summary>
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
            // A collider that belongs to a rigidbody is heard on the rigidbody's object, while the
            // trigger below is heard on its own.
            var otherObject = e.Other.Owner?.GameObject ?? e.Other.GameObject;
            if (e.NotifyOther) NotifyTrigger(otherObject, e.Trigger, e.Enter);
            if (e.NotifyTrigger) NotifyTrigger(e.Trigger.GameObject, e.Other, e.Enter);
        }
        events.Clear();
    }

    static readonly Action<Component, Collider> TriggerEnter = static (c, other) => c.OnTriggerEnter(other);
    static readonly Action<Component, Collider> TriggerExit = static (c, other) => c.OnTriggerExit(other);
    static readonly Action<Component, Collision> CollisionEnter = static (c, collision) => c.OnCollisionEnter(collision);

    void NotifyTrigger(GameObject go, Collider other, bool enter) =>
        Notify(go, other, enter ? TriggerEnter : TriggerExit, enter ? "OnTriggerEnter" : "OnTriggerExit");

    void NotifyCollision(GameObject go, Collision collision) => Notify(go, collision, CollisionEnter, "OnCollisionEnter");

    /// <summary>Calls every live component of a live object; one that throws is logged and the rest still hear.</summary>
    void Notify<T>(GameObject go, T argument, Action<Component, T> callback, string name)
    {
        // The object is checked once per notification; inside the loop only destroyed components
        // are skipped.
        if (go.IsDestroyed || go.DestroyQueued || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                callback(c, argument);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{name} of {c} failed: {ex}");
            }
        }
    }

    /// <summary>Exits caused by switching things off outside a step are delivered at once.</summary>
    void DispatchRemovalExits()
    {
        if (_triggers.Events.Count == 0) return;
        // Once silenced, pending events are dropped, not kept for later.
        if (_silenced) { _triggers.Events.Clear(); return; }
        if (_dispatching) return; // the running dispatch picks them up
        _dispatching = true;
        try { DispatchTriggers(); }
        finally { _dispatching = false; }
    }

    /// <summary>The scene's objects are about to go: their switching off reports nothing more.</summary>
    internal void SilenceCallbacks() => _silenced = true;
}
