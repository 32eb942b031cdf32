using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// What the three request handlers on the player's unit share: the unit's device slot, looked up once,
/// and the device it names right now.
/// </summary>
public abstract class DeviceRequestHandler : AttributeSetHandler
{
    protected DeviceAttribute _deviceAttribute;

    protected Device ActiveDevice => _deviceAttribute?.Value;

    protected override void CacheAttributes()
    {
        _deviceAttribute ??= _attributable?.GetAttribute<ParametersTag, DeviceAttribute>();
    }
}
