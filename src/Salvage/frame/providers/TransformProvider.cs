using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>Publishes a transform (a spawn point, an anchor) under its authored key.</summary>
public class TransformProvider : DataProvider<Transform>
{
}
