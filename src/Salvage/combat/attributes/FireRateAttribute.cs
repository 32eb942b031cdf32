using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Seconds between two shots of a device. Its maximum is the base interval that rage halves.</summary>
public class FireRateAttribute : FloatAttribute
{
    private static readonly int ClassHash = "FireRateAttribute".GetHashCode();

    public FireRateAttribute()
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new FireRateAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is FireRateAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
