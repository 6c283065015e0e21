using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Racing.Engine;

/// <summary>
/// Base of the collision shapes. A collider moves with the nearest <see cref="Rigidbody"/> on its object or
/// a parent (several colliders make one compound body); without one it is part of the static scenery.
/// Shapes are built lazily, before the next physics step or ray cast, so a scene can set sizes first.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    int _layer;
    float? _friction;
    float? _restitution;

    // Bookkeeping of the physics world; only the world writes these.
    internal bool Live;
    internal bool Dirty;
    internal Rigidbody? Owner;
    internal RigidBody? StaticBody;
    internal int SyncedVersion;
    internal Vector3 BuiltScale;
    internal RayTreeState RayTreeState;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>0..31; ray casts select colliders by a mask of layers.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Overrides the body's friction for contacts of this collider; the larger value of a pair wins.</summary>
    public float? Friction
    {
        get => _friction;
        set { _friction = value is { } f ? MathF.Max(0, f) : null; Changed(); }
    }

    /// <summary>Overrides the body's bounciness (0..1) for contacts of this collider; the larger value of a pair wins.</summary>
    public float? Restitution
    {
        get => _restitution;
        set { _restitution = value is { } r ? Math.Clamp(r, 0, 1) : null; Changed(); }
    }

    /// <summary>The body this collider moves with, or null when it is static scenery.</summary>
    public Rigidbody? AttachedRigidbody => Owner ?? ResolveRigidbody();

    /// <summary>Rebuilds the shape from current settings, e.g. after editing a mesh in place.</summary>
    public void Refresh() => Changed();

    /// <summary>Setters call this so the world rebuilds the shape before its next use.</summary>
    protected void Changed()
    {
        if (Live && !IsDestroyed) Runtime.Physics.MarkDirty(this);
    }

    internal virtual Rigidbody? ResolveRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>True when the source geometry changed behind the collider's back.</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>
    /// Adds this collider's shapes, mapped by <paramref name="toBody"/> from the collider's local space into the
    /// body frame (whose origin is the centre of mass).
    /// </summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    protected internal sealed override void OnEnable()
    {
        Live = true;
        Runtime.Physics.MarkDirty(this);
    }

    protected internal sealed override void OnDisable()
    {
        Live = false;
        Runtime.Physics.OnColliderDisabled(this);
    }
}
