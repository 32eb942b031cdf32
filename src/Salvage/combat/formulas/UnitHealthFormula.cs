using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// Scales the set's base health by the level's multiplier into its health: the maximum first, then the value
/// through the health's own clamping, so a base whose value exceeds its maximum ends at the scaled maximum.
/// </summary>
public class UnitHealthFormula : ByLevelAddFormula<float>
{
    protected override void SetValue(IAttributable attributable, float value)
    {
        var baseHealth = attributable.GetAttribute<ParametersTag, BaseHealthAttribute>()
            ?? throw new InvalidOperationException("Health scaling needs a BaseHealthAttribute under ParametersTag");
        var health = new HealthAttribute();
        health.SetMaxValue(baseHealth.MaxValue * value);
        health.SetValue(baseHealth.Value * value);
        attributable.AddAttribute<ParametersTag, HealthAttribute>(null, health);
    }
}
