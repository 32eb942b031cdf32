using Implementations.Fundamentals;

namespace Implementations.Items;

/// <summary>
/// The authored definition of an item kind: its id is the IdAttribute under StaticsTag, the rest (its
/// live-object contract, sprites) is up to the authors. Equal by kind, like attributes; look-ups go by id.
/// </summary>
public class ItemData : AttributableScriptableData
{
    private static readonly int ClassHash = "ItemData".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is ItemData;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
