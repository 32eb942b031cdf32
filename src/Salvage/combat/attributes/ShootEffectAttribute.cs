namespace Implementations.Gameplay;

/// <summary>A shot is in progress on a ranged device and its owner.</summary>
public class ShootEffectAttribute : SignalAttribute
{
}
