using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>The amount each main loot item dropped by a dead unit carries.</summary>
public class MainDropAmountAttribute : IntAttribute
{
    private static readonly int ClassHash = "MainDropAmountAttribute".GetHashCode();

    public MainDropAmountAttribute()
    {
    }

    /// <summary>Builds an attribute holding this amount (bounds 0) without raising anything.</summary>
    public MainDropAmountAttribute(int value) : base(value)
    {
    }

    /// <summary>A new one holding the amount alone, stored directly: the copy raises nothing.</summary>
    public override IAttribute CopyInstance()
    {
        return new MainDropAmountAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj is MainDropAmountAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
