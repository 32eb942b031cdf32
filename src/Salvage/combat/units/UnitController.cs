using Implementations.Fundamentals;
using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>The controller of one unit (the player's or an enemy's); the concrete controllers derive from it.</summary>
public class UnitController : Component
{
    // Authored: the attribute set of the unit this controller drives.
    protected IAttributable _attributable;

    public IAttributable Attributable => _attributable;
}
