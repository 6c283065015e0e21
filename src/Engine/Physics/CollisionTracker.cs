using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Racing.Engine;

/// <summary>
/// Turns the library's contact events into one impact per pair of bodies. The library raises a begin event per
/// shape pair (per triangle on a mesh), on both bodies; this counts the live contacts of every body pair, so a
/// box sliding from one ground triangle onto the next does not "hit" again, and keeps the strongest contact of a
/// pair whose first contact began in this step.
/// </summary>
internal sealed class CollisionTracker
{
    // Sized for a busy race, so a new peak of contacts does not grow them mid-race.
    readonly Dictionary<BodyPair, int> _counts = new(256);
    readonly Dictionary<BodyPair, int> _stepIndex = new(64);

    /// <summary>Impacts that began in the last step, in the order they began.</summary>
    public readonly List<ImpactRecord> Impacts = new(64);

    public void OnBegin(Arbiter arbiter, RigidBody raiser)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Both bodies raise the event; when both are ours the first one speaks for the pair.
        if (!ReferenceEquals(raiser, b1) && b1.Tag is Rigidbody) return;

        ref ContactData data = ref arbiter.Handle.Data;
        var c1 = ColliderOn(b1, data.Key.Key1, data.Key.Key2);
        var c2 = ColliderOn(b2, data.Key.Key2, data.Key.Key1);

        // Collider overrides, combined the library's way: the larger value wins.
        data.Friction = MathF.Max(c1?.Friction ?? b1.Friction, c2?.Friction ?? b2.Friction);
        data.Restitution = MathF.Max(c1?.Restitution ?? b1.Restitution, c2?.Restitution ?? b2.Restitution);

        var key = new BodyPair(b1.RigidBodyId, b2.RigidBodyId);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_counts, key, out _);
        count++;
        int index;
        if (count == 1)
        {
            index = Impacts.Count;
            _stepIndex[key] = index;
            Impacts.Add(new ImpactRecord { Side1 = b1.Tag, Side2 = b2.Tag, Collider1 = c1, Collider2 = c2, Strength = -1f });
        }
        else if (!_stepIndex.TryGetValue(key, out index)) return;

        ref var rec = ref CollectionsMarshal.AsSpan(Impacts)[index];
        Strongest(ref data, b1, b2, ref rec);
    }

    public void OnEnd(Arbiter arbiter, RigidBody raiser)
    {
        var b1 = arbiter.Body1;
        if (!ReferenceEquals(raiser, b1) && b1.Tag is Rigidbody) return;
        var key = new BodyPair(b1.RigidBodyId, arbiter.Body2.RigidBodyId);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_counts, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) _counts.Remove(key);
    }

    static Collider? ColliderOn(RigidBody body, ulong key, ulong otherKey) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.ColliderOfShapeId(key) ?? rb.ColliderOfShapeId(otherKey),
        _ => null,
    };

    static void Strongest(ref ContactData data, RigidBody b1, RigidBody b2, ref ImpactRecord rec)
    {
        uint mask = data.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            Vector3 n = c.Normal;
            Vector3 r1 = c.RelativePosition1;
            Vector3 r2 = c.RelativePosition2;
            var v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, r1);
            var v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, r2);
            // The normal points from body 1 to body 2: closing when body 1 moves along it faster than body 2.
            float closing = Vector3.Dot(v1 - v2, n);
            if (closing <= rec.Strength) continue;
            rec.Strength = closing;
            rec.Point = (Vector3)b1.Position + r1;
            rec.Normal = n;
            rec.RelativeVelocity = v1 - v2;
        }
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Called before a step: the previous step's impacts have been delivered.</summary>
    public void BeginStep()
    {
        Impacts.Clear();
        _stepIndex.Clear();
    }

    /// <summary>
    /// A body left the world or lost its shapes: the library drops its contacts without end events, so its
    /// counts go too, and impacts not yet delivered are void.
    /// </summary>
    public void PurgeBody(ulong id)
    {
        foreach (var kv in _counts)
            if (kv.Key.A == id || kv.Key.B == id) _counts.Remove(kv.Key);
        var span = CollectionsMarshal.AsSpan(Impacts);
        foreach (var kv in _stepIndex)
        {
            if (kv.Key.A != id && kv.Key.B != id) continue;
            span[kv.Value].Void = true;
            _stepIndex.Remove(kv.Key);
        }
    }

    public int ContactPairCount => _counts.Count;

    public void Clear()
    {
        _counts.Clear();
        _stepIndex.Clear();
        Impacts.Clear();
    }
}

internal readonly struct BodyPair : IEquatable<BodyPair>
{
    public readonly ulong A;
    public readonly ulong B;

    public BodyPair(ulong x, ulong y)
    {
        A = Math.Min(x, y);
        B = Math.Max(x, y);
    }

    public bool Equals(BodyPair o) => A == o.A && B == o.B;
    public override bool Equals(object? obj) => obj is BodyPair o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(A, B);
}

internal struct ImpactRecord
{
    /// <summary>Each side is a <see cref="Rigidbody"/> or, for static scenery, a <see cref="Collider"/>.</summary>
    public object? Side1;
    public object? Side2;
    public Collider? Collider1;
    public Collider? Collider2;
    public float Strength;
    public Vector3 Point;

    /// <summary>From side 1 towards side 2.</summary>
    public Vector3 Normal;

    /// <summary>Side 1's velocity minus side 2's at the contact.</summary>
    public Vector3 RelativeVelocity;

    public bool Void;
}
