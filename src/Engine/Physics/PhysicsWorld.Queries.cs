using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Racing.Engine;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    RigidBody? _rayIgnore;
    int _rayMask;
    bool _rayTriggers;
    readonly StaticRayTree _rayTree = new();
    readonly List<Collider> _looseStatics = new();
    int _looseBuiltShapes;

    /// <summary>
    /// Scenery shapes built since the ray tree was that make it worth building again (at the next ray cast).
    /// Moved scenery never does: a turning sign would rebuild it every frame.
    /// </summary>
    const int RayTreeRebuildShapes = 64;
    const float RayBoxPad = 1e-3f;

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
        RigidBodyShape? shape = null;
        JVector normal = default;
        float lambda = maxDistance;
        bool found = CastNearest(origin, dir, ref shape, ref normal, ref lambda);
        _rayIgnore = null;
        if (!found || shape == null || ColliderOf(shape) == null) return false;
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
        if (_looseBuiltShapes > RayTreeRebuildShapes) RebuildRayTree();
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
        CastNearest(o, d, ref best, ref bestNormal, ref limit);
        _rayIgnore = null;
        if (best == null) { cache.Shape = null; return false; }
        var collider = ColliderOf(best);
        if (collider == null) { cache.Shape = null; return false; }
        cache.Shape = collider.Owner == null ? best : null;
        return Hit(origin, dir, best, bestNormal, limit, out hit);
    }

    /// <summary>
    /// The nearest shape the ray filter lets through, nearer than <paramref name="lambda"/> (lowered to its
    /// distance): the scenery in the ray tree, the scenery built or moved since, and every body.
    /// </summary>
    bool CastNearest(in JVector origin, in JVector dir, ref RigidBodyShape? best, ref JVector normal, ref float lambda)
    {
        bool found = _rayTree.RayCast(origin, dir, _rayFilter, ref best, ref normal, ref lambda);
        var inv = StaticRayTree.Inverse(dir);
        for (int i = 0; i < _looseStatics.Count; i++)
        {
            var shapes = _looseStatics[i].StaticBody!.Shapes;
            for (int k = 0; k < shapes.Count; k++)
                if (RayFilter(shapes[k])) found |= TryShape(shapes[k], origin, dir, inv, ref best, ref normal, ref lambda);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (ReferenceEquals(rb.Body, _rayIgnore)) continue;
            for (int k = 0; k < rb.Shapes.Count; k++)
            {
                var owner = rb.ShapeOwners[k];
                if ((owner.IsTrigger && !_rayTriggers) || (_rayMask & (1 << owner.Layer)) == 0) continue;
                found |= TryShape(rb.Shapes[k], origin, dir, inv, ref best, ref normal, ref lambda);
            }
        }
        return found;
    }

    static bool TryShape(RigidBodyShape shape, in JVector origin, in JVector dir, in Vector3 inv,
        ref RigidBodyShape? best, ref JVector normal, ref float lambda)
    {
        var box = shape.WorldBoundingBox;
        if (!StaticRayTree.Enters((Vector3)box.Min - new Vector3(RayBoxPad), (Vector3)box.Max + new Vector3(RayBoxPad), origin, inv, lambda, out _)) return false;
        if (!shape.RayCast(origin, dir, out var n, out float l) || !(l < lambda)) return false;
        best = shape;
        normal = n;
        lambda = l;
        return true;
    }

    /// <summary>Puts every static collider's shapes into the ray tree afresh.</summary>
    void RebuildRayTree()
    {
        _rayTree.Build(_statics);
        _looseStatics.Clear();
        _looseBuiltShapes = 0;
    }

    /// <summary>A static collider built or moved: its shapes are tested one by one until the tree is rebuilt.</summary>
    void LoosenStatic(Collider c, bool built)
    {
        if (c.RayTreeState != RayTreeState.Loose) _looseStatics.Add(c);
        c.RayTreeState = RayTreeState.Loose;
        if (built) _looseBuiltShapes += c.StaticBody!.Shapes.Count;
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
}
