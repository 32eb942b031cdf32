using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>On a device: a reload request is taken down and fills a gun's magazine at once; "Reloaded" is logged.</summary>
public class ReloadAttributeHandler : AttributeSetHandler
{
    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, ReloadEffectAttribute>(tag, attribute, out _))
            return;
        _attributable.RemoveAttribute<EffectsTag, ReloadEffectAttribute>();
        if (_attributable is not RangedWeaponDevice weapon)
            return;
        weapon.Reload();
        Log.Info("Reloaded");
    }
}
