using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On the player's unit: a use request uses the active device. The request stays up; the device takes it
/// down when its cycle is over, so a request made meanwhile raises nothing.
/// </summary>
public class UseAttributeHandler : DeviceRequestHandler
{
    protected override void OnAttributeAddedHandler(ITag tag, IAttribute attribute)
    {
        if (!Matches<EffectsTag, UseEffectAttribute>(tag, attribute, out _))
            return;
        var device = ActiveDevice;
        if (device.Exists())
            device.Use();
    }
}
