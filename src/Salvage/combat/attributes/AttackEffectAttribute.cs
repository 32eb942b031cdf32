namespace Implementations.Gameplay;

/// <summary>An enemy has the player within attack distance in front of it; drives its attack loop.</summary>
public class AttackEffectAttribute : SignalAttribute
{
}
