using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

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
public sealed partial class PhysicsWorld : IDisposable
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
    readonly List<IDynamicTreeProxy> _queryScratch = new();

    bool _disposed;
    int _staticPoseChangesSeen = -1;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Left on so static geometry rests; every dynamic body is told never to sleep.
        };
        _world.DynamicTree.Filter = PairFilter;
        WarmSolver(_world);
        _triggers = new TriggerTracker(_world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _triggers;
        _rayFilter = RayFilter;
        WarmContactTable(_world, ContactTableWarmPairs);
        ShrinkPairTable();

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
            c.RayTreeState = RayTreeState.None;
            c.Transform.StaticColliders--;
        }
        foreach (var c in _dirtyColliders) c.Dirty = false;
        foreach (var rb in _dirtyBodies) rb.Dirty = false;
        _bodies.Clear();
        _statics.Clear();
        _meshStatics.Clear();
        _looseStatics.Clear();
        _rayTree.Clear();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _triggers.Clear();
        _collisions.Clear();
        _world.Dispose();
    }
}
