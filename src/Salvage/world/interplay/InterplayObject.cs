using Salvage.Platform;

namespace Implementations.Interplay;

/// <summary>A level object the player can deal with by coming close (a shop, the factory, an exit...).</summary>
public abstract class InterplayObject : Component, IInterplayObject
{
}
