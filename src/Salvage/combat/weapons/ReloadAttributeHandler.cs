using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On a device: a reload request fills a gun's magazine at once and logs "Reloaded". The request is taken
/// down on the device and on its owner, since the reload is over.
/// </summary>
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
        weapon.OwnerAttributable?.RemoveAttribute<EffectsTag, ReloadEffectAttribute>();
    }
}
