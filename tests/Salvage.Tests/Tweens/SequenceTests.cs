/*
 * Runs tween sequences on a headless engine, one sixteenth of a second per frame, and compares
 * positions, scales and callback logs with values worked out by hand. Each test builds a timeline
 * through the chained calls, steps a number of frames and then asserts, so the frame counts and
 * the durations in the chain must be changed together. The cases cover placement of entries,
 * easing and looping of the whole timeline, killing, nesting, destroyed targets and who owns a
 * placed tween.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    [Fact]
    public void Append_plays_in_turn_and_join_plays_with_the_previous_entry()
    {
        Transform thing = NewTransform();
        var log = new List<string>();
        // The timeline is: move 0 to 0.5 s with the scale joined at 0, callback at 0.5, pause
        // until 0.75, second move until 1.25. Insert takes an absolute time, so its tween runs
        // from 0.125 to 0.25 s and adds nothing to the length.
        Sequence sequence = Tweens.Sequence()
            .Append(thing.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(thing.ScaleTo(3f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("moved"))
            .AppendInterval(0.25f)
            .Append(thing.MoveTo(new Vector3(4, 0, 8), 0.5f).SetEase(Ease.Linear))
            .Insert(0.125f, Tweens.Float(0, 1, 0.125f, _ => log.Add("inserted")).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));

        Step(2); // 0.125 s
        Near(new Vector3(1, 0, 0), thing.Position);
        Near(new Vector3(2f), thing.LocalScale); // the joined scale runs at the same time, over its own 0.25 s
        Step(2); // 0.25 s: scale done, move halfway
        Near(new Vector3(3f), thing.LocalScale, 0f);
        Assert.Equal(2f, thing.Position.X, 4);
        Step(4); // 0.5 s: first move done, callback at its end; the insert wrote at 0.125, 0.1875 and 0.25
        Assert.Equal(new[] { "inserted", "inserted", "inserted", "moved" }, log);
        Step(4); // 0.75 s: the interval is over, second move not begun
        Near(new Vector3(4, 0, 0), thing.Position, 0f);
        Step(4); // 1.0 s
        Near(new Vector3(4, 0, 4), thing.Position);
        Assert.Equal(1.25f, sequence.Duration, 5);
        Step(4);
        Near(new Vector3(4, 0, 8), thing.Position, 0f);
        Assert.Equal("done", log[^1]);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Tweens_placed_in_a_sequence_do_not_also_run_on_their_own()
    {
        float value = 0f;
        Tween inner = Tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear);
        // No frame passes between creating the tween and placing it. Running on its own it would
        // read 0.5 after the first four frames; inside the sequence it begins only at 0.5 s.
        Tweens.Sequence().AppendInterval(0.5f).Append(inner);
        Step(4);
        Assert.Equal(0f, value);
        Step(8); // 0.75 s: halfway through the inner tween
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void Sequence_ease_warps_its_whole_timeline()
    {
        Transform thing = NewTransform();
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.9f), new Keyframe(1, 1));
        // Eight frames are half the timeline. The curve maps 0.5 to 0.9, so the linear move stands
        // at 0.9 of its way, x = 9.
        Tweens.Sequence()
            .Append(thing.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .SetEase(curve);
        Step(8);
        Assert.Equal(9f, thing.Position.X, 3);
    }

    /// <summary>
    /// The kill comes at 0.125 s, inside the first move. Without completion nothing later takes
    /// effect, so Z stays 0; with it the remaining entries are carried to their ends and their
    /// callbacks fire in timeline order, before the sequence's own.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, "")]
    [InlineData(true, 6f, "middle,end,complete")]
    public void Kill_sequence_with_or_without_complete(bool complete, float expectedZ, string expectedCalls)
    {
        Transform thing = NewTransform();
        var calls = new List<string>();
        Sequence sequence = Tweens.Sequence()
            .Append(thing.MoveTo(new Vector3(4, 0, 0), 0.5f))
            .AppendCallback(() => calls.Add("middle"))
            .Append(thing.MoveTo(new Vector3(4, 0, 6), 0.5f))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        Step(2);
        sequence.Kill(complete);
        // Twenty frames outlast the whole one-second timeline, so a sequence that had survived the
        // kill would change Z or add calls.
        Step(20);
        Assert.Equal(expectedZ, thing.Position.Z, 4);
        Assert.Equal(expectedCalls, string.Join(",", calls));
    }

    [Fact]
    public void Restart_loops_replay_entries_from_their_start_and_refire_callbacks()
    {
        Transform thing = NewTransform();
        int callbacks = 0;
        Tweens.Sequence()
            .Append(thing.MoveTo(new Vector3(2, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(thing.MoveTo(new Vector3(2, 0, 2), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(3);
        // One loop lasts 0.5 s, so 18 frames (1.125 s) make two full loops and 0.125 s of a third.
        // The callback sits at the end of a loop and has therefore fired twice.
        Step(18);
        Assert.Equal(2, callbacks);
        // 0.125 s into the third loop: back on the first move, which starts where the object began.
        Assert.Equal(new Vector3(1, 0, 0), thing.Position);
        Step(6);
        Assert.Equal(3, callbacks);
        Assert.Equal(new Vector3(2, 0, 2), thing.Position);
    }

    [Fact]
    public void A_finished_entry_stops_writing_so_a_spin_on_the_same_object_shows()
    {
        // A flying coin: an endless spin of its own, and a short tilt inside the flight sequence.
        Transform coin = NewTransform();
        coin.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).SetLoops(-1);
        Tweens.Sequence()
            .Append(coin.MoveTo(new Vector3(0, 0, 10), 2f))
            .Join(coin.LocalRotateTo(new Vector3(45, 0, 0), 0.125f));
        // After 0.25 s the tilt, 0.125 s long, is over while the flight keeps the sequence
        // running. If the tilt went on writing its end value, it would hold the rotation still.
        Step(4);
        Quaternion before = coin.LocalRotation;
        Step(2);
        // Two frames of a 360 degree per second spin turn 45 degrees, well over the limit.
        Assert.True(Rotations.Angle(before, coin.LocalRotation) > 10f);
    }

    [Fact]
    public void Sequence_with_a_destroyed_target_ends_silently()
    {
        Transform thing = NewTransform();
        // One flag serves both callbacks, so the last assertion covers the timeline callback and
        // OnKill together.
        bool called = false;
        Sequence sequence = Tweens.Sequence()
            .Append(thing.MoveTo(Vector3.One, 1f))
            .AppendCallback(() => called = true)
            .OnKill(() => called = true);
        Step(2);
        EngineObject.Destroy(thing.SceneObject);
        Step(30);
        Assert.False(sequence.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void Entries_are_refused_once_the_sequence_runs_or_when_already_placed()
    {
        using LogCapture log = Log.Capture();
        Transform thing = NewTransform();
        Tween move = thing.MoveTo(Vector3.One, 0.25f);
        Sequence first = Tweens.Sequence().Append(move);
        Sequence second = Tweens.Sequence().Append(move);
        // The first frame sets the sequence running; from then on its entries are fixed.
        Step();
        first.Append(thing.ScaleTo(2f, 1f));
        Assert.Equal(0.25f, first.Duration, 5);
        Assert.Equal(0f, second.Duration);
        // The two warnings come from placing the same tween a second time and from appending to a
        // running sequence. The count is taken before the kill below, so that refusal is not part
        // of it.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        move.Kill(); // owned by the sequence: refused
        Assert.True(move.IsActive);
    }

    [Fact]
    public void Nested_sequence_plays_inside_its_parent()
    {
        Transform thing = NewTransform();
        Sequence inner = Tweens.Sequence()
            .Append(thing.MoveTo(new Vector3(1, 0, 0), 0.25f))
            .Append(thing.MoveTo(new Vector3(1, 1, 0), 0.25f));
        // The inner sequence fills 0.25 to 0.75 s of the parent and the scale follows until 1.0 s.
        // After 12 frames the inner one has just ended and the scale must still be untouched.
        Tweens.Sequence().AppendInterval(0.25f).Append(inner).Append(thing.ScaleTo(0f, 0.25f));
        Step(12);
        Near(new Vector3(1, 1, 0), thing.Position, 0f);
        Near(Vector3.One, thing.LocalScale, 0f);
        Step(4);
        Near(Vector3.Zero, thing.LocalScale, 0f);
    }
}
