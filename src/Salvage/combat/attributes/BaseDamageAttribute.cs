using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>A unit's damage before level scaling; its maximum scales into the damage maximum.</summary>
public class BaseDamageAttribute : FloatAttribute
{
    private static readonly int ClassHash = "BaseDamageAttribute".GetHashCode();

    public BaseDamageAttribute()
    {
    }

    /// <summary>Builds an attribute holding this value (bounds 0) without raising anything.</summary>
    public BaseDamageAttribute(float value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new BaseDamageAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is BaseDamageAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
