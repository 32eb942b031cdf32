using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Makes the game's classes nameable in content ("$type": "Unit"). The engine core knows nothing of the
/// game, so every start path (the executable, tests, tools) registers the game assembly once before it
/// opens content.
/// </summary>
public static class GameAssembly
{
    public static void Register() => ContentTypes.RegisterAssembly(typeof(GameAssembly).Assembly);
}
