using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On the player's unit: whenever its device slot names another device, the old one is put away and the
/// new one taken into the unit's hands. Setting the slot to none only puts the old one away.
/// </summary>
public class DeviceAttributeHandler : AttributeHandler
{
    private DeviceAttribute _deviceAttribute;
    private Device _activeDevice;
    private readonly Action<Device> _deviceChanged;
    private bool _subscribed;

    public DeviceAttributeHandler()
    {
        _deviceChanged = DeviceChangedHandler;
    }

    public Device ActiveDevice => _activeDevice;

    protected override void Awake()
    {
        _deviceAttribute = _attributable?.GetAttribute<ParametersTag, DeviceAttribute>();
    }

    protected override void OnEnable()
    {
        _deviceAttribute ??= _attributable?.GetAttribute<ParametersTag, DeviceAttribute>();
        if (_deviceAttribute == null || _subscribed)
            return;
        _deviceAttribute.OnValueChanged += _deviceChanged;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        _deviceAttribute.OnValueChanged -= _deviceChanged;
        _subscribed = false;
    }

    private void DeviceChangedHandler(Device device)
    {
        if (_activeDevice.Exists())
            _activeDevice.Deactivate();
        _activeDevice = device;
        if (device.Exists())
            device.Activate(_attributable);
    }
}
