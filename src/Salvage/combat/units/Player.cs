namespace Implementations.Gameplay;

/// <summary>Marks the player's unit; it behaves as any other unit.</summary>
public class Player : Unit
{
}
