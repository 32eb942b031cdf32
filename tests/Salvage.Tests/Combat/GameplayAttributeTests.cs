/*
 * Tests the float attributes on their own, without a formula: how copies and equality behave, and
 * how health guards its value. Classes supplies a factory for each of six float classes to the
 * copy test, while the health tests set state through SetInstance, the constructor or authored
 * JSON. Together they show that SetValue clamps and reports real changes, whereas construction and
 * SetMaxValue leave an out-of-range value alone until it is copied.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Upgrades;
using Salvage.Tests.Content;

namespace Salvage.Tests.Combat;

public class GameplayAttributeTests
{
    public static IEnumerable<object[]> Classes()
    {
        yield return new object[] { (Func<FloatAttribute>)(() => new DamageAttribute()) };
        yield return new object[] { (Func<FloatAttribute>)(() => new FireRateAttribute()) };
        yield return new object[] { (Func<FloatAttribute>)(() => new HealthAttribute()) };
        yield return new object[] { (Func<FloatAttribute>)(() => new MoveSpeedAttribute()) };
        yield return new object[] { (Func<FloatAttribute>)(() => new BaseDamageAttribute()) };
        yield return new object[] { (Func<FloatAttribute>)(() => new BaseHealthAttribute()) };
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_copy_is_its_own_class_with_value_and_bounds_and_counts_as_the_same_attribute(Func<FloatAttribute> make)
    {
        var original = make();
        // State comes from a plain FloatAttribute: it is not equal to these classes, yet
        // SetInstance accepts its value and bounds.
        original.SetInstance(new FloatAttribute(7f, 2f, 10f));

        var copy = (FloatAttribute)original.CopyInstance();

        Assert.NotSame(original, copy);
        Assert.IsType(original.GetType(), copy);
        Assert.Equal((7f, 2f, 10f), (copy.Value, copy.MinValue, copy.MaxValue));
        Assert.Equal(original, copy);
        Assert.Equal(original.GetType().Name.GetHashCode(), copy.GetHashCode());
        // one class never stands for another: a damage is no fire rate, and a plain real is neither
        Assert.False(original.Equals(new FloatAttribute()));
        foreach (var row in Classes())
        {
            var other = ((Func<FloatAttribute>)row[0])();
            // The original holds 7 within 2..10 and the fresh object holds its defaults, so
            // equality has to ignore the numbers and go by class alone.
            Assert.Equal(other.GetType() == original.GetType(), original.Equals(other));
        }
    }

    /// <summary>
    /// The columns are the current value, the value set, the value expected and the number of
    /// events. Clamping comes before the comparison with the current value: 120 becomes 100, which
    /// is already stored, so no event follows.
    /// </summary>
    [Theory]
    [InlineData(50f, 150f, 100f, 1)]  // above the maximum
    [InlineData(50f, -5f, 0f, 1)]     // below the minimum
    [InlineData(50f, 40f, 40f, 1)]
    [InlineData(50f, 50f, 50f, 0)]    // the current value: nothing changes, nothing is raised
    [InlineData(100f, 120f, 100f, 0)] // clamped onto the current value
    public void Health_is_kept_between_its_bounds(float current, float set, float stored, int events)
    {
        var health = new HealthAttribute();
        // The starting state is set before subscribing, so only the SetValue call under test can
        // be counted.
        health.SetInstance(new FloatAttribute(current, 0f, 100f));
        var raised = new List<float>();
        health.OnValueChanged += raised.Add;

        health.SetValue(set);

        Assert.Equal(stored, health.Value);
        Assert.Equal(events, raised.Count);
    }

    [Fact]
    public void Health_built_with_a_value_keeps_it_unclamped_and_its_copy_is_clamped()
    {
        var health = new HealthAttribute(150f);
        // The constructor takes only the value and leaves both bounds at 0, so 150 lies outside
        // them from the start.
        Assert.Equal((150f, 0f, 0f), (health.Value, health.MinValue, health.MaxValue));

        // Raising the maximum does not bring the stored value back into range; the 150 stays until
        // the copy limits it to 100.
        health.SetMaxValue(100f);
        var copy = (HealthAttribute)health.CopyInstance();

        Assert.Equal(150f, health.Value);
        Assert.Equal(100f, copy.Value);
    }

    [Fact]
    public void Authored_invincible_health_ignores_every_change_but_its_copy_does_not()
    {
        using var content = new ContentFixture();
        content.Write("upgrades/Shield", """
            { "$type": "UpgradeData",
              "_attributes": { "StaticsTag": [
                { "$type": "HealthAttribute", "_value": 80, "_maxValue": 100, "_invincible": true } ] } }
            """);
        var health = content.Library.LoadAsset<UpgradeData>("upgrades/Shield").GetAttribute<StaticsTag, HealthAttribute>();
        var changes = 0;
        health.OnChanged += _ => changes++;

        // The first two calls would be clamped to 100 and 0 and the third would give 50, so each
        // would change the value of 80 if the flag did not block it.
        health.SetValue(150f);
        health.SetValue(-5f);
        health.DecreaseValue(30f);

        Assert.True(health.Invincible);
        Assert.Equal(80f, health.Value);
        Assert.Equal(0, changes);

        var copy = (HealthAttribute)health.CopyInstance();
        copy.DecreaseValue(30f);
        // Invincibility belongs to the loaded object and is not carried over, so the copy takes
        // the damage: 80 - 30 = 50.
        Assert.False(copy.Invincible);
        Assert.Equal(50f, copy.Value);
    }
}
