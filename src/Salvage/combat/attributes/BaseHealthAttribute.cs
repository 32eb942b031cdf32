using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>A unit's health before level scaling; its maximum scales into the health maximum.</summary>
public class BaseHealthAttribute : FloatAttribute
{
    private static readonly int ClassHash = "BaseHealthAttribute".GetHashCode();

    public BaseHealthAttribute()
    {
    }

    /// <summary>Builds an attribute holding this value (bounds 0) without raising anything.</summary>
    public BaseHealthAttribute(float value) : base(value)
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new BaseHealthAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is BaseHealthAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
