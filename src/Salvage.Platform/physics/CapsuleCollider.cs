/*
 * Supplies the capsule-specific parts of a collider, treating the shape as a segment on local Y
 * surrounded by a radius. Scaled turns the stored radius and height into world sizes, and shape
 * creation, resizing, bounds and nearest-point queries start from it so that they agree. When no
 * segment is left, the shape becomes a sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Salvage.Platform;

/// <summary>
/// A capsule along the local Y axis: <see cref="Height"/> is the full length from cap to cap. The Y scale
/// scales the height, the larger of X and Z the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            value = MathF.Abs(value);
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            value = MathF.Abs(value);
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    private void Scaled(Vector3 scale, out float radius, out float halfSegment)
    {
        // Radius 0.5 and height 2 at scale (1, 2, 3) give radius 1.5 and half segment 2 - 1.5 =
        // 0.5. The clamp to zero covers a height shorter than the width.
        radius = _radius * MathF.Max(scale.X, scale.Z);
        halfSegment = MathF.Max(0f, _height * scale.Y * 0.5f - radius);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Scaled(scale, out var radius, out var halfSegment);
        radius = MathF.Max(radius, 1e-3f);
        // a capsule no longer than its width is a ball
        return halfSegment < 1e-4f ? new SphereShape(radius) : new CapsuleShape(radius, halfSegment * 2f);
    }

    internal override bool TryResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        Scaled(scale, out var radius, out var halfSegment);
        radius = MathF.Max(radius, 1e-3f);
        // Uses CreatePrimitive's threshold, since scaling can change the kind of shape: the
        // default capsule at scale (2, 1, 2) needs a sphere. Returning false for the wrong kind
        // makes ShapeFor create a new primitive.
        if (halfSegment < 1e-4f)
        {
            if (primitive is not SphereShape sphere) return false;
            sphere.Radius = radius;
            return true;
        }
        if (primitive is not CapsuleShape capsule) return false;
        capsule.Radius = radius;
        capsule.Length = halfSegment * 2f;
        return true;
    }

    internal override float LargestExtent(Vector3 scale)
    {
        Scaled(scale, out var radius, out var halfSegment);
        return 2f * (radius + halfSegment);
    }

    public override void CheckAuthored(AuthoredValuesCheck check)
    {
        CheckSize(check, "_radius", _radius);
        CheckSize(check, "_height", _height);
    }

    internal override Bounds ComputeBounds(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        Scaled(scale, out var radius, out var halfSegment);
        // The rotated half segment gives the reach of the cap centers, and the radius adds equally
        // on each axis.
        var axis = Vector3.Abs(Vector3.Transform(new Vector3(0, halfSegment, 0), rotation));
        return new Bounds(origin, (axis + new Vector3(radius)) * 2f);
    }

    internal override bool ClosestPointLocal(Vector3 local, Vector3 scale, out Vector3 closest)
    {
        Scaled(scale, out var radius, out var halfSegment);
        // Finds the nearest segment point, then steps out by the radius. With radius and half
        // segment 0.5, (0, 3, 0) goes to (0, 0.5, 0) and ends at (0, 1, 0).
        var onSegment = new Vector3(0, Math.Clamp(local.Y, -halfSegment, halfSegment), 0);
        var offset = local - onSegment;
        var length = offset.Length();
        if (length <= radius)
        {
            closest = local;
            return false;
        }
        closest = onSegment + offset / length * radius;
        return true;
    }
}
