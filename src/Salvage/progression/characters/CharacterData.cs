using Implementations.Fundamentals;

namespace Implementations.Characters;

/// <summary>The authored definition of a unit kind (the player's look, each enemy): an id and its values.</summary>
public class CharacterData : AttributableAsset, IData
{
    private static readonly int ClassHash = "CharacterData".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is CharacterData;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
