using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>How many of an item a stack holds. The bounds are carried, never enforced.</summary>
public class AmountAttribute : IntAttribute
{
    private static readonly int ClassHash = "AmountAttribute".GetHashCode();

    public AmountAttribute()
    {
    }

    public AmountAttribute(int value, int minValue, int maxValue) : base(value, minValue, maxValue)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is AmountAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
