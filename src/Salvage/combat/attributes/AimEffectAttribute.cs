namespace Implementations.Gameplay;

/// <summary>A rifle is aiming: toggled by its alternative use; while present the weapon sits at its aiming position.</summary>
public class AimEffectAttribute : SignalAttribute
{
}
