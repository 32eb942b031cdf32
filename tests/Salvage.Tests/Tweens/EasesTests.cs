/*
 * Checks the easing functions in three ways: single values against their equations, behaviour at
 * and beyond the ends for each member of the enum, and the relations between the in, out and
 * in-out forms of a family. All of them go through Eases.Evaluate, which takes the ease and a time
 * fraction. The relations catch a slip in one form that the few hand-worked values might miss.
 */
using Salvage.Platform;

namespace Salvage.Tests.Tweening;

public class EasesTests
{
    // Values worked out by hand from each ease's defining equation.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]          // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]         // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]      // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]            // 2^-5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]       // 2^-5 / 2
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]                // 1 - sqrt(0.64)
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]               // sqrt(1 - 0.36)
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]      // (1 - sqrt(0.75)) / 2
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]         // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]     // 0.25 * (3.5949095 * 0.5 - 2.5949095) / 2
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]       // -2^-5 * sin(-5.75 * 2pi/3)
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]       // 2^-5 * sin(4.25 * 2pi/3) + 1
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]        // 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]          // 7.5625 * 0.04
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]    // (1 - OutBounce(0.5)) / 2
    public void Ease_matches_its_equation(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Read from the enum itself, so a newly added ease is covered by the end-point test without
    /// editing it.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_holds_outside(Ease ease)
    {
        // Compared exactly, since a tween must finish on its target. Some equations miss the ends
        // by themselves: 2^(10t - 10) is about 0.001 at t = 0, so such eases need the end values
        // set apart.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // Continuous at the ends: no jump in the last or first hundredth.
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        // The limit of 0.05 leaves room for the steepest starts and ends: OutCirc at 0.001 is
        // already sqrt(1 - 0.999^2) = 0.0447, and InCirc is the same distance from 1 at 0.999.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_in_and_in_out_joins_both_halves(Ease inEase, Ease outEase, Ease inOutEase)
    {
        // Samples 0.05, 0.15 and so on up to 0.95, which stay clear of 0.5, where the in-out forms
        // change halves.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            // The out form is the in form turned half a circle about (0.5, 0.5). For the quadratic
            // pair at t = 0.25: 1 - 0.75^2 = 0.4375.
            float mirrored = 1f - Eases.Evaluate(inEase, 1f - t);
            Assert.Equal(mirrored, Eases.Evaluate(outEase, t), 1e-4f);

            // Each half is the in or out form at half size. InOutQuad at 0.25 is InQuad(0.5) / 2 =
            // 0.125, and at 0.75 it is 0.5 + OutQuad(0.5) / 2 = 0.875. InOutBack at 0.25 is
            // -0.0997, where halving InBack would give -0.0438.
            float halves = t < 0.5f
                ? Eases.Evaluate(inEase, 2f * t) / 2f
                : 0.5f + Eases.Evaluate(outEase, 2f * t - 1f) / 2f;
            // Back and Elastic scale their constants in the in-out form, so only the shape family is shared there.
            if (inEase is not (Ease.InBack or Ease.InElastic))
                Assert.Equal(halves, Eases.Evaluate(inOutEase, t), 1e-4f);
            // Symmetry about the midpoint holds for Back and Elastic too, so this check has no
            // exception.
            Assert.Equal(1f - Eases.Evaluate(inOutEase, 1f - t), Eases.Evaluate(inOutEase, t), 1e-4f);
        }
    }
}
