using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>A non-owning reference to a mesh (a body or an armor piece that can be swapped in).</summary>
public class MeshAttribute : ObjectReferenceAttribute<Mesh>
{
    private static readonly int ClassHash = "MeshAttribute".GetHashCode();

    public MeshAttribute()
    {
    }

    public MeshAttribute(Mesh value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is MeshAttribute other)
            TakeReference(other);
    }

    public override bool Equals(object obj)
    {
        return obj is MeshAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
