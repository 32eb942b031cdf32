using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On the player's unit: a refresh request (an empty gun asks for one itself) refreshes the active device
/// and is used up at once.
/// </summary>
public class RefreshAttributeHandler : DeviceRequestHandler
{
    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, RefreshEffectAttribute>(tag, attribute, out _))
            return;
        var device = ActiveDevice;
        if (device.Exists())
            device.Refresh();
        _attributable.RemoveAttribute<EffectsTag, RefreshEffectAttribute>();
    }
}
