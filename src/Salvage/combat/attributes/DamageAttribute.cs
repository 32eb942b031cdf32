using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Damage of one projectile, attack or hit. Its maximum is the base value that rage doubles from.</summary>
public class DamageAttribute : FloatAttribute
{
    private static readonly int ClassHash = "DamageAttribute".GetHashCode();

    public DamageAttribute()
    {
    }

    /// <summary>Builds an attribute holding this value (bounds 0) without raising anything.</summary>
    public DamageAttribute(float value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new DamageAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is DamageAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
