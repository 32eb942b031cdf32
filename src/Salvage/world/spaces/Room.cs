namespace Implementations.Interplay;

/// <summary>A plain discovery space: a room that opens with what is delivered to it.</summary>
public class Room : DiscoverySpace
{
}
