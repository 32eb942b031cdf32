namespace Implementations.Gameplay;

/// <summary>A request for the active device's alternative use; consumed as soon as it is seen.</summary>
public class ExtraUseEffectAttribute : SignalAttribute
{
}
