using Implementations.Assets;

namespace Implementations.Fundamentals;

/// <summary>
/// The catalogue contract of the world object that represents a definition (a crate for a component, a
/// pickup for a weapon). The contract is shared, not copied: a copy points at the same contract object.
/// </summary>
public class ObjectificationAttribute : ObjectReferenceAttribute<CatalogInstantiateContract>
{
    private static readonly int ClassHash = "ObjectificationAttribute".GetHashCode();

    public ObjectificationAttribute()
    {
    }

    public ObjectificationAttribute(CatalogInstantiateContract value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is ObjectificationAttribute other)
            TakeReference(other);
    }

    public override bool Equals(object obj)
    {
        return obj is ObjectificationAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
