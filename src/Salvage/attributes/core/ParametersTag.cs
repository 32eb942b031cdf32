namespace Implementations.Fundamentals;

/// <summary>Numeric parameters of units and devices: damage, fire rate, health, move speed, level.</summary>
public class ParametersTag : ITag
{
    private static readonly int ClassHash = "ParametersTag".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is ParametersTag;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
