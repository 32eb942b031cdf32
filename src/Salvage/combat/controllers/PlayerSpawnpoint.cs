using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// Marks a place in a level where the player's unit appears; the gameplay controller takes the level's
/// spawn points in ascending order (the first is where a level starts).
/// </summary>
public class PlayerSpawnpoint : Component
{
    // Authored.
    protected int _order;

    public int Order => _order;
}
