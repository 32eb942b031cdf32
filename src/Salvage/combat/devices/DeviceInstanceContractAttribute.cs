using Implementations.Assets;
using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// On a weapon's upgrade data: the catalogue contract its device is instantiated from. Unlike the other
/// contract attributes it is equal to any attribute of its class, so an upgrade holds one per tag.
/// </summary>
public class DeviceInstanceContractAttribute : InstantiateContractAttribute<Device>
{
    private static readonly int ClassHash = "DeviceInstanceContractAttribute".GetHashCode();

    public DeviceInstanceContractAttribute()
    {
    }

    public DeviceInstanceContractAttribute(CatalogInstantiateContract<Device> contract)
    {
        _contract = contract;
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is DeviceInstanceContractAttribute other)
            UpdateValue(other.Contract);
    }

    public override IAttribute CopyInstance()
    {
        var copy = new DeviceInstanceContractAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is DeviceInstanceContractAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
