namespace Implementations.Gameplay;

/// <summary>Euler angles in degrees added to the player's facing while it moves.</summary>
public class RotationOffsetAttribute : VectorAttribute<RotationOffsetAttribute>
{
}
