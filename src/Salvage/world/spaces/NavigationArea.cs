using System.Numerics;
using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>
/// A walkable floor rectangle (X by Z, at the object's height) or, when <c>_isBlocker</c>, a box units
/// cannot enter, counted by the <see cref="NavMeshSurface"/> above it while its object is active: a
/// room's floor under the room's content, a closed door under the closed room.
/// </summary>
public class NavigationArea : Component
{
    // Authored: full size along the world axes (the object's rotation is not followed); the floor uses X and Z.
    protected Vector3 _size = new(2f, 2f, 2f);
    protected Vector3 _center;
    protected bool _isBlocker;

    public Vector3 Size => _size;

    public bool IsBlocker => _isBlocker;

    public void Collect(NavigationSurfaceBuilder builder)
    {
        var scale = Transform.LossyScale;
        var size = new Vector3(_size.X * scale.X, _size.Y * scale.Y, _size.Z * scale.Z);
        var centre = Transform.Position + _center;
        if (_isBlocker)
        {
            builder.AddBlocker(centre, size);
            return;
        }
        builder.AddFloor(centre.X - size.X * 0.5f, centre.Z - size.Z * 0.5f, centre.X + size.X * 0.5f, centre.Z + size.Z * 0.5f, centre.Y);
    }
}
