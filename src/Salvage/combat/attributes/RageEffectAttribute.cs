namespace Implementations.Gameplay;

/// <summary>Rage mode is on for this device: it shoots rage projectiles.</summary>
public class RageEffectAttribute : SignalAttribute
{
}
