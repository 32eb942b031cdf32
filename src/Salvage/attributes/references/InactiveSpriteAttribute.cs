using Salvage.Platform;

namespace Implementations.Fundamentals;

/// <summary>The icon shown while the thing it belongs to is locked or not available yet.</summary>
public class InactiveSpriteAttribute : SpriteAttribute
{
    private static readonly int ClassHash = "InactiveSpriteAttribute".GetHashCode();

    public InactiveSpriteAttribute()
    {
    }

    public InactiveSpriteAttribute(Sprite value) : base(value)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is InactiveSpriteAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
