using Implementations.Characters;
using Implementations.Fundamentals;
using Implementations.Items;

namespace Implementations.Gameplay;

/// <summary>
/// Scales a freshly spawned enemy to the player's progress: its character's formula runs over a scratch set
/// holding the passed-levels count, the character's drop values and the unit's base health and damage, and
/// the results are written onto the unit.
/// </summary>
public static class SpawnScaling
{
    /// <summary>
    /// Finds the unit's character by the id under its parameters and scales the unit. False (and the unit
    /// untouched) when the unit has no id or no character has it.
    /// </summary>
    public static bool Scale(IAttributable unit, CharactersManager charactersManager, int passedLevels)
    {
        var id = unit.GetAttribute<ParametersTag, IdAttribute>()?.Value;
        if (charactersManager?.GetCharacterData(id) is not IAttributable characterData)
            return false;
        Scale(unit, characterData, passedLevels);
        return true;
    }

    /// <summary>
    /// Scales the unit by the character's formula at this many passed levels and returns the scratch set the
    /// formula ran over. The character's own drop attributes go into that set, not copies, so the drop
    /// formulas update them in place. Throws what the formula throws (a retired formula, missing bases).
    /// </summary>
    public static AttributableContainer Scale(IAttributable unit, IAttributable characterData, int passedLevels)
    {
        var formula = characterData.GetAttribute<StaticsTag, FormulaAttribute>()?.Formula;
        var mainItem = characterData.GetAttribute<StaticsTag, ItemAttribute>();

        var container = new AttributableContainer();
        container.AddAttribute<ParametersTag, LevelAttribute>(null, new LevelAttribute(passedLevels));
        AddPresent(container, characterData.GetAttribute<StaticsTag, MinDropAttribute>());
        AddPresent(container, characterData.GetAttribute<StaticsTag, MaxDropAttribute>());
        AddPresent(container, characterData.GetAttribute<StaticsTag, DropSizeAttribute>());
        AddPresent(container, characterData.GetAttribute<StaticsTag, MainDropAmountAttribute>());
        AddPresent(container, characterData.GetAttribute<StaticsTag, CoinDropAmountAttribute>());
        AddPresent(container, unit.GetAttribute<StaticsTag, BaseHealthAttribute>());
        AddPresent(container, unit.GetAttribute<StaticsTag, BaseDamageAttribute>());

        // Without a formula the unit still takes its character's unscaled drop values.
        IAttributable result = formula != null ? formula.Calculate(container) : container;

        var minDrop = result.GetAttribute<ParametersTag, MinDropAttribute>();
        var maxDrop = result.GetAttribute<ParametersTag, MaxDropAttribute>();
        var dropSize = result.GetAttribute<ParametersTag, DropSizeAttribute>();
        var mainDropAmount = result.GetAttribute<ParametersTag, MainDropAmountAttribute>();
        var coinDropAmount = result.GetAttribute<ParametersTag, CoinDropAmountAttribute>();
        var health = result.GetAttribute<ParametersTag, HealthAttribute>();
        var damage = result.GetAttribute<ParametersTag, DamageAttribute>();

        // SetInstance ignores a missing result, so a value the formula did not produce stays as it was.
        unit.GetAttribute<ParametersTag, MinDropAttribute>()?.SetInstance(minDrop);
        unit.GetAttribute<ParametersTag, MaxDropAttribute>()?.SetInstance(maxDrop);
        unit.GetAttribute<ParametersTag, DropSizeAttribute>()?.SetInstance(dropSize);
        unit.GetAttribute<ParametersTag, ItemAttribute>()?.SetInstance(mainItem);
        if (mainDropAmount != null)
            unit.AddAttribute<ParametersTag, MainDropAmountAttribute>(null, mainDropAmount);
        if (coinDropAmount != null)
            unit.AddAttribute<ParametersTag, CoinDropAmountAttribute>(null, coinDropAmount);
        unit.GetAttribute<CharactersTag, HealthAttribute>()?.SetInstance(health);
        unit.GetAttribute<CharactersTag, DamageAttribute>()?.SetInstance(damage);
        return container;
    }

    // Adding a missing attribute would make a fresh default one; a value the character lacks stays absent.
    private static void AddPresent<T>(AttributableContainer container, T attribute) where T : class, IAttribute
    {
        if (attribute != null)
            container.AddAttribute<ParametersTag, T>(null, attribute);
    }
}
