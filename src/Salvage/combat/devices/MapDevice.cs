namespace Implementations.Gameplay;

/// <summary>The map: carried and shown, with no use of its own.</summary>
public class MapDevice : UsableDevice
{
}
