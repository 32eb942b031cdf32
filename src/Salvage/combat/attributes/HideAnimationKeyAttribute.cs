using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>The animator trigger of an enemy's appearing animation, one of the <see cref="HideKey"/> names.</summary>
public class HideAnimationKeyAttribute : StringAttribute
{
    private static readonly int ClassHash = "HideAnimationKeyAttribute".GetHashCode();

    /// <summary>Builds an attribute holding this value without raising anything.</summary>
    public HideAnimationKeyAttribute(string value) : base(value)
    {
    }

    // Only ever built with its value, so the base's copy (which needs a parameterless constructor) would
    // fail; a copy stays of this class and holds the value alone.
    public override IAttribute CopyInstance()
    {
        return new HideAnimationKeyAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj is HideAnimationKeyAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
