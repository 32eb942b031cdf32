/*
 * Checks level-table formulas end to end: a test writes a formula as JSON, loads it through the
 * content library and runs Calculate over a container of attributes. Formula does the write and
 * load, and Inputs builds a container with a base health and, if asked, a level. Calculate is
 * expected to hand back the very container it was given, so results are read from that container
 * afterwards. The cases cover table lookup, scaling and clamping, in-place replacement, missing
 * inputs and chained formulas.
 */
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Tests.Content;

namespace Salvage.Tests.Combat;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so each case has its
/// own fixture and the fixed asset path in Formula does not carry over between cases.
/// </summary>
public sealed class FormulaTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The type is picked by the "$type" entry in the JSON, which is why one helper loads the
    /// different formula classes through their common base. Each test calls it once, before
    /// Calculate.
    /// </summary>
    private Formula Formula(string json)
    {
        _content.Write("formulas/Probe", json);
        return _content.Library.LoadAsset<Formula>("formulas/Probe");
    }

    /// <summary>
    /// A null level leaves LevelAttribute out of the set, which is a different case from level 0.
    /// The base health is added either way, so a test that needs it missing must build its own
    /// container.
    /// </summary>
    private static AttributableContainer Inputs(int? level, float baseHealth = 100f, float baseHealthMax = 100f)
    {
        var set = new AttributableContainer();
        if (level.HasValue)
            set.AddAttribute<ParametersTag, LevelAttribute>(null, new LevelAttribute(level.Value));
        set.AddAttribute<ParametersTag, BaseHealthAttribute>(null, Base(new BaseHealthAttribute(), baseHealth, baseHealthMax));
        return set;
    }

    private static T Base<T>(T attribute, float value, float max) where T : FloatAttribute
    {
        // Value and bounds are taken over from a plain FloatAttribute. The value may lie outside
        // 0..max and must stay so, since the clamping and damage cases start from bases such as
        // 120 of 100.
        attribute.SetInstance(new FloatAttribute(value, 0f, max));
        return attribute;
    }

    [Theory]
    [InlineData("""{ "0": 1.0, "1": 1.5, "2": 2.0 }""", 1, 150f)]   // a key of the table
    [InlineData("""{ "0": 1.0, "1": 1.5, "2": 2.0 }""", 0, 100f)]
    [InlineData("""{ "0": 1.0, "1": 1.5, "2": 2.0 }""", 2, 200f)]   // the largest key itself
    [InlineData("""{ "0": 1.0, "1": 1.5, "2": 2.0 }""", 7, 200f)]   // above every key: the largest key's value
    [InlineData("""{ "2": 2.0, "0": 1.0 }""", 9, 200f)]             // the largest key, not the last written
    [InlineData("""{ "0": 1.0, "2": 2.0 }""", 1, null)]             // a gap: nothing is written, no nearest lower entry
    [InlineData("""{ "1": 1.5, "2": 2.0 }""", 0, null)]             // below every key
    [InlineData("""{ }""", 3, null)]                               // an empty table
    public void Health_scales_by_the_table_entry_for_the_level(string table, int level, float? health)
    {
        // In a $$ raw string single braces are literal JSON and only double braces interpolate, so
        // the table text lands unquoted as an object.
        var formula = Formula($$"""{ "$type": "UnitHealthFormula", "_valuesByLevel": {{table}} }""");
        var set = Inputs(level);

        var result = formula.Calculate(set);

        Assert.Same(set, result);
        var scaled = set.GetAttribute<ParametersTag, HealthAttribute>();
        // A null expectation means that the result attribute must be absent, not present with a
        // zero.
        if (health == null)
        {
            Assert.Null(scaled);
            return;
        }
        // Value and maximum agree because the default base is 100 of 100: at level 1 the factor
        // 1.5 gives 150 for both, with the minimum at 0.
        Assert.Equal((health.Value, 0f, health.Value), (scaled.Value, scaled.MinValue, scaled.MaxValue));
    }

    [Fact]
    public void Without_a_level_a_table_formula_changes_nothing()
    {
        var formula = Formula("""{ "$type": "UnitHealthFormula", "_valuesByLevel": { "0": 2.0 } }""");
        var set = Inputs(level: null);
        var added = 0;
        // Subscribed after Inputs has filled the set, so the count covers only what Calculate
        // adds.
        set.OnAttributeAdded += (_, _) => added++;

        Assert.Same(set, formula.Calculate(set));
        Assert.Equal(0, added);
        Assert.False(set.ContainAttribute<ParametersTag, HealthAttribute>());
    }

    /// <summary>
    /// The factor is applied to value and maximum, then the value is clamped: 120 of 100 at 1.5
    /// becomes 180 of 150 and ends at 150, while -10 at 2 becomes -20 and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(120f, 100f, 1.5f, 150f, 150f)] // a base above its own maximum ends at the scaled maximum
    [InlineData(40f, 100f, 1.5f, 60f, 150f)]
    [InlineData(-10f, 100f, 2f, 0f, 200f)]     // never below 0
    public void Health_is_scaled_then_clamped_into_the_scaled_maximum(float value, float max, float factor, float health, float healthMax)
    {
        // The invariant culture keeps the factor valid JSON; a culture with a decimal comma would
        // write 1,5.
        var formula = Formula($$"""{ "$type": "UnitHealthFormula", "_valuesByLevel": { "0": {{factor.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        var set = Inputs(0, value, max);

        formula.Calculate(set);

        var scaled = set.GetAttribute<ParametersTag, HealthAttribute>();
        Assert.Equal((health, healthMax), (scaled.Value, scaled.MaxValue));
    }

    [Fact]
    public void Damage_scales_value_and_maximum_unclamped()
    {
        var formula = Formula("""{ "$type": "UnitDamageFormula", "_valuesByLevel": { "0": 1.0, "3": 2.5 } }""");
        var set = Inputs(3);
        // The base of 12 lies above its maximum of 10 on purpose: times 2.5 that gives 30 and 25,
        // and a clamp like the one for health would cut the 30 to 25.
        set.AddAttribute<ParametersTag, BaseDamageAttribute>(null, Base(new BaseDamageAttribute(), 12f, 10f));

        formula.Calculate(set);

        var damage = set.GetAttribute<ParametersTag, DamageAttribute>();
        Assert.Equal((30f, 25f), (damage.Value, damage.MaxValue));
    }

    [Fact]
    public void A_result_already_in_the_set_takes_the_new_state_in_place()
    {
        var formula = Formula("""{ "$type": "UnitHealthFormula", "_valuesByLevel": { "1": 3.0 } }""");
        var set = Inputs(1);
        // Code that holds a reference to this object must see the new 300 of 300, so the formula
        // has to update it rather than put another in its place.
        var earlier = new HealthAttribute();
        set.AddAttribute<ParametersTag, HealthAttribute>(null, earlier);
        var added = 0;
        set.OnAttributeAdded += (_, _) => added++;

        formula.Calculate(set);

        Assert.Same(earlier, set.GetAttribute<ParametersTag, HealthAttribute>());
        Assert.Equal((300f, 300f), (earlier.Value, earlier.MaxValue));
        Assert.Equal(0, added);
    }

    [Theory]
    [InlineData("UnitHealthFormula", "BaseHealthAttribute")]
    [InlineData("UnitDamageFormula", "BaseDamageAttribute")]
    public void A_scaling_formula_without_its_base_fails_naming_it(string formulaClass, string missing)
    {
        var formula = Formula($$"""{ "$type": "{{formulaClass}}", "_valuesByLevel": { "0": 1.0 } }""");
        // Built by hand because Inputs would add a base health. Level 0 has a table entry, so the
        // base is the one input lacking.
        var set = new AttributableContainer();
        set.AddAttribute<ParametersTag, LevelAttribute>(null, new LevelAttribute(0));

        var error = Assert.Throws<InvalidOperationException>(() => formula.Calculate(set));
        Assert.Contains(missing, error.Message);
    }

    /// <summary>
    /// Each row pairs a formula class with a reader for the attribute it writes and a starting
    /// value from 1 to 5. The casts are needed because a lambda placed in an object array has no
    /// delegate type of its own.
    /// </summary>
    public static IEnumerable<object[]> DropFormulas()
    {
        yield return new object[] { "MinDropValueAddFormula", (Func<IAttributable, IntAttribute>)(s => s.GetAttribute<ParametersTag, MinDropAttribute>()), new MinDropAttribute(1) };
        yield return new object[] { "MaxDropValueAddFormula", (Func<IAttributable, IntAttribute>)(s => s.GetAttribute<ParametersTag, MaxDropAttribute>()), new MaxDropAttribute(2) };
        yield return new object[] { "DropSizeAddFormula", (Func<IAttributable, IntAttribute>)(s => s.GetAttribute<ParametersTag, DropSizeAttribute>()), new DropSizeAttribute(3) };
        yield return new object[] { "MainDropAmountAddFormula", (Func<IAttributable, IntAttribute>)(s => s.GetAttribute<ParametersTag, MainDropAmountAttribute>()), new MainDropAmountAttribute(4) };
        yield return new object[] { "CoinDropAmountAddFormula", (Func<IAttributable, IntAttribute>)(s => s.GetAttribute<ParametersTag, CoinDropAmountAttribute>()), new CoinDropAmountAttribute(5) };
    }

    [Theory]
    [MemberData(nameof(DropFormulas))]
    public void A_drop_formula_replaces_the_value_in_place_or_adds_it(string formulaClass, Func<IAttributable, IntAttribute> read, IntAttribute existing)
    {
        var formula = Formula($$"""{ "$type": "{{formulaClass}}", "_valuesByLevel": { "0": 7, "2": 11 } }""");

        // the character's own attribute is replaced (not summed) and no added-event fires
        var held = Inputs(2);
        // The type argument is only IntAttribute, yet the reader asks for the concrete class, so
        // the container has to find the entry by the object's own class.
        held.AddAttribute<ParametersTag, IntAttribute>(null, existing);
        var added = 0;
        held.OnAttributeAdded += (_, _) => added++;
        formula.Calculate(held);
        Assert.Same(existing, read(held));
        // Level 2 selects 11. Adding it to the starting value would give 12 to 16, so a sum cannot
        // pass as a replacement.
        Assert.Equal(11, existing.Value);
        Assert.Equal(0, added);

        // a set without one gets a new attribute of the class
        var empty = Inputs(5);
        formula.Calculate(empty);
        Assert.IsType(existing.GetType(), read(empty));
        Assert.Equal(11, read(empty).Value);
    }

    [Fact]
    public void A_complex_formula_runs_every_member_over_the_same_set_in_order()
    {
        var formula = Formula("""
            { "$type": "ComplexFormula", "_formulas": [
              { "$type": "DropSizeAddFormula", "_valuesByLevel": { "1": 4 } },
              { "$type": "UnitHealthFormula", "_valuesByLevel": { "0": 1.0, "1": 1.5 } },
              { "$type": "DropSizeAddFormula", "_valuesByLevel": { "1": 6 } } ] }
            """);
        // At level 1 the first member writes 4 and the third overwrites it with 6; the health
        // member between them gives 100 * 1.5 = 150.
        var set = Inputs(1);

        Assert.Same(set, formula.Calculate(set));
        Assert.Equal(6, set.GetAttribute<ParametersTag, DropSizeAttribute>().Value); // the later member wins
        Assert.Equal(150f, set.GetAttribute<ParametersTag, HealthAttribute>().Value);
    }

    [Fact]
    public void An_empty_complex_formula_returns_the_set_unchanged()
    {
        var formula = Formula("""{ "$type": "ComplexFormula", "_formulas": [] }""");
        var set = Inputs(1);
        // ToArray takes a snapshot, since otherwise the live collection would be compared with
        // itself. The lookup with a new ParametersTag relies on tags matching by value and not by
        // reference.
        var before = set.Attributes[new ParametersTag()].ToArray();

        Assert.Same(set, formula.Calculate(set));
        Assert.Equal(before, set.Attributes[new ParametersTag()]);
        // Attribute equality goes by class and ignores the number, so the sequence comparison
        // would miss a changed base health; the value is checked separately.
        Assert.Equal(100f, set.GetAttribute<ParametersTag, BaseHealthAttribute>().Value);
    }

    [Fact]
    public void The_retired_drop_formula_refuses_to_run()
    {
        // Loading sits outside Assert.Throws, so an asset of this class must still load; the
        // refusal comes only from Calculate.
        var formula = Formula("""{ "$type": "DropValueAddFormula", "_minIncreaseValue": 1, "_maxIncreaseValue": 2, "_dropSizeIncreaseValue": 3 }""");

        var error = Assert.Throws<NotSupportedException>(() => formula.Calculate(Inputs(1)));
        Assert.Equal("Legacy realization! Check DropSizeAddFormula, MinDropValueAddFormula, MaxDropValueAddFormula", error.Message);
    }
}
