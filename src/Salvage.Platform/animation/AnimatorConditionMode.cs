namespace Salvage.Platform;

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is clear (triggers cannot be tested for absence).</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
