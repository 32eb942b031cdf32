/*
 * Rents a pooled core for a transform tween, gives it an end value or path and wraps it in a Tween
 * handle. Start values are left unset here, because the core reads those it needs from its target
 * when it begins.
 */
using System.Numerics;

namespace Salvage.Platform;

// Shared set-up of transform tweens, whatever the target is reached through.
internal static class TweenBuilders
{
    public static TweenCore Rent(ITweenTarget target, TweenKind kind, float duration)
    {
        // Checked before renting, because a rented core is already alive in the system's running
        // list.
        if (target == null) throw new ArgumentNullException(nameof(target));
        TweenCore core = Tweens.System.Rent(kind);
        core.Target = target;
        core.Duration = MathF.Max(0f, duration);
        return core;
    }

    public static TweenCore Rent(Transform transform, TweenKind kind, float duration)
    {
        if (transform == null) throw new ArgumentNullException(nameof(transform));
        TweenCore core = Tweens.System.Rent(kind);
        core.Bind(transform, transform);
        core.Duration = MathF.Max(0f, duration);
        return core;
    }

    public static Tween Vector(TweenCore core, Vector3 to)
    {
        // W is 0 at both ends, so a speed-based tween's four-component distance equals the
        // three-component one.
        core.To = new Vector4(to, 0f);
        return new Tween(core);
    }

    public static Tween Rotation(TweenCore core, Quaternion to)
    {
        core.RotationTo = Quaternion.Normalize(to);
        return new Tween(core);
    }

    public static Tween RotateBy(TweenCore core, Vector3 eulerDegrees)
    {
        core.EulerDelta = eulerDegrees;
        return new Tween(core);
    }

    public static Tween OwnPath(TweenCore core, ReadOnlySpan<Vector3> points, int resolution)
    {
        CatmullRomPath path = core.OwnedPath(resolution);
        path.SetPoints(points);
        // Needed even for a re-used core, whose Reset clears Path but keeps the owned path object.
        core.Path = path;
        return new Tween(core);
    }

    public static Tween SharedPath(TweenCore core, CatmullRomPath path)
    {
        // Held by reference, so later changes to the caller's path reach the tween.
        core.Path = path ?? throw new ArgumentNullException(nameof(path));
        return new Tween(core);
    }
}
