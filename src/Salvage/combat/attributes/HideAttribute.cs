namespace Implementations.Gameplay;

/// <summary>The player is out of the enemies' reach (just spawned, or inside a shelter).</summary>
public class HideAttribute : SignalAttribute
{
}
