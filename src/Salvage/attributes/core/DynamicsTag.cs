namespace Implementations.Fundamentals;

/// <summary>Changing state of a live object: move point, patrol points, capacity.</summary>
public class DynamicsTag : ITag
{
    private static readonly int ClassHash = "DynamicsTag".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is DynamicsTag;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
