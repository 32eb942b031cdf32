namespace Implementations.Fundamentals;

/// <summary>How a level-following value grows with the level.</summary>
public enum LevelOperation
{
    /// <summary>base + change * level</summary>
    Add = 0,

    /// <summary>base + base * change * level</summary>
    Multiply = 1,
}
