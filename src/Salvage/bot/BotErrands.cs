using System.Numerics;
using Salvage.Platform;

namespace Implementations.Bot;

/// <summary>
/// What the bot does between fights: the level's objects, in the order a player would see to them.
/// </summary>
public sealed class BotErrands
{
    private readonly AutoPlayer _bot;

    public BotErrands(AutoPlayer bot) => _bot = bot;

    /// <summary>The errand under way ("shelter", "shop", "deliver", "exit", ...).</summary>
    public string Activity { get; private set; } = "";

    /// <summary>A new level is open: the objects are looked up again.</summary>
    internal void LevelChanged() { }

    /// <summary>An errand that goes before fighting and loot (hiding when hurt); false when there is none.</summary>
    internal bool Urgent(NavigationSurface surface, Vector3 position, out Vector2 direction)
    {
        direction = Vector2.Zero;
        return false;
    }

    /// <summary>The next errand once the floor is clear; false when there is none.</summary>
    internal bool Next(NavigationSurface surface, Vector3 position, out Vector2 direction)
    {
        direction = Vector2.Zero;
        return false;
    }
}
