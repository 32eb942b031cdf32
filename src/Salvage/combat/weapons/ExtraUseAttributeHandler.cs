using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>On the player's unit: an alternative-use request goes to the active device and is used up at once.</summary>
public class ExtraUseAttributeHandler : DeviceRequestHandler
{
    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, ExtraUseEffectAttribute>(tag, attribute, out _))
            return;
        var device = ActiveDevice;
        if (device.Exists())
            device.AlternativeUse();
        _attributable.RemoveAttribute<EffectsTag, ExtraUseEffectAttribute>();
    }
}
