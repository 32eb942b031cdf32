using System.Numerics;
using System.Runtime.InteropServices;

namespace Salvage.Platform;

internal enum TweenKind
{
    Position,
    LocalPosition,
    Path,
    LocalPath,
    Scale,
    Rotation,
    LocalRotation,
    RotateBy,
    Float,
    Vector3Value,
    Vector4Value,
    Callback,
    Sequence,
}

internal enum TweenState
{
    Pooled,
    Alive,
    Dead,
}

internal enum Placement
{
    Append,
    Join,
    Insert,
    Interval,
}

internal struct SequenceEntry
{
    public TweenCore Core;
    public Placement Placement;
    public float Time;
    public double Start;
    public double LastLocal;
}

/// <summary>
/// The pooled state of one tween or sequence. Users hold a <see cref="Tween"/> or <see cref="Sequence"/>
/// handle carrying the version it was given out with, so a handle kept past the tween's end does
/// nothing to whichever tween the pool hands this object to next.
/// </summary>
internal sealed class TweenCore
{
    internal int Version;
    internal TweenState State;
    internal TweenKind Kind;
    internal TweenSystem System;
    internal TweenCore Parent;
    internal ITweenTarget Target;

    // Settings.
    internal Ease Ease;
    internal AnimationCurve Curve;
    internal float Delay;
    internal float Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal bool SpeedBased;
    internal bool Unscaled;
    internal RotateSpace Space;
    internal Action OnComplete;
    internal Action OnUpdate;
    internal Action OnKill;
    internal TaskCompletionSource<bool> Completion;

    // Values. Position, scale and vector values use the first three components.
    internal Vector4 From;
    internal Vector4 To;
    internal bool HasFrom;
    internal Quaternion RotationFrom;
    internal Quaternion RotationTo;
    internal Vector3 EulerDelta;
    internal Action<float> FloatSetter;
    internal Action<Vector3> Vector3Setter;
    internal Action<Vector4> Vector4Setter;
    internal CatmullRomPath Path;
    private CatmullRomPath _ownedPath;
    // made with the core, so that a pooled core used for the first time deep in play allocates nothing
    private readonly TransformTarget _transformTarget = new();

    // Sequences.
    internal readonly List<SequenceEntry> Entries = new List<SequenceEntry>();
    private int _lastLoop;
    private bool _targetLost;
    private bool _replayFromStart;
    private bool _laidOut;

    // Progress.
    internal bool Started;
    internal double Elapsed;
    private float _playDuration;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>The path this tween owns; kept with the pooled object so re-use allocates nothing.</summary>
    internal CatmullRomPath OwnedPath(int resolution)
    {
        _ownedPath ??= new CatmullRomPath(resolution);
        _ownedPath.Resolution = resolution;
        return _ownedPath;
    }

    /// <summary>Points this tween at a transform (or only at an object's lifetime) through its kept adapter.</summary>
    internal void Bind(Transform transform, EngineObject link)
    {
        _transformTarget.Transform = transform;
        _transformTarget.Link = link;
        Target = _transformTarget;
    }

    internal void Reset(TweenKind kind, TweenSystem system)
    {
        State = TweenState.Alive;
        Kind = kind;
        System = system;
        Parent = null;
        Target = null;
        Ease = kind == TweenKind.Sequence ? Ease.Linear : TweenDefaults.Ease;
        Curve = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        SpeedBased = false;
        Unscaled = false;
        Space = RotateSpace.Self;
        OnComplete = null;
        OnUpdate = null;
        OnKill = null;
        Completion = null;
        From = default;
        To = default;
        HasFrom = false;
        RotationFrom = Quaternion.Identity;
        RotationTo = Quaternion.Identity;
        EulerDelta = default;
        FloatSetter = null;
        Vector3Setter = null;
        Vector4Setter = null;
        Path = null;
        Entries.Clear();
        _lastLoop = -1;
        _targetLost = false;
        _replayFromStart = false;
        _laidOut = false;
        Started = false;
        Elapsed = 0;
        _playDuration = 0f;
    }

    /// <summary>Drops references so a pooled object keeps nothing alive.</summary>
    internal void ClearForPool()
    {
        State = TweenState.Pooled;
        Parent = null;
        Target = null;
        Curve = null;
        OnComplete = null;
        OnUpdate = null;
        OnKill = null;
        Completion = null;
        FloatSetter = null;
        Vector3Setter = null;
        Vector4Setter = null;
        Path = null;
        Entries.Clear();
        _transformTarget.Transform = null;
        _transformTarget.Link = null;
    }

    /// <summary>Length of one loop in seconds, known once the tween has started (speed-based tweens measure then).</summary>
    internal float LoopDuration => Started ? _playDuration : ResolveDuration();

    /// <summary>Delay plus every loop; endless tweens count one loop (used where a finite span is needed).</summary>
    internal double FullDuration => Delay + (double)LoopDuration * (Loops < 0 ? 1 : Math.Max(Loops, 1));

    internal bool TargetAlive => Target == null || Target.IsAlive;

    /// <summary>Advances a top-level tween by a frame's time.</summary>
    internal void Update(float deltaTime)
    {
        if (!TargetAlive)
        {
            KillSilently();
            return;
        }
        bool finished = Goto(Elapsed + deltaTime);
        if (State != TweenState.Alive) return; // a callback killed it
        if (_targetLost)
        {
            KillSilently();
            return;
        }
        if (finished) Finish(true);
    }

    /// <summary>Puts the tween at a point of its timeline (delay included). Returns true when it has played every loop.</summary>
    internal bool Goto(double elapsed)
    {
        Elapsed = elapsed;
        if (!Started)
        {
            if (elapsed < Delay) return false;
            Begin();
        }
        double time = elapsed - Delay;
        if (time < 0) time = 0;

        bool finished;
        int loop;
        float fraction;
        if (_playDuration <= 0f)
        {
            finished = Loops >= 0;
            loop = 0;
            fraction = 1f;
        }
        else if (Loops >= 0 && time >= (double)_playDuration * Math.Max(Loops, 1))
        {
            finished = true;
            loop = Math.Max(Loops, 1) - 1;
            fraction = 1f;
        }
        else
        {
            finished = false;
            double loops = Math.Floor(time / _playDuration);
            loop = loops > int.MaxValue ? int.MaxValue : (int)loops;
            fraction = (float)((time - loops * _playDuration) / _playDuration);
            // Exactly on a loop boundary, show the loop that just ended at its end value.
            if (fraction == 0f && loop > 0)
            {
                loop--;
                fraction = 1f;
            }
        }

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (IsSequence && _lastLoop >= 0 && loop != _lastLoop) WrapSequence(_lastLoop);
        _lastLoop = loop;

        float eased = EvaluateEase(backwards ? 1f - fraction : fraction);
        Apply(eased, LoopType == LoopType.Incremental ? loop : 0);
        Invoke(OnUpdate);
        return finished;
    }

    /// <summary>Jumps to the end value (of the current loop for endless tweens).</summary>
    internal void GotoEnd()
    {
        if (!Started) Begin();
        int loop = Loops < 0 ? Math.Max(_lastLoop, 0) : Math.Max(Loops, 1) - 1;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(backwards ? EvaluateEase(0f) : EvaluateEase(1f), LoopType == LoopType.Incremental ? loop : 0);
    }

    internal void Kill(bool complete)
    {
        if (State != TweenState.Alive) return;
        if (complete)
        {
            if (TargetAlive) GotoEnd();
            if (State != TweenState.Alive) return;
            if (_targetLost || !TargetAlive)
            {
                KillSilently();
                return;
            }
            Finish(true);
        }
        else
        {
            Finish(false);
        }
    }

    private void Finish(bool completed)
    {
        if (completed)
        {
            Invoke(OnComplete);
            if (State != TweenState.Alive) return; // OnComplete killed it and already ended it
        }
        State = TweenState.Dead;
        Version++;
        Invoke(OnKill);
        Completion?.TrySetResult(completed);
    }

    internal void KillSilently()
    {
        if (State != TweenState.Alive) return;
        State = TweenState.Dead;
        Version++;
        Completion?.TrySetResult(false);
    }

    private void Begin()
    {
        Started = true;
        if (!HasFrom && Target != null)
        {
            switch (Kind)
            {
                case TweenKind.Position: From = new Vector4(Target.Position, 0f); break;
                case TweenKind.LocalPosition: From = new Vector4(Target.LocalPosition, 0f); break;
                case TweenKind.Scale: From = new Vector4(Target.LocalScale, 0f); break;
                case TweenKind.Rotation: RotationFrom = Target.Rotation; break;
                case TweenKind.LocalRotation:
                case TweenKind.RotateBy: RotationFrom = Target.LocalRotation; break;
            }
        }
        _playDuration = ResolveDuration();
    }

    // Seconds per loop; a speed-based tween stores its speed in Duration and measures its distance now.
    private float ResolveDuration()
    {
        if (IsSequence)
        {
            // A sequence measures its entries (a nested sequence is measured by its parent first).
            if (!_laidOut) LayOutSequence();
            return Duration;
        }
        if (!SpeedBased) return Duration;
        float speed = Duration;
        if (speed <= 0f) return 0f;
        return Distance() / speed;
    }

    private float Distance()
    {
        Vector4 from = From;
        Quaternion rotationFrom = RotationFrom;
        if (!Started && !HasFrom && Target != null)
        {
            switch (Kind)
            {
                case TweenKind.Position: from = new Vector4(Target.Position, 0f); break;
                case TweenKind.LocalPosition: from = new Vector4(Target.LocalPosition, 0f); break;
                case TweenKind.Scale: from = new Vector4(Target.LocalScale, 0f); break;
                case TweenKind.Rotation: rotationFrom = Target.Rotation; break;
                case TweenKind.LocalRotation: rotationFrom = Target.LocalRotation; break;
            }
        }
        switch (Kind)
        {
            case TweenKind.Path:
            case TweenKind.LocalPath: return Path?.Length ?? 0f;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation: return Rotations.Angle(rotationFrom, RotationTo);
            case TweenKind.RotateBy: return EulerDelta.Length();
            case TweenKind.Float: return MathF.Abs(To.X - from.X);
            default: return Vector4.Distance(from, To);
        }
    }

    private float EvaluateEase(float fraction)
    {
        if (Curve != null) return Curve.Evaluate(fraction);
        return Eases.Evaluate(Ease, fraction);
    }

    private void Apply(float eased, int loop)
    {
        switch (Kind)
        {
            case TweenKind.Position:
                Target.Position = ToVector3(Blend(eased, loop));
                break;
            case TweenKind.LocalPosition:
                Target.LocalPosition = ToVector3(Blend(eased, loop));
                break;
            case TweenKind.Scale:
                Target.LocalScale = ToVector3(Blend(eased, loop));
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
            {
                if (Path == null || Path.PointCount == 0) break;
                Vector3 point = Path.Evaluate(eased);
                if (loop != 0) point += (Path.End - Path.Start) * loop;
                if (Kind == TweenKind.Path) Target.Position = point;
                else Target.LocalPosition = point;
                break;
            }
            case TweenKind.Rotation:
                Target.Rotation = Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, eased));
                break;
            case TweenKind.LocalRotation:
                Target.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, eased));
                break;
            case TweenKind.RotateBy:
            {
                // Built from the angle itself, never by blending two rotations, so 720 degrees is two turns.
                Quaternion turn = Rotations.FromEuler(EulerDelta * (eased + loop));
                Target.LocalRotation = Space == RotateSpace.Self ? RotationFrom * turn : turn * RotationFrom;
                break;
            }
            case TweenKind.Float:
                FloatSetter?.Invoke(Blend(eased, loop).X);
                break;
            case TweenKind.Vector3Value:
                Vector3Setter?.Invoke(ToVector3(Blend(eased, loop)));
                break;
            case TweenKind.Vector4Value:
                Vector4Setter?.Invoke(Blend(eased, loop));
                break;
            case TweenKind.Sequence:
                ApplySequence(eased * Duration);
                break;
        }
    }

    private Vector4 Blend(float eased, int loop)
    {
        Vector4 change = To - From;
        return From + change * (eased + loop);
    }

    private static Vector3 ToVector3(Vector4 v) => new Vector3(v.X, v.Y, v.Z);

    // Places every entry on the timeline. Done when the sequence starts, so settings changed on a
    // tween after it was appended (delay, loops, speed) still count.
    private void LayOutSequence()
    {
        _laidOut = true;
        Span<SequenceEntry> entries = CollectionsMarshal.AsSpan(Entries);
        double end = 0;
        double lastStart = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            ref SequenceEntry entry = ref entries[i];
            entry.LastLocal = double.NaN;
            if (entry.Core != null && entry.Core.Loops < 0)
            {
                TweenLog.Warning("An endless tween inside a sequence plays one loop.");
                entry.Core.Loops = 1;
            }
            double span = entry.Core?.FullDuration ?? 0;
            switch (entry.Placement)
            {
                case Placement.Append:
                    entry.Start = end;
                    break;
                case Placement.Join:
                    entry.Start = lastStart;
                    break;
                case Placement.Insert:
                    entry.Start = entry.Time;
                    break;
                case Placement.Interval:
                    entry.Start = end;
                    span = entry.Time;
                    break;
            }
            lastStart = entry.Start;
            end = Math.Max(end, entry.Start + span);
        }
        Duration = (float)end;
    }

    private void ApplySequence(double position)
    {
        Span<SequenceEntry> entries = CollectionsMarshal.AsSpan(Entries);
        // Going back in time, later entries are put back first so earlier ones have the last word
        // on a property they share (the start of the first move, not of the second).
        bool backwards = _replayFromStart;
        _replayFromStart = false;
        for (int i = 0; !backwards && i < entries.Length; i++)
        {
            ref SequenceEntry probe = ref entries[i];
            if (probe.Core == null || double.IsNaN(probe.LastLocal)) continue;
            double local = EntryLocal(position - probe.Start, probe.Core.FullDuration);
            if (local < probe.LastLocal) { backwards = true; break; }
        }

        if (backwards)
        {
            for (int i = entries.Length - 1; i >= 0; i--)
                if (!StepEntry(ref entries[i], position)) return;
        }
        else
        {
            for (int i = 0; i < entries.Length; i++)
                if (!StepEntry(ref entries[i], position)) return;
        }
    }

    // Returns false when the sequence must stop (a target is gone or a callback killed it).
    private bool StepEntry(ref SequenceEntry entry, double position)
    {
        TweenCore child = entry.Core;
        if (child == null) return true;
        if (!child.TargetAlive)
        {
            _targetLost = true;
            return false;
        }
        double raw = position - entry.Start;
        if (raw < 0 && !child.Started) return true;
        double full = child.FullDuration;
        double local = EntryLocal(raw, full);
        // Each entry is written only while its value changes, so a finished rotation does not fight
        // another tween that turns the same object afterwards.
        if (local == entry.LastLocal) return true;
        double previous = entry.LastLocal;
        entry.LastLocal = local;
        bool finished = child.Goto(local < 0 ? 0 : local);
        if (State != TweenState.Alive) return false;
        if (child._targetLost)
        {
            _targetLost = true;
            return false;
        }
        // Completion counts only when the timeline really reached the entry's end, not when a
        // replayed loop puts it back to its start.
        if (finished && local >= full && (double.IsNaN(previous) || previous < full))
        {
            Invoke(child.OnComplete);
            if (State != TweenState.Alive) return false;
        }
        return true;
    }

    // Called when a sequence crosses into a new loop: finish the old loop's entries so their end
    // callbacks run, then (for restart loops) let every entry play again.
    private void WrapSequence(int previousLoop)
    {
        bool previousBackwards = LoopType == LoopType.Yoyo && (previousLoop & 1) == 1;
        ApplySequence(previousBackwards ? 0 : Duration);
        if (State != TweenState.Alive || _targetLost) return;
        if (LoopType == LoopType.Yoyo) return;
        Span<SequenceEntry> entries = CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < entries.Length; i++) entries[i].LastLocal = double.NaN;
        _replayFromStart = true;
    }

    // Where an entry stands on its own timeline: -1 before its start (shown at its start), else
    // clamped to its end. Before-start and at-start differ so a replayed callback at 0 fires again.
    private static double EntryLocal(double raw, double full)
    {
        if (raw < 0) return -1;
        return raw > full ? full : raw;
    }

    private static void Invoke(Action action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception exception)
        {
            TweenLog.Exception(exception);
        }
    }
}

internal static class TweenDefaults
{
    public const Ease Ease = Platform.Ease.OutQuad;
}
