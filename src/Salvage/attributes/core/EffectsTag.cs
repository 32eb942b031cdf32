namespace Implementations.Fundamentals;

/// <summary>Transient effects whose presence drives handlers: shoot, reload, aim, use, death, rage.</summary>
public class EffectsTag : ITag
{
    private static readonly int ClassHash = "EffectsTag".GetHashCode();

    public override bool Equals(object obj)
    {
        return obj is EffectsTag;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
