using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Scales the set's base damage by the level's multiplier into its damage (maximum first, then the value).</summary>
public class UnitDamageFormula : ByLevelAddFormula<float>
{
    protected override void SetValue(IAttributable attributable, float value)
    {
        var baseDamage = attributable.GetAttribute<ParametersTag, BaseDamageAttribute>()
            ?? throw new InvalidOperationException("Damage scaling needs a BaseDamageAttribute under ParametersTag");
        var damage = new DamageAttribute();
        damage.SetMaxValue(baseDamage.MaxValue * value);
        damage.SetValue(baseDamage.Value * value);
        attributable.AddAttribute<ParametersTag, DamageAttribute>(null, damage);
    }
}
