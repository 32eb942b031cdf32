using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>The upper bound (exclusive) of the number of main items a dead unit drops.</summary>
public class MaxDropAttribute : IntAttribute
{
    private static readonly int ClassHash = "MaxDropAttribute".GetHashCode();

    /// <summary>Builds an attribute holding this value without raising anything.</summary>
    public MaxDropAttribute(int value) : base(value)
    {
    }

    // Only ever built with its value, so the base's copy (which needs a parameterless constructor) would
    // fail; a copy stays of this class and holds the value alone.
    public override IAttribute CopyInstance()
    {
        return new MaxDropAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj is MaxDropAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
