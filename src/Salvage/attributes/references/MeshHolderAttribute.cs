using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>The renderer whose mesh a mesh handler swaps, on the live object that holds the attribute.</summary>
public class MeshHolderAttribute : ComponentReferenceAttribute<MeshRenderer>
{
    private static readonly int ClassHash = "MeshHolderAttribute".GetHashCode();

    public MeshHolderAttribute()
    {
    }

    public MeshHolderAttribute(MeshRenderer value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is MeshHolderAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
