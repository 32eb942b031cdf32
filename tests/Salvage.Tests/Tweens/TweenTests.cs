/*
 * Covers single tweens: easing, delays, loops, rotation, callbacks, killing, handles and tasks.
 * The fixture steps the engine in frames of 1/16 s, so a tween of one second takes 16 frames and
 * its values can be worked out exactly. Most checks sample a tween partway, where a wrong start
 * value or ease shows, and again at its end, often with zero tolerance because the target has to
 * be hit exactly. Targets are scene objects or plain setters that write to a local variable.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class TweenTests : TweenFixture
{
    [Fact]
    public void Move_follows_its_ease_and_lands_exactly_at_the_end()
    {
        Transform thing = NewTransform();
        thing.Position = new Vector3(0, 0, 0);
        Tween move = thing.MoveTo(new Vector3(8, 0, 4), 1f).SetEase(Ease.InQuad);
        Step(8);
        Near(new Vector3(2, 0, 1), thing.Position); // InQuad(0.5) = 0.25
        Assert.True(move.IsActive);
        Step(8);
        Near(new Vector3(8, 0, 4), thing.Position, 0f);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Transform thing = NewTransform();
        thing.LocalMoveTo(new Vector3(4, 0, 0), 1f);
        Step(8);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75, and 0.75 of 4 is 3.
        Assert.Equal(3f, thing.LocalPosition.X, 4);
    }

    [Fact]
    public void Delay_waits_then_reads_the_start_value()
    {
        Transform thing = NewTransform();
        thing.MoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        Step(4);
        thing.Position = new Vector3(2, 0, 0); // moved by someone else during the delay
        Step(4);
        Assert.Equal(2f, thing.Position.X, 4);
        Step(4);
        // Halfway from 2 to 10 is 6. A start value taken when the tween was created would give 5.
        Assert.Equal(6f, thing.Position.X, 4);
    }

    [Fact]
    public void Speed_based_duration_comes_from_the_distance()
    {
        Transform thing = NewTransform();
        // With SetSpeedBased the second argument is units per second rather than seconds: a
        // distance of 6 at speed 4 takes 1.5 s.
        Tween move = thing.MoveTo(new Vector3(0, 0, 6), 4f).SetSpeedBased().SetEase(Ease.Linear);
        Step();
        Assert.Equal(1.5f, move.Duration, 5);
        // This makes 23 frames, or 1.4375 s, one short of the end; the next step reaches 1.5 s
        // exactly.
        Step(22);
        Assert.True(move.IsActive);
        Step();
        Assert.False(move.IsActive);
        Near(new Vector3(0, 0, 6), thing.Position, 0f);
    }

    [Fact]
    public void Unscaled_tween_keeps_going_while_time_is_stopped()
    {
        Transform scaled = NewTransform("scaled");
        Transform unscaled = NewTransform("unscaled");
        scaled.ScaleTo(2f, 0.5f);
        unscaled.ScaleTo(2f, 0.5f).SetUnscaledTime();
        Time.TimeScale = 0f;
        Step(8);
        Near(Vector3.One, scaled.LocalScale, 0f);
        Near(new Vector3(2f), unscaled.LocalScale, 0f);
    }

    /// <summary>
    /// A loop's end is sampled at its end value, so Restart shows 2 at 0.5 s and not 0. Incremental
    /// begins the second loop where the first stopped and adds the same distance again, giving 3
    /// and 4.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 1f, 2f, 1f, 2f })]
    [InlineData(LoopType.Yoyo, new[] { 1f, 2f, 1f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 1f, 2f, 3f, 4f })]
    public void Loops_repeat_as_their_type_says(LoopType loopType, float[] expected)
    {
        // Two loops of 0.5 s from 0 to 2, sampled every quarter second (mid-loop and loop ends).
        float value = -1f;
        Tween tween = Tweens.Float(0f, 2f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(2, loopType);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Step(4);
            seen.Add(value);
        }
        // The last sample is the end of the second loop: the tween is over.
        Assert.False(tween.IsActive);
        Assert.Equal(expected, seen.ToArray());
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_in_time()
    {
        float value = 0f;
        Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Step(16 + 4); // a quarter into the backward loop: the forward value at 0.75
        // The backward loop eases the mirrored time, 0.75 squared = 0.5625. Mirroring the eased
        // value instead would give 1 - 0.25 squared = 0.9375.
        Assert.Equal(0.5625f, value, 5);
    }

    [Fact]
    public void Endless_loop_keeps_going()
    {
        int completions = 0;
        float value = 0f;
        Tween tween = Tweens.Float(0f, 1f, 0.25f, v => value = v).SetEase(Ease.Linear).SetLoops(-1)
            .OnComplete(() => completions++);
        // 960 frames are exactly 240 loops, so two more frames stand in the middle of a loop;
        // timing drift built up over the minute would show there.
        Step(16 * 60); // a minute of frames
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        Step(2);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Relative_rotation_of_720_degrees_spins_twice()
    {
        Transform spinner = NewTransform();
        // As an orientation 720 degrees equals no turn at all, so the tween has to follow the
        // angle itself and not blend between two end rotations.
        spinner.RotateBy(new Vector3(0, 720, 0), 2f).SetEase(Ease.Linear);
        var headings = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Step(4); // an eighth of the tween: 90 degrees
            Vector3 forward = spinner.Forward;
            // Rounding removes float noise. At half a turn Atan2 may return either sign, which is
            // why the comparison below folds -180 into 180.
            headings.Add(MathF.Round(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI));
        }
        // Positive yaw turns +Z toward +X: a quarter turn every step, round twice.
        Assert.Equal(new[] { 90f, 180f, -90f, 0f, 90f, 180f, -90f, 0f }, headings.Select(h => h == -180f ? 180f : h).ToArray());
    }

    [Fact]
    public void Relative_rotation_turns_about_own_or_parent_axes()
    {
        Quaternion tilt = Rotations.FromEuler(90, 0, 0);
        Vector3 tiltedUp = Vector3.Transform(Vector3.UnitY, tilt);
        // The names are labels only: neither object is the other's parent. Both are at the root,
        // so parent axes are the world's axes here.
        Transform self = NewTransform("self");
        Transform parent = NewTransform("parent");
        self.LocalRotation = tilt;
        parent.LocalRotation = tilt;
        self.RotateBy(new Vector3(0, 90, 0), 0.5f);
        parent.RotateBy(new Vector3(0, 90, 0), 0.5f).SetRotateSpace(RotateSpace.Parent);
        Step(8);
        // About its own up: the up axis stays where the tilt put it.
        Near(tiltedUp, self.Up);
        // About the world's up: the tilted up axis is carried a quarter turn around.
        Near(Vector3.Transform(tiltedUp, Rotations.FromEuler(0, 90, 0)), parent.Up);
        // The two up vectors end a quarter turn apart, at a distance of about 1.41, so this guards
        // against both spaces giving the same result.
        Assert.True(Vector3.Distance(self.Up, parent.Up) > 1f);
    }

    [Fact]
    public void Absolute_rotation_takes_the_short_way()
    {
        Transform thing = NewTransform();
        thing.RotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        Step(8);
        // 270 is -90: halfway is -45, not 135.
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, thing.Rotation), 2);
        // The angle above has no sign, so the direction needs its own check: a negative yaw swings
        // forward toward -X.
        Assert.True(thing.Forward.X < 0f);
        Step(8);
        // Compared by angle because a quaternion and its negation are the same rotation.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 270, 0), thing.Rotation) < 0.01f);
    }

    [Fact]
    public void Colour_tween_writes_through_its_setter()
    {
        Vector4 colour = default;
        Tweens.Color(new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, 0), 0.5f, c => colour = c).SetEase(Ease.Linear);
        Step(4);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void Callbacks_run_in_order_update_complete_kill()
    {
        var calls = new List<string>();
        Tween tween = Tweens.Float(0, 1, 0.25f, _ => { })
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        // The tween lasts four frames. The last of them still reports an update before complete
        // and kill, and the two extra frames must add nothing.
        Step(6);
        Assert.Equal(new[] { "update", "update", "update", "update", "complete", "kill" }, calls);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Killed at 0.25 s of 1, the move has covered a quarter of 8. Completing first jumps to the
    /// target and runs OnComplete ahead of OnKill; OnKill runs in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, "kill")]
    [InlineData(true, 8f, "complete,kill")]
    public void Kill_stops_where_it_stands_or_completes(bool complete, float expectedX, string expectedCalls)
    {
        Transform thing = NewTransform();
        var calls = new List<string>();
        Tween move = thing.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Step(4);
        move.Kill(complete);
        Step(4);
        Assert.Equal(expectedX, thing.Position.X, 4);
        Assert.Equal(expectedCalls, string.Join(",", calls));
        Assert.False(move.IsActive);
        move.Kill(true); // a second kill does nothing
        Assert.Equal(expectedCalls, string.Join(",", calls));
    }

    [Fact]
    public void Kill_complete_before_the_delay_ends_still_lands_at_the_end()
    {
        Transform thing = NewTransform();
        thing.Position = new Vector3(1, 0, 0);
        Tween move = thing.MoveTo(new Vector3(5, 0, 0), 1f).SetDelay(3f);
        Step();
        // The delay has barely begun, so the start value has not been read yet; completing must
        // work without it.
        move.Kill(complete: true);
        Near(new Vector3(5, 0, 0), thing.Position, 0f);
    }

    [Fact]
    public async Task Tween_of_a_destroyed_object_ends_silently()
    {
        Transform thing = NewTransform();
        var calls = new List<string>();
        Tween move = thing.MoveTo(new Vector3(8, 0, 0), 1f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Task<bool> ended = move.AsTask();
        Step(2);
        using LogCapture log = Log.Capture();
        EngineObject.Destroy(thing.SceneObject);
        Step(20);
        Assert.False(move.IsActive);
        Assert.Empty(calls);
        Assert.Empty(log.Entries);
        // The task has to finish even though the tween never completed, or code awaiting it would
        // hang. Its result is false for such an end, true for a normal one.
        Assert.True(ended.IsCompleted);
        Assert.False(await ended);
    }

    [Fact]
    public void Value_tween_linked_to_an_object_ends_with_it()
    {
        var owner = new SceneObject("label");
        int writes = 0;
        Tween fade = Tweens.Float(0, 1, 1f, _ => writes++).SetLink(owner);
        Step(2);
        EngineObject.Destroy(owner);
        Step(2);
        // One write per frame before the owner is destroyed and none after it; the link is what
        // ties a plain setter to an object's life.
        Assert.Equal(2, writes);
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void A_kept_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        Transform a = NewTransform("a");
        Transform b = NewTransform("b");
        Tween old = a.MoveTo(Vector3.One, 0.0625f);
        Step(2); // ended and back in the pool
        Tween fresh = b.MoveTo(new Vector3(4, 0, 0), 1f);
        // The old handle's tween has ended, so neither this nor the chained calls below may reach
        // the tween now running. They have to be ignored without throwing.
        old.Kill();
        old.SetEase(Ease.InBounce).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Step(16);
        Near(new Vector3(4, 0, 0), b.Position, 0f);
        Assert.False(default(Tween).IsActive);
        // A handle that never belonged to a tween must accept Kill quietly.
        default(Tween).Kill();
    }

    [Fact]
    public void Awaiting_a_tween_resumes_after_its_end()
    {
        Transform bar = NewTransform();
        var order = new List<string>();
        async Task HitEffect()
        {
            bool first = await bar.ScaleTo(2f, 0.25f).AsTask();
            order.Add("grown " + first);
            bool second = await bar.ScaleTo(1f, 0.25f).AsTask();
            order.Add("shrunk " + second);
        }
        Task effect = HitEffect();
        // The tweens advance only when the host is stepped, so the test drives frames instead of
        // awaiting. The cap of 100 makes a task that never ends fail the test rather than loop
        // forever.
        Host.StepUntil(() => effect.IsCompleted, 100, TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 16));
        Assert.True(effect.IsCompletedSuccessfully);
        Assert.Equal(new[] { "grown True", "shrunk True" }, order);
        Near(Vector3.One, bar.LocalScale, 0f);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_other_tweens_go_on()
    {
        using LogCapture log = Log.Capture();
        float other = 0f;
        // This one throws at the end of the first frame, while the other still has a frame to go,
        // so the failure must not stop later updates.
        Tweens.Float(0, 1, 0.0625f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.Float(0, 1, 0.125f, v => other = v).SetEase(Ease.Linear);
        Step(2);
        Assert.Equal(1f, other);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        int calls = 0;
        Tweens.DelayedCall(0.25f, () => calls++);
        Step(3);
        Assert.Equal(0, calls);
        // Eight frames in all, twice the delay, leave room for a wrong second call to show.
        Step(5);
        Assert.Equal(1, calls);
    }
}
