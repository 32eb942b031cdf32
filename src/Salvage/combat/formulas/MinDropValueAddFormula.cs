using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Sets the least number of main items a unit drops, by level. The table value replaces the character's own; nothing is summed.</summary>
public class MinDropValueAddFormula : ByLevelAddFormula<int>
{
    protected override void SetValue(IAttributable attributable, int value)
    {
        // An attribute of this class already in the set takes the new value in place.
        attributable.AddAttribute<ParametersTag, MinDropAttribute>(null, new MinDropAttribute(value));
    }
}
