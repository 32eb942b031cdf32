using Implementations.Frame;
using Salvage.Platform;

namespace Implementations.UI;

/// <summary>Publishes a camera; the input manager finds the main one under "Main Camera", and the canvases' <see cref="CameraReceiver"/> take it from there.</summary>
public class CameraProvider : DataProvider<Camera>
{
}
