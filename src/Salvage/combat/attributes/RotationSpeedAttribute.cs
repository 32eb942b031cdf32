using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>How fast the player's facing follows its target direction: the interpolation factor per second.</summary>
public class RotationSpeedAttribute : FloatAttribute
{
    private static readonly int ClassHash = "RotationSpeedAttribute".GetHashCode();

    public RotationSpeedAttribute()
    {
    }

    public override IAttribute CopyInstance()
    {
        var copy = new RotationSpeedAttribute();
        copy.SetInstance(this);
        return copy;
    }

    public override bool Equals(object obj)
    {
        return obj is RotationSpeedAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
