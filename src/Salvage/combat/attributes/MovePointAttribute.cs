namespace Implementations.Gameplay;

/// <summary>An enemy's navigation target.</summary>
public class MovePointAttribute : VectorAttribute<MovePointAttribute>
{
}
