namespace Implementations.Gameplay;

/// <summary>The player's joystick direction as (x, 0, y); zero while the player stands still.</summary>
public class MoveDirectionAttribute : VectorAttribute<MoveDirectionAttribute>
{
}
