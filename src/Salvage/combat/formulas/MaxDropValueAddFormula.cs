using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Sets the bound (exclusive) of the number of main items a unit drops, by level. The table value replaces the character's own; nothing is summed.</summary>
public class MaxDropValueAddFormula : ByLevelAddFormula<int>
{
    protected override void SetValue(IAttributable attributable, int value)
    {
        // An attribute of this class already in the set takes the new value in place.
        attributable.AddAttribute<ParametersTag, MaxDropAttribute>(null, new MaxDropAttribute(value));
    }
}
