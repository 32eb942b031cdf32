/*
 * Supplies the box-specific parts of a collider: the physics shape, its world bounds, the nearest
 * point and the check of authored sizes. All of them multiply the stored local size by the scale
 * passed in. A changed size goes through ShapeChanged, which drops the kept shape and asks the
 * system to rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Salvage.Platform;

/// <summary>A box of a given full size around the center.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            value = Vector3.Abs(value);
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // The floor of 1e-3 keeps a flat or zero-scaled box solid: size (2, 0, 1) at scale 1
        // becomes (2, 0.001, 1). TryResizePrimitive must use the same floor, or a resized shape
        // would differ from a new one.
        var size = Vector3.Max(_size * scale, new Vector3(1e-3f));
        return new BoxShape(size.X, size.Y, size.Z);
    }

    internal override bool TryResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not BoxShape box) return false;
        var size = Vector3.Max(_size * scale, new Vector3(1e-3f));
        box.Size = new JVector(size.X, size.Y, size.Z);
        return true;
    }

    internal override float LargestExtent(Vector3 scale)
    {
        // MathF.Max carries a NaN through
        var size = _size * scale;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    public override void CheckAuthored(AuthoredValuesCheck check)
    {
        // the reader sets the field as written, so a negative side is still negative here
        var least = MathF.Min(_size.X, MathF.Min(_size.Y, _size.Z));
        // A negative side is reported first because the largest would hide it: (-1, 2, 3) reports
        // -1.
        CheckSize(check, "_size", least < 0f ? least : MathF.Max(_size.X, MathF.Max(_size.Y, _size.Z)));
    }

    internal override Bounds ComputeBounds(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        var half = _size * scale * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Sums what each rotated half side adds per world axis; half sides (1, 0.5, 3) turned 90
        // degrees about Y give (3, 0.5, 1).
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(origin, extents * 2f);
    }

    internal override bool ClosestPointLocal(Vector3 local, Vector3 scale, out Vector3 closest)
    {
        var half = _size * scale * 0.5f;
        closest = Vector3.Clamp(local, -half, half);
        return closest != local;
    }
}
