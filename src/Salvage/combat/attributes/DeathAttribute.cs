namespace Implementations.Gameplay;

/// <summary>The unit is dead: adding it starts the death sequence and the drops; removing it resurrects.</summary>
public class DeathAttribute : SignalAttribute
{
}
