using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>The amount each coin item dropped by a dead unit carries.</summary>
public class CoinDropAmountAttribute : IntAttribute
{
    private static readonly int ClassHash = "CoinDropAmountAttribute".GetHashCode();

    public CoinDropAmountAttribute()
    {
    }

    /// <summary>Builds an attribute holding this amount (bounds 0) without raising anything.</summary>
    public CoinDropAmountAttribute(int value) : base(value)
    {
    }

    /// <summary>A new one holding the amount alone, stored directly: the copy raises nothing.</summary>
    public override IAttribute CopyInstance()
    {
        return new CoinDropAmountAttribute(_value);
    }

    public override bool Equals(object obj)
    {
        return obj is CoinDropAmountAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
