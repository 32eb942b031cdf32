using Salvage.Platform;

namespace Implementations.Animations;

/// <summary>Relays the aiming moment of the player's animation (a clip event calling <see cref="Aim"/>) to listeners.</summary>
public class PlayerAnimationMediator : Component
{
    public event Action OnAiming;

    public void Aim() => OnAiming?.Invoke();
}
