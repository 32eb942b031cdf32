/*
 * Measures the managed memory that tween updates allocate and expects exactly zero bytes, both for
 * a steady crowd of endless tweens and for short ones that start and end all the time. The tests
 * call the tween system's update directly, so the rest of the engine frame stays out of the count.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class TweenAllocationTests : TweenFixture
{
    private const int Count = 1000;

    /// <summary>
    /// Inside this class the plain name System means this property, not the namespace.
    /// </summary>
    private TweenSystem System => TweenSystem.Current;

    private long AllocatedOver(int frames, Action perFrame = null)
    {
        for (int i = 0; i < 30; i++) { perFrame?.Invoke(); System.Update(Frame, Frame); } // warm-up: pool and lists reach size, code is jitted
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { perFrame?.Invoke(); System.Update(Frame, Frame); }
        // The counter covers the calling thread alone, so the updates have to run on this thread
        // to be measured.
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_thousand_running_tweens_allocate_nothing_per_frame()
    {
        var points = new Vector3[] { Vector3.Zero, new(1, 2, 0), new(2, 0, 1) };
        float sink = 0f;
        // Created once and shared, as is the points array.
        Action<float> setter = v => sink += v;
        for (int i = 0; i < Count; i++)
        {
            Transform t = NewTransform("t" + i);
            switch (i % 5)
            {
                case 0: t.MoveTo(new Vector3(i, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.PathTo(points, 1f).SetLoops(-1); break;
                case 2: t.RotateBy(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear).SetLoops(-1); break;
                case 3: t.ScaleTo(2f, 0.5f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Incremental); break;
                default:
                    Tweens.Sequence()
                        .Append(Tweens.Float(0, 1, 0.25f, setter))
                        .Join(t.LocalRotateTo(new Vector3(45, 0, 0), 0.1f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1);
                    break;
            }
        }
        Assert.Equal(0, AllocatedOver(200));
        // A fifth of these are sequences holding further tweens, yet the count equals Count:
        // tweens inside a sequence are not counted separately.
        Assert.Equal(Count, System.ActiveCount);
        Assert.NotEqual(0f, sink);
    }

    [Fact]
    public void Tweens_ending_and_starting_every_frame_reuse_the_pool()
    {
        Transform[] things = new Transform[100];
        for (int i = 0; i < things.Length; i++) things[i] = NewTransform("t" + i);
        int frame = 0;
        int completed = 0;
        // Made once, outside the measured frames; a new delegate per tween would itself allocate.
        Action onComplete = () => completed++;
        // Each frame ten short tweens start; each lives four frames, so forty run at any time.
        void StartSome()
        {
            for (int i = 0; i < 10; i++)
                things[(frame * 10 + i) % things.Length].MoveTo(new Vector3(frame, 0, 0), 4 * Frame).OnComplete(onComplete);
            frame++;
        }
        Assert.Equal(0, AllocatedOver(200, StartSome));
        // 230 frames, warm-up included, start 2300 tweens, and just the last few are still
        // running.
        Assert.True(completed > 2000);
    }
}
