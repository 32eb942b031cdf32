using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Salvage.Platform;

/// <summary>
/// Awaitables for routines written as ordinary async methods. Every await resumes on the frame loop of
/// the current engine. The awaiters are structs and the scheduler reuses its lists, so a routine that
/// awaits the next frame in a loop allocates nothing per frame.
/// </summary>
public static class Routines
{
    private static RoutineScheduler Scheduler =>
        Engine.Current?.Routines ?? throw new InvalidOperationException("routines need a running engine");

    /// <summary>Resumes in the next frame, after that frame's Update.</summary>
    public static FrameAwaitable NextFrame() => new(Scheduler, FrameAwaitable.Kind.NextFrame);

    /// <summary>Resumes right after the next physics step.</summary>
    public static FrameAwaitable NextFixedStep() => new(Scheduler, FrameAwaitable.Kind.FixedStep);

    /// <summary>Resumes after LateUpdate of this frame (or of the next, when awaited that late).</summary>
    public static FrameAwaitable AfterUpdates() => new(Scheduler, FrameAwaitable.Kind.AfterUpdates);

    /// <summary>Resumes once the given milliseconds of game time (scaled unless asked) have passed.</summary>
    public static DelayAwaitable Delay(int milliseconds, CancellationToken cancellation = default, bool unscaled = false)
        => DelayTicks(milliseconds * TimeSpan.TicksPerMillisecond, cancellation, unscaled);

    public static DelayAwaitable DelaySeconds(float seconds, CancellationToken cancellation = default, bool unscaled = false)
        => DelayTicks((long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond), cancellation, unscaled);

    private static DelayAwaitable DelayTicks(long ticks, CancellationToken cancellation, bool unscaled)
    {
        var scheduler = Scheduler;
        var now = unscaled ? scheduler.Clock.UnscaledTicks : scheduler.Clock.ScaledTicks;
        return new DelayAwaitable(scheduler, now + Math.Max(0, ticks), ticks <= 0, unscaled, cancellation);
    }

    /// <summary>Resumes in the first frame in which the condition is false (at once if it already is).</summary>
    public static ConditionAwaitable WaitWhile(Func<bool> condition, CancellationToken cancellation = default)
        => new(Scheduler, condition ?? throw new ArgumentNullException(nameof(condition)), true, cancellation);

    /// <summary>Resumes in the first frame in which the condition is true (at once if it already is).</summary>
    public static ConditionAwaitable WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
        => new(Scheduler, condition ?? throw new ArgumentNullException(nameof(condition)), false, cancellation);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);

    public static Task<Task> WhenAny(IEnumerable<Task> tasks) => Task.WhenAny(tasks);

    /// <summary>Starts a routine nobody awaits: a fault is written to the log (cancellation is not a fault).</summary>
    public static void Forget(this Task task)
    {
        if (task == null) return;
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.IsFaulted && task.Exception != null)
            foreach (var error in task.Exception.Flatten().InnerExceptions)
                if (error is not OperationCanceledException) Log.Exception(error);
    }
}

public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    internal enum Kind { NextFrame, FixedStep, AfterUpdates }

    private readonly RoutineScheduler _scheduler;
    private readonly Kind _kind;

    internal FrameAwaitable(RoutineScheduler scheduler, Kind kind)
    {
        _scheduler = scheduler;
        _kind = kind;
    }

    public FrameAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.Enqueue(_kind, continuation);
}

public readonly struct DelayAwaitable : ICriticalNotifyCompletion
{
    private readonly RoutineScheduler _scheduler;
    private readonly long _due;
    private readonly bool _immediate, _unscaled;
    private readonly CancellationToken _cancellation;

    internal DelayAwaitable(RoutineScheduler scheduler, long due, bool immediate, bool unscaled, CancellationToken cancellation)
    {
        _scheduler = scheduler;
        _due = due;
        _immediate = immediate;
        _unscaled = unscaled;
        _cancellation = cancellation;
    }

    public DelayAwaitable GetAwaiter() => this;
    public bool IsCompleted => _immediate || _cancellation.IsCancellationRequested;
    public void GetResult() => _cancellation.ThrowIfCancellationRequested();
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.AddDelay(_due, _unscaled, _cancellation, continuation);
}

public readonly struct ConditionAwaitable : ICriticalNotifyCompletion
{
    private readonly RoutineScheduler _scheduler;
    private readonly Func<bool> _condition;
    private readonly bool _waitWhileTrue;
    private readonly CancellationToken _cancellation;

    internal ConditionAwaitable(RoutineScheduler scheduler, Func<bool> condition, bool waitWhileTrue, CancellationToken cancellation)
    {
        _scheduler = scheduler;
        _condition = condition;
        _waitWhileTrue = waitWhileTrue;
        _cancellation = cancellation;
    }

    public ConditionAwaitable GetAwaiter() => this;
    public bool IsCompleted => _cancellation.IsCancellationRequested || _condition() != _waitWhileTrue;
    public void GetResult() => _cancellation.ThrowIfCancellationRequested();
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.AddCondition(_condition, _waitWhileTrue, _cancellation, continuation);
}

/// <summary>Queues of waiting routine continuations, run by the frame loop at their points.</summary>
internal sealed class RoutineScheduler
{
    private struct DelayEntry
    {
        public long Due;
        public bool Unscaled;
        public CancellationToken Cancellation;
        public Action Continuation;
    }

    private struct ConditionEntry
    {
        public Func<bool> Condition;
        public bool WaitWhileTrue;
        public CancellationToken Cancellation;
        public Action Continuation;
    }

    private readonly Engine _engine;
    private List<Action> _nextFrame = new(), _fixedStep = new(), _afterUpdates = new();
    private List<Action> _running = new();
    private readonly List<DelayEntry> _delays = new();
    private readonly List<ConditionEntry> _conditions = new();
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object State)> _posted = new();

    public RoutineScheduler(Engine engine) => _engine = engine;

    public FrameClock Clock => _engine.Clock;

    /// <summary>Continuations waiting for any reason (tests and benchmarks watch it).</summary>
    public int PendingCount => _nextFrame.Count + _fixedStep.Count + _afterUpdates.Count + _delays.Count + _conditions.Count + _posted.Count;

    public void Enqueue(FrameAwaitable.Kind kind, Action continuation)
    {
        switch (kind)
        {
            case FrameAwaitable.Kind.NextFrame: _nextFrame.Add(continuation); break;
            case FrameAwaitable.Kind.FixedStep: _fixedStep.Add(continuation); break;
            default: _afterUpdates.Add(continuation); break;
        }
    }

    public void AddDelay(long due, bool unscaled, CancellationToken cancellation, Action continuation)
        => _delays.Add(new DelayEntry { Due = due, Unscaled = unscaled, Cancellation = cancellation, Continuation = continuation });

    public void AddCondition(Func<bool> condition, bool waitWhileTrue, CancellationToken cancellation, Action continuation)
        => _conditions.Add(new ConditionEntry { Condition = condition, WaitWhileTrue = waitWhileTrue, Cancellation = cancellation, Continuation = continuation });

    /// <summary>Posted from any thread (task continuations of file writes); runs with this frame's routines.</summary>
    public void Post(SendOrPostCallback callback, object state) => _posted.Enqueue((callback, state));

    public void RunFixedStep() => RunList(ref _fixedStep);

    public void RunAfterUpdates() => RunList(ref _afterUpdates);

    /// <summary>Routines due this frame: next frame, posted continuations, delays and conditions.</summary>
    public void RunFrame()
    {
        RunList(ref _nextFrame);

        var postedNow = _posted.Count;
        while (postedNow-- > 0 && _posted.TryDequeue(out var posted))
        {
            try { posted.Callback(posted.State); }
            catch (Exception error) { Log.Exception(error); }
        }

        RunDelays();
        RunConditions();
    }

    private void RunList(ref List<Action> list)
    {
        if (list.Count == 0) return;
        // swap so that continuations queued while these run wait for the next occasion
        (list, _running) = (_running, list);
        var running = _running;
        for (var i = 0; i < running.Count; i++) Invoke(running[i]);
        running.Clear();
    }

    private void RunDelays()
    {
        if (_delays.Count == 0) return;
        var scaled = Clock.ScaledTicks;
        var unscaled = Clock.UnscaledTicks;
        var due = _running;
        var write = 0;
        for (var read = 0; read < _delays.Count; read++)
        {
            var entry = _delays[read];
            if (entry.Cancellation.IsCancellationRequested || (entry.Unscaled ? unscaled : scaled) >= entry.Due)
                due.Add(entry.Continuation);
            else
                _delays[write++] = entry;
        }
        _delays.RemoveRange(write, _delays.Count - write);
        for (var i = 0; i < due.Count; i++) Invoke(due[i]);
        due.Clear();
    }

    private void RunConditions()
    {
        if (_conditions.Count == 0) return;
        var due = _running;
        var write = 0;
        var count = _conditions.Count;
        for (var read = 0; read < count; read++)
        {
            var entry = _conditions[read];
            bool done;
            try
            {
                done = entry.Cancellation.IsCancellationRequested || entry.Condition() != entry.WaitWhileTrue;
            }
            catch (Exception error)
            {
                Log.Exception(error);
                done = true;
            }
            if (done) due.Add(entry.Continuation);
            else _conditions[write++] = entry;
        }
        // conditions added while evaluating (a condition that awaits is not allowed) would sit past count
        for (var read = count; read < _conditions.Count; read++) _conditions[write++] = _conditions[read];
        _conditions.RemoveRange(write, _conditions.Count - write);
        for (var i = 0; i < due.Count; i++) Invoke(due[i]);
        due.Clear();
    }

    private static void Invoke(Action continuation)
    {
        try { continuation(); }
        catch (Exception error) { Log.Exception(error); }
    }
}

/// <summary>Makes task continuations (file writes, awaited tasks) resume on the frame loop.</summary>
internal sealed class FrameLoopSynchronizationContext : SynchronizationContext
{
    private readonly RoutineScheduler _scheduler;

    public FrameLoopSynchronizationContext(RoutineScheduler scheduler) => _scheduler = scheduler;

    public override void Post(SendOrPostCallback d, object state) => _scheduler.Post(d, state);

    public override void Send(SendOrPostCallback d, object state) => d(state);

    public override SynchronizationContext CreateCopy() => this;
}
