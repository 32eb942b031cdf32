using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>The material of a floor; a kind of its own, so it sits next to a wall material without being equal to it.</summary>
public class FloorMaterialAttribute : MaterialAttribute
{
    private static readonly int ClassHash = "FloorMaterialAttribute".GetHashCode();

    public FloorMaterialAttribute()
    {
    }

    public FloorMaterialAttribute(Material value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is FloorMaterialAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
