using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>
/// Triggers, which the physics library does not have. Sits in the library's narrow phase: a touching pair with
/// a trigger on one side is recorded and dropped (no contact), so is a pair of moving bodies of which one
/// passes through bodies for now, and every other pair goes on to the library's own edge filter. After each step the record is compared with the previous one to find enters and exits.
/// A trigger pair is keyed by the trigger collider and the other side's body, so a compound car entering a
/// volume gives one enter however many of its colliders touch it.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    readonly INarrowPhaseFilter? _inner;
    // Sized for a busy race, so a new peak of overlaps does not grow them mid-race.
    Dictionary<TriggerPair, Collider> _current = new(64);
    Dictionary<TriggerPair, Collider> _previous = new(64);

    public readonly List<TriggerEvent> Events = new(64);

    public TriggerTracker(INarrowPhaseFilter? inner) => _inner = inner;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody?.Tag is Rigidbody ra && shapeB.RigidBody?.Tag is Rigidbody rb && (ra.PassThroughBodies || rb.PassThroughBodies))
            return false;
        if (MayHoldTrigger(shapeA.RigidBody?.Tag) || MayHoldTrigger(shapeB.RigidBody?.Tag))
        {
            var a = PhysicsWorld.ColliderOf(shapeA);
            var b = PhysicsWorld.ColliderOf(shapeB);
            bool ta = a is { IsTrigger: true };
            bool tb = b is { IsTrigger: true };
            if (ta || tb)
            {
                // Predicted (not yet touching) contacts do not count as inside.
                if (ta != tb && penetration >= 0) Record(ta ? a! : b!, ta ? b : a);
                return false;
            }
        }
        return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    static bool MayHoldTrigger(object? tag) => tag is Collider c ? c.IsTrigger : tag is Rigidbody { HasTriggerShapes: true };

    public void Record(Collider trigger, Collider? other)
    {
        if (other == null) return;
        var key = new TriggerPair(trigger, (object?)other.Owner ?? other);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_current, key, out bool exists);
        if (!exists) slot = other;
    }

    /// <summary>Turns this step's record into enter and exit events.</summary>
    public void EndStep()
    {
        foreach (var kv in _current)
            if (!_previous.ContainsKey(kv.Key)) Events.Add(new TriggerEvent(true, kv.Key.Trigger, kv.Value, NotifyOther: true, NotifyTrigger: true));
        foreach (var kv in _previous)
            if (!_current.ContainsKey(kv.Key)) Events.Add(new TriggerEvent(false, kv.Key.Trigger, kv.Value, NotifyOther: true, NotifyTrigger: true));
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    /// <summary>A body left the world: its overlaps end now. Only the side still in the world hears of it.</summary>
    public void PurgeBody(Rigidbody body)
    {
        foreach (var kv in _previous)
        {
            if (ReferenceEquals(kv.Key.Other, body))
            {
                _previous.Remove(kv.Key);
                Events.Add(new TriggerEvent(false, kv.Key.Trigger, kv.Value, NotifyOther: false, NotifyTrigger: true));
            }
            else if (ReferenceEquals(kv.Key.Trigger.Owner, body))
            {
                _previous.Remove(kv.Key);
                Events.Add(new TriggerEvent(false, kv.Key.Trigger, kv.Value, NotifyOther: true, NotifyTrigger: false));
            }
        }
    }

    /// <summary>A collider left the world (or was rebuilt): its overlaps end now.</summary>
    public void PurgeCollider(Collider collider)
    {
        foreach (var kv in _previous)
        {
            if (ReferenceEquals(kv.Key.Trigger, collider))
            {
                _previous.Remove(kv.Key);
                Events.Add(new TriggerEvent(false, kv.Key.Trigger, kv.Value, NotifyOther: true, NotifyTrigger: false));
            }
            else if (ReferenceEquals(kv.Value, collider) || ReferenceEquals(kv.Key.Other, collider))
            {
                _previous.Remove(kv.Key);
                Events.Add(new TriggerEvent(false, kv.Key.Trigger, kv.Value, NotifyOther: false, NotifyTrigger: true));
            }
        }
    }

    public int OverlapCount => _previous.Count;

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        Events.Clear();
    }
}

internal readonly struct TriggerPair(Collider trigger, object other) : IEquatable<TriggerPair>
{
    public readonly Collider Trigger = trigger;

    /// <summary>The other side's body: its <see cref="Rigidbody"/>, or the collider itself when static.</summary>
    public readonly object Other = other;

    public bool Equals(TriggerPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
    public override bool Equals(object? obj) => obj is TriggerPair o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Trigger), RuntimeHelpers.GetHashCode(Other));
}

internal readonly record struct TriggerEvent(bool Enter, Collider Trigger, Collider Other, bool NotifyOther, bool NotifyTrigger);
