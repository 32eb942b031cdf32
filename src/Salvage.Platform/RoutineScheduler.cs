/*
 * Holds routine continuations until the frame loop calls the run method for their point in the
 * frame. RunFrame takes next-frame continuations first, then posted callbacks, delays and
 * conditions, while fixed-step and after-update continuations have their own calls. Each pass
 * first separates what is due from what waits and then runs it, so a continuation may queue new
 * work without disturbing the pass. Only the posted queue may be filled from other threads; the
 * plain lists have no lock. A continuation that throws is logged and the rest still run.
 */
using System.Collections.Concurrent;

namespace Salvage.Platform;

/// <summary>Queues of waiting routine continuations, run by the frame loop at their points.</summary>
internal sealed class RoutineScheduler
{
    private struct DelayEntry
    {
        /// <summary>
        /// A point in time on the clock that Unscaled selects, in ticks, not a remaining duration.
        /// </summary>
        public long Due;
        public bool Unscaled;
        public CancellationToken Cancellation;
        public Action Continuation;
    }

    private struct ConditionEntry
    {
        public Func<bool> Condition;
        /// <summary>
        /// The wait goes on as long as the condition returns this value: true waits while it holds,
        /// false waits until it holds.
        /// </summary>
        public bool WaitWhileTrue;
        public CancellationToken Cancellation;
        public Action Continuation;
    }

    private readonly Engine _engine;
    private List<Action> _nextFrame = new(), _fixedStep = new(), _afterUpdates = new();
    /// <summary>
    /// Scratch list shared by all the passes and empty between them. Each pass must clear it before
    /// the next begins, and a continuation must not start another pass, which would mix their work.
    /// </summary>
    private List<Action> _running = new();
    private readonly List<DelayEntry> _delays = new();
    private readonly List<ConditionEntry> _conditions = new();
    private readonly List<Task> _forgotten = new(256);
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

    /// <summary>A forgotten routine: looked at every frame until it ends, then its fault (if any) is logged.</summary>
    public void Watch(Task task) => _forgotten.Add(task);

    /// <summary>End of the frame: forgotten routines that ended are reported and let go.</summary>
    public void SweepForgotten()
    {
        if (_forgotten.Count == 0) return;
        // Compacts the list in place and keeps its order: with A running, B ended and C running, C
        // moves to index 1 and the one leftover slot is removed.
        var write = 0;
        for (var read = 0; read < _forgotten.Count; read++)
        {
            var task = _forgotten[read];
            if (task.IsCompleted) Routines.Report(task);
            else _forgotten[write++] = task;
        }
        _forgotten.RemoveRange(write, _forgotten.Count - write);
    }

    /// <summary>Posted from any thread (task continuations of file writes); runs with this frame's routines.</summary>
    public void Post(SendOrPostCallback callback, object state) => _posted.Enqueue((callback, state));

    public void RunFixedStep() => RunList(ref _fixedStep);

    public void RunAfterUpdates() => RunList(ref _afterUpdates);

    /// <summary>Routines due this frame: next frame, posted continuations, delays and conditions.</summary>
    public void RunFrame()
    {
        RunList(ref _nextFrame);

        // The count is taken up front, so a callback that posts another leaves it for the next
        // frame instead of keeping this loop going.
        var postedNow = _posted.Count;
        while (postedNow-- > 0 && _posted.TryDequeue(out var posted))
        {
            try { posted.Callback(posted.State); }
            catch (Exception error) { Log.Exception(error); }
        }

        RunDelays();
        RunConditions();
    }

    /// <summary>
    /// Takes the list by reference because it exchanges the field itself: the field gets the empty
    /// scratch list, and the filled one is run and cleared to become the next scratch list. No list
    /// is allocated per frame.
    /// </summary>
    private void RunList(ref List<Action> list)
    {
        if (list.Count == 0) return;
        // swap so that continuations queued while these run wait for the next occasion
        (list, _running) = (_running, list);
        var running = _running;
        for (var i = 0; i < running.Count; i++) Invoke(running[i], _engine.Profiler);
        running.Clear();
    }

    private void RunDelays()
    {
        if (_delays.Count == 0) return;
        // Both clocks are read once, so all delays in this pass are judged against the same
        // moment.
        var scaled = Clock.ScaledTicks;
        var unscaled = Clock.UnscaledTicks;
        var due = _running;
        var write = 0;
        for (var read = 0; read < _delays.Count; read++)
        {
            var entry = _delays[read];
            // A cancelled delay counts as due, so its continuation is resumed early rather than
            // dropped. Otherwise a delay due at tick 500 stays at 499 and runs at 500.
            if (entry.Cancellation.IsCancellationRequested || (entry.Unscaled ? unscaled : scaled) >= entry.Due)
                due.Add(entry.Continuation);
            else
                _delays[write++] = entry;
        }
        _delays.RemoveRange(write, _delays.Count - write);
        var profiler = _engine.Profiler;
        // Runs only after the list is compacted, so a delay added by a continuation goes to the
        // end of the list and waits for a later pass.
        for (var i = 0; i < due.Count; i++) Invoke(due[i], profiler);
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
                // Cancellation is tested first, so the condition of a cancelled wait is not
                // evaluated again.
                done = entry.Cancellation.IsCancellationRequested || entry.Condition() != entry.WaitWhileTrue;
            }
            catch (Exception error)
            {
                Log.Exception(error);
                // A condition that throws ends its wait; kept in the list, it would be evaluated
                // and logged again on each pass.
                done = true;
            }
            if (done) due.Add(entry.Continuation);
            else _conditions[write++] = entry;
        }
        // conditions added while evaluating (a condition that awaits is not allowed) would sit past count
        for (var read = count; read < _conditions.Count; read++) _conditions[write++] = _conditions[read];
        _conditions.RemoveRange(write, _conditions.Count - write);
        var profiler = _engine.Profiler;
        for (var i = 0; i < due.Count; i++) Invoke(due[i], profiler);
        due.Clear();
    }

    /// <summary>
    /// Catching here lets the rest of the list run and ensures that End matches Begin even after a
    /// fault. A delegate without a target, such as one for a static method, is reported by its
    /// method instead.
    /// </summary>
    private static void Invoke(Action continuation, IFrameProfiler profiler)
    {
        profiler?.Begin(continuation.Target ?? continuation.Method, FramePhase.Routine);
        try { continuation(); }
        catch (Exception error) { Log.Exception(error); }
        profiler?.End();
    }
}
