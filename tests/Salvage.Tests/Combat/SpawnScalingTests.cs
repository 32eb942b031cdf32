/*
 * Checks how SpawnScaling turns a character's level formulas into the values of one spawned unit.
 * Crawler writes a character with its formula tables to the content fixture and loads it, Unit
 * builds the matching spawned unit, and Parameters takes a snapshot of the results for comparison.
 * Health and damage are multiplied from the unit's base attributes, while the drop formulas write
 * into the character's own attributes, whose state the unit then copies. Because the character is
 * changed by scaling, several tests look at what a repeated or partial scaling leaves behind.
 */
using Implementations.Characters;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Items;
using Salvage.Tests.Content;

namespace Salvage.Tests.Combat;

public sealed class SpawnScalingTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    // A crawler whose health and damage grow by level and whose drops are replaced by level.
    private CharacterData Crawler(string healthTable = """{ "0": 1.0, "1": 1.5, "2": 2.0 }""")
    {
        // In this raw string single braces are plain JSON and double braces insert a value, which
        // is how the health table gets in.
        _content.Write("characters/Crawler", $$"""
            { "$type": "CharacterData",
              "_attributes": { "StaticsTag": [
                { "$type": "IdAttribute", "_value": "Crawler" },
                { "$type": "FormulaAttribute", "_formula": { "$type": "ComplexFormula", "_formulas": [
                  { "$type": "UnitHealthFormula", "_valuesByLevel": {{healthTable}} },
                  { "$type": "UnitDamageFormula", "_valuesByLevel": { "0": 1.0, "1": 3.0 } },
                  { "$type": "MinDropValueAddFormula", "_valuesByLevel": { "1": 2 } },
                  { "$type": "MaxDropValueAddFormula", "_valuesByLevel": { "1": 5 } },
                  { "$type": "DropSizeAddFormula", "_valuesByLevel": { "1": 8 } },
                  { "$type": "MainDropAmountAddFormula", "_valuesByLevel": { "1": 3 } },
                  { "$type": "CoinDropAmountAddFormula", "_valuesByLevel": { "1": 10 } } ] } },
                { "$type": "MinDropAttribute", "_value": 1 },
                { "$type": "MaxDropAttribute", "_value": 2 },
                { "$type": "DropSizeAttribute", "_value": 3 },
                { "$type": "MainDropAmountAttribute", "_value": 1 },
                { "$type": "CoinDropAmountAttribute", "_value": 1 },
                { "$type": "ItemAttribute", "_value": "Bone" } ] } }
            """);
        return _content.Library.LoadAsset<CharacterData>("characters/Crawler");
    }

    // A spawned unit as its template leaves it: bases under statics, zeroed results to be filled.
    private static AttributableContainer Unit(string id = "Crawler")
    {
        var unit = new AttributableContainer();
        // The bases differ from the current health of 80 and damage of 4, so a result of 150 can
        // come from 100 x 1.5 but not from the current value.
        unit.AddAttribute<StaticsTag, BaseHealthAttribute>(null, Bounded(new BaseHealthAttribute(), 100f, 100f));
        unit.AddAttribute<StaticsTag, BaseDamageAttribute>(null, Bounded(new BaseDamageAttribute(), 10f, 10f));
        // The unit keeps its id under ParametersTag, whereas the character keeps its own under
        // StaticsTag.
        unit.AddAttribute<ParametersTag, IdAttribute>(null, new IdAttribute(id));
        unit.AddAttribute<ParametersTag, MinDropAttribute>(null, new MinDropAttribute(0));
        unit.AddAttribute<ParametersTag, MaxDropAttribute>(null, new MaxDropAttribute(0));
        unit.AddAttribute<ParametersTag, DropSizeAttribute>(null, new DropSizeAttribute(0));
        unit.AddAttribute<ParametersTag, ItemAttribute>(null, new ItemAttribute());
        unit.AddAttribute<CharactersTag, HealthAttribute>(null, Bounded(new HealthAttribute(), 80f, 90f));
        unit.AddAttribute<CharactersTag, DamageAttribute>(null, Bounded(new DamageAttribute(), 4f, 4f));
        return unit;
    }

    /// <summary>
    /// SetInstance takes over value and limits together from a temporary attribute whose minimum is
    /// 0.
    /// </summary>
    private static T Bounded<T>(T attribute, float value, float max) where T : FloatAttribute
    {
        attribute.SetInstance(new FloatAttribute(value, 0f, max));
        return attribute;
    }

    /// <summary>
    /// Returns a boxed tuple of plain values, so a snapshot does not change with the unit and two
    /// of them compare by content. The two drop amounts are read with a null check because Unit
    /// does not add them; scaling does. A boxed tuple equals another only if the element types
    /// match too, hence the int? casts in the expected value.
    /// </summary>
    private static object Parameters(IAttributable unit)
    {
        var health = unit.GetAttribute<CharactersTag, HealthAttribute>();
        var damage = unit.GetAttribute<CharactersTag, DamageAttribute>();
        return (health.Value, health.MaxValue, damage.Value, damage.MaxValue,
            unit.GetAttribute<ParametersTag, MinDropAttribute>().Value,
            unit.GetAttribute<ParametersTag, MaxDropAttribute>().Value,
            unit.GetAttribute<ParametersTag, DropSizeAttribute>().Value,
            unit.GetAttribute<ParametersTag, MainDropAmountAttribute>()?.Value,
            unit.GetAttribute<ParametersTag, CoinDropAmountAttribute>()?.Value,
            unit.GetAttribute<ParametersTag, ItemAttribute>().Value);
    }

    /// <summary>
    /// At level 1 health is 100 x 1.5 and damage 10 x 3. The drop values replace the character's
    /// own instead of adding to them: the minimum goes from 1 to 2, not to 3. Level 7 uses the last
    /// keys, 2.0 for health and 3.0 for damage.
    /// </summary>
    [Theory]
    [InlineData(1, 150f, 30f)]
    [InlineData(7, 200f, 30f)] // above every key: the largest key's multiplier
    public void A_spawned_unit_takes_the_formula_results_for_the_passed_levels(int passedLevels, float health, float damage)
    {
        var character = Crawler();
        var unit = Unit();

        SpawnScaling.Scale(unit, character, passedLevels);

        Assert.Equal((health, health, damage, damage, 2, 5, 8, (int?)3, (int?)10, "Bone"), Parameters(unit));
    }

    /// <summary>
    /// The returned scratch container holds the very attribute object of the character, so the
    /// character's minimum drop reads 2 afterwards. The unit has an object of its own and must not
    /// share it, or a later spawn would change this unit too.
    /// </summary>
    [Fact]
    public void The_drop_formulas_update_the_characters_own_attributes_and_the_unit_copies_their_state()
    {
        var character = Crawler();
        var unit = Unit();
        var ownMinDrop = character.GetAttribute<StaticsTag, MinDropAttribute>();

        var scratch = SpawnScaling.Scale(unit, character, 1);

        Assert.Equal(2, ownMinDrop.Value);
        Assert.Same(ownMinDrop, scratch.GetAttribute<ParametersTag, MinDropAttribute>());
        Assert.NotSame(ownMinDrop, unit.GetAttribute<ParametersTag, MinDropAttribute>());
        Assert.Equal(1, scratch.GetAttribute<ParametersTag, LevelAttribute>().Value);
    }

    /// <summary>
    /// Level 1 lies between the keys 0 and 2, and no neighbouring key is used, unlike a level above
    /// the whole table. Health therefore stays at 80 of 90 and raises no change event.
    /// </summary>
    [Fact]
    public void A_level_in_a_gap_of_the_table_leaves_the_health_the_unit_had()
    {
        var character = Crawler("""{ "0": 1.0, "2": 2.0 }""");
        var unit = Unit();
        var raised = 0;
        unit.GetAttribute<CharactersTag, HealthAttribute>().OnChanged += _ => raised++;

        SpawnScaling.Scale(unit, character, 1);

        var kept = unit.GetAttribute<CharactersTag, HealthAttribute>();
        Assert.Equal((80f, 90f), (kept.Value, kept.MaxValue));
        Assert.Equal(0, raised);
        Assert.Equal(30f, unit.GetAttribute<CharactersTag, DamageAttribute>().Value); // the other tables still apply
    }

    /// <summary>
    /// The second spawn starts from drop attributes the first has already changed, so a formula
    /// that added up would give it different drops. Level 2 is above the drop tables' only key, 1,
    /// and takes that entry.
    /// </summary>
    [Fact]
    public void Two_spawns_of_one_character_at_one_level_match()
    {
        var character = Crawler();
        var first = Unit();
        var second = Unit();

        SpawnScaling.Scale(first, character, 2);
        SpawnScaling.Scale(second, character, 2);

        Assert.Equal(Parameters(first), Parameters(second));
        Assert.Equal(200f, second.GetAttribute<CharactersTag, HealthAttribute>().Value);
    }

    /// <summary>
    /// This overload looks the character up through the manager and returns whether it found one.
    /// The snapshot is taken before the call to show that a failed lookup changes none of the
    /// compared values.
    /// </summary>
    [Fact]
    public void The_character_is_found_by_the_units_id_and_an_unknown_id_leaves_the_unit_alone()
    {
        var config = new CharactersConfig();
        config.CharactersData.Add(Crawler());
        var characters = new CharactersManager(config, null);
        var stranger = Unit("Nobody");
        var before = Parameters(stranger);
        var crawler = Unit();

        Assert.False(SpawnScaling.Scale(stranger, characters, 1));
        Assert.True(SpawnScaling.Scale(crawler, characters, 1));

        Assert.Equal(before, Parameters(stranger));
        Assert.Equal(150f, crawler.GetAttribute<CharactersTag, HealthAttribute>().Value);
    }

    [Fact]
    public void A_character_on_the_retired_drop_formula_fails_to_scale()
    {
        _content.Write("characters/Old", """
            { "$type": "CharacterData",
              "_attributes": { "StaticsTag": [
                { "$type": "FormulaAttribute", "_formula": { "$type": "ComplexFormula", "_formulas": [
                  { "$type": "DropValueAddFormula", "_minIncreaseValue": 1 } ] } } ] } }
            """);
        // Loading stands outside the assertion: the old formula must still load, and the exception
        // has to come from scaling.
        var character = _content.Library.LoadAsset<CharacterData>("characters/Old");

        Assert.Throws<NotSupportedException>(() => SpawnScaling.Scale(Unit(), character, 1));
    }
}
