using System.Numerics;

namespace Salvage.Platform;

/// <summary>
/// A handle to a running tween. Setters return the handle, so settings chain after creation
/// (<c>target.MoveTo(p, 0.5f).SetEase(Ease.OutQuad)</c>); they take effect on the tween's first update.
/// Once the tween has ended (completed or killed) the handle is inert: every call does nothing,
/// even though the pool may already have re-used the tween underneath. <c>default(Tween)</c> is inert too.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Core != null && Core.Version == Version && Core.State == TweenState.Alive;

    /// <summary>True once the delay is over and the tween has written its first value.</summary>
    public bool IsStarted => IsActive && Core.Started;

    /// <summary>Seconds of one loop (for speed-based tweens: measured when it starts).</summary>
    public float Duration => IsActive ? Core.LoopDuration : 0f;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => IsActive ? (float)Core.Elapsed : 0f;

    private TweenCore Editable => IsActive ? Core : null;

    public Tween SetEase(Ease ease)
    {
        TweenCore core = Editable;
        if (core != null) { core.Ease = ease; core.Curve = null; }
        return this;
    }

    /// <summary>Eases by a curve sampled over 0..1 (its value 0 is the start, 1 the end).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        TweenCore core = Editable;
        if (core != null) core.Curve = curve;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        TweenCore core = Editable;
        if (core != null) { core.Loops = loops < 0 ? -1 : loops; core.LoopType = loopType; }
        return this;
    }

    /// <summary>Seconds to wait before the first loop; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenCore core = Editable;
        if (core != null && !core.Started) core.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed: units (or degrees) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        TweenCore core = Editable;
        if (core != null && !core.Started) core.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Plays on unscaled time, so it keeps going while the game's time scale is 0.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        TweenCore core = Editable;
        if (core != null) core.Unscaled = unscaled;
        return this;
    }

    /// <summary>Which axes a relative rotation turns about (for <c>RotateBy</c>; ignored by other tweens).</summary>
    public Tween SetRotateSpace(RotateSpace space)
    {
        TweenCore core = Editable;
        if (core != null) core.Space = space;
        return this;
    }

    /// <summary>Ties a value tween to an object: when it is no longer alive the tween ends silently.</summary>
    public Tween SetLink(ITweenTarget target)
    {
        TweenCore core = Editable;
        if (core != null && core.Target == null) core.Target = target;
        return this;
    }

    /// <summary>Ties a value tween to an engine object: once it is destroyed the tween ends silently.</summary>
    public Tween SetLink(EngineObject link)
    {
        TweenCore core = Editable;
        if (core != null && core.Target == null && link != null) core.Bind(null, link);
        return this;
    }

    /// <summary>Called once when the last loop ends, or on <c>Kill(complete: true)</c>.</summary>
    public Tween OnComplete(Action action)
    {
        TweenCore core = Editable;
        if (core != null) core.OnComplete = action;
        return this;
    }

    /// <summary>Called after every update that wrote a value.</summary>
    public Tween OnUpdate(Action action)
    {
        TweenCore core = Editable;
        if (core != null) core.OnUpdate = action;
        return this;
    }

    /// <summary>Called once when the tween ends by completing or by <c>Kill</c>; not when its target was destroyed.</summary>
    public Tween OnKill(Action action)
    {
        TweenCore core = Editable;
        if (core != null) core.OnKill = action;
        return this;
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value and raises
    /// OnComplete; without, it stays where it stands. OnKill follows either way. A tween inside a
    /// sequence belongs to the sequence and is not killed on its own.
    /// </summary>
    public void Kill(bool complete = false)
    {
        TweenCore core = Editable;
        if (core == null) return;
        if (core.Parent != null)
        {
            TweenLog.Warning("A tween inside a sequence is killed with its sequence.");
            return;
        }
        core.Kill(complete);
    }

    /// <summary>
    /// A task that finishes when the tween ends: true when it completed, false when it was killed
    /// without completing or its target was destroyed. Finished already for an inert handle.
    /// </summary>
    public Task<bool> AsTask()
    {
        TweenCore core = Editable;
        if (core == null) return Task.FromResult(false);
        core.Completion ??= new TaskCompletionSource<bool>();
        return core.Completion.Task;
    }

    /// <summary>The path a path tween follows (its own copy for <c>PathTo</c>, the caller's for <c>FollowPath</c>).</summary>
    public CatmullRomPath Path => IsActive ? Core.Path : null;

    /// <summary>Re-aims a path tween: its last point moves, the rest of the flight bends to reach it.</summary>
    public Tween SetPathEnd(Vector3 end)
    {
        CatmullRomPath path = Path;
        if (path != null && path.PointCount > 0) path.SetEnd(end);
        return this;
    }

    /// <summary>Replaces every point of a path tween's path while it runs.</summary>
    public Tween SetPathPoints(ReadOnlySpan<Vector3> points)
    {
        Path?.SetPoints(points);
        return this;
    }
}
