namespace Salvage.Platform;

/// <summary>
/// Advances every running tween once per frame, after the late update. Tweens are pooled: a
/// finished tween goes back to the pool at the next pass and the next tween created re-uses it,
/// so a steady stream of tweens allocates nothing once the pool has grown to fit.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<TweenCore> _running = new List<TweenCore>();
    private readonly Stack<TweenCore> _pool = new Stack<TweenCore>();
    private bool _updating;

    /// <summary>
    /// The current engine's tween system, which the static API and the extension methods create
    /// tweens on; added to the engine on first use. Null without an engine.
    /// </summary>
    public static TweenSystem Current
    {
        get
        {
            Engine engine = Engine.Current;
            if (engine == null || engine.IsShutDown) return null;
            return engine.GetOrAddSystem<TweenSystem>();
        }
    }

    public TweenSystem() : this(64) { }

    public TweenSystem(int initialCapacity)
    {
        Prewarm(initialCapacity);
    }

    public SystemOrder Order => SystemOrder.Tweens;

    /// <summary>Tweens and sequences created and not yet ended (tweens inside sequences not counted once placed).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                TweenCore core = _running[i];
                if (core.State == TweenState.Alive && core.Parent == null) count++;
            }
            return count;
        }
    }

    /// <summary>Objects waiting in the pool.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Grows the pool so the first frames of a busy scene allocate nothing.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count) _pool.Push(new TweenCore());
    }

    void IEngineSystem.AfterLateUpdate() => Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Advances every tween by the frame's scaled or unscaled time, as each asks.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            // Tweens created during this pass (by a callback) start next frame.
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                TweenCore core = _running[i];
                if (core.State != TweenState.Alive || core.Parent != null) continue;
                core.Update(core.Unscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>Ends every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _running[i];
            if (core.State == TweenState.Alive && core.Parent == null) core.Kill(complete);
        }
        if (!_updating) Compact();
    }

    internal TweenCore Rent(TweenKind kind)
    {
        TweenCore core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset(kind, this);
        _running.Add(core);
        return core;
    }

    // Drops ended tweens (back to the pool) and tweens now owned by a sequence, keeping order.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            TweenCore core = _running[read];
            if (core.Parent != null) continue; // the sequence updates and recycles it
            if (core.State == TweenState.Dead)
            {
                Recycle(core);
                continue;
            }
            _running[write++] = core;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    private void Recycle(TweenCore core)
    {
        List<SequenceEntry> entries = core.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            TweenCore child = entries[i].Core;
            if (child == null) continue;
            if (child.State == TweenState.Alive)
            {
                child.State = TweenState.Dead;
                child.Version++;
                child.Completion?.TrySetResult(false);
            }
            Recycle(child);
        }
        core.ClearForPool();
        _pool.Push(core);
    }
}
