namespace Implementations.Fundamentals;

/// <summary>The level from which a definition becomes available.</summary>
public class LevelUnlockAttribute : IntAttribute
{
    private static readonly int ClassHash = "LevelUnlockAttribute".GetHashCode();

    public LevelUnlockAttribute()
    {
    }

    /// <summary>Holds the level at once, without an event; bounds 0.</summary>
    public LevelUnlockAttribute(int level) : base(level)
    {
    }

    public override bool Equals(object obj)
    {
        return obj is LevelUnlockAttribute;
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
