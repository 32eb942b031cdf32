/*
 * Marks a material as a wall's, with equality decided by kind alone.
 */
using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Customizations;

/// <summary>The material of a wall.</summary>
public class WallMaterialAttribute : MaterialAttribute
{
    private static readonly int ClassHash = "WallMaterialAttribute".GetHashCode();

    public WallMaterialAttribute()
    {
    }

    public WallMaterialAttribute(Material value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        // Two wall attributes with different materials are equal, so a hash lookup for one finds
        // the other.
        return obj is WallMaterialAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
