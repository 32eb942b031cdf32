using System.Numerics;

namespace Salvage.Platform;

/// <summary>Tweens of a scene transform; they end silently when its object is destroyed. Durations are seconds, or speeds after SetSpeedBased.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 position, float duration)
        => TweenBuilders.Vector(TweenBuilders.Rent(transform, TweenKind.Position, duration), position);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration)
        => TweenBuilders.Vector(TweenBuilders.Rent(transform, TweenKind.LocalPosition, duration), localPosition);

    /// <summary>Scales to a local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 localScale, float duration)
        => TweenBuilders.Vector(TweenBuilders.Rent(transform, TweenKind.Scale, duration), localScale);

    /// <summary>Scales evenly to a local scale.</summary>
    public static Tween ScaleTo(this Transform transform, float localScale, float duration)
        => TweenBuilders.Vector(TweenBuilders.Rent(transform, TweenKind.Scale, duration), new Vector3(localScale));

    /// <summary>Follows a Catmull-Rom curve through the points in world space, from the first point to the last; the points are copied, re-aim them with SetPathEnd or SetPathPoints.</summary>
    public static Tween PathTo(this Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10)
        => TweenBuilders.OwnPath(TweenBuilders.Rent(transform, TweenKind.Path, duration), points, resolution);

    /// <summary>PathTo in the parent's space.</summary>
    public static Tween LocalPathTo(this Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10)
        => TweenBuilders.OwnPath(TweenBuilders.Rent(transform, TweenKind.LocalPath, duration), points, resolution);

    /// <summary>Follows a path the caller keeps; its points may change every frame and each update follows the path as it is then.</summary>
    public static Tween FollowPath(this Transform transform, CatmullRomPath path, float duration, bool local = false)
        => TweenBuilders.SharedPath(TweenBuilders.Rent(transform, local ? TweenKind.LocalPath : TweenKind.Path, duration), path);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration)
        => TweenBuilders.Rotation(TweenBuilders.Rent(transform, TweenKind.Rotation, duration), rotation);

    /// <summary>Turns to world Euler angles (degrees) the shortest way.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration)
        => TweenBuilders.Rotation(TweenBuilders.Rent(transform, TweenKind.Rotation, duration), Rotations.FromEuler(eulerDegrees));

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform transform, Quaternion localRotation, float duration)
        => TweenBuilders.Rotation(TweenBuilders.Rent(transform, TweenKind.LocalRotation, duration), localRotation);

    /// <summary>Turns to local Euler angles (degrees) the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 localEulerDegrees, float duration)
        => TweenBuilders.Rotation(TweenBuilders.Rent(transform, TweenKind.LocalRotation, duration), Rotations.FromEuler(localEulerDegrees));

    /// <summary>Turns the local rotation by Euler degrees counting whole turns: (0, 720, 0) spins twice. About the object's own axes unless SetRotateSpace says otherwise.</summary>
    public static Tween RotateBy(this Transform transform, Vector3 eulerDegrees, float duration)
        => TweenBuilders.RotateBy(TweenBuilders.Rent(transform, TweenKind.RotateBy, duration), eulerDegrees);
}
