/*
 * Tests async routines that are driven by the frame loop: where in a frame they resume, how
 * delays, conditions and cancellation end them, and which thread they return to. A routine runs up
 * to its first await when it is called, and then moves on only while the host is stepped. The
 * tests therefore start routines first, step a known number of frames with a known length, and
 * then check what has resumed.
 */
using Salvage.Platform;

namespace Salvage.Tests.Platform;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
    private static readonly TimeSpan Ms10 = TimeSpan.FromMilliseconds(10);

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
        public List<string> Calls;
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
    }

    [Fact]
    public void Awaits_resume_at_their_points_of_the_frame()
    {
        var calls = new List<string>();
        new SceneObject("m").AddComponent<Marker>().Calls = calls;
        async Task Wait(string name, Func<FrameAwaitable> point)
        {
            await point();
            calls.Add(name);
        }
        // Leaves 10 ms towards the next fixed step and gets the marker's first frame over with;
        // the calls it recorded are then dropped.
        _host.Step(1, Ms10);
        calls.Clear();
        Wait("next frame", Routines.NextFrame).Forget();
        Wait("after updates", Routines.AfterUpdates).Forget();
        Wait("fixed step", Routines.NextFixedStep).Forget();

        _host.Step(1, Ms10); // 10 + 10 ms: one 20 ms fixed step is due
        // Each awaited point comes right after the component hook of its phase, except that next
        // frame comes after Update and before LateUpdate.
        Assert.Equal(new[] { "FixedUpdate", "fixed step", "Update", "next frame", "LateUpdate", "after updates" }, calls);
    }

    [Fact]
    public void A_delay_resumes_exactly_when_its_time_has_passed_and_honours_time_scale()
    {
        var done = new List<(string, long)>();
        async Task After(int ms, bool unscaled, string name)
        {
            await Routines.Delay(ms, unscaled: unscaled);
            done.Add((name, _host.Engine.Clock.UnscaledTicks / TimeSpan.TicksPerMillisecond));
        }
        // At half speed a 10 ms frame adds 5 ms of scaled time, so a scaled delay of 100 ms takes
        // 20 frames, or 200 ms unscaled. The unscaled one takes 10 frames. The 30 frames stepped
        // below cover both.
        Time.TimeScale = 0.5f;
        After(100, false, "scaled").Forget();
        After(100, true, "unscaled").Forget();
        _host.Step(30, Ms10);
        Assert.Equal(new[] { ("unscaled", 100L), ("scaled", 200L) }, done);
    }

    [Fact]
    public void A_cancelled_delay_ends_the_routine_with_cancellation()
    {
        using var cancel = new CancellationTokenSource();
        var reached = false;
        async Task Routine()
        {
            await Routines.Delay(1000, cancel.Token);
            reached = true;
        }
        var task = Routine();
        _host.Step(5, Ms10);
        cancel.Cancel();
        // The delay is only 50 ms into its 1000, so the end of the task in this frame can come
        // from the token alone.
        _host.Step(1, Ms10);
        Assert.True(task.IsCanceled);
        Assert.False(reached);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_in_the_frame_the_condition_changes()
    {
        var flag = false;
        var until = 0;
        var whileDone = 0;
        async Task Until() { await Routines.WaitUntil(() => flag); until = Time.FrameCount; }
        async Task While() { await Routines.WaitWhile(() => !flag); whileDone = Time.FrameCount; }
        Until().Forget();
        While().Forget();
        _host.Step(3);
        Assert.Equal(0, until);
        flag = true;
        _host.Step(1);
        // Frames count from 0: the three frames above were 0, 1 and 2, so the condition is seen in
        // frame 3.
        Assert.Equal(3, until);
        Assert.Equal(3, whileDone);

        var immediate = Routines.WaitUntil(() => true);
        // A condition that already holds completes at once, without a frame being stepped.
        Assert.True(immediate.IsCompleted);
    }

    [Fact]
    public void Task_continuations_come_back_to_the_frame_loop_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        async Task Routine()
        {
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var task = Routine();
        // The sleep ends on a pool thread at an unknown moment, so frames are stepped until the
        // continuation has run. The limit of ten seconds keeps a lost continuation from hanging
        // the run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10)) _host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_forgotten_routine_that_fails_is_logged_but_cancellation_is_not()
    {
        using var log = Log.Capture();
        async Task Fails() { await Routines.NextFrame(); throw new InvalidOperationException("routine failed"); }
        async Task Cancels() { await Routines.NextFrame(); throw new OperationCanceledException(); }
        Fails().Forget();
        Cancels().Forget();
        _host.Step(2);
        Assert.Single(log.Errors);
        Assert.Contains("routine failed", log.Errors[0]);
    }

    [Fact]
    public void WhenAll_and_WhenAny_combine_routines()
    {
        var all = Routines.WhenAll(Delayed(50), Delayed(100));
        var any = Routines.WhenAny(Delayed(50), Delayed(100));
        // 60 ms in total: the 50 ms delays are over and the 100 ms ones are not. Five more frames
        // make 110 ms.
        _host.Step(6, Ms10);
        Assert.True(any.IsCompleted);
        Assert.False(all.IsCompleted);
        _host.Step(5, Ms10);
        Assert.True(all.IsCompleted);

        static async Task Delayed(int ms) => await Routines.Delay(ms);
    }
}
