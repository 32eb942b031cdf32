/*
 * Carries one camera placement as an immutable value, so two can be mixed without touching a
 * camera.
 */
using System.Numerics;

namespace Salvage.Platform;

/// <summary>A camera placement: position, rotation and vertical field of view (degrees).</summary>
public readonly struct CameraState
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly float FieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    /// <summary>
    /// t is not clamped, so an ease that overshoots 1 carries past the target; 60 to 40 degrees at
    /// 0.25 gives 55.
    /// </summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Quaternion.Slerp(from.Rotation, to.Rotation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
}
