using Implementations.Fundamentals;

namespace Implementations.Inventories;

/// <summary>How much an inventory may hold in total, kept under DynamicsTag on the inventory.</summary>
public class CapacityAttribute : IntAttribute
{
    private static readonly int ClassHash = "CapacityAttribute".GetHashCode();

    public CapacityAttribute()
    {
    }

    public CapacityAttribute(int value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        return new CapacityAttribute(Value);
    }

    public override bool Equals(object obj)
    {
        return obj is CapacityAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
