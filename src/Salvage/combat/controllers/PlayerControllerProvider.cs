using Implementations.Frame;

namespace Implementations.Gameplay;

/// <summary>Publishes the live player's controller under "Player Data Id" for the screens and the enemies.</summary>
public class PlayerControllerProvider : DataProvider<PlayerController>
{
    // A unit taken back from the pool is not injected again: it is the live player once more as it comes back.
    protected override void OnEnable()
    {
        Publish();
    }
}
