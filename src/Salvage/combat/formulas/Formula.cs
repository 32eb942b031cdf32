using Implementations.Fundamentals;

namespace Implementations.Gameplay;

/// <summary>
/// An authored calculation over an attribute set: it reads inputs (the level, base values) and writes its
/// results into the set it is given. Shared by every unit of a character, so it keeps no state of a run.
/// </summary>
public abstract class Formula
{
    /// <summary>Applies the formula and returns the set that holds the results (the one passed in).</summary>
    public abstract IAttributable Calculate(IAttributable attributable);
}
