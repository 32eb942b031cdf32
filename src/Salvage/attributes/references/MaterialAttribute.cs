/*
 * Narrows the shared reference logic to materials by filtering what may be taken over, with
 * equality that ignores which material is held.
 */
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>A non-owning reference to a material (a character's skin, an upgrade's paint).</summary>
public class MaterialAttribute : ObjectReferenceAttribute<Material>
{
    private static readonly int ClassHash = "MaterialAttribute".GetHashCode();

    public MaterialAttribute()
    {
    }

    public MaterialAttribute(Material value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        // Null or an attribute of another class changes nothing; a match raises the change events
        // only when its material differs.
        if (attribute is MaterialAttribute other)
            TakeReference(other);
    }

    public override bool Equals(object obj)
    {
        return obj is MaterialAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
