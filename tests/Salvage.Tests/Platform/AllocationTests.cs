/*
 * Checks that running frames costs no managed memory once the engine has warmed up. AllocatedOver
 * first steps the host through unmeasured frames, then reads the current thread's allocation
 * counter on both sides of the measured ones. The tests load the frame loop with components or
 * with waiting routines before they call it.
 */
using Salvage.Platform;

namespace Salvage.Tests.Platform;

public class AllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private sealed class Spinner : Component
    {
        public float Sum;
        protected override void Update() => Sum += Time.DeltaTime;
        protected override void LateUpdate() => Sum += 1;
        protected override void FixedUpdate() => Sum += 2;
    }

    private long AllocatedOver(int frames)
    {
        _host.Step(30); // warm-up: lists reach their size, code is jitted
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_frame_loop_with_components_allocates_nothing_per_frame()
    {
        for (var i = 0; i < 100; i++) new SceneObject("s" + i).AddComponent<Spinner>();
        Assert.Equal(0, AllocatedOver(200));
    }

    [Fact]
    public void Ten_thousand_routines_awaiting_the_next_frame_allocate_nothing_per_frame()
    {
        var running = true;
        var resumes = 0;
        async Task Loop()
        {
            while (running)
            {
                await Routines.NextFrame();
                resumes++;
            }
        }
        for (var i = 0; i < 10_000; i++) Loop().Forget();
        var bytes = AllocatedOver(50);
        running = false;
        // A loop reads running after a resume, so it needs a further frame to end; bytes was taken
        // before this.
        _host.Step(2);
        Assert.Equal(0, bytes);
        // 30 warm-up frames plus 50 measured ones give 80 resumes per routine.
        Assert.True(resumes >= 10_000 * 80);
    }
}
