/*
 * Holds a reference to one live device and announces each switch to its listeners. Writes,
 * including those taken from another attribute, go through SetValue, while equality ignores the
 * device held.
 */
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay;

/// <summary>The player's active device. Setting the device already held does nothing, so listeners hear real switches only.</summary>
public class DeviceAttribute : IAttribute
{
    private static readonly int ClassHash = "DeviceAttribute".GetHashCode();

    // A live scene instance: never saved.
    [JsonIgnore] protected Device _value;

    public event Action<IAttribute> OnChanged;

    public event Action<Device> OnValueChanged;

    [JsonIgnore] public Device Value => _value;

    public void SetValue(Device device)
    {
        if (ReferenceEquals(device, _value))
            return;
        // Stored before the events fire, so a listener reading Value already sees the new device;
        // switching to null is announced too.
        _value = device;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(device);
    }

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        if (attribute is DeviceAttribute other)
            SetValue(other._value);
    }

    /// <summary>
    /// The copy refers to the same live device and starts without listeners.
    /// </summary>
    public IAttribute CopyInstance()
    {
        var copy = new DeviceAttribute();
        copy.SetInstance(this);
        return copy;
    }

    /// <summary>
    /// Instances compare equal whatever device they hold, so a hash set keeps just one; GetHashCode
    /// must therefore not depend on the device.
    /// </summary>
    public override bool Equals(object obj)
    {
        return obj is DeviceAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
