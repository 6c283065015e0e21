using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Racing.Engine;

/// <summary>
/// A bounding-volume tree over the static scenery's shapes, built once a scene's scenery stands, for ray casts
/// only. The library's own tree serves its broad phase: it holds every shape in boxes grown for motion and is
/// reshaped as cars move, and walking it was most of what a wheel's or the camera's ray cost. This one packs
/// tight boxes in a flat array walked with a stack on the stack, and asks the library's shape for the exact hit.
/// Shapes of colliders switched off or rebuilt since are skipped; the world tests those it has not put in yet.
/// </summary>
internal sealed class StaticRayTree
{
    /// <summary>An interior node's first child follows it; <see cref="Next"/> is the second. A leaf holds items.</summary>
    struct Node
    {
        public Vector3 Min;
        public int Next;
        public Vector3 Max;
        public int Count;
        public int First;
    }

    const int LeafItems = 4;
    const int MaxDepth = 64;
    // Grows the shapes' boxes a little so that rays grazing a face are not lost to rounding.
    const float Pad = 1e-3f;

    Node[] _nodes = [];
    int _nodeCount;
    RigidBodyShape[] _shapes = [];
    Collider[] _colliders = [];
    Vector3[] _min = [], _max = [];
    // Build scratch: shapes as gathered, their boxes and the order being split.
    RigidBodyShape[] _gathered = [];
    Collider[] _gatheredColliders = [];
    Vector3[] _gatheredMin = [], _gatheredMax = [];
    int[] _order = [];

    /// <summary>Shapes in the tree.</summary>
    public int Count { get; private set; }

    /// <summary>Builds the tree over the shapes of the given static colliders and marks them as held.</summary>
    public void Build(List<Collider> statics)
    {
        int count = 0;
        for (int i = 0; i < statics.Count; i++)
            if (statics[i].StaticBody is { } body) count += body.Shapes.Count;
        Reserve(count);
        int n = 0;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.StaticBody is not { } body) continue;
            c.RayTreeState = RayTreeState.InTree;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                var box = s.WorldBoundingBox;
                _gathered[n] = s;
                _gatheredColliders[n] = c;
                _gatheredMin[n] = (Vector3)box.Min - new Vector3(Pad);
                _gatheredMax[n] = (Vector3)box.Max + new Vector3(Pad);
                _order[n] = n;
                n++;
            }
        }
        Count = n;
        _nodeCount = 0;
        if (n > 0) BuildNode(0, n, 0);
        for (int i = 0; i < n; i++)
        {
            int j = _order[i];
            _shapes[i] = _gathered[j];
            _colliders[i] = _gatheredColliders[j];
            _min[i] = _gatheredMin[j];
            _max[i] = _gatheredMax[j];
        }
        Array.Clear(_gathered, 0, n);
        Array.Clear(_gatheredColliders, 0, n);
    }

    public void Clear()
    {
        Array.Clear(_shapes);
        Array.Clear(_colliders);
        Count = 0;
        _nodeCount = 0;
    }

    void Reserve(int count)
    {
        if (_shapes.Length >= count) return;
        int size = Math.Max(count, 16);
        _shapes = new RigidBodyShape[size];
        _colliders = new Collider[size];
        _min = new Vector3[size];
        _max = new Vector3[size];
        _gathered = new RigidBodyShape[size];
        _gatheredColliders = new Collider[size];
        _gatheredMin = new Vector3[size];
        _gatheredMax = new Vector3[size];
        _order = new int[size];
        _nodes = new Node[2 * size];
    }

    /// <summary>Splits the items at the median of their centres along the widest spread, down to small leaves.</summary>
    // Runs once a scene, so the runtime would only ever run its slow first tier: 4 ms instead of 20 for a track.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int BuildNode(int start, int count, int depth)
    {
        int index = _nodeCount++;
        ref var node = ref _nodes[index];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue), cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int j = _order[i];
            min = Vector3.Min(min, _gatheredMin[j]);
            max = Vector3.Max(max, _gatheredMax[j]);
            var c = (_gatheredMin[j] + _gatheredMax[j]) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        node.Min = min;
        node.Max = max;
        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        // Leaves stay small; a stack of shapes at one point, or a depth the walk's stack cannot hold, ends the split.
        if (count <= LeafItems || spread[axis] <= 0f || depth >= MaxDepth - 2)
        {
            node.Count = count;
            node.First = start;
            return index;
        }
        int half = count / 2;
        SelectMedian(start, start + count - 1, start + half, axis);
        node.Count = 0;
        BuildNode(start, half, depth + 1);
        int second = BuildNode(start + half, count - half, depth + 1);
        _nodes[index].Next = second;
        return index;
    }

    /// <summary>
    /// Orders <see cref="_order"/> between <paramref name="left"/> and <paramref name="right"/> so that the item at
    /// <paramref name="nth"/> has the centre it would have sorted along the axis, smaller ones before it, larger after.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SelectMedian(int left, int right, int nth, int axis)
    {
        while (right > left)
        {
            float pivot = Key(_order[(left + right) >> 1], axis);
            int i = left, j = right;
            while (i <= j)
            {
                while (Key(_order[i], axis) < pivot) i++;
                while (Key(_order[j], axis) > pivot) j--;
                if (i > j) break;
                (_order[i], _order[j]) = (_order[j], _order[i]);
                i++;
                j--;
            }
            if (nth <= j) right = j;
            else if (nth >= i) left = i;
            else return;
        }
    }

    /// <summary>Twice the centre of a gathered item's box along an axis: enough to order by.</summary>
    float Key(int item, int axis) => _gatheredMin[item][axis] + _gatheredMax[item][axis];

    /// <summary>
    /// The nearest hit nearer than <paramref name="lambda"/> (which it lowers) among the held shapes that the
    /// filter lets through; ties keep the first found, as the library's cast does.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, Jitter2.Collision.DynamicTree.RayCastFilterPre filter,
        ref RigidBodyShape? best, ref JVector bestNormal, ref float lambda)
    {
        if (Count == 0) return false;
        Vector3 o = origin, d = direction;
        var inv = Inverse(d);
        bool found = false;
        Span<int> stack = stackalloc int[MaxDepth];
        int top = 0;
        if (!Enters(_nodes[0].Min, _nodes[0].Max, o, inv, lambda, out _)) return false;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref var node = ref _nodes[index];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (!Enters(_min[i], _max[i], o, inv, lambda, out _)) continue;
                    var shape = _shapes[i];
                    var c = _colliders[i];
                    if (c.RayTreeState != RayTreeState.InTree || !ReferenceEquals(c.StaticBody, shape.RigidBody) || !filter(shape)) continue;
                    if (!shape.RayCast(origin, direction, out var normal, out float l) || !(l < lambda)) continue;
                    lambda = l;
                    best = shape;
                    bestNormal = normal;
                    found = true;
                }
                continue;
            }
            int a = index + 1, b = node.Next;
            bool hitA = Enters(_nodes[a].Min, _nodes[a].Max, o, inv, lambda, out float ta);
            bool hitB = Enters(_nodes[b].Min, _nodes[b].Max, o, inv, lambda, out float tb);
            // The nearer child goes on top, so that its hits prune the farther one.
            if (hitA && hitB)
            {
                if (ta <= tb) { stack[top++] = b; stack[top++] = a; }
                else { stack[top++] = a; stack[top++] = b; }
            }
            else if (hitA) stack[top++] = a;
            else if (hitB) stack[top++] = b;
        }
        return found;
    }

    /// <summary>Per-axis reciprocal of the direction, kept finite so that no slab test meets 0 × ∞.</summary>
    internal static Vector3 Inverse(Vector3 d)
    {
        const float tiny = 1e-30f;
        return new Vector3(
            1f / (MathF.Abs(d.X) < tiny ? (d.X < 0 ? -tiny : tiny) : d.X),
            1f / (MathF.Abs(d.Y) < tiny ? (d.Y < 0 ? -tiny : tiny) : d.Y),
            1f / (MathF.Abs(d.Z) < tiny ? (d.Z < 0 ? -tiny : tiny) : d.Z));
    }

    /// <summary>Whether the ray from its origin up to <paramref name="limit"/> meets the box, and where it enters.</summary>
    internal static bool Enters(in Vector3 min, in Vector3 max, in Vector3 origin, in Vector3 inv, float limit, out float enter)
    {
        var t1 = (min - origin) * inv;
        var t2 = (max - origin) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, limit));
        return enter <= exit;
    }
}

/// <summary>Where a static collider's shapes are for ray casts.</summary>
internal enum RayTreeState : byte
{
    /// <summary>Not built into the world.</summary>
    None,
    /// <summary>In the ray tree, where it was when the tree was built.</summary>
    InTree,
    /// <summary>Built or moved since the tree was: tested one by one.</summary>
    Loose,
}
