/*
 * Lets an async method wait on a condition: await tests IsCompleted, and if that is false the
 * continuation goes to the scheduler with the condition, until GetResult runs on resumption.
 */
using System.Runtime.CompilerServices;

namespace Salvage.Platform;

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
    /// <summary>
    /// Cancellation is tested first, so the condition is not called once cancelled. With
    /// _waitWhileTrue set, a condition returning false completes the wait.
    /// </summary>
    public bool IsCompleted => _cancellation.IsCancellationRequested || _condition() != _waitWhileTrue;
    public void GetResult() => _cancellation.ThrowIfCancellationRequested();
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.AddCondition(_condition, _waitWhileTrue, _cancellation, continuation);
}
