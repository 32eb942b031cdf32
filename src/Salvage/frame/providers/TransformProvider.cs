using Salvage.Platform;

namespace Implementations.Frame;

public class TransformProvider : DataProvider<Transform>
{
}
