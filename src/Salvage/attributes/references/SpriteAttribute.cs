/*
 * Holds a sprite reference that SetInstance takes from another attribute of this class, leaving
 * the current one in place when given null or another kind.
 */
using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>A non-owning reference to a sprite (an icon shown for a definition).</summary>
public class SpriteAttribute : ObjectReferenceAttribute<Sprite>
{
    private static readonly int ClassHash = "SpriteAttribute".GetHashCode();

    public SpriteAttribute()
    {
    }

    public SpriteAttribute(Sprite value) : base(value)
    {
    }

    public override void SetInstance(IAttribute attribute)
    {
        if (attribute is SpriteAttribute other)
            TakeReference(other);
    }

    public override bool Equals(object obj)
    {
        return obj is SpriteAttribute;
    }

    /// <summary>
    /// Equals ignores the sprite, so the hash must ignore it too.
    /// </summary>
    public override int GetHashCode()
    {
        return ClassHash;
    }
}
