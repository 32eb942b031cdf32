/*
 * Derives the physics shape, the bounds and closest points from one stored radius times the
 * largest scale component, so a non-uniform scale still gives a ball.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Salvage.Platform;

/// <summary>A ball of a given radius around the center; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // The sign is dropped before the comparison, so setting -0.5 on a ball of 0.5 returns
            // without calling ShapeChanged.
            value = MathF.Abs(value);
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale) => _radius * PhysicsMath.MaxComponent(scale);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(MathF.Max(ScaledRadius(scale), 1e-3f));

    internal override bool TryResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not SphereShape sphere) return false;
        // Uses the same 1e-3 floor as CreatePrimitive, so a resized sphere matches a newly created
        // one, even at radius 0.
        sphere.Radius = MathF.Max(ScaledRadius(scale), 1e-3f);
        return true;
    }

    internal override float LargestExtent(Vector3 scale) => ScaledRadius(scale) * 2f;

    public override void CheckAuthored(AuthoredValuesCheck check) => CheckSize(check, "_radius", _radius);

    internal override Bounds ComputeBounds(Vector3 origin, Quaternion rotation, Vector3 scale)
        => new(origin, new Vector3(ScaledRadius(scale) * 2f));

    internal override bool ClosestPointLocal(Vector3 local, Vector3 scale, out Vector3 closest)
    {
        var radius = ScaledRadius(scale);
        var length = local.Length();
        if (length <= radius)
        {
            closest = local;
            return false;
        }
        // A point outside is pulled along its own direction onto the surface: (3, 0, 0) with
        // radius 1 gives (1, 0, 0).
        closest = local / length * radius;
        return true;
    }
}
