namespace Implementations.Fundamentals;

/// <summary>A level number (of a unit, a device, an upgrade track).</summary>
public class LevelAttribute : IntAttribute
{
    private static readonly int ClassHash = "LevelAttribute".GetHashCode();

    public LevelAttribute()
    {
    }

    /// <summary>Holds the level at once, without an event; bounds 0.</summary>
    public LevelAttribute(int level) : base(level)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is LevelAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
