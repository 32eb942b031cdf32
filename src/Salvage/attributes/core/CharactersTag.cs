namespace Implementations.Fundamentals;

/// <summary>Per-character values: health, move speed, material, mesh, damage.</summary>
public class CharactersTag : ITag
{
    private static readonly int ClassHash = "CharactersTag".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is CharactersTag;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
