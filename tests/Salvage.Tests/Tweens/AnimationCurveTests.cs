/*
 * Checks curve evaluation at and between keys, beyond the first and last key, and while keys are
 * being added. Most expected values come from the three keys in ThreeKeys, worked out with the
 * cubic Hermite formula. A segment's tangents are slopes per unit of time, so they are multiplied
 * by its span.
 */
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class AnimationCurveTests
{
    /// <summary>
    /// Arguments are time, value, in tangent and out tangent. The second segment spans 2, so a
    /// tangent left unscaled would show up at time 2.
    /// </summary>
    private static AnimationCurve ThreeKeys() => new AnimationCurve(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(1f, 2f, 0f, 0f),
        new Keyframe(3f, 1f, -1f, -1f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(0.5f, 1f)]      // flat tangents: the Hermite midpoint is the mean of the values
    [InlineData(0.25f, 0.3125f)] // 2 * (3s^2 - 2s^3) at s = 0.25
    [InlineData(2f, 1.75f)]     // h00*2 + h01*1 + h11*span*(-1) at s = 0.5: 1 + 0.5 + 0.25
    public void Curve_passes_its_keys_and_follows_hermite_between(float time, float expected)
    {
        Assert.Equal(expected, ThreeKeys().Evaluate(time), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        // Slope 1 at both ends of a 0..1 rise is a straight line.
        var line = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));
        // At 0.1 the steep curve gives 0.081 * 3 + 0.028 = 0.271, against 0.1 on the line.
        Assert.True(steep.Evaluate(0.1f) > line.Evaluate(0.1f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, -1f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 9f, 1f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 1f)]      // same as 0.5
    [InlineData(CurveWrapMode.Loop, 4f, 2f)]        // same as 1
    [InlineData(CurveWrapMode.PingPong, 4f, 1.75f)] // back down: same as 2
    [InlineData(CurveWrapMode.PingPong, 5f, 2f)]    // same as 1
    public void Outside_the_keys_the_wrap_mode_decides(CurveWrapMode mode, float time, float expected)
    {
        var curve = ThreeKeys();
        // Both sides get the same mode, so a row may lie before the first key or after the last.
        // The keys span 0 to 3: Loop takes 3.5 - 3 = 0.5, PingPong 6 - 4 = 2.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var curve = new AnimationCurve();
        // An empty curve gives 0, and a single key gives its value at every time.
        Assert.Equal(0f, curve.Evaluate(5f));
        curve.AddKey(2f, 4f);
        Assert.Equal(4f, curve.Evaluate(-3f));
        curve.AddKey(0f, 0f);
        curve.AddKey(2f, 8f);
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(8f, curve.Evaluate(2f));
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value_as_a_step()
    {
        // Put into the Hermite formula, an infinite tangent would give an infinite result, so this
        // segment has to be treated as a step.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }
}
