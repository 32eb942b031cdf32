/*
 * Lets an async method await a delay: unless it completes at once, the continuation is queued with
 * the scheduler under its due time and clock choice.
 */
using System.Runtime.CompilerServices;

namespace Salvage.Platform;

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
    /// <summary>
    /// The due time is not compared here, so a delay that is neither immediate nor cancelled
    /// suspends even if already due.
    /// </summary>
    public bool IsCompleted => _immediate || _cancellation.IsCancellationRequested;
    /// <summary>
    /// A cancelled wait resumes by throwing OperationCanceledException here.
    /// </summary>
    public void GetResult() => _cancellation.ThrowIfCancellationRequested();
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.AddDelay(_due, _unscaled, _cancellation, continuation);
}
