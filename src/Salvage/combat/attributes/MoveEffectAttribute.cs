namespace Implementations.Gameplay;

/// <summary>The unit is moving: added when movement starts, removed when it stops.</summary>
public class MoveEffectAttribute : SignalAttribute
{
}
