using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// Looks the set's level up in an authored table and writes the value found. A level above every key uses
/// the largest key's value; a level missing at or below the largest key (a gap) changes nothing, and so
/// does any level on an empty table or a set without a level.
/// </summary>
public abstract class ByLevelAddFormula<T> : Formula
{
    // Authored: level number -> value.
    protected Dictionary<int, T> _valuesByLevel = new();

    public override IAttributable Calculate(IAttributable attributable)
    {
        var levelAttribute = attributable.GetAttribute<ParametersTag, LevelAttribute>();
        if (levelAttribute == null)
            return attributable;
        var level = levelAttribute.Value;
        if (_valuesByLevel == null || _valuesByLevel.Count == 0)
            return attributable;
        if (!_valuesByLevel.TryGetValue(level, out var value))
        {
            var largestKey = int.MinValue;
            foreach (var key in _valuesByLevel.Keys)
            {
                if (key > largestKey)
                    largestKey = key;
            }
            if (level <= largestKey)
                return attributable;
            value = _valuesByLevel[largestKey];
        }
        SetValue(attributable, value);
        return attributable;
    }

    /// <summary>Writes the value found for the level into the set.</summary>
    protected abstract void SetValue(IAttributable attributable, T value);
}
