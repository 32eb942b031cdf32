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

    /// <summary>
    /// Starts a routine nobody awaits: a fault is written to the log (cancellation is not a fault). On the
    /// frame loop the routine is watched by the scheduler, which looks at it at the end of each frame, so
    /// forgetting one costs no continuation; a fault is logged by the end of the frame it happened in.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task == null) return;
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        var engine = Engine.Current;
        if (engine != null && !engine.IsShutDown && Environment.CurrentManagedThreadId == engine.MainThread)
        {
            engine.Routines.Watch(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static void Report(Task task)
    {
        if (task.IsFaulted && task.Exception != null)
            foreach (var error in task.Exception.Flatten().InnerExceptions)
                if (error is not OperationCanceledException) Log.Exception(error);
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
