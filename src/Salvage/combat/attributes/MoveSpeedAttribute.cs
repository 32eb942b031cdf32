using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>Movement speed in units per second. Its maximum is the base speed that rage raises.</summary>
public class MoveSpeedAttribute : FloatAttribute
{
    private static readonly int ClassHash = "MoveSpeedAttribute".GetHashCode();

    public MoveSpeedAttribute()
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new MoveSpeedAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is MoveSpeedAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
