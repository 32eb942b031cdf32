/*
 * Lets a method await a point in the frame loop: the struct is its own awaiter and passes the
 * continuation, with its kind, to the scheduler's queue.
 */
using System.Runtime.CompilerServices;

namespace Salvage.Platform;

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
    /// <summary>
    /// Always false, so every await suspends and goes through Enqueue.
    /// </summary>
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => _scheduler.Enqueue(_kind, continuation);
}
