using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Sets the amount each main loot item carries, by level. The table value replaces the character's own; nothing is summed.</summary>
public class MainDropAmountAddFormula : ByLevelAddFormula<int>
{
    protected override void SetValue(IAttributable attributable, int value)
    {
        // An attribute of this class already in the set takes the new value in place.
        attributable.AddAttribute<ParametersTag, MainDropAmountAttribute>(null, new MainDropAmountAttribute(value));
    }
}
