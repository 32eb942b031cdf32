namespace Salvage.Platform;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline and played as one tween.
/// Entries are laid out when the sequence starts; the tweens put in belong to it from then on
/// (they do not run on their own and end with it). The sequence's ease warps its whole timeline.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(TweenCore core)
    {
        _tween = new Tween(core);
    }

    internal Tween AsTween() => _tween;

    public bool IsActive => _tween.IsActive;
    public float Duration => _tween.Duration;
    public float Elapsed => _tween.Elapsed;

    /// <summary>Puts a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, Placement.Append, 0f);

    /// <summary>Puts a tween at the start of the previous entry, so both play together.</summary>
    public Sequence Join(Tween tween) => Add(tween, Placement.Join, 0f);

    /// <summary>Puts a tween at a time from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, Placement.Insert, MathF.Max(0f, time));

    /// <summary>Adds a pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenCore core = Open();
        if (core != null)
            core.Entries.Add(new SequenceEntry { Placement = Placement.Interval, Time = MathF.Max(0f, seconds) });
        return this;
    }

    /// <summary>Calls back when the timeline reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(Placement.Append, 0f, callback);

    /// <summary>Calls back when the timeline reaches the given time.</summary>
    public Sequence InsertCallback(float time, Action callback) => AddCallback(Placement.Insert, MathF.Max(0f, time), callback);

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetEase(AnimationCurve curve) { _tween.SetEase(curve); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { _tween.SetLoops(loops, loopType); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetUnscaledTime(bool unscaled = true) { _tween.SetUnscaledTime(unscaled); return this; }
    public Sequence SetLink(ITweenTarget target) { _tween.SetLink(target); return this; }
    public Sequence SetLink(EngineObject link) { _tween.SetLink(link); return this; }
    public Sequence OnComplete(Action action) { _tween.OnComplete(action); return this; }
    public Sequence OnUpdate(Action action) { _tween.OnUpdate(action); return this; }
    public Sequence OnKill(Action action) { _tween.OnKill(action); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public Task<bool> AsTask() => _tween.AsTask();

    private TweenCore Open()
    {
        if (!_tween.IsActive) return null;
        TweenCore core = _tween.Core;
        if (core.Started)
        {
            TweenLog.Warning("A sequence cannot take new entries once it has started.");
            return null;
        }
        return core;
    }

    private Sequence Add(Tween tween, Placement placement, float time)
    {
        TweenCore core = Open();
        if (core == null) return this;
        if (!tween.IsActive)
        {
            TweenLog.Warning("A tween that has already ended cannot join a sequence.");
            return this;
        }
        TweenCore child = tween.Core;
        if (child == core || child.Parent != null || child.Started || child.System != core.System)
        {
            TweenLog.Warning("Only a fresh tween of the same system can join a sequence, and only one.");
            return this;
        }
        child.Parent = core;
        core.Entries.Add(new SequenceEntry { Core = child, Placement = placement, Time = time });
        return this;
    }

    private Sequence AddCallback(Placement placement, float time, Action callback)
    {
        TweenCore core = Open();
        if (core == null) return this;
        TweenCore child = core.System.Rent(TweenKind.Callback);
        child.Parent = core;
        child.OnComplete = callback;
        core.Entries.Add(new SequenceEntry { Core = child, Placement = placement, Time = time });
        return this;
    }

    public static implicit operator Tween(Sequence sequence) => sequence._tween;
}
