namespace Implementations.Gameplay;

/// <summary>A request to reload the active device; consumed as soon as it is seen.</summary>
public class RefreshEffectAttribute : SignalAttribute
{
}
