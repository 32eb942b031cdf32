namespace Implementations.Gameplay;

/// <summary>A request to use the active device (the player), or a pistol's alternative use.</summary>
public class UseEffectAttribute : SignalAttribute
{
}
