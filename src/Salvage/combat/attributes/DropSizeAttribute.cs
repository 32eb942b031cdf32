using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>The total number of items a dead unit drops, main items and coins together.</summary>
public class DropSizeAttribute : IntAttribute
{
    private static readonly int ClassHash = "DropSizeAttribute".GetHashCode();

    /// <summary>Builds an attribute holding this value without raising anything.</summary>
    public DropSizeAttribute(int value) : base(value)
    {
    }

    // Only ever built with its value, so the base's copy (which needs a parameterless constructor) would
    // fail; a copy stays of this class and holds the value alone.
    public override IAttribute CopyInstance()
    {
        return new DropSizeAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj is DropSizeAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
