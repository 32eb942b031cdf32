namespace Implementations.Fundamentals;

/// <summary>Authored, fixed data of a definition: id, name, price, sprites, instance contracts, base values.</summary>
public class StaticsTag : ITag
{
    private static readonly int ClassHash = "StaticsTag".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is StaticsTag;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
