using Implementations.Frame;

namespace Implementations.Gameplay;

/// <summary>Publishes the live player's controller under "Player Data Id" for the screens and the enemies.</summary>
public class PlayerControllerProvider : DataProvider<PlayerController>
{
}
