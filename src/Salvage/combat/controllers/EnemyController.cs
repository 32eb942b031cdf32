using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>An enemy unit's controller: its group resets the unit through it on every (re)spawn.</summary>
public class EnemyController : UnitController
{
    private HealthAttribute _healthAttribute;

    /// <summary>Full health and no leftover movement, anger or death from a previous life.</summary>
    public void Activate()
    {
        if (_attributable == null)
            return;
        _healthAttribute ??= _attributable.GetAttribute<CharactersTag, HealthAttribute>();
        _healthAttribute?.SetValue(_healthAttribute.MaxValue);
        _attributable.RemoveAttribute<EffectsTag, MoveEffectAttribute>();
        _attributable.RemoveAttribute<EffectsTag, AngryEffectAttribute>();
        _attributable.RemoveAttribute<EffectsTag, DeathAttribute>();
    }
}
