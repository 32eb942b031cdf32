using System.Numerics;

namespace Salvage.Platform;

/// <summary>Transform tweens on anything that can be moved, turned and scaled. Durations are seconds (or speeds once SetSpeedBased).</summary>
public static class TweenTargetExtensions
{
    public static Tween MoveTo(this ITweenTarget target, Vector3 position, float duration)
        => Vector(target, TweenKind.Position, position, duration);

    public static Tween LocalMoveTo(this ITweenTarget target, Vector3 localPosition, float duration)
        => Vector(target, TweenKind.LocalPosition, localPosition, duration);

    public static Tween ScaleTo(this ITweenTarget target, Vector3 localScale, float duration)
        => Vector(target, TweenKind.Scale, localScale, duration);

    public static Tween ScaleTo(this ITweenTarget target, float localScale, float duration)
        => Vector(target, TweenKind.Scale, new Vector3(localScale), duration);

    /// <summary>Follows a Catmull-Rom curve through the points (world space), starting at the first.</summary>
    public static Tween PathTo(this ITweenTarget target, ReadOnlySpan<Vector3> points, float duration, int resolution = 10)
        => OwnPath(target, TweenKind.Path, points, duration, resolution);

    /// <summary>Follows a Catmull-Rom curve through the points in the parent's space, starting at the first.</summary>
    public static Tween LocalPathTo(this ITweenTarget target, ReadOnlySpan<Vector3> points, float duration, int resolution = 10)
        => OwnPath(target, TweenKind.LocalPath, points, duration, resolution);

    /// <summary>
    /// Follows a path the caller keeps; its points may change every frame and the tween follows
    /// the path as it is at each update.
    /// </summary>
    public static Tween FollowPath(this ITweenTarget target, CatmullRomPath path, float duration, bool local = false)
    {
        TweenCore core = Rent(target, local ? TweenKind.LocalPath : TweenKind.Path, duration);
        core.Path = path;
        return new Tween(core);
    }

    /// <summary>Turns to a world rotation by the shortest way.</summary>
    public static Tween RotateTo(this ITweenTarget target, Quaternion rotation, float duration)
        => Rotation(target, TweenKind.Rotation, rotation, duration);

    /// <summary>Turns to world Euler angles (degrees) by the shortest way.</summary>
    public static Tween RotateTo(this ITweenTarget target, Vector3 eulerDegrees, float duration)
        => Rotation(target, TweenKind.Rotation, RotationMath.FromEuler(eulerDegrees), duration);

    public static Tween LocalRotateTo(this ITweenTarget target, Quaternion localRotation, float duration)
        => Rotation(target, TweenKind.LocalRotation, localRotation, duration);

    public static Tween LocalRotateTo(this ITweenTarget target, Vector3 localEulerDegrees, float duration)
        => Rotation(target, TweenKind.LocalRotation, RotationMath.FromEuler(localEulerDegrees), duration);

    /// <summary>
    /// Turns the local rotation by Euler degrees, counting whole turns: (0, 720, 0) spins twice.
    /// Turns about the object's own axes unless SetRotateSpace says otherwise.
    /// </summary>
    public static Tween RotateBy(this ITweenTarget target, Vector3 eulerDegrees, float duration)
    {
        TweenCore core = Rent(target, TweenKind.RotateBy, duration);
        core.EulerDelta = eulerDegrees;
        return new Tween(core);
    }

    private static Tween Vector(ITweenTarget target, TweenKind kind, Vector3 to, float duration)
    {
        TweenCore core = Rent(target, kind, duration);
        core.To = new Vector4(to, 0f);
        return new Tween(core);
    }

    private static Tween Rotation(ITweenTarget target, TweenKind kind, Quaternion to, float duration)
    {
        TweenCore core = Rent(target, kind, duration);
        core.RotationTo = Quaternion.Normalize(to);
        return new Tween(core);
    }

    private static Tween OwnPath(ITweenTarget target, TweenKind kind, ReadOnlySpan<Vector3> points, float duration, int resolution)
    {
        TweenCore core = Rent(target, kind, duration);
        CatmullRomPath path = core.OwnedPath(resolution);
        path.SetPoints(points);
        core.Path = path;
        return new Tween(core);
    }

    private static TweenCore Rent(ITweenTarget target, TweenKind kind, float duration)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        TweenCore core = Tweens.System.Rent(kind);
        core.Target = target;
        core.Duration = MathF.Max(0f, duration);
        return core;
    }
}
