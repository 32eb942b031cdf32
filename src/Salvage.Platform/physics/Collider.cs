using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Salvage.Platform;

/// <summary>
/// A solid shape or a trigger volume. It belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or its parents; without one it is a static body that follows its transform (moving it is
/// allowed). Disabling the component, or deactivating its object, takes it out of the world.
/// Sizes are in the object's local units and scaled by its world scale.
/// </summary>
public abstract class Collider : Component, IAuthoredValues
{
    /// <summary>The largest authored size, radius or height: no level is near this, a larger one is a slip.</summary>
    public const float MaxSize = 10_000f;

    // The physics world refuses bounding boxes it cannot sort (non-finite or astronomically large); a scaled
    // shape past this gets no place in the world rather than an exception from deep in the library.
    internal const float MaxWorldSize = 1_000_000f;

    private static int _nextId;
    private Vector3 _center;
    private bool _isTrigger;
    private LayerMask _triggerLayers = LayerMask.Everything;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsSystem System;
    internal int RegistryIndex = -1;
    internal ColliderShape Shape;
    internal RigidBody Body;
    internal RigidBody StaticBody;
    internal Rigidbody Attached;
    internal Vector3 SyncedPosition, SyncedScale;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal int MovedStep = -1;
    // The library shape is kept while the collider is out of the world, so coming back (a pooled
    // projectile fired again) builds nothing new unless the size or the scale changed.
    private ColliderShape _cachedShape;
    private Vector3 _cachedScale;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports what enters and leaves it and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // contacts of a collider that became a trigger must not keep pushing
            Body?.ClearContactCache();
        }
    }

    /// <summary>
    /// For a trigger: the layers of the colliders it hears (enter and exit), on top of the collision
    /// matrix. A firing range or a shop listens to the unit layers only, so bones, hit zones and items
    /// passing through raise nothing. Everything by default.
    /// </summary>
    public LayerMask TriggerLayers
    {
        get => _triggerLayers;
        set => _triggerLayers = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody AttachedRigidbody => Attached;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>World-space axis-aligned box around the shape, from the transform's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            GetFrame(out var origin, out var rotation, out var scale);
            return ComputeBounds(origin, rotation, scale);
        }
    }

    /// <summary>The point of the shape nearest to the given world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetFrame(out var origin, out var rotation, out var scale);
        var local = Vector3.Transform(point - origin, Quaternion.Inverse(rotation));
        if (!ClosestPointLocal(local, scale, out var closest)) return point;
        return origin + Vector3.Transform(closest, rotation);
    }

    /// <summary>The closest point of this collider's bounds to the point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone (it must be in the world).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (Shape == null || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction).ToJ();
        var o = origin.ToJ();
        if (!Shape.RayCast(o, dir, out var normal, out var lambda) || lambda > maxDistance) return false;
        hit.Collider = this;
        hit.Distance = lambda;
        hit.Point = origin + dir.ToNumerics() * lambda;
        hit.Normal = normal.ToNumerics();
        return true;
    }

    protected internal override void OnEnable() => PhysicsSystem.Current?.Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    /// <summary>Subclasses call this when a size changes: the shape is rebuilt in place.</summary>
    protected void ShapeChanged()
    {
        _cachedShape = null;
        System?.Rebuild(this);
    }

    /// <summary>The library shape of this collider at the scale, placed in its body: the kept one when it fits.</summary>
    internal ColliderShape ShapeFor(Vector3 scale, JVector translation, JMatrix rotation)
    {
        // a new scale (a body swelling when hit) resizes the kept shape rather than making a new one
        if (_cachedShape != null && _cachedShape.RigidBody == null
            && (_cachedScale == scale || TryResizePrimitive(_cachedShape.OriginalShape, scale)))
        {
            _cachedScale = scale;
            _cachedShape.Translation = translation;
            _cachedShape.Transformation = rotation;
            return _cachedShape;
        }
        _cachedShape = new ColliderShape(this, CreatePrimitive(scale), translation, rotation);
        _cachedScale = scale;
        return _cachedShape;
    }

    /// <summary>The collider's own frame: the transform's placement moved by <see cref="Center"/>.</summary>
    internal void GetFrame(out Vector3 origin, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        scale = Vector3.Abs(t.LossyScale);
        rotation = t.Rotation;
        origin = t.Position + Vector3.Transform(_center * t.LossyScale, rotation);
    }

    /// <summary>The primitive shape in the collider's frame, sized by the world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Gives a primitive made by <see cref="CreatePrimitive"/> the size it would have at the scale; false when it is not of the kind that scale makes.</summary>
    internal abstract bool TryResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>The largest extent of the shape at the scale (NaN when a size is not a number).</summary>
    internal abstract float LargestExtent(Vector3 scale);

    /// <summary>True when the shape at the scale can go into the physics world.</summary>
    internal bool FitsWorld(Vector3 scale)
    {
        var extent = LargestExtent(scale);
        return float.IsFinite(extent) && extent <= MaxWorldSize;
    }

    public abstract void CheckAuthored(AuthoredValuesCheck check);

    /// <summary>Rejects a size, radius or height that is not finite, below zero or above <see cref="MaxSize"/>.</summary>
    protected static void CheckSize(AuthoredValuesCheck check, string field, float value)
    {
        if (float.IsFinite(value) && value >= 0f && value <= MaxSize) return;
        check.Reject(field, $"{value.ToString(global::System.Globalization.CultureInfo.InvariantCulture)} is not a size (expected 0 to {MaxSize:0})");
    }

    internal abstract Bounds ComputeBounds(Vector3 origin, Quaternion rotation, Vector3 scale);

    /// <summary>Closest point in the collider's frame; false when the point is inside.</summary>
    internal abstract bool ClosestPointLocal(Vector3 local, Vector3 scale, out Vector3 closest);
}

/// <summary>The physics library's shape carrying the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
