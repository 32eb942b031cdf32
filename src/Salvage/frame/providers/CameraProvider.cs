using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>Publishes a camera; the input manager finds the main one under "Main Camera".</summary>
public class CameraProvider : DataProvider<Camera>
{
}
