namespace Implementations.Interplay;

/// <summary>Marks a hiding place: while the player stands in it, enemies leave the player alone.</summary>
public class Shelter : InterplayObject
{
}
