using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>A bonus count declared for authored data; nothing in the game reads or writes it.</summary>
public class BonusAttribute : IntAttribute
{
    private static readonly int ClassHash = "BonusAttribute".GetHashCode();

    public BonusAttribute()
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new BonusAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is BonusAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
